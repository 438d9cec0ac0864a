using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Guidance;
using Pawtrail.Game.Monsters;
using Pawtrail.Game.Player;
using Pawtrail.Game.Tests.Player;

namespace Pawtrail.Game.Tests.Level;

/// <summary>
/// Orchard's gate as a player meets it: walking on, the boy is stopped by something he cannot see; a bark
/// shows a Blockie; from where he stands, a throw over it and the siren sends the dog under it, the siren's
/// wave startles it off, and the way is open. The hint shows such a throw.
/// </summary>
public sealed class OrchardGateTests
{
    // The gate alone, the lessons before it done: the boy a few steps short of it with the dog behind,
    // walked on until he stops.
    private static ChapterFixture AtTheGate(out float stoppedAt)
    {
        var run = new ChapterFixture("Orchard", story: false);
        run.Step(2);
        run.Named("Throw Lesson Area").SetActive(false);
        run.World.Destroy(run.Named("Tutorial Crate"));
        var blockie = run.Named("Gate Blockie").Transform.Position;
        run.Boy.Transform.Position = run.Boy.Transform.Position with { X = blockie.X - 6 };
        run.Dog.Transform.Position = run.Dog.Transform.Position with { X = blockie.X - 7.3f };
        run.Step(10);
        // Stopped: no headway for a fifth of a second, though the Blockie's bob may nudge him a hair.
        var farthest = float.MinValue;
        for (var still = 0; still < 9; )
        {
            run.HoldUntil(run.Frame + 1, Key.Right);
            var x = run.Boy.Transform.Position.X;
            (farthest, still) = x > farthest + 0.01f ? (x, 0) : (farthest, still + 1);
            Assert.True(run.Frame < 45 * 10, $"the boy was never stopped: he is at {x}");
        }
        run.IdleUntil(run.Frame + 45);
        stoppedAt = run.Boy.Transform.Position.X;
        return run;
    }

    private static void HoldThrow(ChapterFixture run, float seconds)
    {
        run.HoldUntil(run.Frame + (int)MathF.Round(seconds * 45), Key.T);
        run.IdleUntil(run.Frame + 1);
    }

    // The siren set off, the Blockie startled away, and the boy walks on past the siren.
    private static void AssertTheWayOpens(ChapterFixture run, string what)
    {
        run.IdleUntil(run.Frame + 45 * 9);
        Assert.True(run.Lines(LogLevel.Info).Contains("Siren Start"), $"{what}: the siren never sounded");
        Assert.True(run.Lines(LogLevel.Info).Contains("Dog::Switch-Blockie"), $"{what}: the Blockie was never startled");
        run.HoldUntil(run.Frame + 45 * 3, Key.Right);
        var siren = run.Named("Gate Siren").Transform.Position.X;
        Assert.True(run.Boy.Transform.Position.X > siren + 2, $"{what}: the boy is at {run.Boy.Transform.Position.X}, not past the siren at {siren}");
    }

    [ChapterTheory("Orchard")]
    [InlineData(0.5f)]
    [InlineData(0.65f)]
    [InlineData(0.8f)]
    [InlineData(0.95f)]
    [InlineData(1.1f)]
    [InlineData(1.25f)]
    [InlineData(1.4f)]
    public void From_where_the_Blockie_stops_him_a_throw_held_over_a_band_of_times_opens_the_gate(float hold)
    {
        using var run = AtTheGate(out _);
        HoldThrow(run, hold);
        AssertTheWayOpens(run, $"a hold of {hold} s");
        Assert.DoesNotContain(run.World.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [ChapterFact("Orchard")]
    public void The_Blockie_is_unseen_until_a_bark_shows_it_while_the_dog_s_alert_and_the_boy_s_question_say_something_is_there()
    {
        using var run = AtTheGate(out var stoppedAt);
        var blockie = run.Named("Gate Blockie");
        var sprite = blockie.GetComponent<SpriteRenderer>()!;
        Assert.True(blockie.Transform.Position.X - stoppedAt < 1.2f, $"stopped at {stoppedAt}, short of the Blockie at {blockie.Transform.Position.X}");
        Assert.Equal(0f, sprite.Color.A);
        Assert.True(run.Named("Alert").ActiveSelf, "the dog senses nothing");
        var bubble = run.Boy.GetComponent<SpeechBubbleNotifier>()!.speechBubble!;
        Assert.True(bubble.isShowing, "the boy says nothing");
        // Not barking, he still has the hint's button at hand.
        Assert.True(run.World.FindObjectOfType<TestHelper_BallThrow>()!.callButton!.ActiveInHierarchy);

        run.Press(Key.B);
        run.Step(45 * 2);

        Assert.Contains("Dog::Howling-Blockie", run.Lines(LogLevel.Info));
        Assert.True(sprite.Color.A >= 0.99f, $"the Blockie is shown at alpha {sprite.Color.A}");
        Assert.Equal(StateType.Fly, blockie.GetComponent<MonsterInfo>()!.state); // a bark never moves it
        HoldThrow(run, 0.9f);
        AssertTheWayOpens(run, "after the bark");
    }

    [ChapterFact("Orchard")]
    public void The_hint_draws_from_the_boy_s_hand_where_he_stands_the_lob_of_a_throw_that_opens_the_gate()
    {
        using var run = AtTheGate(out _);
        var helper = run.World.FindObjectOfType<TestHelper_BallThrow>()!;
        run.Press(Key.H);
        Assert.True(helper.target!.ActiveSelf);
        var lob = helper.target.GetComponent<ThrowHintLob>()!;
        var dots = FlightKit.WorldPoints(lob.lineRender!);
        var hand = run.Boy.Transform.Position + new Vector3(0, 0.5f, 0);
        Assert.True(Vector2.Distance(dots[0], new Vector2(hand.X, hand.Y)) < 0.15f, $"the lob starts at {dots[0]}, the boy's hand is at {hand}");
        Assert.True(helper.target.GetComponentsInChildren<SpriteRenderer>().Count(d => d.GameObject.ActiveInHierarchy) > 5, "the lob shows few dots");

        run.IdleUntil(run.Frame + 45 * 9); // the hint over, the camera back on the boy
        run.The<PlayerMoveCtrl>().facingDir = lob.facingDir;
        run.The<BallThrowingCtrl>().Throw(lob.angle);
        var flight = FlightKit.Fly(run, run.Named("Ball"));
        var worst = FlightKit.Worst(dots, flight);
        Assert.True(worst <= 0.15f, $"the ball strays {worst:0.000} from the hint's lob");
        AssertTheWayOpens(run, "the hint's throw");
    }
}
