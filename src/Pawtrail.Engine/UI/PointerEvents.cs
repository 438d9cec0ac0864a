using System.Globalization;
using System.Numerics;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.UI;

public enum PointerButton { Left, Right, Middle }

/// <summary>
/// One pointer (the mouse, or one finger) as the UI sees it. The same object is kept and updated every
/// frame for as long as the pointer exists, so a component that keeps it from an event reads where the
/// finger is now. A finger's object stops changing once it lifts (<see cref="IsAlive"/> false); the
/// mouse's object lives as long as the UI.
/// </summary>
public sealed class PointerEventData
{
    public const int MousePointerId = -1;

    internal readonly List<GameObject> HoverChain = new(8);
    internal readonly List<GameObject> NextChain = new(8);
    internal GameObject? UpTarget;
    internal GameObject? ClickTarget;
    internal GameObject? DragTarget;
    internal int SeenFrame;

    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary><see cref="MousePointerId"/> for the mouse, else the touch's id.</summary>
    public int PointerId { get; }

    public bool IsMouse => PointerId == MousePointerId;

    /// <summary>Logical pixels from the lower-left corner of the screen.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer last went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>How far it moved in this frame.</summary>
    public Vector2 Delta { get; internal set; }

    public PointerButton Button { get; internal set; } = PointerButton.Left;

    /// <summary>Down (the mouse button held, the finger on the glass).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Moved while pressed since it went down.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>False once the finger has lifted or the touch was cancelled.</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>The topmost raycast target under the pointer, or null.</summary>
    public GameObject? Hovered { get; internal set; }

    /// <summary>The object under the pointer when it went down.</summary>
    public GameObject? PressHit { get; internal set; }

    /// <summary>The object that took the down event (the nearest handler above <see cref="PressHit"/>), or null.</summary>
    public GameObject? PressTarget { get; internal set; }

    public override string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"pointer {PointerId} at ({Position.X:0.#}, {Position.Y:0.#}){(IsPressed ? " pressed" : "")}");
}

/// <summary>The pointer went down over this object (or over a child that has no handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>The pointer that went down on this object went up, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>The pointer came over this object or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>The pointer left this object and all of its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>The pointer went down and up again over this object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>The pointer that went down on this object moved while still down.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
