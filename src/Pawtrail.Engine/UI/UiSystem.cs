using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.UI;

/// <summary>
/// The UI of one world: its canvases, the screen-space draw list, and the routing of pointers to widgets.
/// Made with the first canvas (<see cref="For"/>) and kept for the world's life.
/// <para>
/// Once a frame, after the first-frame steps and before the physics and per-frame steps (so that every
/// component sees this frame's events in its update), every pointer is routed: the mouse first, then the
/// fingers in the order the input lists them. For each pointer, in order: exits from the objects it left
/// (deepest first), enters into the objects it came over (deepest first, the hit object and each
/// ancestor it was not already over); then, if it went down, a down event; if it moved while down, a
/// drag; if it went up, an up event and then, if it is still over the object that would take the click,
/// a click. A lifted finger then exits everything it was over.
/// </para>
/// <para>
/// A pointer hits the topmost raycast target under it: screen canvases over world canvases, a higher
/// sorting order over a lower, and in a canvas later in the hierarchy (children over their parent, later
/// siblings over earlier ones). An event goes to every enabled component of the hit object that handles
/// it, or, when it has none, of its nearest ancestor that has one. Down, up, click and drag handlers are
/// chosen when the pointer goes down: the up goes to them wherever the pointer is when it goes up.
/// Inactive objects and disabled components neither stop pointers nor get events.
/// </para>
/// </summary>
public sealed class UiSystem : IInputSystem
{
    private static readonly Action<IPointerDownHandler, PointerEventData> s_down = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> s_up = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerEnterHandler, PointerEventData> s_enter = static (h, e) => h.OnPointerEnter(e);
    private static readonly Action<IPointerExitHandler, PointerEventData> s_exit = static (h, e) => h.OnPointerExit(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> s_click = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IDragHandler, PointerEventData> s_drag = static (h, e) => h.OnDrag(e);

    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _order = [];
    private readonly List<HitTarget> _targets = [];
    private readonly List<PointerEventData> _touches = [];
    private readonly UiDrawContext _draw = new();

    // Draw-time fades by object: what is drawn of it and its children is multiplied, its own colours never touched.
    private readonly Dictionary<GameObject, float> _drawAlpha = [];
    private int _frame;

    private struct HitTarget
    {
        public UIGraphic Graphic;
        public Matrix3x2 Inverse;
        public Rect Rect;
        public bool ScreenSpace;
    }

    private UiSystem(World world)
    {
        _world = world;
        Mouse = new PointerEventData(PointerEventData.MousePointerId);
    }

    /// <summary>The world's UI, made (and hooked into its frame) on first use.</summary>
    public static UiSystem For(World world)
    {
        var found = world.Services.Find<UiSystem>();
        if (found is not null) return found;
        var made = new UiSystem(world);
        world.Services.Set(made);
        world.AddInputSystem(SystemSlot.UiPointer, made);
        return made;
    }

    /// <summary>The world's UI, or null while it has never had a canvas.</summary>
    public static UiSystem? Find(World world) => world.Services.Find<UiSystem>();

    /// <summary>
    /// The screen canvases' commands of the last <see cref="Collect"/>, in logical pixels from the
    /// lower-left corner: draw it after the world with the view centred on (960, 540) at one pixel a unit.
    /// </summary>
    public DrawList DrawList { get; } = new();

    /// <summary>The mouse's pointer; the same object for the UI's whole life.</summary>
    public PointerEventData Mouse { get; }

    /// <summary>The fingers on the screen now.</summary>
    public IReadOnlyList<PointerEventData> Touches => _touches;

    /// <summary>Enabled canvases, in the order they came alive.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    public bool TryGetPointer(int pointerId, out PointerEventData pointer)
    {
        pointer = Mouse;
        if (pointerId == PointerEventData.MousePointerId) return true;
        foreach (var t in _touches)
        {
            if (t.PointerId != pointerId) continue;
            pointer = t;
            return true;
        }
        return false;
    }

    /// <summary>The pointer is over some raycast target of the UI.</summary>
    public bool IsPointerOverUI(int pointerId) => TryGetPointer(pointerId, out var p) && p.Hovered is not null;

    // ---- drawing ----

    /// <summary>
    /// Multiplies the opacity of everything drawn of <paramref name="go"/> and its children by
    /// <paramref name="factor"/> (0 to 1; 1 removes the fade). Only the drawing changes: the graphics' own
    /// colours stay as they are, and the object still takes pointers.
    /// </summary>
    public void SetDrawAlpha(GameObject go, float factor)
    {
        ArgumentNullException.ThrowIfNull(go);
        factor = float.IsFinite(factor) ? Math.Clamp(factor, 0f, 1f) : 1f;
        if (factor >= 1f) _drawAlpha.Remove(go);
        else _drawAlpha[go] = factor;
    }

    /// <summary>The draw-time fade of <paramref name="go"/> itself, 1 when none is set.</summary>
    public float DrawAlphaOf(GameObject go) => _drawAlpha.TryGetValue(go, out var f) ? f : 1f;

    /// <summary>Fills <see cref="DrawList"/> with the screen canvases, lowest sorting order first.</summary>
    public void Collect()
    {
        var list = DrawList;
        list.Clear();
        OrderCanvases();
        foreach (var canvas in _order)
        {
            if (!canvas.IsScreenSpace) continue;
            list.SetSortKey(SortingLayers.DefaultIndex, canvas.SortingOrder, 0);
            EmitCanvas(canvas, list);
        }
        list.Sort();
    }

    /// <summary>Adds a canvas's graphics to a list, in canvas space (screen pixels, or world units for a world canvas).</summary>
    internal void EmitCanvas(Canvas canvas, DrawList list)
    {
        _draw.List = list;
        _draw.Tint = canvas.Color;
        EmitTree(canvas.GameObject, canvas.RootMatrix, canvas.LocalRect);
    }

    private void EmitTree(GameObject go, in Matrix3x2 matrix, Rect rect)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        if (_drawAlpha.Count > 0 && _drawAlpha.TryGetValue(go, out var fade))
        {
            var tint = _draw.Tint;
            _draw.Tint = tint with { A = tint.A * fade };
            EmitOwn(go, matrix, rect);
            _draw.Tint = tint;
            return;
        }
        EmitOwn(go, matrix, rect);
    }

    private void EmitOwn(GameObject go, in Matrix3x2 matrix, Rect rect)
    {
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIGraphic { IsActiveAndEnabled: true, DrawFailed: false } g) continue;
            _draw.Matrix = matrix;
            _draw.Rect = rect;
            try
            {
                g.Draw(_draw);
            }
            catch (Exception ex)
            {
                // One broken widget must not blank the UI; it is reported once and then left out.
                g.DrawFailed = true;
                _world.Log.Error($"{g}: drawing failed and it is hidden from now on: {ex.GetType().Name}: {ex.Message}");
            }
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            EmitTree(child, UiLayout.LocalMatrix(child, rect) * matrix, UiLayout.LocalRectOf(child));
        }
    }

    /// <summary>Root canvases bottom to top: world ones by layer, order and depth, then screen ones by order; ties keep the order they came alive in.</summary>
    private void OrderCanvases()
    {
        _order.Clear();
        foreach (var c in _canvases)
        {
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            // An insertion sort: stable, and the list is short.
            var i = _order.Count;
            _order.Add(c);
            while (i > 0 && Below(c, _order[i - 1]))
            {
                _order[i] = _order[i - 1];
                i--;
            }
            _order[i] = c;
        }
    }

    private static bool Below(Canvas a, Canvas b)
    {
        if (a.IsScreenSpace != b.IsScreenSpace) return !a.IsScreenSpace;
        if (a.IsScreenSpace) return a.SortingOrder < b.SortingOrder;
        if (a.SortingLayerIndex != b.SortingLayerIndex) return a.SortingLayerIndex < b.SortingLayerIndex;
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder < b.SortingOrder;
        return a.Transform.Position.Z > b.Transform.Position.Z;
    }

    // ---- hit testing ----

    /// <summary>The topmost raycast target under a screen point (logical pixels from the lower-left corner), or null.</summary>
    public UIGraphic? Raycast(Vector2 screen)
    {
        RefreshTargets();
        return RaycastTargets(screen);
    }

    private void RefreshTargets()
    {
        _targets.Clear();
        OrderCanvases();
        foreach (var canvas in _order) CollectTargets(canvas.GameObject, canvas.RootMatrix, canvas.LocalRect, canvas.IsScreenSpace);
    }

    private void CollectTargets(GameObject go, in Matrix3x2 matrix, Rect rect, bool screenSpace)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIGraphic { IsActiveAndEnabled: true, RaycastTarget: true } g) continue;
            if (!Matrix3x2.Invert(matrix, out var inverse)) continue;
            _targets.Add(new HitTarget { Graphic = g, Inverse = inverse, Rect = rect, ScreenSpace = screenSpace });
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            CollectTargets(child, UiLayout.LocalMatrix(child, rect) * matrix, UiLayout.LocalRectOf(child), screenSpace);
        }
    }

    private UIGraphic? RaycastTargets(Vector2 screen)
    {
        Vector2? world = null;
        var worldKnown = false;
        for (var i = _targets.Count - 1; i >= 0; i--)
        {
            var t = _targets[i];
            // A handler earlier this frame may have hidden it.
            if (!t.Graphic.IsActiveAndEnabled || !t.Graphic.RaycastTarget) continue;
            Vector2 p;
            if (t.ScreenSpace)
            {
                p = screen;
            }
            else
            {
                if (!worldKnown)
                {
                    worldKnown = true;
                    if (Camera.FindMain(_world) is { } camera)
                    {
                        var w = camera.ScreenToWorldPoint(new Vector3(screen, 0));
                        world = new Vector2(w.X, w.Y);
                    }
                }
                if (world is not { } wp) continue;
                p = wp;
            }
            if (t.Graphic.HitTest(Vector2.Transform(p, t.Inverse), t.Rect)) return t.Graphic;
        }
        return null;
    }

    // ---- pointer routing ----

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

    // ---- pressing from code ----

    /// <summary>
    /// Puts a pointer down on <paramref name="target"/> as a finger would (a key standing in for it): the
    /// target, or its nearest ancestor with a handler, gets the down event, and the up and click later go
    /// where a finger's would. Null, and nothing sent, when no finger could reach it: inactive, destroyed,
    /// or on no live canvas. Keep the pointer and hand it to <see cref="ReleasePointer"/>; the frame's
    /// routing never touches it.
    /// </summary>
    public PointerEventData? PressPointer(GameObject target, int pointerId)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed || !target.ActiveInHierarchy || !OnLiveCanvas(target)) return null;
        var data = new PointerEventData(pointerId);
        if (UiLayout.TryGetScreenRect(target, out var r)) data.Position = r.Center;
        data.Hovered = target;
        Press(data);
        return data;
    }

    /// <summary>
    /// Lifts a pointer put down by <see cref="PressPointer"/>: the up event, then the click when the
    /// pressed object is still there to take it. A pointer already lifted does nothing.
    /// </summary>
    public void ReleasePointer(PointerEventData pointer)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        if (!pointer.IsPressed) return;
        var over = pointer.PressHit;
        pointer.Hovered = over is not null && !over.IsDestroyed && over.ActiveInHierarchy ? over : null;
        Release(pointer, click: true);
        pointer.IsAlive = false;
        pointer.Hovered = null;
    }

    private static bool OnLiveCanvas(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }

    /// <summary>The object itself or its nearest ancestor with an enabled component handling <typeparamref name="T"/>.</summary>
    private static GameObject? FindHandler<T>(GameObject go) where T : class
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var o = t.GameObject;
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            var comps = o.ComponentList;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    private void Send<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try
            {
                call(handler, data);
            }
            catch (Exception ex)
            {
                _world.Log.Error($"{c}: {typeof(T).Name}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }

    // ---- finding objects ----

    /// <summary>
    /// The active object on a canvas with this name (or a path ending in it, "Panel/Ok"); the topmost when
    /// several match. Null when none does.
    /// </summary>
    public GameObject? FindObject(string nameOrPath)
    {
        OrderCanvases();
        for (var i = _order.Count - 1; i >= 0; i--)
        {
            var found = FindTopmost(_order[i].GameObject, nameOrPath);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindTopmost(GameObject go, string nameOrPath)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return null;
        var t = go.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var found = FindTopmost(t.GetChild(i).GameObject, nameOrPath);
            if (found is not null) return found;
        }
        return Matches(go, nameOrPath) ? go : null;
    }

    private static bool Matches(GameObject go, string nameOrPath)
    {
        if (go.Name == nameOrPath) return true;
        if (!nameOrPath.Contains('/', StringComparison.Ordinal)) return false;
        var path = go.Path;
        return path == nameOrPath || path.EndsWith("/" + nameOrPath, StringComparison.Ordinal);
    }

    /// <summary>The centre of a named UI object on the screen, in logical pixels from the lower-left corner; null when there is none, or more than one.</summary>
    public Vector2? ResolveClickPoint(string nameOrPath)
        => ResolveClick(nameOrPath) is { Found: true } t ? t.Point : null;

    /// <summary>
    /// Where an input script's "click NAME" lands: the centre of the one visible UI object with that name
    /// or path. Several visible ones, only hidden ones, or none are each a problem that says which.
    /// </summary>
    public ClickTarget ResolveClick(string nameOrPath)
    {
        var shown = new List<GameObject>();
        OrderCanvases();
        for (var i = _order.Count - 1; i >= 0; i--) CollectShown(_order[i].GameObject, nameOrPath, shown);
        if (shown.Count > 1)
            return ClickTarget.Fails($"{shown.Count} UI objects have that name: {string.Join(", ", shown.Select(o => o.Path))}; click one by its path (\"Panel/Ok\")");
        if (shown.Count == 1)
        {
            return UiLayout.TryGetScreenRect(shown[0], out var r)
                ? ClickTarget.At(r.Center)
                : ClickTarget.Fails($"{shown[0].Path} has no place on the screen (a world canvas with no main camera?)");
        }
        return WhyNotShown(_world, nameOrPath);
    }

    /// <summary>For an input script's "click NAME"; a world without UI has nothing to click.</summary>
    public static ClickTarget ResolveClick(World world, string nameOrPath)
        => Find(world) is { } ui ? ui.ResolveClick(nameOrPath) : WhyNotShown(world, nameOrPath);

    /// <summary>The click point alone: null when the world has no UI, or the name finds no single visible object.</summary>
    public static Vector2? ResolveClickPoint(World world, string nameOrPath) => Find(world)?.ResolveClickPoint(nameOrPath);

    private static void CollectShown(GameObject go, string nameOrPath, List<GameObject> found)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var t = go.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--) CollectShown(t.GetChild(i).GameObject, nameOrPath, found);
        if (Matches(go, nameOrPath)) found.Add(go);
    }

    private static ClickTarget WhyNotShown(World world, string nameOrPath)
    {
        GameObject? offCanvas = null;
        foreach (var go in world.AllObjects())
        {
            if (go.IsDestroyed || !Matches(go, nameOrPath)) continue;
            if (!go.ActiveInHierarchy)
            {
                var inactive = go;
                while (inactive.ActiveSelf && inactive.Transform.Parent is { } parent) inactive = parent.GameObject;
                return ClickTarget.Fails(inactive == go
                    ? $"{go.Path} is hidden (inactive)"
                    : $"{go.Path} is hidden ({inactive.Path} is inactive)");
            }
            offCanvas ??= go;
        }
        return offCanvas is not null
            ? ClickTarget.Fails($"{offCanvas.Path} is not on a shown canvas")
            : ClickTarget.Fails("no UI object has that name");
    }
}
