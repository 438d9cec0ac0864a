/*
 * Checks how DogFollowCtrl moves, turns, seats and stops the dog, advancing a bare World frame by
 * frame. Each test places a boy and a DogRig, sets fields or calls the controller, runs some
 * frames, then reads the dog's position, its facing and the state held by DogAnimationParamCtrl.
 * Expected distances are worked out from the rig's settings (1.5 acceptable distance, speed 2
 * walking, 6 running) and ActorKit.Dt, so a change to those settings changes the sums here. xUnit
 * builds a new instance for each test case, so no world is shared between them.
 */
using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Game.Core;
using Pawtrail.Game.Tests.Player;

namespace Pawtrail.Game.Tests.Dog;

public sealed class DogFollowTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The dog's coordinates come first: Pair(-2, 0, 0, 2) is a dog at (-2, 0) and a boy at (0, 2).
    /// The boy has to exist before the rig, which takes his transform as the target.
    /// </summary>
    private (Engine.Scene.GameObject Boy, DogRig Dog) Pair(float dogX, float dogY = 0, float boyX = 0, float boyY = 0)
    {
        var boy = _world.Obj("Player", boyX, boyY, "Player");
        return (boy, new DogRig(_world, boy, dogX, dogY));
    }

    /// <summary>
    /// The rows straddle the limit of 1.5 on both sides of the boy. The far rows stay under 3
    /// units, so a snap cannot pass for a walking step.
    /// </summary>
    [Theory]
    [InlineData(-1.5f, true)]   // the boundary itself counts as close enough
    [InlineData(1.5f, true)]
    [InlineData(-1.51f, false)]
    [InlineData(2f, false)]
    public void Within_the_acceptable_distance_the_dog_is_done_and_idle(float dogX, bool done)
    {
        var (_, dog) = Pair(dogX);
        dog.Follow.ShouldRun = done; // a finished approach also ends the run

        _world.Frame();

        Assert.Equal(done, dog.Follow.IsDoneFollow);
        if (done)
        {
            Assert.Equal(dogX, dog.Transform.Position.X);
            Assert.Equal(EEntityState.IDLE, dog.Ani.CurrentState);
            Assert.False(dog.Follow.ShouldRun);
        }
        else
        {
            Assert.NotEqual(dogX, dog.Transform.Position.X);
            Assert.Equal(EEntityState.WALK, dog.Ani.CurrentState);
        }
    }

    [Fact]
    public void A_walking_dog_more_than_3_units_behind_is_snapped_onto_the_boy()
    {
        var (boy, dog) = Pair(-5, 0, 0, 0.5f);

        _world.Frame();
        Assert.Equal(EDirection.RIGHT, dog.Follow.GetFacingDirection());
        Assert.Equal(EEntityState.WALK, dog.Ani.CurrentState);
        Assert.True(dog.Transform.Position.X > -5);

        // The jump is due by the end of this second frame, once the dog has been seen walking. The
        // boy stands 0.5 higher, so comparing whole positions shows that the snap takes over his
        // height as well.
        _world.Frame();
        Assert.Equal(boy.Transform.Position, dog.Transform.Position);
    }

    [Fact]
    public void A_running_dog_is_never_snapped()
    {
        var (_, dog) = Pair(-5);
        dog.Follow.ShouldRun = true;

        _world.Frames(20);

        // Twenty frames at speed 6 cover 120 * Dt. The sum holds while the dog is still outside
        // the 1.5 limit, that is for the first 3.5 of its 5 units. The last argument is a number
        // of decimal places.
        Assert.Equal(-5f + 6f * 20 * ActorKit.Dt, dog.Transform.Position.X, 3);
        Assert.Equal(EEntityState.RUN, dog.Ani.CurrentState);
        Assert.True(dog.Animator.GetBool("IsRunning"));
    }

    [Fact]
    public void A_height_difference_slows_the_approach()
    {
        var (_, dog) = Pair(-2, 0, 0, 2); // gap (2, 2): 2.83 apart, so no snap

        _world.Frame();

        // The step follows the normalised direction: (2, 2) / 2.83 has an x part of 0.71, so speed
        // 2 yields about 1.41 sideways.
        Assert.Equal(-2f + 2f * MathF.Sqrt(0.5f) * ActorKit.Dt, dog.Transform.Position.X, 5);
    }

    /// <summary>
    /// The boy is 2 units up, beyond the acceptable distance, yet the direction has no x part to
    /// walk along. Facing falls to RIGHT in both rows, while the flip is relative to
    /// firstFacingDir: a sprite that first faces LEFT must be mirrored to look right.
    /// </summary>
    [Theory]
    [InlineData(EDirection.RIGHT, false)]
    [InlineData(EDirection.LEFT, true)]
    public void A_target_straight_above_makes_the_dog_face_right_and_stay(EDirection firstFacing, bool flipped)
    {
        var boy = _world.Obj("Player", 0, 2, "Player");
        var dog = new DogRig(_world, boy, 0, 0, firstFacing);

        _world.Frames(3);

        Assert.Equal(EDirection.RIGHT, dog.Follow.GetFacingDirection());
        Assert.Equal(flipped, dog.Sprite.FlipX);
        Assert.Equal(Vector3.Zero, dog.Transform.Position);
    }

    [Fact]
    public void The_first_turn_sets_the_flip_even_towards_the_first_facing()
    {
        var (_, dog) = Pair(-3);
        // Starts from the wrong flip. If the controller wrote FlipX only when the facing changed
        // from RIGHT, this value would survive the frame.
        dog.Sprite.FlipX = true;

        _world.Frame();

        Assert.False(dog.Sprite.FlipX);
    }

    /// <summary>
    /// The first frame settles the done flag before the dog sits: 1 unit away is done, 2.5 is not.
    /// </summary>
    [Theory]
    [InlineData(-1f, true)]
    [InlineData(-2.5f, false)]
    public void A_sitting_dog_turns_to_the_boy_but_never_moves_and_keeps_its_done_flag(float dogX, bool done)
    {
        var (boy, dog) = Pair(dogX);
        dog.Follow.runSpeed = dog.Follow.followSpeed; // whatever: it must not move
        _world.Frame();
        Assert.Equal(done, dog.Follow.IsDoneFollow);
        var at = dog.Transform.Position;

        dog.Ani.HandleState(EEntityState.SIT);
        // 2.8 units to the left is beyond 1.5, so a recomputed flag would turn false in the first
        // row. The flag keeping its value shows that a sitting dog skips that check although it
        // still turns.
        boy.Transform.Position = new Vector3(at.X - 2.8f, 0, 0);
        _world.Frames(10);

        Assert.Equal(EDirection.LEFT, dog.Follow.GetFacingDirection());
        Assert.Equal(at, dog.Transform.Position);
        Assert.Equal(done, dog.Follow.IsDoneFollow);
        Assert.Equal(EEntityState.SIT, dog.Ani.CurrentState);
    }

    /// <summary>
    /// SetAcceptableDistance keeps the previous value in a single slot, not a stack. The second
    /// pair of calls stores 1.5, then overwrites it with 0.5, so the undo yields 0.5 and 1.5 is
    /// lost. Callers must pair each set with an undo.
    /// </summary>
    [Fact]
    public void Only_the_last_acceptable_distance_is_remembered()
    {
        var (_, dog) = Pair(0);

        dog.Follow.SetAcceptableDistance(0.5f);
        dog.Follow.UndoSetAcptDist();
        Assert.Equal(1.5f, dog.Follow.acceptableDistance);

        dog.Follow.SetAcceptableDistance(0.5f);
        dog.Follow.SetAcceptableDistance(0.5f);
        dog.Follow.UndoSetAcptDist();
        Assert.Equal(0.5f, dog.Follow.acceptableDistance);
    }

    [Fact]
    public void Following_is_started_stopped_and_sent_back_to_the_boy()
    {
        var (boy, dog) = Pair(-2);
        _world.Frame();
        Assert.Same(boy.Transform, dog.Follow.defaultTarget);

        var ball = _world.Obj("Ball", 5, 0);
        dog.Follow.StartFollowing(ball.Transform, true);
        Assert.Same(ball.Transform, dog.Follow.GetCurrentTarget());
        Assert.True(dog.Follow.ShouldRun);

        // A null target means carry on with the present one; it does not clear it or fall back to
        // the boy.
        dog.Follow.StartFollowing(null, false);
        Assert.Same(ball.Transform, dog.Follow.GetCurrentTarget());

        _world.Frame();
        // The dog is still well short of the ball at 5, so its standing still over the next frames
        // comes from the stop and not from having arrived.
        dog.Follow.StopFollowing(true);
        Assert.False(dog.Follow.shouldFollow);
        Assert.Equal(EEntityState.IDLE, dog.Ani.CurrentState);
        var at = dog.Transform.Position;
        _world.Frames(5);
        Assert.Equal(at, dog.Transform.Position);

        dog.Follow.ReturnToPlayer(true);
        Assert.Same(boy.Transform, dog.Follow.GetCurrentTarget());
        Assert.True(dog.Follow.shouldFollow);
    }

    [Fact]
    public void While_the_boy_rides_a_platform_the_dog_sits_aboard_below_him_and_walks_on_when_he_steps_off()
    {
        var platform = _world.Obj("Platform", 4, 0, "MovingGround");
        platform.Body(RigidbodyType2D.Kinematic, 0);
        platform.Box(4, 0.5f);
        var boy = new BoyRig(_world, 4.5f, 1.2f, body: true);
        var dog = new DogRig(_world, boy.Go, 0, 0);
        // Following is held off while the boy drops onto the platform and his movement code picks
        // it up as movingGround, so that the dog is still at x 0 when he rides.
        dog.Follow.shouldFollow = false;
        _world.Frames(40);
        Assert.Same(platform.Transform, boy.Move.movingGround);

        // The dog, 4 units away, starts following the riding boy.
        dog.Follow.StartFollowing(null, false);
        _world.Frame();

        Assert.Equal(EEntityState.AUTO_SIT, dog.Ani.CurrentState);
        Assert.True(dog.Follow.ShouldSitDown);
        Assert.True(dog.Animator.GetBool("ShouldSitDown"));
        Assert.Same(platform.Transform, dog.Transform.Parent);
        Assert.Equal(boy.Transform.Position.X, dog.Transform.Position.X, 2);
        // The dog is placed 0.8 below the boy's position, and as a child of the platform it is
        // carried along from here.
        Assert.Equal(boy.Transform.Position.Y - 0.8f, dog.Transform.Position.Y, 2);

        // The boy walks a little on the platform: the sitting dog stays where it sat, and rides along.
        var sat = dog.Transform.LocalPosition;
        boy.Stick = 1;
        _world.Frames(5);
        boy.Stick = 0;
        // The platform is shifted by hand. An unchanged local position means that the dog moved
        // the same 0.5 in the world, and that the boy's own steps did not draw it after him.
        platform.Transform.Position += new Vector3(0.5f, 0, 0);
        _world.Frame();
        Assert.Equal(sat, dog.Transform.LocalPosition);

        // He steps off the far end.
        var dogAt = dog.Transform.Position;
        // The platform is 4 wide, so 2.5 from its centre is half a unit past the edge. The dog sat
        // near x 4.5 and rode 0.5 further, which leaves a gap of about 2 to the boy at 7: enough
        // to walk, too little to snap.
        boy.Transform.Position = new Vector3(platform.Transform.Position.X + 2.5f, boy.Transform.Position.Y, 0);
        _world.Frame();
        Assert.Null(boy.Move.movingGround);
        _world.Frame();

        Assert.Equal(EEntityState.WALK, dog.Ani.CurrentState);
        Assert.False(dog.Follow.ShouldSitDown);
        Assert.Null(dog.Transform.Parent);
        Assert.Equal(dogAt.Y, dog.Transform.Position.Y, 4);
        // The upper bound is two walking steps at speed 2, one for each frame since he stepped
        // off. A snap to the boy would overshoot it.
        Assert.InRange(dog.Transform.Position.X - dogAt.X, 0.01f, 2 * 2f * ActorKit.Dt); // walking steps from where it sat
    }

    /// <summary>
    /// Counterpart of the ride above: there a dog more than 4 units away was put aboard, here one
    /// about 2 units away sits down without being moved or parented. The boy has no body, so
    /// movingGround is set by hand.
    /// </summary>
    [Fact]
    public void A_dog_near_the_riding_boy_sits_where_it_is()
    {
        var boy = _world.Obj("Player", 0, 0, "Player");
        var move = boy.AddComponent<Game.Player.PlayerMoveCtrl>();
        var platform = _world.Obj("Platform", 0, -1, "MovingGround");
        var dog = new DogRig(_world, boy, -2, 0);
        _world.Frame();

        move.movingGround = platform.Transform;
        _world.Frame();

        Assert.Equal(EEntityState.AUTO_SIT, dog.Ani.CurrentState);
        Assert.Null(dog.Transform.Parent);
        // One decimal place leaves room for the walking step of the first frame, taken before the
        // platform was set.
        Assert.Equal(-2f, dog.Transform.Position.X, 1);

        // A destroyed platform is no platform.
        _world.Destroy(platform);
        _world.Frames(2);
        Assert.Equal(EEntityState.WALK, dog.Ani.CurrentState);
    }
}
