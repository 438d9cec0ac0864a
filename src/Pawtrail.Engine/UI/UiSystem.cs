using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;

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
/// <para>
/// Its jobs each have a file: drawing (UiSystem.Drawing), hit-testing (UiSystem.HitTesting), pointer
/// routing (UiSystem.Pointers), pressing from code (UiSystem.Pressing) and finding objects (UiSystem.Finding).
/// </para>
/// </summary>
public sealed partial class UiSystem : IInputSystem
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
    private readonly List<PointerEventData> _touches = [];
    private int _frame;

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
}
