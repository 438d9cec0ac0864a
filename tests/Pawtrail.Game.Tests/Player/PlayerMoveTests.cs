/*
 * Tests how the boy's movement turns a joystick value into steps, facing, animation state and
 * contact with the ground. The early tests use a boy without a physics body, who walks along x;
 * the later ones give him a body and stand him on pieces tagged "Background" or "MovingGround",
 * which fill onGrounds or movingGround through contacts. A frame lasts 0.02 s and full speed is 5
 * units a second, so a full stick moves him 0.1 a frame. Most tests run a frame or more before
 * setting Stick, so that start-up and first contacts are over when measuring begins.
 */
using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Game.Core;
using Pawtrail.Game.Player;

namespace Pawtrail.Game.Tests.Player;

public sealed class PlayerMoveTests : IDisposable
{
    private readonly World _world = new();

    // The cutscene flag is raised between steps.
    public PlayerMoveTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// At a stick of 0.5 and a speed of 5, the 50 frames of 0.02 s carry him 0.5 * 5 * 1 = 2.5
    /// units. His height must not change.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, EEntityState.IDLE)]
    [InlineData(0.5f, 2.5f, EEntityState.WALK)]
    [InlineData(-1f, -5f, EEntityState.WALK)]
    public void Off_the_ground_the_boy_walks_along_x_at_the_joystick_value_times_the_speed(float stick, float perSecond, EEntityState state)
    {
        var boy = new BoyRig(_world, 2, 1);
        _world.Frame();
        boy.Stick = stick;

        _world.Frames(50);

        Assert.Equal(2 + perSecond, boy.Transform.Position.X, 3);
        Assert.Equal(1f, boy.Transform.Position.Y, 5);
        Assert.Equal(state, boy.Ani.CurrentState);
        Assert.Equal(state == EEntityState.WALK, boy.Animator.GetBool("IsMoving"));
    }

    /// <summary>
    /// FlipX is judged against the first facing, not against left or right. In the last row the boy
    /// starts facing left, flips at 1, stays flipped at 0.3 and is back to unflipped at -0.3.
    /// </summary>
    public static TheoryData<EDirection, float[], EDirection, bool> FacingCases => new()
    {
        // first facing, joystick values frame after frame, facing and flip at the end
        { EDirection.RIGHT, [1f], EDirection.RIGHT, false },
        { EDirection.RIGHT, [-0.2f], EDirection.LEFT, true },
        { EDirection.RIGHT, [-1f, 0f, 0f], EDirection.LEFT, true },      // letting go keeps the facing
        { EDirection.RIGHT, [-1f, 1f], EDirection.RIGHT, false },
        { EDirection.LEFT, [-1f], EDirection.LEFT, false },
        { EDirection.LEFT, [1f], EDirection.RIGHT, true },
        { EDirection.LEFT, [1f, 0.3f, -0.3f], EDirection.LEFT, false },
    };

    [Theory]
    [MemberData(nameof(FacingCases))]
    public void The_sprite_is_flipped_exactly_while_the_boy_faces_away_from_his_first_facing(EDirection first, float[] sticks, EDirection facing, bool flipped)
    {
        var boy = new BoyRig(_world, 0, 0, first);
        _world.Frame();
        Assert.Equal(first, boy.Move.GetDirection());

        foreach (var s in sticks)
        {
            boy.Stick = s;
            _world.Frame();
        }

        Assert.Equal(facing, boy.Move.GetDirection());
        Assert.Equal(flipped, boy.Sprite.FlipX);
    }

    [Fact]
    public void A_flip_is_only_written_on_a_turn()
    {
        var boy = new BoyRig(_world, 0, 0, EDirection.RIGHT);
        _world.Frame();
        // With a first facing of RIGHT and a stick of 1 there is no turn, so a flip written every
        // frame would show up as false here.
        boy.Sprite.FlipX = true; // someone else flipped it: walking on the same way leaves it alone
        boy.Stick = 1;
        _world.Frame();

        Assert.True(boy.Sprite.FlipX);
    }

    [Fact]
    public void While_a_cutscene_runs_the_joystick_neither_moves_nor_turns_the_boy_and_he_stays_idle()
    {
        var boy = new BoyRig(_world, 0, 0, EDirection.RIGHT);
        _world.Frame();
        boy.Stick = 1;
        _world.Frame();
        Assert.Equal(EEntityState.WALK, boy.Ani.CurrentState);
        var at = boy.Transform.Position;

        CameraRemindStatus.Instance.isRemindWorking = true;
        // The opposite way to his last step, so a value that leaked through would show both as a
        // move and as a turn.
        boy.Stick = -1;
        _world.Frames(10);

        Assert.Equal(at, boy.Transform.Position);
        Assert.Equal(EEntityState.IDLE, boy.Ani.CurrentState);
        Assert.False(boy.Animator.GetBool("IsMoving"));
        Assert.Equal(EDirection.RIGHT, boy.Move.GetDirection());
        Assert.False(boy.Sprite.FlipX);

        // The stick is still at -1: lowering the flag is enough for him to turn and walk in the
        // next frame.
        CameraRemindStatus.Instance.isRemindWorking = false;
        _world.Frame();
        Assert.Equal(EDirection.LEFT, boy.Move.GetDirection());
        Assert.True(boy.Transform.Position.X < at.X);
    }

    [Theory]
    [InlineData(EEntityState.PREPARE_THROW, 0f, EEntityState.IDLE)]  // an aim ends when the joystick rests
    [InlineData(EEntityState.THROW, 0f, EEntityState.IDLE)]
    [InlineData(EEntityState.PREPARE_THROW, 1f, EEntityState.WALK)] // and walking takes over from it at once
    [InlineData(EEntityState.THROW, -1f, EEntityState.WALK)]
    public void The_joystick_ends_a_throw_state(EEntityState throwing, float stick, EEntityState after)
    {
        var boy = new BoyRig(_world, 0, 0);
        _world.Frame();
        // The throw state is set directly, without any aiming, so the single frame that follows
        // shows the joystick's effect alone.
        boy.Ani.ChangeState(throwing);
        boy.Stick = stick;
        _world.Frame();

        Assert.Equal(after, boy.Ani.CurrentState);
    }

    // ---- ground ----

    /// <summary>A static ground piece tagged "Background", its top face through (x, y) before rotation.</summary>
    private Engine.Scene.GameObject Ground(string name, float x, float y, float angle, float width = 20)
    {
        // The piece is centred on (x, y) and 1 high, so its upper face stands 0.5 out along its
        // own up axis: at y = -1.3 and angle 0 that face is at -0.8.
        var g = _world.Obj(name, x, y, "Background", angle);
        g.Box(width, 1);
        return g;
    }

    /// <summary>The boy on nothing but his own body, weightless so that only his walking moves him.</summary>
    private BoyRig FloatingBoy(float x, float y)
    {
        var boy = new BoyRig(_world, x, y, body: true);
        // Without gravity he neither sinks nor slides, so the measured steps are his walking
        // alone.
        boy.Rigidbody!.GravityScale = 0;
        return boy;
    }

    [Fact]
    public void On_a_ground_piece_turned_30_degrees_walking_right_climbs_by_sin_30_of_each_step()
    {
        var slope = Ground("Slope", 0, 0, 30);
        // Standing on the slope's top face, a hair into it so that the contact begins at once.
        var normal = new Vector2(-MathF.Sin(MathF.PI / 6), MathF.Cos(MathF.PI / 6));
        // Half the slope's thickness, 0.5, plus the 0.8 from the boy's centre to his feet, less an
        // overlap of 0.005.
        var at = normal * (0.5f + 0.8f - 0.005f);
        var boy = FloatingBoy(at.X, at.Y);
        // Turned with the slope so that his feet lie flat on it.
        boy.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        _world.Frames(3);
        Assert.Equal([slope], boy.Move.onGrounds);

        var before = boy.Transform.Xy();
        boy.Stick = 1;
        _world.Frames(10);
        var step = boy.Transform.Xy() - before;

        // Ten steps of 0.1 along the slope.
        Assert.Equal(MathF.Cos(MathF.PI / 6), step.X, 0.005f);
        // The ten steps add up to 1 unit along the slope, so the rise is sin 30 = 0.5 and the run
        // cos 30, about 0.866.
        Assert.Equal(0.5f, step.Y, 0.005f);
    }

    [Fact]
    public void With_two_ground_pieces_the_slope_of_the_first_one_touched_counts_until_that_contact_ends()
    {
        // Two level pieces side by side; the right one is turned half round, so its walking axis points left.
        var first = Ground("First", -10, -1.3f, 0);
        // The pieces are 20 wide and centred at -10 and 10, so they meet at x = 0, right under the
        // boy, and he can touch both.
        var second = Ground("Second", 10, -1.3f, 180);
        // Kept out of the first frames so that the order of the contacts is certain; with both
        // present from the start, either could come first.
        second.SetActive(false);
        var boy = FloatingBoy(0, -0.005f);
        _world.Frames(2);
        second.SetActive(true);
        _world.Frames(2);
        Assert.Equal([first, second], boy.Move.onGrounds);

        // Five frames at 0.2 * 0.1 make 0.1 to the right while the first piece's axis counts.
        boy.Stick = 0.2f;
        var before = boy.Transform.Xy();
        _world.Frames(5);
        Assert.Equal(0.1f, boy.Transform.Xy().X - before.X, 0.005f);

        // Switching the piece off ends its contact, and the second piece moves up to be the one
        // that counts. The same stick now takes him left, because that piece's right points left.
        first.SetActive(false);
        _world.Frames(2);
        Assert.Equal([second], boy.Move.onGrounds);
        // Read again, as he has already walked during the two frames in which the contact ended.
        before = boy.Transform.Xy();
        _world.Frames(5);
        Assert.Equal(-0.1f, boy.Transform.Xy().X - before.X, 0.005f);
        Assert.Equal(0f, boy.Transform.Xy().Y - before.Y, 0.005f);
    }

    [Fact]
    public void A_ground_piece_with_two_colliders_is_listed_once_per_contact()
    {
        var ground = Ground("Ground", 0, -1.3f, 0);
        var second = ground.AddComponent<BoxCollider2D>();
        // A 1 by 1 box in the middle of the ground has its top level with the wide box, so the
        // boy's feet touch both colliders at once.
        second.Size = new Vector2(1, 1);
        second.Offset = new Vector2(0, 0);
        var boy = FloatingBoy(0, -0.005f);
        _world.Frames(2);

        Assert.Equal([ground, ground], boy.Move.onGrounds);

        // Ending one of the two contacts removes one entry only, so he still counts as standing on
        // the piece.
        second.Enabled = false;
        _world.Frames(2);
        Assert.Equal([ground], boy.Move.onGrounds);
    }

    // ---- moving platforms ----

    private static Engine.Scene.GameObject Platform(World world, float x, float y)
    {
        var p = world.Obj("Platform", x, y, "MovingGround");
        // Kinematic, so the tests can move it by its transform and gravity does not pull it down.
        p.Body(RigidbodyType2D.Kinematic, 0);
        p.Box(4, 0.5f);
        return p;
    }

    [Fact]
    public void On_a_moving_platform_the_boy_rides_as_its_child_and_leaves_it_where_he_stands()
    {
        var platform = Platform(_world, 10, 0);
        // His feet start at 1.2 - 0.8 = 0.4 and the platform's top is at 0.25, so he drops 0.15
        // onto it within the 40 frames.
        var boy = new BoyRig(_world, 10.5f, 1.2f, body: true);
        boy.Go.AddComponent<FallingDefenceCtrl>();
        _world.Frames(40);

        Assert.Same(platform.Transform, boy.Move.movingGround);
        Assert.Same(platform.Transform, boy.Transform.Parent);
        Assert.Equal(15, boy.Go.Layer);
        // A moving platform is kept in movingGround alone and does not count among the ground
        // pieces.
        Assert.Empty(boy.Move.onGrounds);

        // The platform carries him; his own walking adds to that.
        var start = boy.Transform.Position.X;
        // 25 frames of 0.04 carry him 1 unit; the ten frames at half stick afterwards add 10 *
        // 0.05 = 0.5.
        for (var i = 0; i < 25; i++)
        {
            platform.Transform.Position += new Vector3(0.04f, 0, 0);
            _world.Frame();
        }
        Assert.Equal(start + 1f, boy.Transform.Position.X, 2);
        boy.Stick = 0.5f;
        _world.Frames(10);
        Assert.Equal(start + 1.5f, boy.Transform.Position.X, 2);
        boy.Stick = 0;

        // Lifted off: detached at the very place he stood, not shifted by the platform's position.
        var above = boy.Transform.Position + new Vector3(0, 3, 0);
        boy.Transform.Position = above;
        _world.Frame();

        Assert.Null(boy.Move.movingGround);
        Assert.Null(boy.Transform.Parent);
        Assert.Equal(13, boy.Go.Layer);
        Assert.Equal(above.X, boy.Transform.Position.X, 3);
        // Compared to one decimal only, because gravity already acts on him in the frame that
        // detaches him.
        Assert.Equal(above.Y, boy.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_project_layers_a_rider_is_carried_past_a_ground_edge_that_would_snag_him(bool projectLayers)
    {
        // The other case keeps the world's default collision settings. It has to snag, which
        // proves that the ledge really stands in his way.
        if (projectLayers) _world.Physics.Configure(GameContentKit.RealContent().Project.physics);
        var platform = Platform(_world, 0, 0);
        // Ground ahead whose top stands 0.2 above the platform's.
        var ground = Ground("Ledge", 12.5f, 0.45f, 0);
        // The ledge is 20 wide around 12.5, so its near edge is at x = 2.5. The boy starts at 1
        // and the platform travels 60 * 0.04 = 2.4, which takes him past it to 3.4.
        ground.Layer = 8;
        var boy = new BoyRig(_world, 1f, 1.2f, body: true);
        boy.Go.AddComponent<FallingDefenceCtrl>();
        _world.Frames(40);
        Assert.Same(platform.Transform, boy.Transform.Parent);
        var onPlatform = boy.Transform.LocalPosition.X;

        for (var i = 0; i < 60; i++)
        {
            platform.Transform.Position += new Vector3(0.04f, 0, 0);
            _world.Frame();
        }

        // His place relative to the platform tells the two outcomes apart: carried, it hardly
        // changes; snagged, he falls behind.
        var carried = MathF.Abs(boy.Transform.LocalPosition.X - onPlatform) < 0.05f;
        Assert.Equal(projectLayers, carried);
    }
}
