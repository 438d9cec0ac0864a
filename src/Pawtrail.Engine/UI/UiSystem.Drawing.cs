using System.Numerics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.UI;

// Drawing: the screen canvases into the draw list, bottom to top, with the draw-time fades.
public sealed partial class UiSystem
{
    private readonly UiDrawContext _draw = new();

    // Draw-time fades by object: what is drawn of it and its children is multiplied, its own colours never touched.
    private readonly Dictionary<GameObject, float> _drawAlpha = [];

    /// <summary>
    /// Multiplies the opacity of everything drawn of <paramref name="go"/> and its children by
    /// <paramref name="factor"/> (0 to 1; 1 removes the fade). Only the drawing changes: the graphics' own
    /// colours stay as they are, and the object still takes pointers.
    /// </summary>
    public void SetDrawAlpha(GameObject go, float factor)
    {
        ArgumentNullException.ThrowIfNull(go);
        factor = float.IsFinite(factor) ? Math.Clamp(factor, 0f, 1f) : 1f;
        if (factor >= 1f) _drawAlpha.Remove(go);
        else _drawAlpha[go] = factor;
    }

    /// <summary>The draw-time fade of <paramref name="go"/> itself, 1 when none is set.</summary>
    public float DrawAlphaOf(GameObject go) => _drawAlpha.TryGetValue(go, out var f) ? f : 1f;

    /// <summary>Fills <see cref="DrawList"/> with the screen canvases, lowest sorting order first.</summary>
    public void Collect()
    {
        var list = DrawList;
        list.Clear();
        OrderCanvases();
        foreach (var canvas in _order)
        {
            if (!canvas.IsScreenSpace) continue;
            list.SetSortKey(SortingLayers.DefaultIndex, canvas.SortingOrder, 0);
            EmitCanvas(canvas, list);
        }
        list.Sort();
    }

    /// <summary>Adds a canvas's graphics to a list, in canvas space (screen pixels, or world units for a world canvas).</summary>
    internal void EmitCanvas(Canvas canvas, DrawList list)
    {
        _draw.List = list;
        _draw.Tint = canvas.Color;
        EmitTree(canvas.GameObject, canvas.RootMatrix, canvas.LocalRect);
    }

    private void EmitTree(GameObject go, in Matrix3x2 matrix, Rect rect)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        if (_drawAlpha.Count > 0 && _drawAlpha.TryGetValue(go, out var fade))
        {
            var tint = _draw.Tint;
            _draw.Tint = tint with { A = tint.A * fade };
            EmitOwn(go, matrix, rect);
            _draw.Tint = tint;
            return;
        }
        EmitOwn(go, matrix, rect);
    }

    private void EmitOwn(GameObject go, in Matrix3x2 matrix, Rect rect)
    {
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIGraphic { IsActiveAndEnabled: true, DrawFailed: false } g) continue;
            _draw.Matrix = matrix;
            _draw.Rect = rect;
            try
            {
                g.Draw(_draw);
            }
            catch (Exception ex)
            {
                // One broken widget must not blank the UI; it is reported once and then left out.
                g.DrawFailed = true;
                _world.Log.Error($"{g}: drawing failed and it is hidden from now on: {ex.GetType().Name}: {ex.Message}");
            }
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            EmitTree(child, UiLayout.LocalMatrix(child, rect) * matrix, UiLayout.LocalRectOf(child));
        }
    }

    /// <summary>Root canvases bottom to top: world ones by layer, order and depth, then screen ones by order; ties keep the order they came alive in.</summary>
    private void OrderCanvases()
    {
        _order.Clear();
        foreach (var c in _canvases)
        {
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            // An insertion sort: stable, and the list is short.
            var i = _order.Count;
            _order.Add(c);
            while (i > 0 && Below(c, _order[i - 1]))
            {
                _order[i] = _order[i - 1];
                i--;
            }
            _order[i] = c;
        }
    }

    private static bool Below(Canvas a, Canvas b)
    {
        if (a.IsScreenSpace != b.IsScreenSpace) return !a.IsScreenSpace;
        if (a.IsScreenSpace) return a.SortingOrder < b.SortingOrder;
        if (a.SortingLayerIndex != b.SortingLayerIndex) return a.SortingLayerIndex < b.SortingLayerIndex;
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder < b.SortingOrder;
        return a.Transform.Position.Z > b.Transform.Position.Z;
    }
}
