using System.Numerics;
using Pawtrail.Engine.Rendering;

namespace Pawtrail.Game.Tests.Art;

/// <summary>What stands in front of what in the chapter scene, read off the sorted draw list as the backend gets it.</summary>
public sealed class DrawOrderTests
{
    private static ChapterFixture Chapter()
    {
        var run = new ChapterFixture();
        run.Step(2);
        // One more, on the very spot of the dog, whatever the chapter holds.
        run.World.Instantiate(run.Content.Template("Sharpnie")).Transform.Position = run.Dog.Transform.Position + new Vector3(0.3f, 0, 0);
        return run;
    }

    [Theory]
    [InlineData("dog/")]
    [InlineData("boy/")]
    [InlineData("deco/")]
    [InlineData("level/")]
    public void A_Sharpnie_is_drawn_over_every_sprite_of(string folder)
    {
        using var run = Chapter();
        var list = new DrawList();
        RenderCollector.Collect(run.World, list);
        var drawn = Enumerable.Range(0, list.Count).Select(i => list[i].SpriteName ?? "").ToList();

        var firstMonster = drawn.FindIndex(n => n.StartsWith("monsters/", StringComparison.Ordinal));
        var lastOther = drawn.FindLastIndex(n => n.StartsWith(folder, StringComparison.Ordinal));
        Assert.True(firstMonster >= 0 && lastOther >= 0, $"no monsters/ or {folder} sprite in the chapter's frame");
        Assert.True(firstMonster > lastOther, $"{drawn[lastOther]} is drawn over {drawn[firstMonster]}");
    }
}
