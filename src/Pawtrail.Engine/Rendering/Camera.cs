using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;

namespace Pawtrail.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down +z from its object's position (its rotation is not used).
/// The view is always the logical 1920 × 1080 screen; <see cref="OrthographicSize"/> says how many
/// world units half of its height covers. Screen points are logical pixels from the lower-left corner.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";
    public const float DefaultOrthographicSize = 5.4f;

    private float _orthographicSize = DefaultOrthographicSize;

    /// <summary>Half the view's height in world units.</summary>
    [SerializeField]
    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A camera's orthographic size must be a positive number.");
            _orthographicSize = value;
        }
    }

    /// <summary>What the frame is cleared to before anything is drawn.</summary>
    [SerializeField]
    public Color BackgroundColor { get; set; } = new(0.62f, 0.80f, 0.90f);

    /// <summary>Drawing order among cameras: lower first.</summary>
    [SerializeField]
    public int Depth { get; set; }

    public static float ScreenWidth => ScreenService.LogicalWidth;
    public static float ScreenHeight => ScreenService.LogicalHeight;
    public static float Aspect => ScreenWidth / ScreenHeight;

    public float PixelsPerUnit => ScreenHeight / (2f * _orthographicSize);

    /// <summary>Half the view's width in world units.</summary>
    public float HalfWidth => _orthographicSize * Aspect;

    /// <summary>The part of the world in view (in the plane of the camera's x and y).</summary>
    public Rect ViewRect
    {
        get
        {
            var p = Transform.Position;
            return new Rect(p.X - HalfWidth, p.Y - _orthographicSize, 2 * HalfWidth, 2 * _orthographicSize);
        }
    }

    /// <summary>World point to logical pixels from the lower-left corner; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3(
            (world.X - p.X) * ppu + ScreenWidth * 0.5f,
            (world.Y - p.Y) * ppu + ScreenHeight * 0.5f,
            world.Z - p.Z);
    }

    /// <summary>Logical pixels from the lower-left corner (z: distance in front of the camera) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3(
            (screen.X - ScreenWidth * 0.5f) / ppu + p.X,
            (screen.Y - ScreenHeight * 0.5f) / ppu + p.Y,
            screen.Z + p.Z);
    }

    /// <summary>The active camera on an object tagged <see cref="MainCameraTag"/>, else the first active camera, else null.</summary>
    public static Camera? FindMain(World world)
    {
        var cameras = world.Services.Get<CameraRegistry>().Cameras;
        Camera? first = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.GameObject.CompareTag(MainCameraTag)) return c;
            first ??= c;
        }
        return first;
    }

    protected internal override void OnEnabled() => World.Services.Get<CameraRegistry>().Cameras.Add(this);

    protected internal override void OnDisabled() => World.Services.Get<CameraRegistry>().Cameras.Remove(this);
}

/// <summary>The world's active cameras, in the order they came alive.</summary>
internal sealed class CameraRegistry
{
    public readonly List<Camera> Cameras = [];
}
