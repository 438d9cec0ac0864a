using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Game.Level;

namespace Pawtrail.Game.Tests.Level;

/// <summary>The catchers under the chapters' gaps, met the way a falling boy can meet them.</summary>
public sealed class GapCatcherTests
{
    /// <summary>Every gap of every chapter, as the chapter's content lays its ground out.</summary>
    public static TheoryData<string, int> Gaps()
    {
        var content = GameContentKit.RealContent();
        var cases = new TheoryData<string, int>();
        foreach (var chapter in GameContentKit.Chapters)
            for (var i = 0; i < GapsOf(content.Template(chapter)).Count; i++) cases.Add(chapter, i);
        return cases;
    }

    private static IReadOnlyList<ChapterProof.Gap> GapsOf(Pawtrail.Engine.Scene.GameObject chapter) => ChapterProof.Gaps(ChapterProof.Ground(chapter));

    private static (ChapterFixture Run, ChapterProof.Gap Gap) Start(string chapter, int gap)
    {
        var run = new ChapterFixture(chapter, story: false);
        run.Step(2);
        return (run, GapsOf(run.Content.Template(chapter))[gap]);
    }

    private static bool BackBeside(ChapterProof.Gap gap, Vector3 dog, Vector3 boy)
        => dog.Y > gap.Before.RightTop - 0.5f && MathF.Abs(dog.X - boy.X) < 3;

    // A boy who drops off a ledge still steering back towards it drifts under the ground he fell from
    // (its collider is only the top block), as far as his fall lasts: the catcher has to reach under
    // the ground as well, or he falls for good (found by soak seed 4 of Lakeside, the boy drifting left
    // under the inlet's near shore).
    [Theory]
    [MemberData(nameof(Gaps))]
    public void A_boy_falling_at_a_gap_s_edge_and_steering_under_the_ledge_is_still_put_back(string chapter, int gapIndex)
    {
        foreach (var towardsLedge in new[] { Key.Left, Key.Right })
        {
            var (r, gap) = Start(chapter, gapIndex);
            using var run = r;
            var (x, top) = towardsLedge == Key.Left ? (gap.Left + 0.4f, gap.Before.RightTop) : (gap.Right - 0.4f, gap.After.LeftTop);
            run.Boy.Transform.Position = new Vector3(x, top - 2, 0);
            var lowest = float.MaxValue;
            for (var i = 0; i < 45 * 3; i++)
            {
                run.Step(1, input => input.SetKey(towardsLedge, true));
                lowest = MathF.Min(lowest, run.Boy.Transform.Position.Y);
            }
            Assert.True(run.Boy.Transform.Position.Y > top - 0.5f,
                $"steering {towardsLedge} from {x}, the boy is at {run.Boy.Transform.Position} after falling to {lowest}");
            // Caught by the gap's catcher, not by the last resort for a boy who falls past every one.
            Assert.DoesNotContain(run.Lines(Pawtrail.Engine.Services.LogLevel.Warning), l => l.Contains("fell past all the ground", StringComparison.Ordinal));
        }
    }

    // The platform gone from under it, a sitting dog fell into the gap for good: only a walking dog is
    // put on the boy when it lags (found by soak seed 21 of Meadow, the dog told to sit on the platform).
    [Theory]
    [MemberData(nameof(Gaps))]
    public void A_dog_that_falls_into_a_gap_is_put_back_by_the_boy(string chapter, int gapIndex)
    {
        var (r, gap) = Start(chapter, gapIndex);
        using var run = r;
        var top = gap.Before.RightTop;
        run.Boy.Transform.Position = new Vector3(gap.Left - 3, top + 0.8f, 0);
        run.Dog.GetComponent<Pawtrail.Game.Dog.DogAnimationParamCtrl>()!.HandleState(Pawtrail.Game.Core.EEntityState.SIT);
        run.Dog.Transform.Position = new Vector3((gap.Left + gap.Right) / 2, top - 2, 0);
        run.Step(45 * 3);
        Assert.True(BackBeside(gap, run.Dog.Transform.Position, run.Boy.Transform.Position),
            $"the dog is at {run.Dog.Transform.Position}, the boy at {run.Boy.Transform.Position}");
    }

    // Sent off with nothing to charge as it drops into the gap, the dog dashes sideways under a ledge,
    // past the gap's width (found by soak seeds 410 and 430 of Orchard): the catcher reaches there too.
    [Theory]
    [MemberData(nameof(Gaps))]
    public void A_dog_dashing_as_it_falls_into_a_gap_is_put_back_by_the_boy(string chapter, int gapIndex)
    {
        // Dropped near either side, each with the seed that sends it under the nearer ledge.
        foreach (var (side, seed) in new[] { (1, 1), (-1, 2) })
        {
            var (r, gap) = Start(chapter, gapIndex);
            using var run = r;
            var top = gap.Before.RightTop;
            run.Boy.Transform.Position = new Vector3(gap.Left - 3, top + 0.8f, 0);
            var dropX = side > 0 ? gap.Right - 2 : gap.Left + 2;
            run.Dog.Transform.Position = new Vector3(dropX, top - 3, 0); // below the ledges' ground, above the catcher
            run.World.Random.Reseed(seed);
            run.Dog.GetComponent<Pawtrail.Game.Dog.DogAttackCtrl>()!.Attack();
            run.Step(45 * 4);
            Assert.True(BackBeside(gap, run.Dog.Transform.Position, run.Boy.Transform.Position),
                $"dropped at {dropX} with seed {seed}, the dog is at {run.Dog.Transform.Position}, the boy at {run.Boy.Transform.Position}");
        }
    }
}
