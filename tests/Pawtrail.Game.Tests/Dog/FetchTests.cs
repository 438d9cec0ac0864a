/*
 * Follows the fetch from the ball's call to the dog's return, on the flat ground of FetchRig. A
 * ball that has slowed down makes CallTheDog send the dog; DogCatchingCtrl then steers
 * DogFollowCtrl to the ball, holds the dog still for a pause and sends it back to the boy. The
 * tests switch the ball on with Throw or Lay and step the world until a flag, a position or the
 * ball's active state changes. World and rig are new for each case.
 */
using Pawtrail.Engine.Loop;
using Pawtrail.Game.Core;
using Pawtrail.Game.Tests.Player;

namespace Pawtrail.Game.Tests.Dog;

public sealed class FetchTests : IDisposable
{
    private readonly World _world = new();
    private readonly FetchRig _rig;

    public FetchTests() => _rig = new FetchRig(_world);

    public void Dispose() => _world.Dispose();

    private DogRig Dog => _rig.Dog;

    /// <summary>
    /// Compares the follow target alone, so it is true as soon as the dog is called, even while it
    /// sits and cannot set off.
    /// </summary>
    private bool Sent => Dog.Follow.target == _rig.Ball.Transform;

    [Fact]
    public void A_rolling_ball_calls_the_dog_in_the_first_frame_it_is_slower_than_a_tenth_and_once_per_throw()
    {
        _world.Frame();
        _rig.Throw(4, 1.5f, vx: 3);
        _world.Frame();
        Assert.True(_rig.Call.canCallDog);
        Assert.Equal(2f, _rig.BallBody.GravityScale);

        // At the top of each pass the ball is still at 0.1 or faster and the dog must not have
        // been called. The frame is stepped last, so when the loop ends the call is checked in the
        // very frame in which the speed fell below the limit.
        var frames = 0;
        while (_rig.BallBody.Velocity.Length() >= 0.1f)
        {
            Assert.False(Sent, $"called at {_rig.BallBody.Velocity.Length()} after {frames} frames");
            Assert.True(++frames < 1000, "the ball never came to rest");
            _world.Frame();
        }
        Assert.True(frames > 20, "the ball should have flown and rolled a while first");
        Assert.True(Sent);
        Assert.False(_rig.Call.canCallDog);
        Assert.True(_rig.Catching.isStartCatching);
        Assert.Equal(0f, Dog.Follow.acceptableDistance);
        Assert.True(Dog.Follow.ShouldRun);

        // Lying still it does not call again; the next throw does.
        Dog.Follow.StartFollowing(Dog.Follow.defaultTarget, false);
        _world.Frames(10);
        Assert.False(Sent);
        // Switching the ball off and on again is what counts as a new throw. Laid down without
        // speed, it calls within one frame.
        _rig.Ball.SetActive(false);
        _rig.Lay(8);
        _world.Frame();
        Assert.True(Sent);
    }

    /// <summary>
    /// Dog at -1.5, siren at 2, block at 4 and ball at 6 lie on one line, so a single run meets
    /// them in that order.
    /// </summary>
    [Fact]
    public void The_dog_sets_off_a_siren_and_knocks_a_block_away_on_its_way_picks_the_ball_up_pauses_and_brings_it_back()
    {
        var siren = _rig.Obstacle(Tags.Siren, 2);
        var fake = siren.AddComponent<FakeSiren>();
        var block = _rig.Obstacle(Tags.TutorialBlock, 4);
        _world.Frame();
        _rig.Lay(6);
        _world.Frames(2);
        Assert.Equal(EEntityState.RUN, Dog.Ani.CurrentState);

        // Out past the siren and the block, still running for the ball.
        while (Dog.Transform.Position.X < 5 && _rig.Ball.ActiveSelf) _world.Frame();
        // The loop stops at x 5, past siren and block but short of the ball: with radii 0.3 and
        // 0.15 the touch comes at about 5.6.
        Assert.Equal(1, fake.Started);
        Assert.False(siren.GetComponent<Engine.Physics.BoxCollider2D>()!.Enabled);
        // With its collider off, the siren's dynamic body would drop through the ground if gravity
        // still acted on it.
        Assert.Equal(0f, siren.GetComponent<Engine.Physics.Rigidbody2D>()!.GravityScale);
        Assert.True(block.IsDestroyed);
        Assert.True(_rig.Ball.ActiveSelf);
        Assert.Equal(EEntityState.RUN, Dog.Ani.CurrentState);

        // The touch: the ball is in the dog's mouth, and the dog stands still holding it for 0.4 s.
        while (_rig.Ball.ActiveSelf) _world.Frame();
        Assert.Equal(0f, _rig.BallBody.GravityScale);
        Assert.Equal(EEntityState.CATCH, Dog.Ani.CurrentState);
        Assert.True(Dog.Animator.GetBool("IsReturningWithBall"));
        var at = Dog.Transform.Position;
        _world.Frames(19);
        Assert.Equal(EEntityState.CATCH, Dog.Ani.CurrentState);
        Assert.Equal(at, Dog.Transform.Position);
        Assert.True(_rig.Catching.isStartCatching);
        // After 19 still frames the pause must end within these two, and by then the target, the
        // distance and both fetch flags have changed over.
        _world.Frames(2);
        Assert.Same(_rig.Boy.Transform, Dog.Follow.target);
        Assert.Equal(1.5f, Dog.Follow.acceptableDistance);
        Assert.False(_rig.Catching.isStartCatching);
        Assert.True(_rig.Catching.isReturning);
        _world.Frame();
        Assert.Equal(EEntityState.RUN, Dog.Ani.CurrentState);
        Assert.True(Dog.Animator.GetBool("IsReturningWithBall"));
        Assert.True(Dog.Transform.Position.X < at.X);

        // Home: the ball put down, back at its old distance from the boy.
        while (_rig.Catching.isReturning) _world.Frame();
        Assert.Equal(EEntityState.IDLE, Dog.Ani.CurrentState);
        Assert.False(Dog.Animator.GetBool("IsReturningWithBall"));
        // The dog comes home from the right, so it stops 1.5 on that side and not at its starting
        // place of -1.5.
        Assert.Equal(1.5f, Dog.Transform.Position.X, 0.2f);
        Assert.Equal(1, fake.Started);
    }

    [Theory]
    [InlineData(Tags.Ball)]
    [InlineData(Tags.Siren)]
    [InlineData(Tags.TutorialBlock)]
    public void What_the_dog_touches_while_it_is_not_fetching_is_left_alone(string tag)
    {
        var thing = tag == Tags.Ball ? _rig.Ball : _rig.Obstacle(tag, 1);
        var fake = thing.AddComponent<FakeSiren>();
        // Without its call the ball cannot start a fetch, so in every row the dog is touched while
        // idle.
        _rig.Call.Enabled = false;
        _world.Frame();
        // Dropped onto the dog's back.
        thing.Transform.Position = Dog.Transform.Position + new System.Numerics.Vector3(0, 1.2f, 0);
        thing.SetActive(true);
        _world.Frames(40);

        Assert.True(thing.ActiveSelf);
        Assert.False(thing.IsDestroyed);
        Assert.Equal(0, fake.Started);
        // The ball has a circle collider and no box, so the lookup gives null there and the check
        // passes; it bears on the two obstacles.
        Assert.True(thing.GetComponent<Engine.Physics.BoxCollider2D>()?.Enabled ?? true);
        Assert.NotEqual(EEntityState.CATCH, Dog.Ani.CurrentState);
        Assert.False(_rig.Catching.isReturning);
    }

    [Fact]
    public void A_sitting_dog_called_by_the_ball_turns_to_it_and_waits_until_it_stands()
    {
        const EEntityState sitting = EEntityState.SIT;
        _world.Frame();
        Dog.Ani.HandleState(sitting);
        _rig.Lay(-6);
        // The ball lies 4.5 units to the left, far outside the acceptable distance, so the sitting
        // state is what holds the dog here.
        var at = Dog.Transform.Position;
        _world.Frames(30);
        Assert.True(Sent);
        Assert.Equal(EDirection.LEFT, Dog.Follow.GetFacingDirection());
        Assert.Equal(at, Dog.Transform.Position);
        Assert.Equal(sitting, Dog.Ani.CurrentState);

        Dog.Ani.HandleState(EEntityState.IDLE);
        _world.Frame();
        Assert.Equal(EEntityState.RUN, Dog.Ani.CurrentState);
        while (_rig.Ball.ActiveSelf && Dog.Transform.Position.X > -8) _world.Frame();
        // The loop also ends if the dog runs past the ball to x -8, so a missed catch fails here
        // instead of looping on.
        Assert.False(_rig.Ball.ActiveSelf);
        Assert.Equal(EEntityState.CATCH, Dog.Ani.CurrentState);
    }

    [Fact]
    public void A_second_throw_during_the_return_sends_the_dog_again_and_it_still_comes_back_to_its_old_distance()
    {
        _world.Frame();
        _rig.Lay(6);
        while (!_rig.Catching.isReturning) _world.Frame();
        _world.Frames(5);
        Assert.Equal(EDirection.LEFT, Dog.Follow.GetFacingDirection());

        // Thrown again, behind the dog as it runs home.
        _rig.Throw(8, 2, vx: 1);
        while (_rig.Call.canCallDog) _world.Frame();
        _world.Frame();
        Assert.True(Sent);
        Assert.Equal(EDirection.RIGHT, Dog.Follow.GetFacingDirection());
        Assert.True(_rig.Catching.isStartCatching);
        Assert.Equal(0f, Dog.Follow.acceptableDistance);

        while (_rig.Ball.ActiveSelf) _world.Frame();
        _world.Frames(21);
        Assert.Same(_rig.Boy.Transform, Dog.Follow.target);
        // The first fetch restored 1.5 before the return began, so the second one remembers 1.5
        // and not the 0 used for the run. Had the two overlapped, the single remembered value
        // would have been lost.
        Assert.Equal(1.5f, Dog.Follow.acceptableDistance);
        while (_rig.Catching.isReturning) _world.Frame();
        Assert.Equal(EEntityState.IDLE, Dog.Ani.CurrentState);
    }
}
