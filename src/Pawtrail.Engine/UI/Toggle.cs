using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.UI;

/// <summary>
/// An on/off switch flipped by a press. Its <see cref="Graphic"/> (a checkmark) is enabled while it is on.
/// A change runs <see cref="OnValueChanged"/> (authored calls, with their own arguments), then
/// <see cref="ValueChanged"/> with the new value.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    [SerializeField]
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (value == _isOn) return;
            _isOn = value;
            ShowGraphic();
            // Only a live toggle reports: content setting the authored value is not a change.
            if (!IsActiveAndEnabled) return;
            OnValueChanged.Invoke();
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>Shown (enabled) while the toggle is on.</summary>
    [SerializeField]
    public UIGraphic? Graphic { get; set; }

    [SerializeField]
    public EventBinding OnValueChanged { get; set; } = new();

    public event Action<bool>? ValueChanged;

    /// <summary>Sets the state without telling anyone (loading a saved choice).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowGraphic();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Interactable) IsOn = !_isOn;
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        ShowGraphic();
    }

    private void ShowGraphic()
    {
        if (Graphic.Exists()) Graphic!.Enabled = _isOn;
    }
}
