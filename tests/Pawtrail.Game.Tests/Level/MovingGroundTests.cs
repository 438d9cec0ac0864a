/*
 * Drives a kinematic platform in a bare physics world and checks how its velocity is set, how it
 * moves, and how trigger markers change it. Velocity is worked out on the first step from the
 * direction, and from the speed when syncing is on; later steps move the platform along its own
 * axes. Touching a box tagged Trigger that carries change info flips or replaces that velocity.
 * The tests build platforms and markers through two helpers, step the world a counted number of
 * frames, then read velocity or position. The last test builds the same route from scene content
 * instead.
 */
using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Level;
using static Pawtrail.Game.Level.MovingGroundDirectionChangeInfo;

namespace Pawtrail.Game.Tests.Level;

public sealed class MovingGroundTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so a platform at 2 units a second advances exactly
    /// 0.25 a frame and the distances below can be counted in whole frames.
    /// </summary>
    private const float Dt = 0.125f;

    /// <summary>
    /// xUnit makes a new instance for each test case, so no platform or marker carries over from
    /// one case to the next.
    /// </summary>
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A kinematic platform with its solid box, 2 × 0.5, at the origin.</summary>
    private DirectinalMovingGround Platform(Vector2 direction, bool sync = false, float speed = 0)
    {
        var go = _world.CreateObject("Platform");
        go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(2, 0.5f);
        var ground = go.AddComponent<DirectinalMovingGround>();
        // These must be set before the first step, because that is when the starting velocity is
        // taken from them.
        ground.direction = direction;
        ground.isSyncDirectionScalaToSpeed = sync;
        ground.speed = speed;
        return ground;
    }

    /// <summary>A static trigger marker, 1 wide and 20 tall, so that a diagonal platform meets it too.</summary>
    private GameObject Marker(float x, ChangeMethodOption method, FlipAxisOption axis = FlipAxisOption.X,
        Vector2 staticDirection = default, string tag = "Trigger", bool withInfo = true)
    {
        var go = _world.CreateObject("Marker");
        go.Tag = tag;
        go.Transform.Position = new Vector3(x, 0, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1, 20);
        box.IsTrigger = true;
        // Without the info the box is still a tagged trigger, but it says nothing about how to
        // turn.
        if (withInfo)
        {
            var info = go.AddComponent<MovingGroundDirectionChangeInfo>();
            info.changeMethod = method;
            info.flipAxis = axis;
            info.staticDirection = staticDirection;
        }
        return go;
    }

    /// <summary>
    /// With syncing on, only the direction's angle counts: (3, 4) has length 5, so at speed 2 it
    /// becomes (1.2, 1.6), and the short (0.5, 0) is stretched to (3, 0). With syncing off the
    /// direction is itself the velocity and the speed is ignored. A zero direction has no length to
    /// divide by and must give zero, not NaN.
    /// </summary>
    [Theory]
    [InlineData(3, 4, true, 2, 1.2f, 1.6f)]
    [InlineData(3, 4, false, 2, 3, 4)]
    [InlineData(0.5f, 0, true, 3, 3, 0)]
    [InlineData(0, 0, true, 3, 0, 0)]
    public void The_first_frame_sets_the_starting_velocity_and_the_platform_tag(float dx, float dy, bool sync, float speed, float vx, float vy)
    {
        var ground = Platform(new Vector2(dx, dy), sync, speed);
        Assert.Equal(Vector2.Zero, ground.currentMovingVector);
        _world.Step(Dt);
        Assert.Equal(vx, ground.currentMovingVector.X, 5);
        Assert.Equal(vy, ground.currentMovingVector.Y, 5);
        Assert.Equal("MovingGround", ground.Tag);
    }

    [Theory]
    [InlineData(0, 2, -1, 1, -0.5f)]
    [InlineData(90, 2, 0, 0, 1)] // along its own axes: turned a quarter, its x is the world's y
    public void It_moves_by_its_velocity_times_the_frame_step_along_its_own_axes(float angle, float vx, float vy, float dx, float dy)
    {
        var ground = Platform(new Vector2(vx, vy));
        ground.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        // Four frames are half a second, so a velocity of 2 covers 1 unit; the first frame already
        // moves the platform.
        _world.StepFrames(4, Dt);
        var p = ground.Transform.Position;
        Assert.Equal(dx, p.X, 4);
        Assert.Equal(dy, p.Y, 4);
        Assert.Equal(0f, p.Z);
    }

    /// <summary>
    /// Each row holds the start velocity, method, axis, static direction and expected velocity.
    /// Flipping one axis also zeroes the other, and a method or axis value outside the enum leaves
    /// the velocity alone. The rows are a property because attribute arguments cannot hold a
    /// Vector2.
    /// </summary>
    public static TheoryData<Vector2, ChangeMethodOption, FlipAxisOption, Vector2, Vector2> Markers => new()
    {
        { new(2, 0), ChangeMethodOption.FlipCurrentDirection, FlipAxisOption.X, default, new(-2, 0) },
        { new(2, 1), ChangeMethodOption.FlipCurrentDirection, FlipAxisOption.X, default, new(-2, 0) }, // y is dropped
        { new(2, 1), ChangeMethodOption.FlipCurrentDirection, FlipAxisOption.Y, default, new(0, -1) }, // x is dropped
        { new(2, 1), ChangeMethodOption.FlipCurrentDirection, FlipAxisOption.Both, default, new(-2, -1) },
        { new(2, 1), ChangeMethodOption.FlipCurrentDirection, (FlipAxisOption)7, default, new(2, 1) },
        { new(2, 1), ChangeMethodOption.StaticDirection, FlipAxisOption.Both, new(0, 3), new(0, 3) }, // taken as it is
        { new(2, 0), ChangeMethodOption.StaticDirection, FlipAxisOption.X, Vector2.Zero, Vector2.Zero },
        { new(2, 0), (ChangeMethodOption)5, FlipAxisOption.X, new(0, 3), new(2, 0) },
    };

    [Theory]
    [MemberData(nameof(Markers))]
    public void A_marker_met_by_the_platform_sets_or_flips_its_velocity(
        Vector2 start, ChangeMethodOption method, FlipAxisOption axis, Vector2 staticDirection, Vector2 expected)
    {
        var ground = Platform(start);
        Marker(3, method, axis, staticDirection);
        _world.StepFrames(4, Dt); // 1 unit travelled: the platform's edge is still 0.5 short of the marker
        Assert.Equal(start, ground.currentMovingVector);
        // The marker's near face is at 2.5 and the platform's half width is 1, so they meet when
        // its centre reaches 1.5, on the sixth frame; eight frames leave room for the contact to
        // be handled.
        _world.StepFrames(4, Dt);
        Assert.Equal(expected, ground.currentMovingVector);
    }

    [Fact]
    public void A_stopping_marker_stops_for_good_and_a_flip_of_nothing_is_nothing()
    {
        var ground = Platform(new Vector2(2, 0));
        // The static direction is left at its default, zero, which is what stops the platform.
        Marker(3, ChangeMethodOption.StaticDirection);
        // This one stands far out of reach; only its info is used, in the direct call at the end.
        var flip = Marker(-20, ChangeMethodOption.FlipCurrentDirection, FlipAxisOption.Both);
        _world.StepFrames(8, Dt);
        Assert.Equal(Vector2.Zero, ground.currentMovingVector);
        var stoppedAt = ground.Transform.Position;
        // At its old velocity the platform would cover 10 units in these frames, so any leftover
        // motion would show.
        _world.StepFrames(40, Dt);
        Assert.Equal(stoppedAt, ground.Transform.Position);

        ground.FlipMovingVector(flip.GetComponent<MovingGroundDirectionChangeInfo>()!);
        Assert.Equal(Vector2.Zero, ground.currentMovingVector);
    }

    /// <summary>
    /// Both the tag and the info are required: the first row lacks the info, the other two have it
    /// under the wrong tag.
    /// </summary>
    [Theory]
    [InlineData("Trigger", false)]
    [InlineData("Untagged", true)]
    [InlineData("Background", true)]
    public void A_trigger_that_is_not_a_tagged_marker_is_ignored(string tag, bool withInfo)
    {
        var ground = Platform(new Vector2(2, 0));
        Marker(3, ChangeMethodOption.FlipCurrentDirection, tag: tag, withInfo: withInfo);
        // Twelve frames carry the centre to 3, deep inside the marker, so the platform has
        // certainly met it; a flip would have kept it well short of 2.9.
        _world.StepFrames(12, Dt);
        Assert.Equal(new Vector2(2, 0), ground.currentMovingVector);
        Assert.True(ground.Transform.Position.X > 2.9f);
    }

    [Fact]
    public void Between_two_flipping_markers_a_platform_shuttles_back_and_forth()
    {
        var ground = Platform(new Vector2(2, 0));
        // The near face is at 2.6, so contact comes at centre 1.6, between the frame positions 1.5
        // and 1.75 and never at an exact touch.
        Marker(3.1f, ChangeMethodOption.FlipCurrentDirection, FlipAxisOption.X);
        Marker(-3.1f, ChangeMethodOption.FlipCurrentDirection, FlipAxisOption.X);
        // The velocity is zero until the first step, so without this step the start itself would
        // be recorded as a turn.
        _world.Step(Dt);
        var turns = new List<float>();
        var last = ground.currentMovingVector;
        var (min, max) = (0f, 0f);
        for (var frame = 0; frame < 200; frame++) // 25 s: 50 units of travel
        {
            _world.Step(Dt);
            var x = ground.Transform.Position.X;
            (min, max) = (MathF.Min(min, x), MathF.Max(max, x));
            if (ground.currentMovingVector != last) turns.Add(x);
            last = ground.currentMovingVector;
        }
        // Even crossings of 5 units, the longest the bounds below allow, would give about ten
        // turns in 50 units.
        Assert.True(turns.Count >= 8, $"only {turns.Count} turns");
        // The platform sets off to the right, so even turns must lie on the positive side and odd
        // ones on the negative.
        for (var i = 0; i < turns.Count; i++) Assert.Equal(i % 2 == 0 ? 1 : -1, MathF.Sign(turns[i]));
        Assert.InRange(min, -2.5f, -1.5f); // turned within a frame of touching a marker
        Assert.InRange(max, 1.5f, 2.5f);
        Assert.Equal(2f, MathF.Abs(ground.currentMovingVector.X));
    }

    [Fact]
    public void A_route_authored_in_content_turns_the_platform_at_its_marker()
    {
        var lib = GameContentKit.Library(null, ("scenes/Main.yaml", """
            objects:
              - name: Platform
                components:
                  - type: Rigidbody2D
                    BodyType: Kinematic
                  - type: BoxCollider2D
                    Size: [2, 0.5]
                  - type: DirectinalMovingGround
                    direction: [1, 0]
                    isSyncDirectionScalaToSpeed: true
                    speed: 2
              - name: Turn
                tag: Trigger
                position: [3, 0]
                components:
                  - type: BoxCollider2D
                    Size: [1, 4]
                    IsTrigger: true
                  - type: MovingGroundDirectionChangeInfo
                    changeMethod: FlipCurrentDirection
                    flipAxis: Both
            """));
        using var world = GameContentKit.LoadScene(lib);
        var ground = world.FindObjectOfType<DirectinalMovingGround>()!;
        world.StepFrames(12, Dt);
        Assert.Equal(new Vector2(-2, 0), ground.currentMovingVector);
        // Flipping X alone would also give (-2, 0), so the velocity cannot show that the axis was
        // read from the content; this checks it directly.
        Assert.Equal(FlipAxisOption.Both, world.FindObjectOfType<MovingGroundDirectionChangeInfo>()!.FlipAxis);
    }
}
