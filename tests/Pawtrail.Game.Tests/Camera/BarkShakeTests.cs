/*
 * Follows one bark button click through to a camera shake and back to following, on a camera that
 * carries both the shake and the follow. The click starts the shake after a delay, the follow
 * yields while it lasts, and the camera returns to its resting place before the follow moves it
 * again. Each offset is predicted by a second generator with the world's seed, so the two must
 * draw in step.
 */
using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Camera;
using Pawtrail.Game.Player;
using Pawtrail.Game.Tests.Dog;
using Pawtrail.Game.Tests.Player;
using static Pawtrail.Game.Camera.CameraShakeCtrl;

namespace Pawtrail.Game.Tests.Camera;

/// <summary>The bark button's shake on a camera that follows the boy.</summary>
public sealed class BarkShakeTests
{
    private const int Seed = 11;

    [Theory]
    [InlineData(0.1f)]  // as the chapter scene has it
    [InlineData(0.25f)]
    public void A_bark_shakes_the_following_camera_in_a_circle_of_power_1_then_hands_it_back_to_the_follow(float accel)
    {
        using var world = new World(Seed);
        var rig = new BarkRig(world);
        var boy = world.FindWithTag("Player")!;
        var camera = world.FindWithTag("MainCamera")!;
        var shake = camera.AddComponent<CameraShakeCtrl>();
        shake.accel = accel;
        var follow = camera.AddComponent<CameraFollowCtrl>();
        follow.camShake = shake;
        follow.target = boy.Transform;
        follow.camFollowType = CameraFollowCtrl.ECamFollowType.STATIC_FULL;
        follow.distance = 2;
        follow.xPosBoundary = new Vector2(-100, 100);
        var button = world.CreateObject("BarkButton").AddComponent<BarkButtonCtrl>();
        button.barkCtrl = rig.Bark;
        button.shakeCtrl = shake;
        world.Frames(3);
        var onBoy = boy.Transform.Position + new Vector3(0, 2, -10);
        Assert.Equal(onBoy, camera.Transform.Position);

        button.OnClick();
        // The wait gives up after one second of world time, so a shake that never starts fails the
        // range check below instead of hanging the test.
        var pressed = world.Time.TimeAsDouble;
        while (!shake.IsShaking && world.Time.TimeAsDouble < pressed + 1) world.Frame();
        Assert.InRange(world.Time.TimeAsDouble - pressed, 0.25, 0.25 + ActorKit.Dt);
        Assert.Equal(EShakeShape.CIRCLE, shake.shakeShape);
        Assert.Equal(2, (int)shake.shakeShape);
        Assert.Equal(onBoy, shake.basePos);

        // The boy walks on while the camera shakes: the follow waits for the shake to end.
        boy.Transform.Position += new Vector3(3, 0, 0);
        // This matches the shake only while nothing else draws from the world's generator before
        // or during it.
        var draws = new GameRandom(Seed);
        var frame = 0;
        // Repeats the same float subtraction as the shake: an accel of 0.25 shows powers 1, 0.75,
        // 0.5 and 0.25, and the frame that reaches 0 ends it.
        for (var power = 1f; power > 0; power -= accel, frame++)
        {
            Assert.True(shake.IsShaking, $"frame {frame} of the shake");
            var d = draws.InsideUnitCircle();
            var expected = onBoy + new Vector3(d.X, d.Y, 0) * power;
            Assert.True(Vector3.Distance(expected, camera.Transform.Position) < 1e-5f,
                $"frame {frame} of the shake: the camera is at {camera.Transform.Position}, not {expected}");
            world.Frame();
        }
        Assert.False(shake.IsShaking);
        Assert.Equal(onBoy, camera.Transform.Position);

        world.Frame();
        Assert.Equal(boy.Transform.Position + new Vector3(0, 2, -10), camera.Transform.Position);
    }
}
