using System.Numerics;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Settings;

namespace Pawtrail.Game.Title;

/// <summary>The lobby's progress bar: its fill and a marker riding along it, from the published fraction.</summary>
public sealed class LobbyProgressBarCtrl : Component
{
    // The marker's art is drawn this far left of its own origin.
    private const float MarkerOffset = 112.85f;

    /// <summary>The marker's local x at 0 % (x) and at 100 % (y), before the offset.</summary>
    public Vector2 xPosBoundary;

    /// <summary>The marker.</summary>
    public UIRect? rt;

    /// <summary>The bar, filled by the fraction.</summary>
    public Image? slider;

    protected override void OnUpdate()
    {
        var p = ProgressPercentHandler.Of(World).percent;
        if (!float.IsFinite(p)) p = 0; // a hand-edited preference file
        if (slider.Exists()) slider!.FillAmount = p;
        if (!rt.Exists()) return;
        var from = xPosBoundary.X + MarkerOffset;
        var to = xPosBoundary.Y + MarkerOffset;
        var local = rt!.Transform.LocalPosition;
        rt.Transform.LocalPosition = local with { X = from + (to - from) * Math.Clamp(p, 0f, 1f) };
    }
}
