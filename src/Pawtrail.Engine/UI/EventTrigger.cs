/*
 * Forwards five pointer events of an object to bindings set in content: each handler invokes the
 * binding of its own event and drops the event data, so the authored calls get no pointer details
 * from here.
 */
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.UI;

/// <summary>Authored calls for the pointer events of its object, for content that needs no component of its own.</summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    /// <summary>
    /// Starts with an instance because OnPointerDown invokes it without a null check; the other
    /// bindings follow the same rule.
    /// </summary>
    [SerializeField]
    public EventBinding PointerDown { get; set; } = new();

    [SerializeField]
    public EventBinding PointerUp { get; set; } = new();

    [SerializeField]
    public EventBinding PointerEnter { get; set; } = new();

    [SerializeField]
    public EventBinding PointerExit { get; set; } = new();

    [SerializeField]
    public EventBinding PointerClick { get; set; } = new();

    public void OnPointerDown(PointerEventData eventData) => PointerDown.Invoke();

    public void OnPointerUp(PointerEventData eventData) => PointerUp.Invoke();

    public void OnPointerEnter(PointerEventData eventData) => PointerEnter.Invoke();

    public void OnPointerExit(PointerEventData eventData) => PointerExit.Invoke();

    /// <summary>
    /// Invokes directly, with none of the interactable, active or canvas checks that Button.Click
    /// makes first.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData) => PointerClick.Invoke();
}
