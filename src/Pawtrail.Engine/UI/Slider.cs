using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.UI;

/// <summary>
/// A value from <see cref="MinValue"/> to <see cref="MaxValue"/> set by pressing or dragging along its
/// rectangle, left to right. It shows the value by stretching <see cref="FillRect"/> from the left of its
/// parent's rectangle and sliding <see cref="HandleRect"/> along its parent (both best children of the
/// slider): the slider sets their x anchor, x pivot and x position. A change runs
/// <see cref="OnValueChanged"/>, then <see cref="ValueChanged"/> with the new value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    // The value as last set; read through the range, so that the order content sets the fields in does not matter.
    private float _set;
    private float _min;
    private float _max = 1;
    private bool _wholeNumbers;

    [SerializeField]
    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            if (IsActiveAndEnabled) ShowValue();
        }
    }

    [SerializeField]
    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            if (IsActiveAndEnabled) ShowValue();
        }
    }

    /// <summary>The value is rounded to whole numbers.</summary>
    [SerializeField]
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            if (IsActiveAndEnabled) ShowValue();
        }
    }

    [SerializeField]
    public float Value
    {
        get
        {
            var lo = MathF.Min(MinValue, MaxValue);
            var hi = MathF.Max(MinValue, MaxValue);
            var v = float.IsNaN(_set) ? lo : Math.Clamp(_set, lo, hi);
            return WholeNumbers ? Math.Clamp(MathF.Round(v), lo, hi) : v;
        }
        set => Set(value, notify: true);
    }

    /// <summary>Where the value is between the ends, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0 : Math.Clamp((Value - MinValue) / (MaxValue - MinValue), 0, 1);
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0, 1);
    }

    [SerializeField]
    public UIRect? FillRect { get; set; }

    [SerializeField]
    public UIRect? HandleRect { get; set; }

    [SerializeField]
    public EventBinding OnValueChanged { get; set; } = new();

    public event Action<float>? ValueChanged;

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        FollowPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData) => FollowPointer(eventData);

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        ShowValue();
    }

    private void FollowPointer(PointerEventData eventData)
    {
        if (!Interactable || GetComponent<UIRect>() is not { } rect) return;
        if (!rect.ScreenToLocal(eventData.Position, out var local)) return;
        var r = rect.LocalRect;
        if (r.Width <= 0) return;
        NormalizedValue = (local.X - r.X) / r.Width;
    }

    private void Set(float value, bool notify)
    {
        var before = Value;
        _set = value;
        var after = Value;
        if (!IsActiveAndEnabled) return;
        ShowValue();
        if (!notify || after == before) return;
        OnValueChanged.Invoke();
        ValueChanged?.Invoke(after);
    }

    private void ShowValue()
    {
        var t = NormalizedValue;
        if (FillRect.Exists())
        {
            var parentWidth = FillRect!.Transform.Parent?.GameObject.GetComponent<UIRect>()?.Width ?? 0;
            FillRect.Anchor = FillRect.Anchor with { X = 0 };
            FillRect.Pivot = FillRect.Pivot with { X = 0 };
            FillRect.Width = parentWidth * t;
            FillRect.AnchoredPosition = FillRect.AnchoredPosition with { X = 0 };
        }
        if (HandleRect.Exists())
        {
            HandleRect!.Anchor = HandleRect.Anchor with { X = t };
            HandleRect.AnchoredPosition = HandleRect.AnchoredPosition with { X = 0 };
        }
    }
}
