using System.Collections;
using System.Numerics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Level;

using Camera = Pawtrail.Engine.Rendering.Camera;

/// <summary>
/// A backdrop layer that slides with the camera: its x is its authored x plus
/// (camera x − <see cref="cameraOriginX"/>) × <see cref="factor"/>. Factor 0 stays put in the world,
/// 1 rides with the camera, in between looks far away. Placed in the routine pass, which comes after
/// every per-frame step, so the camera has already moved this frame.
/// </summary>
public sealed class ParallaxLayer : Component
{
    /// <summary>0: part of the world; 1: fixed to the camera.</summary>
    public float factor = 0.5f;

    /// <summary>The camera x at which the layer stands at its authored place (a chapter's starting camera x, say).</summary>
    public float cameraOriginX;

    /// <summary>The camera to follow; the one tagged "MainCamera" when left empty.</summary>
    public Camera? viewCamera;

    private float _originX;
    private bool _started;

    // What the last placement went by, when it moved nothing: with the camera, the layer and its numbers
    // all as they were, placing again would move nothing either, so a resting camera costs no work.
    private Camera? _restCamera;
    private float _restCameraX, _restFactor, _restOriginX;
    private int _restVersion = -1;

    protected override void OnStart()
    {
        _originX = Transform.Position.X;
        _started = true;
        StartRoutine(IEFollowCamera());
    }

    protected override void OnEnabled()
    {
        // Routines end when the layer is switched off; the first start waits for OnStart's origin.
        if (_started) StartRoutine(IEFollowCamera());
    }

    private IEnumerator IEFollowCamera()
    {
        while (true)
        {
            Place();
            yield return null;
        }
    }

    /// <summary>Puts the layer where the camera's current x says.</summary>
    public void Place()
    {
        if (!viewCamera.Exists() || !viewCamera!.IsActiveAndEnabled)
        {
            viewCamera = World.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>();
            if (viewCamera is null) return;
        }
        var cameraX = viewCamera.Transform.Position.X;
        var t = Transform;
        if (t.Version == _restVersion && ReferenceEquals(viewCamera, _restCamera) && Same(cameraX, _restCameraX)
            && Same(factor, _restFactor) && Same(cameraOriginX, _restOriginX))
            return;
        var before = t.Version;
        var p = t.Position;
        t.Position = new Vector3(_originX + (cameraX - cameraOriginX) * factor, p.Y, p.Z);
        _restVersion = t.Version == before ? before : -1;
        _restCamera = viewCamera;
        _restCameraX = cameraX;
        _restFactor = factor;
        _restOriginX = cameraOriginX;
    }

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
