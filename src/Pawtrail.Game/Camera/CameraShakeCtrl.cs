using System.Collections;
using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Camera;

/// <summary>
/// Shakes the camera around the place it stood when asked: one random offset a frame, the amplitude
/// falling by <see cref="accel"/> every frame, then back on that place. The follow leaves the camera
/// alone while <see cref="IsShaking"/> is up.
/// </summary>
public sealed class CameraShakeCtrl : Component, IContentBound
{
    public enum EShakeShape
    {
        HORIZONTAL = 0,
        VERTICAL = 1,
        CIRCLE = 2,
    }

    /// <summary>Amplitude lost per frame (not per second); a shake of power p lasts about p / accel frames.</summary>
    public float accel = 0.1f;

    /// <summary>The current amplitude, in world units.</summary>
    public float power;

    public EShakeShape shakeShape;

    /// <summary>Where the camera stood at the latest shake, and where it comes to rest.</summary>
    public Vector3 basePos;

    public bool IsShaking { get; set; }

    /// <summary>
    /// Starts a shake from where the camera stands now. A running shake goes on beside the new one: both
    /// lower the same amplitude, so it ends sooner, on the new resting place.
    /// </summary>
    public void Shake(EShakeShape shape, float pw)
    {
        shakeShape = shape;
        power = pw;
        basePos = Transform.Position;
        IsShaking = true;
        StartRoutine(IEShake());
    }

    public IEnumerator IEShake()
    {
        while (power > 0)
        {
            // The player's shake strength scales only how far the camera moves: the shake lasts as long
            // and draws the same numbers, so a gentler camera plays the same game.
            Transform.Position = basePos + Direction(shakeShape) * (power * GameOptions.Of(World).ShakeStrength);
            power -= accel;
            yield return null;
        }
        Transform.Position = basePos;
        IsShaking = false;
    }

    private Vector3 Direction(EShakeShape shape)
    {
        switch (shape)
        {
            case EShakeShape.HORIZONTAL:
                return new Vector3(World.Random.Range(-1f, 1f), 0, 0);
            case EShakeShape.VERTICAL:
                return new Vector3(0, World.Random.Range(-1f, 1f), 0);
            case EShakeShape.CIRCLE:
                var p = World.Random.InsideUnitCircle();
                return new Vector3(p.X, p.Y, 0);
            default:
                return Vector3.Zero;
        }
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        // Without a positive fall-off a shake would never end, and the camera would never follow again.
        if (!(accel > 0) || !float.IsFinite(accel))
            issues.Error(nameof(accel), $"accel must be a number greater than 0 (the amplitude lost per frame), not {accel}");
    }
}
