using BenchmarkDotNet.Attributes;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Monsters;
using Pawtrail.Game.Player;

namespace Pawtrail.Bench;

/// <summary>
/// The first chapter with the boy walking to and fro over the flat start, the knoll and the hollow, turning
/// where he is rather than after a count of frames: the memory in the hollow holds him for a while the first
/// time, and past the bank the bark lesson at the gate would hold him for good. It is warmed up for 2,400
/// frames first: the chapter is cloned, the memory has played and every contact pair of the walk has been met.
/// </summary>
[Scenario("chapter: Meadow, the boy walking")]
public class MeadowWalk : ChapterScenario
{
    private const int Stretch = 16 * Window;
    private const float West = 3, East = 35; // short of the speech by the bank top and the lesson at the gate

    protected override int Lead => 2400;
    protected override int Windows => Stretch / Window;
    protected override bool Steady => true;

    protected override Run Make()
    {
        var right = true;
        Transform? boy = null;
        return new Run(MakeWorld("ChapterPlayScene", "Meadow"), r =>
        {
            // The chapter is cloned in the first frame, so the boy is there from the second.
            boy ??= r.World.FindObjectOfType<PlayerMoveCtrl>()?.Transform;
            if (boy is not null && (right ? boy.Position.X >= East : boy.Position.X <= West)) right = !right;
            r.World.Input.SetKey(right ? Key.Right : Key.Left, true);
            r.World.Input.SetKey(right ? Key.Left : Key.Right, false);
        });
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Stretch)]
    public void Physics() => SimulateStretch();

    [Benchmark(OperationsPerInvoke = Stretch)]
    public void Frame() => PlayStretch();
}

/// <summary>
/// The dog by the hidden flowers (met in the hollow and walked back with, as bark.txt plays it): frames of
/// standing there against the same frames with a bark at their start, which sends its rings, fades the flowers
/// and shakes the camera. The barks come 135 frames apart, past the button's 2 s cool-down; three are barked
/// before any is measured, so every kind of bark step has been met.
/// </summary>
[Scenario("chapter: Meadow, barking by the hidden flowers")]
public class MeadowBark : ChapterScenario
{
    public const int Gap = 15 * Window;
    private const int Walked = 30 * 45; // bark.txt's first 30 s
    private const int FirstBark = Walked + 120;
    private int _barkAt = -1;

    protected override int Lead => FirstBark + 3 * Gap;
    protected override int Windows => Gap / Window;
    protected override bool Steady => true;

    protected override Run Make()
    {
        var run = Scripted("Meadow", "bark.txt");
        var script = run.Script!;
        var dog = run.World.FindObjectOfType<DogAnimationParamCtrl>()!;
        var button = run.World.FindObjectOfType<BarkButtonCtrl>()!;
        run.Script = null;
        return new Run(run.World, r =>
        {
            if (r.Frame < Walked)
            {
                script.ApplyDue(r.World.Input, r.World.Time.UnscaledTimeAsDouble);
                return;
            }
            r.World.Input.SetKey(Key.Right, false);
            var bark = r.Frame == _barkAt || (r.Frame >= FirstBark && r.Frame < Lead && (r.Frame - FirstBark) % Gap == 0);
            r.World.Input.SetKey(Key.B, bark);
            // The dog's state afterwards is no proof (its follow may set it back to idle in the same frame):
            // a standing dog before the press is, with the cool-down the press started checked next frame.
            if (bark && dog.CurrentState != EEntityState.IDLE)
                throw new InvalidOperationException($"the bench's bark would be refused: the dog is {dog.CurrentState}");
            if (r.Frame - 1 == _barkAt && !(button.currentDelay > 0))
                throw new InvalidOperationException("the bench's bark was refused: the button did not cool down");
        });
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Gap)]
    public void Physics() => SimulateStretch();

    [Benchmark(OperationsPerInvoke = Gap)]
    public void Stand()
    {
        _barkAt = -1;
        PlayStretch();
    }

    [Benchmark(OperationsPerInvoke = Gap)]
    public void Bark()
    {
        _barkAt = Frames!.Frame;
        PlayStretch();
    }
}

/// <summary>
/// The fetch in the throw rig: the boy throws over the siren, and from the frame the dog's bump sets it
/// sounding the frames are measured while its bells ring and its wave grows, the Blockie is startled
/// and flies, and the dog picks the ball up and brings it back.
/// </summary>
[Scenario("rig: the fetch with the siren sounding")]
public class FetchRig : ChapterScenario
{
    private const int Stretch = 16 * Window;
    private static int s_sirenFrame = -1;

    protected override int Lead => s_sirenFrame >= 0 ? s_sirenFrame : s_sirenFrame = FindSiren();
    protected override int Windows => Stretch / Window;

    protected override Run Make() => new(MakeWorld("ThrowRig", null),
        static r => r.World.Input.SetKey(Key.T, r.Frame is >= 45 and < 90)); // a second's aim: over the siren

    private int FindSiren()
    {
        using var run = Make();
        var siren = run.World.FindObjectOfType<Siren>()!;
        while (!siren.isSiren)
        {
            if (run.Frame > 45 * 20) throw new InvalidOperationException("the bench's fetch never set the siren off");
            run.Play();
        }
        return run.Frame;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Stretch)]
    public void Physics() => SimulateStretch();

    [Benchmark(OperationsPerInvoke = Stretch)]
    public void Frame() => PlayStretch();
}

/// <summary>Lakeside as reapie.txt plays it: after the bark's rings are gone, the Reapie chasing the boy up to its attack.</summary>
[Scenario("lakeside: the Reapie chasing")]
public class LakesideChase : ChapterScenario
{
    private const int Stretch = 3 * Window;

    protected override int Lead => 340;
    protected override int Windows => Stretch / Window;
    protected override Run Make() => Scripted("Lakeside", "reapie.txt");

    [Benchmark(Baseline = true, OperationsPerInvoke = Stretch)]
    public void Physics() => SimulateStretch();

    [Benchmark(OperationsPerInvoke = Stretch)]
    public void Frame() => PlayStretch();
}

/// <summary>Lakeside as bridge.txt plays it: the crossing over the inlet, the fish leaping at the boy and the planks giving way behind him.</summary>
[Scenario("lakeside: the crossing, fish leaping")]
public class LakesideCrossing : ChapterScenario
{
    private const int Stretch = 14 * Window;

    protected override int Lead => 1561;
    protected override int Windows => Stretch / Window;
    protected override Run Make() => Scripted("Lakeside", "bridge.txt");

    [Benchmark(Baseline = true, OperationsPerInvoke = Stretch)]
    public void Physics() => SimulateStretch();

    [Benchmark(OperationsPerInvoke = Stretch)]
    public void Frame() => PlayStretch();
}
