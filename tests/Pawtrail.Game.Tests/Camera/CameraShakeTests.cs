/*
 * Tests the shake component on a camera that nothing else moves. A call to Shake displaces the
 * camera at once, and each world step then shows an offset of less power until none is left and
 * the camera is put back at basePos. RunShake records that course for the shape test, while the
 * other tests call Shake or step the world themselves to cover missing power, overlapping shakes,
 * a delayed call by name and a refused accel.
 */
using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Camera;
using static Pawtrail.Game.Camera.CameraShakeCtrl;

namespace Pawtrail.Game.Tests.Camera;

/// <summary>Stands in for the bark button: its shake is a method called by name after a delay.</summary>
public sealed class DelayedShaker : Component
{
    public CameraShakeCtrl? shakeCtrl;

    public void CamShake() => shakeCtrl!.Shake(EShakeShape.CIRCLE, 1);
}

public sealed class CameraShakeTests : IDisposable
{
    /// <summary>
    /// A sixteenth of a second is exact in binary, so four steps add up to exactly the 0.25 s delay
    /// used below.
    /// </summary>
    private const float Dt = 0.0625f;
    private static readonly Vector3 Base = new(3, 2, -10);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with its
    /// own world and the same random sequence.
    /// </summary>
    private readonly World _world = new(seed: 7);
    private readonly CameraShakeCtrl _shake;

    public CameraShakeTests()
    {
        var camera = _world.CreateObject("Main Camera");
        camera.Transform.Position = Base;
        _shake = camera.AddComponent<CameraShakeCtrl>();
    }

    public void Dispose() => _world.Dispose();

    private Vector3 Pos => _shake.Transform.Position;

    /// <summary>The offsets shown, one per frame from the call on, until the shake has put the camera back.</summary>
    private List<Vector3> RunShake(EShakeShape shape, float power)
    {
        var offsets = new List<Vector3>();
        _shake.Shake(shape, power);
        // The first offset is read before any step, because Shake has already moved the camera;
        // the cap of 1000 turns an endless shake into a failed assertion.
        for (var frame = 0; frame < 1000 && _shake.IsShaking; frame++)
        {
            offsets.Add(Pos - Base);
            _world.Step(Dt);
        }
        Assert.False(_shake.IsShaking);
        Assert.Equal(Base, Pos);
        return offsets;
    }

    [Theory]
    [InlineData(EShakeShape.HORIZONTAL, 1f, 0.25f, 4)]
    [InlineData(EShakeShape.VERTICAL, 1f, 0.25f, 4)]
    [InlineData(EShakeShape.CIRCLE, 1f, 0.25f, 4)]
    [InlineData(EShakeShape.CIRCLE, 0.75f, 0.5f, 2)]
    [InlineData(EShakeShape.HORIZONTAL, 2f, 0.5f, 4)]
    [InlineData(EShakeShape.VERTICAL, 1f, 0.3f, 4)]
    public void A_shake_shows_one_shrinking_offset_a_frame_in_its_shape_and_comes_back_to_rest(
        EShakeShape shape, float power, float accel, int frames)
    {
        _shake.accel = accel;
        var offsets = RunShake(shape, power);
        // A frame is shown for each power above zero: 1 with accel 0.3 gives 1, 0.7, 0.4 and 0.1,
        // so four, and 0.75 with accel 0.5 gives 0.75 and 0.25, so two.
        Assert.Equal(frames, offsets.Count);
        for (var i = 0; i < offsets.Count; i++)
        {
            var o = offsets[i];
            Assert.Equal(0f, o.Z);
            if (shape == EShakeShape.HORIZONTAL) Assert.Equal(0f, o.Y);
            if (shape == EShakeShape.VERTICAL) Assert.Equal(0f, o.X);
            // The lower bound demands a visible offset in every frame, and the upper one is the
            // power left in frame i, with a little room for rounding.
            Assert.InRange(o.Length(), 1e-6f, power - i * accel + 1e-5f);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_shake_without_power_ends_at_once_without_an_offset(float power)
    {
        _shake.accel = 0.25f;
        _shake.Shake(EShakeShape.CIRCLE, power);
        // No step has been made, so the shake must end inside the call itself.
        Assert.False(_shake.IsShaking);
        Assert.Equal(Base, Pos);
    }

    [Fact]
    public void A_second_shake_rests_on_the_displaced_place_and_both_routines_wear_it_down()
    {
        _shake.accel = 0.25f;
        _shake.Shake(EShakeShape.HORIZONTAL, 1);
        _world.Step(Dt);
        var displaced = Pos;
        Assert.NotEqual(Base, displaced);

        _shake.Shake(EShakeShape.VERTICAL, 1);
        // The resting place is taken from where the camera stands at the call, so the first
        // shake's Base is lost.
        Assert.Equal(displaced, _shake.basePos);
        var frames = 0;
        while (_shake.IsShaking && frames < 100)
        {
            _world.Step(Dt);
            frames++;
        }
        // Both routines take 0.25 a frame from the one shared power, which the second call set
        // back to 1: 1, 0.5, 0.
        Assert.Equal(2, frames); // alone it would have taken four
        Assert.Equal(displaced, Pos);
        _world.Step(Dt); // the first routine's last step rests on the new place as well
        Assert.Equal(displaced, Pos);
    }

    [Fact]
    public void A_shake_called_by_name_after_a_delay_starts_when_the_delay_is_over()
    {
        _shake.accel = 0.25f;
        var button = _world.CreateObject("BarkButton").AddComponent<DelayedShaker>();
        button.shakeCtrl = _shake;
        button.Invoke(nameof(DelayedShaker.CamShake), 0.25f);

        // Three steps make 0.1875 s, still short of the delay; the fourth reaches 0.25 s.
        _world.StepFrames(3, Dt);
        Assert.False(_shake.IsShaking);
        Assert.Equal(Base, Pos);
        _world.Step(Dt);
        Assert.True(_shake.IsShaking);
        Assert.Equal(EShakeShape.CIRCLE, _shake.shakeShape);
        Assert.NotEqual(Base, Pos);
        _world.StepFrames(4, Dt);
        Assert.False(_shake.IsShaking);
        Assert.Equal(Base, Pos);
        Assert.Equal(0, _world.Log.WarningCount);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-0.1")]
    public void A_shake_that_would_never_end_is_refused_at_load(string accel)
    {
        var lib = GameContentKit.Library(null, ("scenes/Main.yaml", $"""
            objects:
              - name: Main Camera
                components:
                  - type: CameraShakeCtrl
                    accel: {accel}
            """));
        var ex = Assert.Throws<ContentException>(() => lib.FindScene("Main")!.CreateRoots(_world));
        var e = Assert.Single(ex.Errors);
        // The accel entry is the fifth line of the snippet, so the error must point at the value
        // itself.
        Assert.Equal(5, e.Line);
        Assert.Contains("accel", e.Message, StringComparison.Ordinal);
    }
}
