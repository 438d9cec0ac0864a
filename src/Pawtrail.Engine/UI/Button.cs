using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.UI;

/// <summary>A press: the pointer goes down and up again over it. Runs <see cref="OnClick"/>, then <see cref="Clicked"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>The authored calls of a press.</summary>
    [SerializeField]
    public EventBinding OnClick { get; set; } = new();

    /// <summary>For code that listens to a press.</summary>
    public event Action<Button>? Clicked;

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>
    /// Presses the button as a pointer would (a key standing in for a finger): nothing when it is not
    /// interactable, not active, or on no live canvas, where no finger could reach it either.
    /// </summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled || !OnLiveCanvas()) return;
        OnClick.Invoke();
        Clicked?.Invoke(this);
    }

    // A canvas switched off hides what is under it, unless an outer canvas still shows it.
    private bool OnLiveCanvas()
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }
}
