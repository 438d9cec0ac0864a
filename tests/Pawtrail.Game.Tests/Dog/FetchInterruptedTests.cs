using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Monsters;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Tests.Dog;

/// <summary>
/// A fetch cut short, in the real chapters: whatever stopped it, the dog ends up home at its own distance
/// and the next throw is fetched as the first would have been.
/// </summary>
public sealed class FetchInterruptedTests
{
    // A throw key held this long lobs the ball some seven units ahead.
    private const int AimFrames = 30;

    internal static void Throw(ChapterFixture run)
    {
        run.Step(AimFrames, i => i.SetKey(Key.T, true));
        run.Step(1, i => i.SetKey(Key.T, false));
    }

    internal static void Face(ChapterFixture run, Key side)
    {
        run.Step(2, i => i.SetKey(side, true));
        run.Step(20, i => i.SetKey(side, false));
    }

    /// <summary>Steps until the dog has the ball and is back by the boy; false if that never comes.</summary>
    internal static bool Fetched(ChapterFixture run, float homeDistance, int within = 45 * 10)
    {
        var ball = run.Named("Ball");
        var fetch = run.Dog.GetComponent<DogCatchingCtrl>()!;
        var follow = run.Dog.GetComponent<DogFollowCtrl>()!;
        var taken = false;
        for (var i = 0; i < within; i++)
        {
            run.Step();
            taken |= fetch.isStartCatching && !ball.ActiveSelf;
            if (taken && Home(run, follow, fetch, homeDistance)) return true;
        }
        return false;
    }

    private static bool Home(ChapterFixture run, DogFollowCtrl follow, DogCatchingCtrl fetch, float homeDistance)
        => !fetch.isStartCatching && !fetch.isReturning && follow.IsDoneFollow && follow.target == run.Boy.Transform
            && follow.acceptableDistance == homeDistance
            && MathF.Abs(run.Dog.Transform.Position.X - run.Boy.Transform.Position.X) <= homeDistance;

    [Theory]
    [InlineData("a monster's part in the dog's way")]
    [InlineData("the dog sent charging")]
    [InlineData("a memory coming up")] // never broke one by itself: kept so
    [InlineData("the ball lost in the inlet")]
    [InlineData("the bridge falling away under the ball")]
    [InlineData("the chapter left behind")]
    public void Whatever_cuts_a_fetch_short_the_dog_comes_home_and_fetches_the_next_throw(string interruption)
    {
        var chapter = interruption == "the chapter left behind" ? "Orchard" : "Lakeside";
        using var run = new ChapterFixture(chapter, story: interruption == "a memory coming up");
        run.Step(3);
        var follow = run.Dog.GetComponent<DogFollowCtrl>()!;
        var fetch = run.Dog.GetComponent<DogCatchingCtrl>()!;
        var ball = run.Named("Ball");
        var home = follow.acceptableDistance;
        var post = chapter == "Lakeside" ? run.Named("Bridge").Transform.Position.X : 0;

        switch (interruption)
        {
            case "a monster's part in the dog's way":
            {
                // On the open ground before the inlet, a spine of something hidden stands between the dog and the ball.
                Put(run, post - 9);
                var spine = run.Add($$"""
                    - name: Lurker
                      tag: Monster
                      position: [{{post - 6}}, -2]
                      components: [{type: MonsterObject}]
                      children:
                        - name: Spine
                          position: [0, 0.25]
                          components: [{type: Rigidbody2D, BodyType: Static}, {type: BoxCollider2D, Size: [0.3, 0.5]}]
                    """)[0];
                var barks = run.Sounds.Count("Bark");
                Throw(run);
                for (var i = 0; i < 45 * 4 && run.Sounds.Count("Bark") == barks; i++) run.Step();
                Assert.True(run.Sounds.Count("Bark") > barks, "the dog never ran into the spine");
                run.World.Destroy(spine);
                break;
            }
            case "the dog sent charging":
            {
                // Something it can charge at stands behind the boy; the attack key as the dog sets out after the ball.
                Put(run, post - 9);
                run.Add($$"""
                    - name: Target
                      position: [{{post - 11}}, -2]
                      components: [{type: BoxCollider2D, IsTrigger: true, Size: [0.4, 0.4], Offset: [0, 0.3]}, {type: AttackableEnemy, hp: 3}]
                    """);
                Throw(run);
                for (var i = 0; i < 45 * 4 && !fetch.isStartCatching; i++) run.Step();
                run.Press(Key.F);
                for (var i = 0; i < 45 * 3 && !run.Dog.GetComponent<DogAttackCtrl>()!.shouldAttack; i++) run.Step();
                Assert.True(run.Dog.GetComponent<DogAttackCtrl>()!.shouldAttack, "the dog never charged");
                for (var i = 0; i < 45 * 4 && run.Dog.GetComponent<DogAttackCtrl>()!.shouldAttack; i++) run.Step();
                break;
            }
            case "a memory coming up":
            {
                // Thrown just short of the memory by the lake, the boy walking on into it as the dog runs.
                var memory = run.World.FindObjectOfType<Pawtrail.Game.Remind.RemindAnimTrigger_P0C3>()!;
                Put(run, memory.GameObject.GetComponent<Pawtrail.Engine.Physics.BoxCollider2D>()!.Offset.X - 2.5f);
                Throw(run);
                run.Step(45, i => i.SetKey(Key.Right, true));
                run.Step(1, i => i.SetKey(Key.Right, false));
                Assert.True(CameraRemindStatus.Instance.isRemindWorking, "the memory never came up");
                for (var i = 0; i < 45 * 30 && CameraRemindStatus.Instance.isRemindWorking; i++) run.Step();
                break;
            }
            case "the ball lost in the inlet":
            {
                // The bark at the bridge's foot, over the bridge, which falls behind the boy, and a throw back over the water.
                Put(run, post - 2.5f);
                run.Press(Key.B);
                run.Step(45 * 2);
                run.Step(45 * 6, i => i.SetKey(Key.Right, run.Boy.Transform.Position.X < post + 14));
                run.Step(45);
                Assert.All(Enumerable.Range(1, 5), k => Assert.False(run.Named($"Bridge {k}").ActiveSelf));
                Face(run, Key.Left);
                Throw(run);
                run.Step(45 * 4);
                Face(run, Key.Right);
                break;
            }
            case "the bridge falling away under the ball":
            {
                // Thrown onto the bridge, and the boy straight after it: the planks give way under the ball
                // and under the dog running out for it.
                Put(run, post - 2.5f);
                run.Press(Key.B);
                run.Step(45 * 2);
                Throw(run);
                run.Step(45 * 6, i => i.SetKey(Key.Right, run.Boy.Transform.Position.X < post + 14));
                Assert.False(ball.ActiveSelf, "the ball is still out over the water");
                break;
            }
            case "the chapter left behind":
            {
                // The ball still in the air as the stage-clear screen goes on to the next chapter.
                Throw(run);
                run.Step(10);
                Assert.True(ball.ActiveSelf);
                using (run.World.Enter())
                {
                    ChapterExit.Leave(run.World);
                    run.World.Destroy(run.Chapter);
                    ChapterStarter.Place(run.World, "Lakeside");
                }
                run.Step(45);
                Assert.False(ball.ActiveSelf, "the last chapter's ball is still out");
                break;
            }
        }

        run.Step(45 * 3);
        Assert.False(fetch.isStartCatching, "the dog is still out after a ball");
        Assert.True(Home(run, follow, fetch, home), $"the dog is not home: at {run.Dog.Transform.Position.X}, the boy at {run.Boy.Transform.Position.X}, following {follow.target?.GameObject.Name} within {follow.acceptableDistance}");

        Throw(run);
        Assert.True(Fetched(run, home), $"the next throw was never brought back: ball out {ball.ActiveSelf} at {ball.Transform.Position}, the dog at {run.Dog.Transform.Position.X}");
        Assert.DoesNotContain(run.World.Log.Lines, l => l.Level == LogLevel.Error);
    }

    private static void Put(ChapterFixture run, float x)
    {
        run.Boy.Transform.Position = new Vector3(x, -1.2f, 0);
        run.Dog.Transform.Position = new Vector3(x - 1.3f, -2f, 0);
        run.Step(30);
    }
}
