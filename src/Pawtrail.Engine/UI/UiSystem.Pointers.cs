using System.Numerics;

namespace Pawtrail.Engine.UI;

// Pointer routing: each frame's mouse and fingers turned into enters, exits, downs, drags, ups and clicks.
public sealed partial class UiSystem
{
    /// <summary>Routes this frame's mouse and fingers; the world calls it once a frame.</summary>
    public void ProcessInput()
    {
        _frame++;
        var input = _world.Input;
        // A mouse resting where it was, no button changed and no finger down: nothing new to hit, so the
        // walk over every canvas that rebuilds the targets is spared (keyboard and pad play rest the mouse).
        // What it hovers is looked at again as soon as it moves.
        if (input.Touches.Length == 0 && _touches.Count == 0 && !Mouse.IsPressed && !input.WasMousePressed
            && !input.WasMouseReleased && input.MouseDelta == Vector2.Zero && input.MousePosition == Mouse.Position)
            return;
        RefreshTargets();
        ProcessMouse(input);
        ProcessTouches(input);
    }

    private void ProcessMouse(Input.InputState input)
    {
        var m = Mouse;
        m.Delta = input.MouseDelta;
        m.Position = input.MousePosition;
        var pressed = input.WasMousePressed;
        var released = input.WasMouseReleased;
        if (pressed && released && input.IsMouseHeld)
        {
            // Let go and pressed again within one frame: the release came first.
            if (m.IsPressed) Release(m, click: true);
            Hover(m);
            Press(m);
            return;
        }
        Hover(m);
        if (pressed && !m.IsPressed) Press(m);
        else if (m.IsPressed && m.Delta != Vector2.Zero) Drag(m);
        if (released && m.IsPressed) Release(m, click: true);
    }

    private void ProcessTouches(Input.InputState input)
    {
        var touches = input.Touches;
        for (var i = 0; i < touches.Length; i++)
        {
            var t = touches[i];
            var data = FindTouch(t.Id);
            if (t.Phase == Input.TouchPhase.Began)
            {
                if (data is not null) Retire(data, click: false);
                data = new PointerEventData(t.Id);
                _touches.Add(data);
            }
            else if (data is null)
            {
                // A finger already down when the UI came up: it hovers, but it never pressed anything.
                if (t.Phase is Input.TouchPhase.Ended or Input.TouchPhase.Cancelled) continue;
                data = new PointerEventData(t.Id);
                _touches.Add(data);
            }
            data.SeenFrame = _frame;
            data.Delta = t.Delta;
            data.Position = t.Position;
            Hover(data);
            switch (t.Phase)
            {
                case Input.TouchPhase.Began:
                    Press(data);
                    break;
                case Input.TouchPhase.Moved:
                    if (data.IsPressed && data.Delta != Vector2.Zero) Drag(data);
                    break;
                case Input.TouchPhase.Ended:
                    Retire(data, click: true);
                    break;
                case Input.TouchPhase.Cancelled:
                    Retire(data, click: false);
                    break;
            }
        }
        // Fingers that vanished without an end (the input let go of everything) are cancelled.
        for (var i = _touches.Count - 1; i >= 0; i--)
            if (_touches[i].SeenFrame != _frame) Retire(_touches[i], click: false);
    }

    private PointerEventData? FindTouch(int id)
    {
        foreach (var t in _touches)
            if (t.PointerId == id) return t;
        return null;
    }

    private void Retire(PointerEventData data, bool click)
    {
        if (data.IsPressed) Release(data, click);
        ExitAll(data);
        data.IsAlive = false;
        data.Hovered = null;
        _touches.Remove(data);
    }

    private void Hover(PointerEventData data)
    {
        var hit = RaycastTargets(data.Position)?.GameObject;
        data.Hovered = hit;
        var next = data.NextChain;
        next.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent) next.Add(t.GameObject);
        var old = data.HoverChain;
        for (var i = 0; i < old.Count; i++)
            if (!next.Contains(old[i])) Send(old[i], data, s_exit);
        for (var i = 0; i < next.Count; i++)
            if (!old.Contains(next[i])) Send(next[i], data, s_enter);
        old.Clear();
        for (var i = 0; i < next.Count; i++) old.Add(next[i]);
    }

    private void ExitAll(PointerEventData data)
    {
        var old = data.HoverChain;
        for (var i = 0; i < old.Count; i++) Send(old[i], data, s_exit);
        old.Clear();
    }

    private void Press(PointerEventData data)
    {
        data.IsPressed = true;
        data.IsDragging = false;
        data.PressPosition = data.Position;
        var hit = data.Hovered;
        data.PressHit = hit;
        if (hit is null)
        {
            data.PressTarget = data.UpTarget = data.ClickTarget = data.DragTarget = null;
            return;
        }
        var down = FindHandler<IPointerDownHandler>(hit);
        data.UpTarget = FindHandler<IPointerUpHandler>(hit);
        data.ClickTarget = FindHandler<IPointerClickHandler>(hit);
        data.DragTarget = FindHandler<IDragHandler>(hit);
        data.PressTarget = down ?? data.ClickTarget;
        if (down is not null) Send(down, data, s_down);
    }

    private void Drag(PointerEventData data)
    {
        data.IsDragging = true;
        if (data.DragTarget is { } target) Send(target, data, s_drag);
    }

    private void Release(PointerEventData data, bool click)
    {
        data.IsPressed = false;
        var up = data.UpTarget;
        var clickTarget = data.ClickTarget;
        data.UpTarget = data.ClickTarget = data.DragTarget = null;
        if (up is not null) Send(up, data, s_up);
        if (click && clickTarget is not null && data.Hovered is { } over && FindHandler<IPointerClickHandler>(over) == clickTarget)
            Send(clickTarget, data, s_click);
        data.IsDragging = false;
        data.PressTarget = null;
    }
}
