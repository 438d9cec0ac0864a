/*
 * Checks the colours that ground pieces paint by sampling single points. Load builds a world from
 * the real Ground template and a few pieces written as scene YAML, and Picture gathers that
 * world's sprites as triangle meshes, back to front. Picture.At walks those layers for one world
 * point: Inside finds the triangles that cover it and Over blends each hit onto the colour so far.
 * The tests compare the resulting colours or alpha at chosen points.
 */
using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Game.Art;
using Pawtrail.Game.Level;

namespace Pawtrail.Game.Tests.Level;

/// <summary>
/// The ground as painted, looked at point by point: every sprite a piece lays out is tessellated and its
/// triangles composited in draw order, as the window would.
/// </summary>
public sealed class GroundArtTests
{
    /// <summary>
    /// The pieces are list items indented by two spaces, placed straight under the scene's objects
    /// key. A scene that fails to load stops the test here with the world's log as the message. The
    /// caller disposes the world.
    /// </summary>
    private static World Load(string pieces)
    {
        var lib = GameContentKit.Library(null,
            ("templates/level/Ground.yaml", GameContentKit.ContentFile("templates/level/Ground.yaml")),
            ("scenes/Main.yaml", "objects:\n" + pieces));
        var world = new World();
        GameSetup.Install(world, lib);
        lib.Install(world);
        Assert.True(world.Scenes.LoadNow("Main"), string.Join("\n", world.Log.Lines.Select(l => l.Text)));
        return world;
    }

    /// <summary>What the world's sprites paint at a point, over a transparent background.</summary>
    private sealed class Picture
    {
        private readonly List<(SpriteRenderer Renderer, Sprite Sprite, MeshVertex[] Mesh)> _layers;

        public Picture(World world)
        {
            var library = world.Services.Get<SpriteLibrary>();
            // Lower sorting orders come first and so end up underneath; equal orders keep the
            // order in which the world lists them. Each mesh is built once here, since At is
            // called for many points.
            _layers = world.AllObjects()
                .SelectMany(o => o.GetComponents<SpriteRenderer>())
                .Select((r, i) => (r, i))
                .OrderBy(x => x.r.SortingOrder).ThenBy(x => x.i)
                .Select(x =>
                {
                    var s = library[library.IdOf(x.r.Sprite)];
                    return (x.r, s, s.Drawing!.Tessellate(0.005f).Vertices.ToArray());
                })
                .ToList();
        }

        public Color At(Vector2 p)
        {
            var c = new Color(0, 0, 0, 0);
            foreach (var (r, s, mesh) in _layers)
            {
                // The point is moved into the sprite's own space, where the pivot lies at Pivot *
                // Size. FlipX mirrors x about the pivot: with the pivot at 2, a point 0.5 to its
                // right reads the mesh at 1.5 instead of 2.5. Rotation, scale and the renderer's
                // tint are not applied.
                var pos = r.Transform.Position;
                var pivot = s.Pivot * s.Size;
                var local = new Vector2(r.FlipX ? pivot.X - (p.X - pos.X) : pivot.X + (p.X - pos.X), pivot.Y + (p.Y - pos.Y));
                for (var i = 0; i + 2 < mesh.Length; i += 3)
                    if (Inside(local, mesh[i], mesh[i + 1], mesh[i + 2], out var v)) c = Over(v, c);
            }
            return c;
        }

        /// <summary>
        /// The weights wa, wb and wc sum to 1, and a negative one puts the point outside. Dividing
        /// by the signed d makes this work for either winding. Points on an edge count as inside,
        /// so no gap opens between neighbouring triangles.
        /// </summary>
        private static bool Inside(Vector2 p, MeshVertex a, MeshVertex b, MeshVertex c, out Color colour)
        {
            colour = default;
            var d = (b.Position.Y - c.Position.Y) * (a.Position.X - c.Position.X) + (c.Position.X - b.Position.X) * (a.Position.Y - c.Position.Y);
            if (MathF.Abs(d) < 1e-12f) return false;
            var wa = ((b.Position.Y - c.Position.Y) * (p.X - c.Position.X) + (c.Position.X - b.Position.X) * (p.Y - c.Position.Y)) / d;
            var wb = ((c.Position.Y - a.Position.Y) * (p.X - c.Position.X) + (a.Position.X - c.Position.X) * (p.Y - c.Position.Y)) / d;
            var wc = 1 - wa - wb;
            if (wa < 0 || wb < 0 || wc < 0) return false;
            colour = new Color(
                wa * a.Color.R + wb * b.Color.R + wc * c.Color.R,
                wa * a.Color.G + wb * b.Color.G + wc * c.Color.G,
                wa * a.Color.B + wb * b.Color.B + wc * c.Color.B,
                wa * a.Color.A + wb * b.Color.A + wc * c.Color.A);
            return true;
        }

        /// <summary>
        /// Colours are not premultiplied by alpha, hence the division by the resulting alpha.
        /// Half-transparent over opaque gives 0.5 + 1 * 0.5 = 1; two fully transparent colours
        /// return early to avoid dividing by 0.
        /// </summary>
        private static Color Over(Color top, Color under)
        {
            var a = top.A + under.A * (1 - top.A);
            if (a <= 0) return new Color(0, 0, 0, 0);
            return new Color(
                (top.R * top.A + under.R * under.A * (1 - top.A)) / a,
                (top.G * top.A + under.G * under.A * (1 - top.A)) / a,
                (top.B * top.A + under.B * under.A * (1 - top.A)) / a,
                a);
        }
    }

    /// <summary>
    /// The largest gap in any one channel, alpha included, so a limit of 0.03 holds for each
    /// channel.
    /// </summary>
    private static float Difference(Color a, Color b) => MathF.Max(MathF.Max(MathF.Abs(a.R - b.R), MathF.Abs(a.G - b.G)), MathF.Max(MathF.Abs(a.B - b.B), MathF.Abs(a.A - b.A)));

    [Theory]
    [InlineData(20)]
    [InlineData(25)]
    [InlineData(30)]
    [InlineData(-25)]
    public void Soil_under_a_ramp_is_the_colour_of_soil_under_a_block_at_the_same_depth(float slope)
    {
        // A block, then the ramp from its right end, each sampled at the same depths below its own surface.
        using var world = Load(
            "  - {template: Ground, position: [0, 0], set: {GroundPiece: {length: 6}}}\n" +
            "  - {template: Ground, position: [6, 0], set: {GroundPiece: {length: 4, slope: " + slope + "}}}\n");
        var picture = new Picture(world);
        var tan = MathF.Tan(slope * MathF.PI / 180);
        foreach (var depth in new[] { 0.5f, 1.2f, 1.6f, 2.4f })
        {
            // Either side of the crease, and across the ramp.
            foreach (var (bx, rx) in new[] { (5.97f, 6.03f), (3.1f, 7.1f), (4.6f, 8.6f), (1.7f, 9.9f) })
            {
                var block = picture.At(new Vector2(bx, -depth));
                // Depth is measured straight down, not at right angles to the slope. At 25 degrees
                // and x 7.1 the surface is 1.1 * 0.466 = 0.51 high, so a depth of 0.5 is sampled
                // at y 0.01.
                var ramp = picture.At(new Vector2(rx, (rx - 6) * tan - depth));
                if (IsPebble(block) || IsPebble(ramp)) continue;
                Assert.True(Difference(block, ramp) < 0.03f, $"at {depth} below the surface: block {block} at x {bx}, ramp {ramp} at x {rx}");
            }
        }
    }

    // Pebbles and strata are drawn over the soil; the seams are in the soil itself.
    private static bool IsPebble(Color c) => c.R > 0.8f;

    [Fact]
    public void A_cliff_end_is_a_solid_face_from_the_grass_down_to_the_bottom_of_the_soil()
    {
        using var world = Load("""
              - {template: Ground, position: [0, 0], set: {GroundPiece: {length: 12, rightEnd: Cliff, depth: 10}}}
              - {template: Ground, position: [20, 0], set: {GroundPiece: {length: 6, leftEnd: Cliff, depth: 10}}}
            """);
        // The facing ends lie at x 12 and x 20, so the samples are taken 0.04 and 0.3 past each of
        // them.
        var picture = new Picture(world);
        for (var y = -0.5f; y > -10; y -= 0.1f)
        {
            // Opaque just inside the face, nothing solid a little beyond it: no soil sticks out past the
            // face, and the face never curls in.
            Assert.True(picture.At(new Vector2(12.04f, y)).A > 0.99f, $"the right cliff has a hole at y {y}");
            Assert.True(picture.At(new Vector2(12.3f, y)).A < 0.6f, $"something solid sticks out past the right cliff at y {y}");
            Assert.True(picture.At(new Vector2(19.96f, y)).A > 0.99f, $"the left cliff has a hole at y {y}");
            Assert.True(picture.At(new Vector2(19.7f, y)).A < 0.6f, $"something solid sticks out past the left cliff at y {y}");
        }
    }
}
