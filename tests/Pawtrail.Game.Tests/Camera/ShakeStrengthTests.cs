/*
 * Runs the same shake at full and at reduced strength and compares the two frame by frame. Shake
 * builds a new world with a fixed seed for each run, so both draw the same random offsets and can
 * differ only by the strength.
 */
using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Game.Camera;
using Pawtrail.Game.Core;
using static Pawtrail.Game.Camera.CameraShakeCtrl;

namespace Pawtrail.Game.Tests.Camera;

/// <summary>The player's shake strength scales how far every shake moves the camera, and nothing else.</summary>
public sealed class ShakeStrengthTests
{
    private static readonly Vector3 Base = new(3, 2, -10);

    private static (List<Vector3> Offsets, int Frames) Shake(float strength, EShakeShape shape)
    {
        using var world = new World(seed: 11);
        var camera = world.CreateObject("Main Camera");
        camera.Transform.Position = Base;
        var shake = camera.AddComponent<CameraShakeCtrl>();
        shake.accel = 0.2f;
        // Set before the shake starts, since the first offset is shown within the call to Shake.
        GameOptions.Of(world).ShakeStrength = strength;
        var offsets = new List<Vector3>();
        shake.Shake(shape, 1);
        var frames = 0;
        for (; frames < 100 && shake.IsShaking; frames++)
        {
            offsets.Add(camera.Transform.Position - Base);
            world.Step(1f / 45);
        }
        Assert.Equal(Base, camera.Transform.Position);
        return (offsets, frames);
    }

    [Theory]
    [InlineData(0f, EShakeShape.CIRCLE)]
    [InlineData(0.5f, EShakeShape.CIRCLE)]
    [InlineData(0.5f, EShakeShape.HORIZONTAL)]
    [InlineData(0.25f, EShakeShape.VERTICAL)]
    public void A_weaker_shake_moves_the_camera_by_that_share_for_as_many_frames(float strength, EShakeShape shape)
    {
        var (full, fullFrames) = Shake(1, shape);
        var (scaled, frames) = Shake(strength, shape);
        // Frames are counted by IsShaking, not by movement, so even strength 0 must last as long
        // as the full shake.
        Assert.Equal(fullFrames, frames);
        // Without one clear offset in the full run, two motionless cameras would pass the
        // comparison below.
        Assert.Contains(full, o => o.Length() > 0.1f);
        for (var i = 0; i < full.Count; i++)
        {
            Assert.Equal(full[i].X * strength, scaled[i].X, 1e-5f);
            Assert.Equal(full[i].Y * strength, scaled[i].Y, 1e-5f);
            Assert.Equal(0, scaled[i].Z);
        }
        // At strength 0 the tolerance above is not enough: the camera must not move at all.
        if (strength == 0) Assert.All(scaled, o => Assert.Equal(Vector3.Zero, o));
    }
}
