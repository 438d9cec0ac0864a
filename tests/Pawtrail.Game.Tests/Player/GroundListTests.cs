using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Tests.Player;

/// <summary>Takes a ground piece away by a call by name, as a bridge piece or a level mechanism would, after the frame's steps.</summary>
public sealed class GroundBreaker : Component
{
    public Action? breakIt;

    public void Break() => breakIt?.Invoke();
}

public sealed class GroundListTests
{
    public enum Gone { Destroyed, SwitchedOff, ColliderDisabled }

    private static GameObject Ground(World world, string name, float x, float angle)
    {
        var g = world.Obj(name, x, -1.3f, "Background", angle);
        g.Box(20, 1);
        return g;
    }

    // At 100 frames a second every other frame has no physics step, so no contact ends in it.
    [Theory]
    [InlineData(Gone.Destroyed, 50)]
    [InlineData(Gone.SwitchedOff, 50)]
    [InlineData(Gone.ColliderDisabled, 50)]
    [InlineData(Gone.Destroyed, 100)]
    [InlineData(Gone.SwitchedOff, 100)]
    [InlineData(Gone.ColliderDisabled, 100)]
    public void A_ground_piece_taken_away_is_never_walked_by_again_from_the_next_frame_on(Gone how, int fps)
    {
        using var world = new World();
        // The first piece is turned half round, so walking by it goes the wrong way: the two slopes can't be mixed up.
        var first = Ground(world, "First", -10, 180);
        var second = Ground(world, "Second", 10, 0);
        second.SetActive(false);
        var boy = new BoyRig(world, 0, -0.005f, body: true);
        boy.Rigidbody!.GravityScale = 0;
        world.Frames(2);
        second.SetActive(true);
        world.Frames(2);
        Assert.Equal([first, second], boy.Move.onGrounds);

        boy.Stick = 0.5f;
        var dt = 1f / fps;
        var perFrame = 0.5f * boy.Move.moveSpeed * dt;
        var x = boy.Transform.Position.X;
        world.Step(dt);
        Assert.Equal(-perFrame, boy.Transform.Position.X - x, 4);

        var breaker = world.CreateObject("Breaker").AddComponent<GroundBreaker>();
        breaker.breakIt = how switch
        {
            Gone.Destroyed => () => world.Destroy(first),
            Gone.SwitchedOff => () => first.SetActive(false),
            _ => () => first.GetComponent<BoxCollider2D>()!.Enabled = false,
        };
        breaker.Invoke(nameof(GroundBreaker.Break), 0);
        x = boy.Transform.Position.X;
        world.Step(dt); // the boy has walked by the first piece before it goes
        Assert.Equal(-perFrame, boy.Transform.Position.X - x, 4);

        for (var frame = 0; frame < 6; frame++)
        {
            x = boy.Transform.Position.X;
            world.Step(dt);
            Assert.True(perFrame - (boy.Transform.Position.X - x) < 1e-4f, $"frame {frame} after: walked {boy.Transform.Position.X - x}");
            // A switched-off piece may stay listed until its contact's end arrives; a destroyed one never does.
            if (how == Gone.Destroyed) Assert.Equal([second], boy.Move.onGrounds);
        }
        Assert.Equal([second], boy.Move.onGrounds);
        Assert.Equal(0, world.Log.ErrorCount + world.Log.WarningCount);
    }
}
