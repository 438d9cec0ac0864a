/*
 * Loads a one-piece scene through the real Ground template and checks what the piece has built by
 * the time the scene is loaded: a collider to walk on, tiles that cover it and the tint they
 * share. Load places the piece and Piece finds it again by name. The expected surface is worked
 * out from slope and length alone, as a straight line from the piece's left end. One test instead
 * loads a chapter template with a bad field and expects it to be refused.
 */
using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Level;

namespace Pawtrail.Game.Tests.Level;

/// <summary>Ground pieces placed from the real Ground template, looked at before the first frame runs.</summary>
public sealed class GroundPieceTests
{
    /// <summary>
    /// The piece's left end is at (10, -2) by default, which the tests below use as plain numbers.
    /// If the scene does not load, the assertion shows the world's log.
    /// </summary>
    private static World Load(string pieceFields, float x = 10, float y = -2)
    {
        var lib = GameContentKit.Library(null,
            ("templates/level/Ground.yaml", GameContentKit.ContentFile("templates/level/Ground.yaml")),
            ("scenes/Main.yaml", $"objects:\n  - {{template: Ground, name: Piece, position: [{x}, {y}], set: {{GroundPiece: {{{pieceFields}}}}}}}\n"));
        var world = new World();
        GameSetup.Install(world, lib);
        lib.Install(world);
        Assert.True(world.Scenes.LoadNow("Main"), string.Join("\n", world.Log.Lines.Select(l => l.Text)));
        return world;
    }

    private static GroundPiece Piece(World world) => world.AllObjects().Single(o => o.Name == "Piece").GetComponent<GroundPiece>()!;

    /// <summary>
    /// Slope in degrees, then length along x; a negative slope runs downhill to the right.
    /// </summary>
    public static TheoryData<float, float> Shapes() => new()
    {
        { 0, 6 }, { 0, 24 }, { 20, 4 }, { 25, 8 }, { -25, 8 }, { 30, 12 }, { -30, 4 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_collider_is_walkable_ground_whose_top_is_the_laid_out_surface_from_the_start(float slope, float length)
    {
        using var world = Load($"length: {length}, slope: {slope}");
        var piece = Piece(world);
        var collider = piece.Collider!;
        Assert.Equal("Background", collider.GameObject.Tag);
        Assert.Equal(8, collider.GameObject.Layer);
        // The boy walks along the local rotation of what he touches.
        Assert.Equal(slope, collider.Transform.LocalEulerAngles.Z, 3);
        var tan = MathF.Tan(slope * MathF.PI / 180);
        for (var i = 1; i < 10; i++)
        {
            var x = length * i / 10f;
            // Cast straight down from y 20, above every shape, at nine inner points that leave out
            // the ends. For slope 25 and length 8 the middle point is x 4, where the surface is at
            // -2 + 4 x 0.466 = -0.13.
            var hit = world.Physics.Raycast(new Vector2(10 + x, 20), -Vector2.UnitY);
            Assert.Same(collider, hit.Collider);
            Assert.Equal(-2 + x * tan, hit.Point.Y, 2);
        }
        // Each surface tile sits on that surface: a block's pivot 1 below it, a ramp's on it.
        foreach (var tile in piece.GameObject.GetComponentsInChildren<SpriteRenderer>().Where(r => r.SortingOrder == 0))
        {
            var p = tile.Transform.Position;
            // On flat ground this comes to -3 for each tile; on a ramp it is the surface height at
            // the tile's own x.
            Assert.Equal(-2 + (p.X - 10) * tan - (slope == 0 ? 1 : 0), p.Y, 3);
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Art_covers_the_ground_from_its_surface_down_to_its_depth_without_a_hole(float slope, float length)
    {
        using var world = Load($"length: {length}, slope: {slope}, depth: 10");
        var library = world.Services.Get<SpriteLibrary>();
        var rects = Piece(world).GameObject.GetComponentsInChildren<SpriteRenderer>().Select(r =>
        {
            var s = library[library.IdOf(r.Sprite)];
            var p = r.Transform.Position;
            // The pivot is a fraction of the sprite's size, so this steps back from the tile's
            // position to its lower left corner.
            var min = new Vector2(p.X, p.Y) - s.Pivot * s.Size;
            return (Min: min, Max: min + s.Size);
        }).ToList();
        var tan = MathF.Tan(slope * MathF.PI / 180);
        // Depth is measured from the lower end of the surface: slope -25 over 8 ends 3.73 lower,
        // at -5.73, so art is looked for down to -15.73. Uphill, the left end at -2 is the lowest.
        var lowest = -2 + MathF.Min(0, length * tan);
        for (var x = 0.05f; x < length; x += 0.25f)
        {
            for (var y = -2 + x * tan - 0.05f; y > lowest - 10; y -= 0.25f)
            {
                var at = new Vector2(10 + x, y);
                Assert.True(rects.Any(r => at.X >= r.Min.X && at.X <= r.Max.X && at.Y >= r.Min.Y && at.Y <= r.Max.Y), $"nothing is drawn at {at}");
            }
        }
    }

    [Theory]
    [InlineData("length: 0", "length", "above 0")]
    [InlineData("length: 7", "length", "whole number of ground blocks")]
    [InlineData("length: 6, slope: 25", "length", "whole number of ramp tiles")]
    [InlineData("slope: 27, length: 8", "slope", "no ramp art")]
    [InlineData("slope: .nan", "slope", "is not a finite number")]
    [InlineData("depth: -1", "depth", "0 or more")]
    [InlineData("slope: 25, length: 8, rampThickness: 0", "rampThickness", "above 0")]
    [InlineData("slope: 25, length: 8, leftEnd: Cliff", "slope", "only a flat piece")]
    [InlineData("length: 6, tint: '#ffffff80'", "tint", "opaque")]
    public void A_piece_that_cannot_be_laid_out_is_refused_at_load_naming_its_field(string fields, string field, string problem)
    {
        var lib = GameContentKit.Library(null,
            ("templates/level/Ground.yaml", GameContentKit.ContentFile("templates/level/Ground.yaml")),
            ("templates/Chapter.yaml", $"object:\n  name: Chapter\n  children:\n    - {{template: Ground, set: {{GroundPiece: {{{fields}}}}}}}\n"));
        var ex = Assert.Throws<ContentException>(() => lib.Template("Chapter"));
        Assert.Contains(ex.Errors, e => e.File.EndsWith("Chapter.yaml") && e.Line == 4 && e.Path.EndsWith(field) && e.Message.Contains(problem));
    }

    [Theory]
    [InlineData("length: 12, rightEnd: Cliff, tint: '#ffdcae'", "#ffdcae")]
    [InlineData("length: 8, slope: -20", "#ffffff")]
    public void Every_tile_of_a_piece_is_drawn_in_its_tint_and_an_untinted_one_as_painted(string fields, string colour)
    {
        using var world = Load(fields);
        var tiles = new List<SpriteRenderer>();
        Piece(world).GameObject.GetComponentsInChildren(tiles);
        Assert.NotEmpty(tiles);
        // The expected colour is parsed from the same kind of hex text as the tint, and an
        // untinted piece is expected in plain white.
        Assert.True(Color.TryParseHex(colour, out var expected));
        Assert.All(tiles, t => Assert.Equal(expected, t.Color));
    }

    [Fact]
    public void A_clone_of_a_live_piece_keeps_one_set_of_tiles()
    {
        using var world = Load("length: 12, rightEnd: Cliff");
        var piece = Piece(world);
        // The piece already has its tiles when it is cloned, so the clone gets them as children;
        // laying out a second set on top would raise the child count and give it a second box
        // collider.
        var copy = world.Instantiate(piece.GameObject);
        Assert.Equal(piece.Transform.ChildCount, copy.Transform.ChildCount);
        Assert.NotNull(copy.GetComponent<GroundPiece>()!.Collider);
        Assert.Single(copy.GetComponentsInChildren<BoxCollider2D>());
    }
}
