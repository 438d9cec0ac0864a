using System.Numerics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>The whole 1920 × 1080 screen, origin at its centre, y up, one unit a pixel; drawn over the world.</summary>
    ScreenSpace,
    /// <summary>Placed in the world by the canvas object's transform (its scale turns pixels into world units) and drawn with it.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a piece of UI. Everything under it with a <see cref="UIGraphic"/> is drawn in hierarchy
/// order (a parent before its children, later siblings over earlier ones) and takes pointer events.
/// Screen canvases are drawn after the world, lowest <see cref="Renderer.SortingOrder"/> first (the
/// sorting layer is not used for them); world canvases are drawn in the world by their sorting layer,
/// order and depth, like any renderer, and are always under the screen canvases. <see cref="Renderer.Color"/>
/// tints the whole canvas, for fading it as one.
/// A canvas under another canvas is an ordinary part of the outer one.
/// </summary>
public sealed class Canvas : Renderer
{
    [SerializeField]
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;

    public override bool IsScreenSpace => RenderMode == CanvasRenderMode.ScreenSpace;

    /// <summary>No active canvas above it.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return false;
            return true;
        }
    }

    /// <summary>The canvas's own rectangle in its pixels: the screen for a screen canvas, else its UIRect (or nothing).</summary>
    public Rect LocalRect => IsScreenSpace
        ? new Rect(-UiLayout.ScreenCenter.X, -UiLayout.ScreenCenter.Y, UiLayout.ScreenCenter.X * 2, UiLayout.ScreenCenter.Y * 2)
        : GetComponent<UIRect>()?.LocalRect ?? default;

    /// <summary>From the canvas's pixels to screen pixels (screen canvas) or to the world (world canvas).</summary>
    public Matrix3x2 RootMatrix
    {
        get
        {
            if (IsScreenSpace) return Matrix3x2.CreateTranslation(UiLayout.ScreenCenter);
            var m = Transform.LocalToWorldMatrix;
            return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        }
    }

    /// <summary>A world canvas draws its UI into the world's list; a screen canvas draws nothing there.</summary>
    public override void Emit(DrawList list)
    {
        if (IsScreenSpace || !IsRoot) return;
        UiSystem.For(World).EmitCanvas(this, list);
    }

    protected internal override void OnEnabled() => UiSystem.For(World).Register(this);

    protected internal override void OnDisabled() => UiSystem.For(World).Unregister(this);
}
