using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Game.Core;
using Pawtrail.Game.Player;
using Pawtrail.Game.Tests.Player;

namespace Pawtrail.Game.Tests.Dog;

/// <summary>The boy rides a platform while the dog is sent after something else, a ball thrown from the platform.</summary>
public sealed class FetchWhileRidingTests
{
    [Theory]
    [InlineData(false)] // the dog stood beside the platform
    [InlineData(true)]  // the dog sat aboard below the boy
    public void A_dog_sent_after_a_ball_runs_to_it_and_sits_aboard_again_once_it_follows_the_riding_boy(bool satAboard)
    {
        using var world = new World();
        var platform = world.Obj("Platform", 0, 0, "MovingGround");
        var boy = world.Obj("Player", 0, 0.8f, "Player");
        var move = boy.AddComponent<PlayerMoveCtrl>();
        move.movingGround = platform.Transform;
        var ball = world.Obj("Ball", 20, 0, "Ball");
        var dog = new DogRig(world, boy, satAboard ? -5 : 0, 0);
        dog.Follow.shouldFollow = satAboard;
        world.Frame();
        if (satAboard)
        {
            Assert.Equal(EEntityState.AUTO_SIT, dog.Ani.CurrentState);
            Assert.Same(platform.Transform, dog.Transform.Parent);
        }

        // The fetch's own call: run, and all the way to the ball.
        dog.Follow.StartFollowing(ball.Transform, true);
        dog.Follow.SetAcceptableDistance(0);
        var at = dog.Transform.Position;
        world.Frames(40);

        Assert.Equal(EEntityState.RUN, dog.Ani.CurrentState);
        Assert.False(dog.Follow.ShouldSitDown);
        Assert.Null(dog.Transform.Parent);
        Assert.Equal(EDirection.RIGHT, dog.Follow.GetFacingDirection());
        Assert.Equal(at.X + 40 * dog.Follow.runSpeed * ActorKit.Dt, dog.Transform.Position.X, 3);
        Assert.Equal(0f, dog.Transform.Position.Y, 5);

        // Back to the boy, who still rides: the platform rule holds again.
        dog.Follow.ReturnToPlayer(true);
        dog.Follow.UndoSetAcptDist();
        world.Frame();

        Assert.Equal(EEntityState.AUTO_SIT, dog.Ani.CurrentState);
        Assert.True(dog.Follow.ShouldSitDown);
        Assert.Same(platform.Transform, dog.Transform.Parent);
        Assert.Equal(boy.Transform.Position - new Vector3(0, 0.8f, 0), dog.Transform.Position);
    }
}
