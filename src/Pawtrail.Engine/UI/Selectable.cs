using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.UI;

/// <summary>
/// Base of the widgets a pointer works (buttons, toggles, sliders): it tracks hovering and pressing and
/// tints its <see cref="TargetGraphic"/> to show them. A widget that is not <see cref="Interactable"/>
/// still stops pointers but does nothing.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private int _hovering;
    private int _pressing;

    [SerializeField]
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            RefreshTint();
        }
    }

    /// <summary>The graphic tinted by the state; the object's own image (or text) when not set.</summary>
    [SerializeField]
    public UIGraphic? TargetGraphic { get; set; }

    [SerializeField]
    public Color NormalColor { get; set; } = Color.White;

    [SerializeField]
    public Color HighlightedColor { get; set; } = new(0.95f, 0.95f, 0.97f);

    [SerializeField]
    public Color PressedColor { get; set; } = new(0.82f, 0.82f, 0.86f);

    [SerializeField]
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.55f);

    public bool IsHovered => _hovering > 0;

    /// <summary>A pointer went down on it and has not gone up.</summary>
    public bool IsPressed => _pressing > 0;

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovering++;
        RefreshTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hovering = Math.Max(0, _hovering - 1);
        RefreshTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        _pressing++;
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressing = Math.Max(0, _pressing - 1);
        RefreshTint();
    }

    protected internal override void OnEnabled()
    {
        TargetGraphic ??= GetComponent<UIGraphic>();
        RefreshTint();
    }

    protected internal override void OnDisabled()
    {
        // Pointers do not report to a disabled widget, so whatever it was in is over.
        _hovering = 0;
        _pressing = 0;
        if (TargetGraphic.Exists()) TargetGraphic!.StateTint = Color.White;
    }

    protected void RefreshTint()
    {
        if (!TargetGraphic.Exists()) return;
        TargetGraphic!.StateTint = !_interactable ? DisabledColor
            : _pressing > 0 && _hovering > 0 ? PressedColor
            : _hovering > 0 ? HighlightedColor
            : NormalColor;
    }
}
