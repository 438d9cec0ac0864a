using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Game.Progress;

namespace Pawtrail.Game.Tests.Art;

/// <summary>What stands in front of what in the chapter scene, read off the sorted draw list as the backend gets it.</summary>
public sealed class DrawOrderTests
{
    private static World Chapter()
    {
        var content = GameContentKit.RealContent();
        var world = new World();
        content.Install(world);
        GameSetup.Install(world, content);
        Assert.True(world.Scenes.LoadNow("ChapterPlayScene"), string.Join("\n", world.Log.Lines.Select(l => l.Text)));
        ChapterStarter.Place(world, "Meadow");
        world.StepFrames(2, 1f / 45);
        // One more, on the very spot of the dog, whatever the chapter holds.
        var dog = world.AllObjects().Single(o => o.Name == "Dog");
        world.Instantiate(content.Template("Sharpnie")).Transform.Position = dog.Transform.Position + new Vector3(0.3f, 0, 0);
        return world;
    }

    [Theory]
    [InlineData("dog/")]
    [InlineData("boy/")]
    [InlineData("deco/")]
    [InlineData("level/")]
    public void A_Sharpnie_is_drawn_over_every_sprite_of(string folder)
    {
        using var world = Chapter();
        var list = new DrawList();
        RenderCollector.Collect(world, list);
        var drawn = Enumerable.Range(0, list.Count).Select(i => list[i].SpriteName ?? "").ToList();

        var firstMonster = drawn.FindIndex(n => n.StartsWith("monsters/", StringComparison.Ordinal));
        var lastOther = drawn.FindLastIndex(n => n.StartsWith(folder, StringComparison.Ordinal));
        Assert.True(firstMonster >= 0 && lastOther >= 0, $"no monsters/ or {folder} sprite in the chapter's frame");
        Assert.True(firstMonster > lastOther, $"{drawn[lastOther]} is drawn over {drawn[firstMonster]}");
    }
}
