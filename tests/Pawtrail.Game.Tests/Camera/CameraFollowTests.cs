using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Camera;
using Pawtrail.Game.Core;
using static Pawtrail.Game.Camera.CameraFollowCtrl;

namespace Pawtrail.Game.Tests.Camera;

/// <summary>A camera with its follow and shake, and a target that the test moves.</summary>
internal sealed class CameraRig : IDisposable
{
    public const float Dt = 0.125f; // exact in binary, so the expected positions are exact too

    public readonly World World = new();
    public readonly GameObject Camera;
    public readonly CameraFollowCtrl Follow;
    public readonly CameraShakeCtrl Shake;
    public readonly GameObject Target;

    public CameraRig(ECamFollowType mode, float distance = 2, float followSpeed = 2, Vector3? cameraAt = null)
    {
        World.MakeCurrent(); // tests raise the cutscene flag between steps
        Camera = World.CreateObject("Main Camera");
        Camera.Tag = "MainCamera";
        Camera.Transform.Position = cameraAt ?? new Vector3(0, 1, -10);
        Shake = Camera.AddComponent<CameraShakeCtrl>();
        Shake.accel = 0.25f;
        Target = World.CreateObject("Player");
        Target.Transform.Position = new Vector3(10, 3, 0);
        Follow = Camera.AddComponent<CameraFollowCtrl>();
        Follow.camShake = Shake;
        Follow.target = Target.Transform;
        Follow.camFollowType = mode;
        Follow.distance = distance;
        Follow.followSpeed = followSpeed;
        Follow.xPosBoundary = new Vector2(-100, 100);
    }

    public Vector3 CameraPos => Camera.Transform.Position;

    public void Step(int frames = 1) => World.StepFrames(frames, Dt);

    public void Dispose() => World.Dispose();
}

/// <summary>Asks its camera's shaker for one horizontal shake from the first physics step it gets.</summary>
public sealed class ShakeFromPhysicsStep : Component
{
    private bool _asked;

    protected override void OnFixedUpdate()
    {
        if (_asked) return;
        _asked = true;
        GetComponent<CameraShakeCtrl>()!.Shake(CameraShakeCtrl.EShakeShape.HORIZONTAL, 1);
    }
}

public sealed class CameraFollowTests
{
    private const float Tolerance = 1e-4f;

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }

    // Camera from (0, 1, -10) (so staticY = 1), target from (10, 3, 0) walking (+0.5, +0.25) a frame, dt 0.125.
    public static TheoryData<ECamFollowType, float, float, int, Vector3> Steps => new()
    {
        { ECamFollowType.STATIC_HORIZONTAL, 2, 2, 3, new(11, 3, -10) },
        { ECamFollowType.STATIC_FULL, 2, 2, 3, new(11, 5.5f, -10) },
        { ECamFollowType.STATIC_FULL, 0, 2, 1, new(10, 3, -10) },
        // 0.25 a frame towards the target, y at staticY + distance.
        { ECamFollowType.SMOOTH_STD_HORIZONTAL, 2, 2, 3, new(0.75f, 3, -10) },
        // One unit a frame catches the walker up, and from then on it snaps onto him.
        { ECamFollowType.SMOOTH_STD_HORIZONTAL, 2, 8, 3, new(3, 3, -10) },
        { ECamFollowType.SMOOTH_STD_HORIZONTAL, 2, 8, 30, new(24.5f, 3, -10) },
        // Most of each step goes into the depth gap (the target stands 10 in front), y locks to the target.
        { ECamFollowType.SMOOTH_STD_FULL, 2, 2, 1, new(0.170103f, 5, -10) },
        { ECamFollowType.SMOOTH_STD_FULL, 2, 2, 3, new(0.531925f, 5.5f, -10) },
        { ECamFollowType.SMOOTH_STD_FULL, 2, 160, 1, new(10, 5, -10) },
        // A quarter of the gap a frame; y left alone.
        { ECamFollowType.SMOOTH_ACC_HORIZONTAL, 2, 2, 3, new(6.125f, 1, -10) },
        { ECamFollowType.SMOOTH_ACC_HORIZONTAL, 2, 2, 40, new(27.99992f, 1, -10) },
        // The share is not capped at the whole gap: 1.5 of it overshoots.
        { ECamFollowType.SMOOTH_ACC_HORIZONTAL, 2, 12, 1, new(15, 1, -10) },
        { ECamFollowType.SMOOTH_ACC_FULL, 2, 2, 3, new(6.125f, 3.484375f, -10) },
        { ECamFollowType.SMOOTH_ACC_FULL, 2, 2, 40, new(27.99992f, 13.99997f, -10) },
        { ECamFollowType.SMOOTH_ACC_FULL, 2, 12, 1, new(15, 7, -10) },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_mode_steps_towards_a_walking_target(ECamFollowType mode, float distance, float followSpeed, int frames, Vector3 expected)
    {
        using var rig = new CameraRig(mode, distance, followSpeed);
        for (var i = 0; i < frames; i++)
        {
            rig.Target.Transform.Position = new Vector3(10 + 0.5f * i, 3 + 0.25f * i, 0);
            rig.Step();
        }
        AssertNear(expected, rig.CameraPos);
        Assert.Equal(1f, rig.Follow.staticY);
        Assert.True(rig.Follow.ShouldFollow);
    }

    public static TheoryData<ECamFollowType, float, float, float> Clamps()
    {
        var data = new TheoryData<ECamFollowType, float, float, float>();
        foreach (var mode in Enum.GetValues<ECamFollowType>().Append((ECamFollowType)99))
        {
            data.Add(mode, 10, 12, 4);   // beyond the right end
            data.Add(mode, -8, -12, -2); // beyond the left end
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Clamps))]
    public void A_camera_outside_the_bounds_is_pulled_back_to_the_nearer_end_in_the_same_frame(
        ECamFollowType mode, float cameraX, float targetX, float expectedX)
    {
        using var rig = new CameraRig(mode, cameraAt: new Vector3(cameraX, 1, -3));
        rig.Follow.xPosBoundary = new Vector2(-2, 4);
        rig.Target.Transform.Position = new Vector3(targetX, 3, 0);
        rig.Step();
        Assert.Equal(expectedX, rig.CameraPos.X);
        Assert.Equal(-10f, rig.CameraPos.Z); // an unknown mode moves nothing, but the depth is still fixed
    }

    [Fact]
    public void Smooth_std_full_snaps_only_when_the_target_itself_is_within_a_step_not_the_goal()
    {
        // The goal (0, 4, 0) is one unit away and a step is two, but the target is 4.1 away: a full step
        // along the gap is taken, past the goal.
        using var rig = new CameraRig(ECamFollowType.SMOOTH_STD_FULL, distance: 4, followSpeed: 16, cameraAt: new Vector3(0.6f, 4, 0.8f));
        rig.Target.Transform.Position = Vector3.Zero;
        rig.Step();
        AssertNear(new Vector3(-0.6f, 4, -10), rig.CameraPos);
    }

    [Fact]
    public void Following_waits_while_the_cutscene_flag_is_up_and_resumes_from_where_the_camera_stands()
    {
        using var rig = new CameraRig(ECamFollowType.STATIC_FULL);
        rig.Step();
        AssertNear(new Vector3(10, 5, -10), rig.CameraPos);

        CameraRemindStatus.Instance.isRemindWorking = true;
        rig.Target.Transform.Position = new Vector3(20, 3, 0);
        rig.Camera.Transform.Position = new Vector3(7, 7, -4); // a cutscene moving the camera as an actor
        rig.Step(5);
        Assert.Equal(new Vector3(7, 7, -4), rig.CameraPos);

        CameraRemindStatus.Instance.isRemindWorking = false;
        rig.Step();
        AssertNear(new Vector3(20, 5, -10), rig.CameraPos);
    }

    [Fact]
    public void Switching_following_off_leaves_the_camera_alone()
    {
        using var rig = new CameraRig(ECamFollowType.STATIC_FULL);
        rig.Step();
        rig.Follow.ShouldFollow = false;
        rig.Target.Transform.Position = new Vector3(20, 3, 0);
        rig.Step(3);
        AssertNear(new Vector3(10, 5, -10), rig.CameraPos);
    }

    [Fact]
    public void Following_pauses_for_the_whole_shake_and_resumes_from_its_resting_place_the_frame_after()
    {
        using var rig = new CameraRig(ECamFollowType.STATIC_FULL);
        rig.Step();
        var rest = rig.CameraPos;
        rig.Target.Transform.Position = new Vector3(20, 3, 0);

        // Asked for from a physics step, as a contact would, so the shake starts before this frame's
        // follow step: a follow that did not yield would drag the camera off its first offset.
        rig.Camera.AddComponent<ShakeFromPhysicsStep>();
        rig.Step();
        Assert.True(rig.Shake.IsShaking);
        Assert.InRange(MathF.Abs(rig.CameraPos.X - rest.X), 1e-6f, 1f);
        for (var frame = 1; frame <= 3; frame++)
        {
            rig.Step();
            Assert.True(rig.Shake.IsShaking);
            Assert.Equal(rest.Y, rig.CameraPos.Y);
            Assert.InRange(MathF.Abs(rig.CameraPos.X - rest.X), 0f, 1f - 0.25f * frame);
        }
        rig.Step(); // the follow still yields this frame; the shake puts the camera back
        Assert.False(rig.Shake.IsShaking);
        Assert.Equal(rest, rig.CameraPos);

        rig.Step();
        AssertNear(new Vector3(20, 5, -10), rig.CameraPos);
    }

    [Fact]
    public void Setters_move_nothing_until_the_next_frame_and_undo_goes_back_one_target_only()
    {
        using var rig = new CameraRig(ECamFollowType.STATIC_FULL);
        rig.Step();
        var a = rig.World.CreateObject("A");
        a.Transform.Position = new Vector3(-5, 0, 0);
        var b = rig.World.CreateObject("B");
        b.Transform.Position = new Vector3(30, 0, 0);

        rig.Follow.SetTarget(a.Transform);
        rig.Follow.SetTarget(b.Transform);
        rig.Follow.SetDistance(1);
        rig.Follow.SetXBoundary(new Vector2(-50, 50));
        rig.Follow.SetFollowSpeed(3);
        rig.Follow.SetFollowType(ECamFollowType.STATIC_HORIZONTAL);
        AssertNear(new Vector3(10, 5, -10), rig.CameraPos);
        rig.Step();
        AssertNear(new Vector3(30, 2, -10), rig.CameraPos); // staticY 1 + distance 1

        rig.Follow.UndoSetTarget();
        rig.Step();
        Assert.Equal(-5f, rig.CameraPos.X);
        rig.Follow.UndoSetTarget(); // the target before A is lost
        Assert.Same(a.Transform, rig.Follow.target);
        Assert.Same(a.Transform, rig.Follow.prevTarget);
    }

    [Fact]
    public void A_missing_target_leaves_the_camera_still_and_says_so_once()
    {
        using var rig = new CameraRig(ECamFollowType.STATIC_FULL);
        rig.Follow.target = null;
        rig.Step(3);
        Assert.Equal(new Vector3(0, 1, -10), rig.CameraPos);
        Assert.Equal(1, rig.World.Log.ErrorCount);
    }

    [Theory]
    [InlineData(ECamFollowType.STATIC_HORIZONTAL, 0)]
    [InlineData(ECamFollowType.STATIC_FULL, 1)]
    [InlineData(ECamFollowType.SMOOTH_STD_HORIZONTAL, 2)]
    [InlineData(ECamFollowType.SMOOTH_STD_FULL, 3)]
    [InlineData(ECamFollowType.SMOOTH_ACC_HORIZONTAL, 4)]
    [InlineData(ECamFollowType.SMOOTH_ACC_FULL, 5)]
    [InlineData(CameraShakeCtrl.EShakeShape.HORIZONTAL, 0)]
    [InlineData(CameraShakeCtrl.EShakeShape.VERTICAL, 1)]
    [InlineData(CameraShakeCtrl.EShakeShape.CIRCLE, 2)]
    public void Camera_enumerations_keep_their_numbers(Enum value, int number)
        => Assert.Equal(number, Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));
}
