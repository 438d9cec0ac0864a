/*
 * Tests how TestPlayerMove turns keys into motion of a Rigidbody2D, on a single box in an
 * otherwise empty world. The constructor builds the box with its body, collider and mover, without
 * gravity, so that only the mover and the velocities set by a test move it. Input goes in through
 * the frame helpers, and the results are read from the body after physics steps.
 */
using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Game.DevRigs;
using Pawtrail.Game.Tests.Player;

namespace Pawtrail.Game.Tests.DevRigs;

public sealed class TestPlayerMoveTests : IDisposable
{
    private readonly World _world = new();
    private readonly Rigidbody2D _body;
    private readonly TestPlayerMove _mover;

    public TestPlayerMoveTests()
    {
        var box = _world.Obj("Box", 1, 2);
        _body = box.Body(gravityScale: 0);
        box.Box(1, 1);
        _mover = box.AddComponent<TestPlayerMove>();
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(Key.None, 0f)]
    [InlineData(Key.Right, 5f)]
    [InlineData(Key.D, 5f)]
    [InlineData(Key.Left, -5f)]
    public void The_horizontal_axis_moves_the_box_at_5_units_a_second(Key key, float perSecond)
    {
        // One frame has to pass before the mover holds its body in rigid.
        _world.Frame();
        Assert.Same(_body, _mover.rigid);

        // The key is read by the physics steps, the first one within the frame it goes down.
        _world.Frame(i => i.SetKey(key, true));
        // With the frame of the key press this makes 50 moving frames, one second in all: Right
        // ends at 1 + 5 = 6 and Left at 1 - 5 = -4.
        _world.Frames(49);

        Assert.Equal(1f + perSecond, _body.Transform.Position.X, 3);
        Assert.Equal(2f, _body.Transform.Position.Y, 5);
    }

    [Fact]
    public void With_gravity_the_axis_at_rest_only_lets_the_box_fall()
    {
        _body.GravityScale = 1;
        _world.Frames(20);

        Assert.Equal(1f, _body.Transform.Position.X, 5);
        Assert.True(_body.Transform.Position.Y < 2f);
    }

    [Fact]
    public void A_jump_while_falling_drops_the_fall_and_gives_the_upward_impulse_at_the_next_physics_step()
    {
        _world.Frame();
        _body.Velocity = new Vector2(0, -8);
        _world.Frame();

        _world.Frame(i => i.SetKey(Key.Space, true));
        // The press is only recorded in its own frame; the physics step of the next frame carries
        // out the jump and clears the flag.
        Assert.True(_mover.isJumping);
        Assert.Equal(-8f, _body.Velocity.Y, 4); // not before the physics step

        _world.Frame();

        Assert.False(_mover.isJumping);
        // The fall is dropped before the impulse acts; adding 5 to -8 would leave -3.
        Assert.Equal(new Vector2(0, 5), _body.Velocity);
    }

    [Fact]
    public void Several_presses_between_two_physics_steps_make_one_jump()
    {
        _world.Frame();
        _body.Velocity = new Vector2(0, -8);
        var steps = _world.Physics.StepCount;

        // Frames four times shorter than the physics step: two presses land before the next step.
        const float Quarter = ActorKit.Dt / 4;
        // Runs one quarter-length frame. Three of them stay short of a physics step and the fourth
        // completes it, so both presses are waiting when that step comes.
        void Short(Action<InputState> input)
        {
            _world.Input.BeginFrame();
            input(_world.Input);
            _world.Step(Quarter);
        }
        Short(i => i.SetKey(Key.Space, true));
        Short(i => i.SetKey(Key.Space, false));
        Short(i => i.SetKey(Key.Space, true));
        Assert.Equal(steps, _world.Physics.StepCount);
        Short(_ => { });

        Assert.Equal(steps + 1, _world.Physics.StepCount);
        // Two impulses in that step would give 10.
        Assert.Equal(5f, _body.Velocity.Y, 4);
    }
}
