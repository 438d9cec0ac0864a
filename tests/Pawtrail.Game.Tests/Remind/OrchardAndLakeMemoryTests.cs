using Pawtrail.Engine.Input;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Core;
using Pawtrail.Game.Remind;

namespace Pawtrail.Game.Tests.Remind;

/// <summary>
/// The memories of Orchard's open ground and of Lakeside's shore, in the real chapters at 45 frames a
/// second: each holds the boy for its whole play, then clears away and never plays again.
/// </summary>
public sealed class OrchardAndLakeMemoryTests
{
    // Holds right until the memory starts, then through it, checking the flag in every frame; returns the frames played.
    [ChapterFact("Orchard")]
    public void In_Orchard_the_three_figures_fade_in_the_big_dog_runs_off_right_and_all_of_it_is_gone_after_the_play()
    {
        using var run = new ChapterFixture("Orchard");
        run.Step(2);
        // Past the Blockie's gate, a few steps short of the memory.
        var trigger = run.The<RemindAnimTrigger_P0C2>();
        var area = trigger.GetComponent<Pawtrail.Engine.Physics.BoxCollider2D>()!;
        var shortOf = trigger.Transform.Position.X + area.Offset.X - area.Size.X / 2 - 3;
        run.Boy.Transform.Position = new System.Numerics.Vector3(shortOf, -1.2f, 0);
        run.Dog.Transform.Position = new System.Numerics.Vector3(shortOf - 1, -2, 0);
        var figures = new[] { trigger.boy!, trigger.littleDog!, trigger.bigDog! };
        var bigDog = trigger.bigDog!.Transform;
        var startX = bigDog.Position.X;
        var brightest = 0f;
        var lastAlphas = new float[3];
        var frames = run.WalkThroughMemory(trigger.remindAni!, 45 * 40, () =>
        {
            for (var i = 0; i < 3; i++)
            {
                lastAlphas[i] = figures[i].spriteRenderer!.Color.A;
                brightest = MathF.Max(brightest, lastAlphas[i]);
            }
        });
        // A second's fade-in and 6.35 s of actions, each a whole number of frames.
        Assert.InRange(frames, 331, 331 + 20);
        Assert.Equal(0.5f, brightest, 2);
        Assert.All(lastAlphas, a => Assert.Equal(0f, a, 3));
        Assert.Equal(startX + 16, bigDog.Position.X, 1); // 8 units a second for two seconds
        Assert.False(figures[2].spriteRenderer!.FlipX);
        Assert.Equal(1, run.Sounds.Count("Bark"));

        run.Step(2);
        Assert.True(trigger.GameObject.IsDestroyed);
        Assert.All(figures, f => Assert.True(f.GameObject.IsDestroyed));
        run.HoldUntil(run.Frame + 45, Key.Right);
        Assert.False(CameraRemindStatus.Instance.isRemindWorking);
        Assert.DoesNotContain(run.World.Log.Lines, l => l.Level is LogLevel.Error or LogLevel.Warning);
    }

    // The last line, "I have you, pal.", used to stay up after the play for as long as the boy stood
    // there: a player who had let go of the keys waited on it with nothing left to happen.
    [ChapterFact("Lakeside")]
    public void By_the_lake_the_bubbles_come_up_in_turn_then_the_bark_and_with_the_play_over_the_lines_go_and_the_boy_walks_on()
    {
        using var run = new ChapterFixture("Lakeside");
        run.Step();
        var trigger = run.The<RemindAnimTrigger_P0C3>();
        var bubbles = trigger.speechBubbles.Select(b => b.Transform).ToList();
        var arrived = new List<int>();
        var lastUp = -1;
        while (!trigger.remindAni!.isPlaying)
        {
            run.HoldUntil(run.Frame + 1, Key.Right);
            Assert.True(run.Frame < 45 * 40, "the boy never reached the memory");
        }
        run.IdleUntil(run.Frame + 1); // he lets go, as a player watching does
        var frames = 0;
        while (trigger.remindAni.isPlaying)
        {
            Assert.True(CameraRemindStatus.Instance.isRemindWorking);
            for (var i = arrived.Count; i < bubbles.Count && MathF.Abs(bubbles[i].Position.Y - -2.39f) < 1e-3f; i = arrived.Count) arrived.Add(i);
            if (lastUp < 0 && arrived.Count == bubbles.Count) lastUp = run.Frame;
            run.Step();
            Assert.True(++frames < 45 * 30, "the memory never ends");
        }
        Assert.Equal([0, 1, 2, 3, 4, 5], arrived);
        Assert.InRange(frames, 45 * 16, 45 * 17 + 30);
        Assert.Equal(1, run.Sounds.Count("Bark"));
        Assert.Equal(39f, run.Camera.Transform.Position.X, 3);

        // Standing still, the lines go with the play: the last was up as long as a bubble holds a line.
        run.Step(2);
        Assert.All(bubbles, b => Assert.True(b.GameObject.IsDestroyed || !b.GameObject.ActiveInHierarchy));
        Assert.InRange((run.Frame - lastUp) / 45f, 3f, 4.5f);
        Assert.True(trigger.GameObject.IsDestroyed);
        Assert.False(CameraRemindStatus.Instance.isRemindWorking);

        // And the way on is his: he walks off at once, and nothing of the memory comes back.
        var x = run.Boy.Transform.Position.X;
        run.HoldUntil(run.Frame + 45, Key.Right);
        Assert.True(run.Boy.Transform.Position.X > x + 2, $"the boy went from x {x:F1} only to {run.Boy.Transform.Position.X:F1}");
        run.HoldUntil(run.Frame + 30, Key.Left);
        Assert.False(CameraRemindStatus.Instance.isRemindWorking);
        Assert.Equal(1, run.Sounds.Count("Bark"));
    }
}
