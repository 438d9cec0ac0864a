using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Settings;

/// <summary>
/// A drag slider of its own: a finger held on it moves the fill head along the track by as much as it
/// moves, and the knob follows, snapping to whole values when asked. Positions are local x in the
/// track's units, from −h (the knob's centre on the track's left end) to W − h (on its right end), for a
/// knob pivoted and anchored at its left edge, h half its width and W the track's width.
/// </summary>
public sealed class VolumeSliderCtrl : Component, IPointerDownHandler, IPointerUpHandler, IContentBound
{
    // Pointer movement is in screen pixels; the slider's units are those of a screen 640 wide.
    private const float ReferenceWidth = 640f;

    // The value stops short of the top, so that a whole-number knob never runs past its last stop.
    private const float TopMargin = 0.05f;

    public UIRect? sliderParent;
    public UIRect? sliderHead;
    public UIRect? backgroundHead;
    public bool isWholeNumber;
    public float maxRange = 1;

    /// <summary>0 to maxRange − 0.05 after a refresh; writing it moves nothing until the next one.</summary>
    public float value { get; set; }

    public bool isDragging;
    public float prevMouseXPosition;

    private PointerEventData? _pointer;

    public void OnPointerDown(PointerEventData eventData)
    {
        isDragging = true;
        _pointer = eventData;
        prevMouseXPosition = eventData.Position.X;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isDragging = false;
        _pointer = null;
    }

    protected override void OnUpdate()
    {
        if (!isDragging || _pointer is null) return;
        var x = _pointer.Position.X;
        Refresh(x - prevMouseXPosition);
        prevMouseXPosition = x;
    }

    protected override void OnDisabled()
    {
        isDragging = false;
        _pointer = null;
    }

    /// <summary>Adds <paramref name="n"/> to the value, within 0 and maxRange, and moves the knob there.</summary>
    public void PlusValue(float n)
    {
        value = Math.Clamp(value + n, 0, maxRange);
        Refresh();
    }

    /// <summary>Moves the fill head by a pointer's movement in screen pixels, and the knob with it.</summary>
    public void Refresh(float deltaX)
    {
        if (!TryMeasure(out var h, out var w)) return;
        var x = Math.Clamp(ReferenceWidth / World.Screen.Width * deltaX + backgroundHead!.Transform.LocalPosition.X, -h, w - h);
        Place(x, h, w);
    }

    /// <summary>Puts the fill head and the knob where the value is.</summary>
    public void Refresh()
    {
        if (!TryMeasure(out var h, out var w)) return;
        var x = MathUtil.Lerp(-h, w - h, Math.Clamp(value / maxRange, 0, 1));
        Place(x, h, w);
    }

    private void Place(float x, float h, float w)
    {
        value = Math.Clamp(maxRange * ((h + x) / w), 0, maxRange - TopMargin);
        backgroundHead!.Transform.LocalPosition = new Vector3(x, 0, 0);
        if (isWholeNumber) x = w / MathF.Truncate(maxRange - 1) * MathF.Truncate(value) - h;
        var p = sliderHead!.Transform.LocalPosition;
        sliderHead.Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    private bool TryMeasure(out float h, out float w)
    {
        h = 0;
        w = 0;
        if (!sliderParent.Exists() || !sliderHead.Exists() || !backgroundHead.Exists()) return false;
        h = sliderHead!.Width / 2;
        w = sliderParent!.Width;
        return w > 0;
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (sliderParent is null) issues.Error(nameof(sliderParent), "sliderParent must name the slider's track");
        if (sliderHead is null) issues.Error(nameof(sliderHead), "sliderHead must name the slider's knob");
        if (backgroundHead is null) issues.Error(nameof(backgroundHead), "backgroundHead must name the slider's fill head");
        if (!float.IsFinite(maxRange) || maxRange <= TopMargin)
            issues.Error(nameof(maxRange), $"maxRange must be above {TopMargin}, not {maxRange}");
        else if (isWholeNumber && (maxRange < 2 || maxRange != MathF.Truncate(maxRange)))
            issues.Error(nameof(maxRange), $"a whole-number slider needs a whole maxRange of 2 or more (its stops are 0 to maxRange − 1), not {maxRange}");
    }
}
