using System.Numerics;
using Pawtrail.Engine.Input;

namespace Pawtrail.Game.Tests.Level;

/// <summary>The catchers under the chapters' gaps, met the way a falling boy can meet them.</summary>
public sealed class GapCatcherTests
{
    // A boy who drops off a ledge still steering back towards it drifts under the ground he fell from
    // (its collider is only the top block), as far as his fall lasts: the catcher has to reach under
    // the ground as well, or he falls for good (found by soak seed 4 of Lakeside, the boy drifting left
    // under the inlet's near shore).
    [Theory]
    [InlineData("Meadow", 52.4f, Key.Left)]
    [InlineData("Meadow", 59.6f, Key.Right)]
    [InlineData("Orchard", 102.4f, Key.Left)]
    [InlineData("Orchard", 109.6f, Key.Right)]
    [InlineData("Lakeside", 48.4f, Key.Left)]
    [InlineData("Lakeside", 57.6f, Key.Right)]
    public void A_boy_falling_at_a_gap_s_edge_and_steering_under_the_ledge_is_still_put_back(string chapter, float x, Key towardsLedge)
    {
        using var run = new ChapterFixture(chapter, story: false);
        run.Step(2);
        run.Boy.Transform.Position = new Vector3(x, -4f, 0);
        var lowest = float.MaxValue;
        for (var i = 0; i < 45 * 3; i++)
        {
            run.Step(1, input => input.SetKey(towardsLedge, true));
            lowest = MathF.Min(lowest, run.Boy.Transform.Position.Y);
        }
        Assert.True(run.Boy.Transform.Position.Y > -2.5f,
            $"the boy is at {run.Boy.Transform.Position} after falling to {lowest}");
    }

    // The platform gone from under it, a sitting dog fell into the gap for good: only a walking dog is
    // put on the boy when it lags (found by soak seed 21 of Meadow, the dog told to sit on the platform).
    [Theory]
    [InlineData("Meadow", 56f, 49f)]
    [InlineData("Orchard", 106f, 99f)]
    [InlineData("Lakeside", 53f, 45f)]
    public void A_dog_that_falls_into_a_gap_is_put_back_by_the_boy(string chapter, float gapX, float boyX)
    {
        using var run = new ChapterFixture(chapter, story: false);
        run.Step(2);
        run.Boy.Transform.Position = new Vector3(boyX, -1.2f, 0);
        run.Dog.GetComponent<Pawtrail.Game.Dog.DogAnimationParamCtrl>()!.HandleState(Pawtrail.Game.Core.EEntityState.SIT);
        run.Dog.Transform.Position = new Vector3(gapX, -4f, 0);
        run.Step(45 * 3);
        Assert.True(run.Dog.Transform.Position.Y > -2.5f && MathF.Abs(run.Dog.Transform.Position.X - run.Boy.Transform.Position.X) < 3,
            $"the dog is at {run.Dog.Transform.Position}, the boy at {run.Boy.Transform.Position}");
    }

    // Sent off with nothing to charge as it drops into the gap, the dog dashes sideways under a ledge,
    // past the gap's width (found by soak seeds 410 and 430 of Orchard): the catcher reaches there too.
    [Theory]
    [InlineData("Meadow", 58f, 49f, 1)]
    [InlineData("Meadow", 54f, 49f, 2)]
    [InlineData("Orchard", 108f, 99f, 1)]
    [InlineData("Orchard", 104f, 99f, 2)]
    [InlineData("Lakeside", 56f, 45f, 1)]
    [InlineData("Lakeside", 50f, 45f, 2)]
    public void A_dog_dashing_as_it_falls_into_a_gap_is_put_back_by_the_boy(string chapter, float dropX, float boyX, int seed)
    {
        using var run = new ChapterFixture(chapter, story: false);
        run.Step(2);
        run.Boy.Transform.Position = new Vector3(boyX, -1.2f, 0);
        run.Dog.Transform.Position = new Vector3(dropX, -5f, 0); // below the ledges' ground, above the catcher
        run.World.Random.Reseed(seed);
        run.Dog.GetComponent<Pawtrail.Game.Dog.DogAttackCtrl>()!.Attack();
        run.Step(45 * 4);
        Assert.True(run.Dog.Transform.Position.Y > -2.5f && MathF.Abs(run.Dog.Transform.Position.X - run.Boy.Transform.Position.X) < 3,
            $"the dog is at {run.Dog.Transform.Position}, the boy at {run.Boy.Transform.Position}");
    }
}
