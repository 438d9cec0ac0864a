/*
 * Switches off a chapter's only RespawnZone, drops the boy into the gap it guarded and checks that
 * he still comes back, with a warning in the log. Where he should land is worked out from the
 * chapter itself: the last save point before the gap or, failing that, the chapter's starting
 * position.
 */
using System.Numerics;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Level;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Tests.Level;

/// <summary>A boy who falls where no catcher is (its catcher taken away) is not left falling for ever.</summary>
public sealed class FallPastCatchersTests
{
    public static TheoryData<string> Chapters => GameContentKit.ChapterCases;

    [Theory]
    [MemberData(nameof(Chapters))]
    public void A_boy_falling_past_every_catcher_is_warned_of_and_put_back_at_his_last_save_point(string chapter)
    {
        using var run = new ChapterFixture(chapter, story: false);
        run.Step(2);
        // Single fails if a chapter has more than one catcher, since another could catch him and
        // hide what is tested.
        var catcher = run.Chapter.GetComponentsInChildren<RespawnZone>(includeInactive: true).Single();
        var gapX = catcher.Transform.Position.X;
        catcher.GameObject.SetActive(false);
        var save = run.Chapter.GetComponentsInChildren<PlayerSavePoint>(includeInactive: true)
            .Where(s => s.Transform.Position.X < gapX).MaxBy(s => s.Transform.Position.X);
        // With no save point before the gap, he is put back where the chapter starts him.
        var passesSavePoint = save is not null;
        var start = run.Chapter.GetComponent<ChapterSetting>()!.playerPosition;
        if (passesSavePoint)
        {
            // Dropped in from 1 above and given 10 steps, so that he passes the save point before
            // he falls.
            run.Boy.Transform.Position = save!.Transform.Position + new Vector3(0, 1, 0);
            run.Step(10);
        }
        run.Boy.Transform.Position = new Vector3(gapX, -4f, 0);
        run.Step(45 * 4);

        var at = run.Boy.Transform.Position;
        var back = passesSavePoint ? new Vector2(save!.Transform.Position.X, save.Transform.Position.Y) : start;
        // Up to 2 above the point is allowed, as he may be set down a little over it.
        Assert.True(MathF.Abs(at.X - back.X) < 1 && at.Y > back.Y - 0.5f && at.Y < back.Y + 2, $"the boy is at {at}, not back at {back}");
        Assert.Contains(run.Lines(LogLevel.Warning), l => l.Contains("the boy fell past all the ground and every catcher", StringComparison.Ordinal));
    }
}
