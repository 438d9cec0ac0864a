using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Game.Art;

namespace Pawtrail.Game.Tests.Art;

/// <summary>Nothing in the scenery has eyes: a bush's berries must never read as a pair of them.</summary>
public sealed class BushArtTests
{
    [Theory]
    [InlineData(LevelArt.Bush0, 0)]
    [InlineData(LevelArt.Bush1, 1)]
    public void A_bushs_berries_are_coloured_bunches_among_its_leaves_never_a_pale_pair(string name, int variant)
    {
        using var world = new World();
        GameArt.Install(world);
        var size = world.Services.Get<SpriteLibrary>().Find(name)!.Size;
        var berries = LevelArt.BushBerries(size, variant).ToList();

        Assert.True(berries.Count >= 5, $"{name} has only {berries.Count} berries");
        foreach (var b in berries)
        {
            var c = b.Colour;
            var (lo, hi) = (MathF.Min(c.R, MathF.Min(c.G, c.B)), MathF.Max(c.R, MathF.Max(c.G, c.B)));
            Assert.True(hi - lo >= 0.25f && lo < 0.6f, $"{name}: a berry of {c.ToHex()} is pale, like the white of an eye");
            // Among the leaves: well inside the foliage's oval.
            var off = (b.Centre - new Vector2(size.X / 2, size.Y * 0.45f)) / new Vector2(size.X * 0.44f, size.Y * 0.4f);
            Assert.True(off.Length() < 0.85f, $"{name}: a berry at {b.Centre} sits on the edge of the leaves or past it");
            // In a bunch: two others close by, so that no two ever stand alone together.
            var near = berries.Count(o => o != b && Vector2.Distance(o.Centre, b.Centre) < 3 * MathF.Max(o.Radius, b.Radius));
            Assert.True(near >= 2, $"{name}: the berry at {b.Centre} has {near} neighbours, not a bunch");
        }
    }
}
