using System.Globalization;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Rendering;

/// <summary>
/// Base of everything that draws in the world. Each frame the collector asks every visible renderer to
/// add its commands to the draw list; the sorting layer, order and the object's z decide what is in front.
/// </summary>
public abstract class Renderer : Component
{
    private int _layer = SortingLayers.DefaultIndex;

    /// <summary>Name of one of the <see cref="SortingLayers"/> (a layer number is accepted too).</summary>
    [SerializeField]
    public string SortingLayer
    {
        get => SortingLayers.NameOf(_layer);
        set => _layer = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index)
            ? CheckLayer(index)
            : SortingLayers.IndexOf(value);
    }

    public int SortingLayerIndex
    {
        get => _layer;
        set => _layer = CheckLayer(value);
    }

    /// <summary>Order within the sorting layer: higher is drawn later, over lower.</summary>
    [SerializeField]
    public int SortingOrder { get; set; }

    [SerializeField]
    public Color Color { get; set; } = Color.White;

    /// <summary>Enabled and on an active object in a loaded scene.</summary>
    public bool Visible => IsActiveAndEnabled;

    /// <summary>
    /// True for renderers that draw on the screen rather than in the world (the UI): they go to the UI list,
    /// in logical pixels from the screen's lower-left corner, drawn after the world in the order they are
    /// met (sorting layer and order first, then the object tree, depth first).
    /// </summary>
    public virtual bool IsScreenSpace => false;

    internal bool EmitFailed;

    /// <summary>Adds this renderer's commands to the list, in world space.</summary>
    public abstract void Emit(DrawList list);

    internal void EmitInto(DrawList list)
    {
        list.SetSortKey(_layer, SortingOrder, IsScreenSpace ? 0 : Transform.Position.Z);
        Emit(list);
    }

    private static int CheckLayer(int index)
    {
        _ = SortingLayers.NameOf(index);
        return index;
    }
}
