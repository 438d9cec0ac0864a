using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;
using Pawtrail.Game.Guidance;
using Pawtrail.Game.Level;
using Pawtrail.Game.Remind;

namespace Pawtrail.Game.Tests.Level;

/// <summary>
/// What every chapter of the stage data promises a player on the way, worked out from its content: its
/// memory plays once with the boy standing still, and its bark lessons hold him short of their monsters.
/// </summary>
public sealed class ChapterStoryTests
{
    public static TheoryData<string> Chapters => GameContentKit.ChapterCases;

    // Puts the boy on the ground a few steps short of x, as if he had walked there.
    private static void PutShortOf(ChapterFixture run, float x)
    {
        var at = x - 3;
        var ground = ChapterProof.Ground(run.Chapter).Where(p => p.Holds(at)).MaxBy(p => p.SurfaceAt(at));
        Assert.True(ground.Source is not null, $"no ground at x {at}");
        run.Boy.Transform.Position = new Vector3(at, ground.SurfaceAt(at) + 0.8f, 0);
    }

    private static float LeftEdge(GameObject area)
    {
        var box = area.GetComponent<BoxCollider2D>()!;
        var scale = MathF.Abs(area.Transform.LossyScale.X);
        return area.Transform.Position.X + (box.Offset.X - box.Size.X / 2) * scale;
    }

    [Theory]
    [MemberData(nameof(Chapters))]
    public void The_chapters_memories_play_once_each_with_the_boy_standing_still_and_never_again(string chapter)
    {
        using var run = new ChapterFixture(chapter);
        run.Step(2);
        var memories = run.World.FindObjectsOfType<RemindAnimator>(includeInactive: true).OrderBy(m => LeftEdge(m.GameObject)).ToList();
        foreach (var memory in memories)
        {
            PutShortOf(run, LeftEdge(memory.GameObject));
            var xs = new List<float>();
            run.WalkThroughMemory(memory, run.Frame + 45 * 10, () => xs.Add(run.Boy.Transform.Position.X));
            // Held from the start of the play to its end with right held down all the while: he may settle from his last step, no more.
            var still = xs.Skip(10).ToList();
            Assert.True(still.Max() - still.Min() < 0.05f, $"the boy moved from x {still.Min()} to {still.Max()} while the memory played");

            // Walked on over the same spot, and back over it, it does not come again.
            for (var i = 0; i < 45 * 3; i++)
            {
                run.HoldUntil(run.Frame + 1, i < 45 ? Key.Left : Key.Right);
                Assert.False(memory.isPlaying, "the memory played a second time");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Chapters))]
    public void A_bark_lesson_holds_the_boy_short_of_its_monster_until_it_is_barked_away(string chapter)
    {
        using var run = new ChapterFixture(chapter, story: false);
        run.Step(2);
        foreach (var lesson in run.World.FindObjectsOfType<BarkTutorialCtrl>(includeInactive: true).ToList())
        {
            var monster = lesson.target!;
            PutShortOf(run, LeftEdge(lesson.GameObject));
            var from = run.Frame;
            do
            {
                run.HoldUntil(run.Frame + 1, Key.Right);
                Assert.True(run.Frame - from < 45 * 5, $"walking up to the lesson for {monster.Name}, the boy was never held; he is at {run.Boy.Transform.Position.X}");
            }
            while (!CameraRemindStatus.Instance.isRemindWorking);
            var heldAt = run.Boy.Transform.Position.X;
            run.HoldUntil(run.Frame + 45 * 2, Key.Right);
            Assert.True(CameraRemindStatus.Instance.isRemindWorking, "the lesson let go of the boy with its monster still there");
            Assert.True(run.Boy.Transform.Position.X < monster.Transform.Position.X, $"the boy at {run.Boy.Transform.Position.X} stands on {monster.Name} at {monster.Transform.Position.X}");
            Assert.True(run.Boy.Transform.Position.X > heldAt - 0.3f, $"the boy was thrown back from {heldAt} to {run.Boy.Transform.Position.X}");

            run.IdleUntil(run.Frame + 30);
            run.Press(Key.B);
            for (var i = 0; i < 45 * 5 && CameraRemindStatus.Instance.isRemindWorking; i++) run.Step();
            Assert.False(CameraRemindStatus.Instance.isRemindWorking, $"a bark at {monster.Name} did not end its lesson");
        }
    }
}
