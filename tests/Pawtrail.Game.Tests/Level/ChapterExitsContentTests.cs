using Pawtrail.Engine.Services;
using Pawtrail.Game.Level;

namespace Pawtrail.Game.Tests.Level;

/// <summary>
/// Each chapter's resting places and end as the content lays them out: save points numbered upwards
/// through the whole game, and one exit just before the end wall with its own black screen and the
/// chapter's stage-clear screen, all inside the chapter.
/// </summary>
public sealed class ChapterExitsContentTests
{
    public static TheoryData<string> Chapters => GameContentKit.ChapterCases;

    [Theory]
    [MemberData(nameof(Chapters))]
    public void Save_points_climb_within_the_chapters_range_and_one_exit_stands_before_the_end_wall(string chapter)
    {
        using var run = new ChapterFixture(chapter);
        run.Step(1);
        var inChapter = run.Chapter.GetComponentsInChildren<PlayerSavePoint>(includeInactive: true)
            .OrderBy(s => s.Transform.Position.X).Select(s => s.savePointNum).ToList();
        Assert.NotEmpty(inChapter);
        // Above every save point of the chapters before it, so that a save made later in the game counts for more.
        var before = GameContentKit.Chapters.TakeWhile(c => c != chapter)
            .SelectMany(c => run.Content.Template(c).GetComponentsInChildren<PlayerSavePoint>(includeInactive: true)).Select(s => s.savePointNum);
        var low = before.DefaultIfEmpty(0).Max() + 1;
        Assert.All(inChapter, n => Assert.True(n >= low, $"save point {n} is not past the earlier chapters' (up to {low - 1})"));
        Assert.Equal(inChapter.Order().Distinct(), inChapter); // later along the way, a higher number

        var exit = Assert.Single(run.Chapter.GetComponentsInChildren<FadeScene>(includeInactive: true));
        var wall = run.Named("Wall End").Transform.Position.X;
        Assert.InRange(exit.Transform.Position.X, wall - 2, wall - 0.5f);
        Assert.True(exit.blackScreen!.Transform.IsChildOf(run.Chapter.Transform));
        var clear = exit.GetComponent<StageClearAtExit>()!.target!;
        Assert.Equal("StageClear", clear.Name);
        Assert.Same(run.Chapter.Transform, clear.Transform.Parent);
        Assert.False(clear.ActiveSelf);
        Assert.Empty(run.Lines(LogLevel.Error));
    }

    [Fact]
    public void Lakesides_open_ground_stays_clear_for_what_is_to_come_there()
    {
        using var run = new ChapterFixture("Lakeside");
        run.Step(1);
        var placed = run.Chapter.GetComponentsInChildren<PlayerSavePoint>(includeInactive: true).Select(c => c.Transform.Position.X)
            .Concat(run.Chapter.GetComponentsInChildren<FadeScene>(includeInactive: true).Select(c => c.Transform.Position.X));
        Assert.All(placed, x => Assert.False(x > 29.3f && x < 45.7f, $"something new stands at x {x} on the open ground"));
    }
}
