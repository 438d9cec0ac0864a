using System.Numerics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.UI;

/// <summary>
/// Where UI objects are: the placement rule of <see cref="UIRect"/> worked through the hierarchy.
/// "Canvas space" is screen pixels from the lower-left corner for a screen canvas and world units for a
/// world canvas.
/// </summary>
public static class UiLayout
{
    public static readonly Vector2 ScreenCenter = new(Camera.ScreenWidth * 0.5f, Camera.ScreenHeight * 0.5f);

    private static readonly Vector2 s_middle = new(0.5f, 0.5f);

    /// <summary>The object's rectangle in its own pixels (empty at its origin when it has no UIRect).</summary>
    public static Rect LocalRectOf(GameObject go) => go.GetComponent<UIRect>()?.LocalRect ?? default;

    /// <summary>From a child's own pixels to its parent's, given the parent's rectangle.</summary>
    public static Matrix3x2 LocalMatrix(GameObject child, Rect parentRect)
    {
        var t = child.Transform;
        var anchor = child.GetComponent<UIRect>()?.Anchor ?? s_middle;
        var p = t.LocalPosition;
        var s = t.LocalScale;
        var origin = parentRect.Min + anchor * parentRect.Size + new Vector2(p.X, p.Y);
        var z = t.LocalEulerAngles.Z;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        if (z != 0) m *= Matrix3x2.CreateRotation(z * (MathF.PI / 180f));
        return m * Matrix3x2.CreateTranslation(origin);
    }

    /// <summary>The root canvas the object is drawn on: the outermost active canvas at or above it.</summary>
    public static Canvas? CanvasOf(GameObject go)
    {
        Canvas? found = null;
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c) found = c;
        return found;
    }

    /// <summary>From the object's own pixels to its canvas space; false when it is on no canvas.</summary>
    public static bool TryGetCanvasMatrix(GameObject go, out Matrix3x2 matrix, out Canvas canvas)
    {
        matrix = Matrix3x2.Identity;
        canvas = CanvasOf(go)!;
        if (canvas is null) return false;
        matrix = MatrixBelow(go, canvas.GameObject, canvas);
        return true;
    }

    private static Matrix3x2 MatrixBelow(GameObject go, GameObject root, Canvas canvas)
    {
        if (go == root) return canvas.RootMatrix;
        var parent = go.Transform.Parent!.GameObject;
        var parentRect = parent == root ? canvas.LocalRect : LocalRectOf(parent);
        return LocalMatrix(go, parentRect) * MatrixBelow(parent, root, canvas);
    }

    /// <summary>The object's rectangle (its canvas's for the canvas object) in its own pixels.</summary>
    public static Rect OwnRect(GameObject go, Canvas canvas) => go == canvas.GameObject ? canvas.LocalRect : LocalRectOf(go);

    /// <summary>
    /// The screen bounds, in logical pixels from the lower-left corner, of the object's rectangle; a world
    /// canvas is seen through the main camera. False when the object is on no canvas, or on a world
    /// canvas and there is no camera.
    /// </summary>
    public static bool TryGetScreenRect(GameObject go, out Rect rect)
    {
        rect = default;
        if (!TryGetCanvasMatrix(go, out var m, out var canvas)) return false;
        Camera? camera = null;
        if (!canvas.IsScreenSpace && (camera = Camera.FindMain(canvas.World)) is null) return false;
        var local = OwnRect(go, canvas);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector2(i is 0 or 3 ? local.X : local.X + local.Width, i < 2 ? local.Y : local.Y + local.Height);
            var p = Vector2.Transform(corner, m);
            if (camera is not null)
            {
                var s = camera.WorldToScreenPoint(new Vector3(p, 0));
                p = new Vector2(s.X, s.Y);
            }
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        rect = Rect.FromMinMax(min, max);
        return true;
    }

    /// <summary>A screen point (logical pixels from the lower-left corner) in the object's own pixels.</summary>
    public static bool ScreenToLocal(GameObject go, Vector2 screen, out Vector2 local)
    {
        local = default;
        if (!TryGetCanvasMatrix(go, out var m, out var canvas)) return false;
        if (!ToCanvasSpace(canvas, screen, out var p)) return false;
        if (!Matrix3x2.Invert(m, out var inverse)) return false;
        local = Vector2.Transform(p, inverse);
        return true;
    }

    /// <summary>A screen point in a canvas's space: itself for a screen canvas, the world point under it for a world one.</summary>
    public static bool ToCanvasSpace(Canvas canvas, Vector2 screen, out Vector2 point)
    {
        point = screen;
        if (canvas.IsScreenSpace) return true;
        var camera = Camera.FindMain(canvas.World);
        if (camera is null) return false;
        var w = camera.ScreenToWorldPoint(new Vector3(screen, 0));
        point = new Vector2(w.X, w.Y);
        return true;
    }
}
