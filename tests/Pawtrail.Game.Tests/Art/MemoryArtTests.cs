using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Game.Art;

namespace Pawtrail.Game.Tests.Art;

/// <summary>The boy and the dog as remembered: the live poses, in place, painted pale.</summary>
public sealed class MemoryArtTests
{
    private static float Lightness(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    [Fact]
    public void A_remembered_sprite_stands_where_its_live_pose_stands_and_holds_nothing_as_dark_as_the_ink()
    {
        using var world = new World();
        GameArt.Install(world);
        var library = world.Services.Get<SpriteLibrary>();
        var ink = Lightness(ArtKit.Ink);
        foreach (var (memory, live) in MemoryArt.Pairs)
        {
            var m = library.Find(memory)!;
            var l = library.Find(live)!;
            Assert.Equal((l.Size, l.Pivot), (m.Size, m.Pivot));
            // The pose itself is the live one: the same shapes, after a glow of its own underneath.
            Assert.True(m.Drawing!.Shapes.Count > l.Drawing!.Shapes.Count, memory);
            var colours = m.Drawing.Shapes.SelectMany(s => new[] { s.FillColor, s.OutlineColor }.Concat(
                s.Gradient is { } g ? [g.FromColor, g.ToColor] : [])).Where(c => c.A > 0);
            Assert.All(colours, c => Assert.True(Lightness(c) > ink + 0.25f, $"{memory} holds {c}"));
            Assert.True(m.Drawing.Shapes.Where(s => s.FillColor.A > 0).Average(s => Lightness(s.FillColor))
                        > l.Drawing.Shapes.Where(s => s.FillColor.A > 0).Average(s => Lightness(s.FillColor)) + 0.1f, memory);
        }
    }
}
