/*
 * Finds what a pointer hits by flattening the active canvases into one list and searching it
 * backwards. RefreshTargets must run before RaycastTargets: Raycast does both, while ProcessInput
 * refreshes once and then searches for each pointer. Targets are collected in drawing order, so
 * the last match is the topmost.
 */
using System.Numerics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.UI;

// Hit-testing: the topmost raycast target under a point.
public sealed partial class UiSystem
{
    private readonly List<HitTarget> _targets = [];

    private struct HitTarget
    {
        public UIGraphic Graphic;
        /// <summary>
        /// From canvas space to the graphic's own pixels, the space HitTest expects.
        /// </summary>
        public Matrix3x2 Inverse;
        public Rect Rect;
        public bool ScreenSpace;
    }

    /// <summary>The topmost raycast target under a screen point (logical pixels from the lower-left corner), or null.</summary>
    public UIGraphic? Raycast(Vector2 screen)
    {
        RefreshTargets();
        return RaycastTargets(screen);
    }

    private void RefreshTargets()
    {
        _targets.Clear();
        OrderCanvases();
        foreach (var canvas in _order) CollectTargets(canvas.GameObject, canvas.RootMatrix, canvas.LocalRect, canvas.IsScreenSpace);
    }

    private void CollectTargets(GameObject go, in Matrix3x2 matrix, Rect rect, bool screenSpace)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIGraphic { IsActiveAndEnabled: true, RaycastTarget: true } g) continue;
            // A scale of zero on it or a parent leaves no inverse, so it can't be hit.
            if (!Matrix3x2.Invert(matrix, out var inverse)) continue;
            _targets.Add(new HitTarget { Graphic = g, Inverse = inverse, Rect = rect, ScreenSpace = screenSpace });
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            // Child first, then parent: the product goes from the child's pixels through the
            // parent's to canvas space.
            CollectTargets(child, UiLayout.LocalMatrix(child, rect) * matrix, UiLayout.LocalRectOf(child), screenSpace);
        }
    }

    private UIGraphic? RaycastTargets(Vector2 screen)
    {
        Vector2? world = null;
        // Set even when no camera is found, so the lookup runs at most once per search; world
        // targets are then skipped.
        var worldKnown = false;
        for (var i = _targets.Count - 1; i >= 0; i--)
        {
            var t = _targets[i];
            // A handler earlier this frame may have hidden it.
            if (!t.Graphic.IsActiveAndEnabled || !t.Graphic.RaycastTarget) continue;
            Vector2 p;
            if (t.ScreenSpace)
            {
                p = screen;
            }
            else
            {
                if (!worldKnown)
                {
                    worldKnown = true;
                    if (Camera.FindMain(_world) is { } camera)
                    {
                        var w = camera.ScreenToWorldPoint(new Vector3(screen, 0));
                        world = new Vector2(w.X, w.Y);
                    }
                }
                if (world is not { } wp) continue;
                p = wp;
            }
            // With a matrix that only moves by (480, 270), point (500, 300) becomes (20, 30),
            // inside a centred 100 by 100 rectangle.
            if (t.Graphic.HitTest(Vector2.Transform(p, t.Inverse), t.Rect)) return t.Graphic;
        }
        return null;
    }
}
