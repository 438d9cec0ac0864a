using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;

namespace Pawtrail.Engine.Tests.UI;

/// <summary>Writes every pointer event it gets into a shared journal as "object:event".</summary>
public sealed class PointerJournal : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler, IDragHandler
{
    [RuntimeOnly] public List<string> Lines = [];
    [RuntimeOnly] public PointerEventData? LastEntered;
    [RuntimeOnly] public int DownFrame = -1;

    public void OnPointerDown(PointerEventData e)
    {
        Lines.Add($"{Name}:down{Id(e)}");
        DownFrame = Time.FrameCount;
    }

    public void OnPointerUp(PointerEventData e) => Lines.Add($"{Name}:up{Id(e)}");

    public void OnPointerEnter(PointerEventData e)
    {
        Lines.Add($"{Name}:enter{Id(e)}");
        LastEntered = e;
    }

    public void OnPointerExit(PointerEventData e) => Lines.Add($"{Name}:exit{Id(e)}");

    public void OnPointerClick(PointerEventData e) => Lines.Add($"{Name}:click{Id(e)}");

    public void OnDrag(PointerEventData e) => Lines.Add($"{Name}:drag{Id(e)}");

    // The mouse is the usual case; a finger is marked with its id.
    private static string Id(PointerEventData e) => e.IsMouse ? "" : $"#{e.PointerId}";
}

/// <summary>Counts calls, for authored event bindings.</summary>
public sealed class PressCounter : Component
{
    [RuntimeOnly] public int presses;
    [RuntimeOnly] public List<string> heard = [];
    [RuntimeOnly] public int seenInUpdate = -1;

    public void Press() => presses++;

    public void Hear(string what) => heard.Add(what);

    protected internal override void OnUpdate()
    {
        if (seenInUpdate < 0 && presses > 0) seenInUpdate = Time.FrameCount;
    }
}

/// <summary>A world with an empty loaded scene, a screen canvas and helpers to build UI and drive the pointers frame by frame.</summary>
internal sealed class UiRig : IDisposable
{
    public const float Dt = 1f / 60f;

    public UiRig()
    {
        World = new World();
        World.Scenes.Register("Ui", static _ => []);
        Assert.True(World.Scenes.LoadNow("Ui"));
        Canvas = World.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public World World { get; }
    public Canvas Canvas { get; }
    public List<string> Journal { get; } = [];
    public UiSystem Ui => UiSystem.Find(World)!;
    public InputState Input => World.Input;

    /// <summary>A rectangle with an image under <paramref name="parent"/> (the canvas when null), at pixels from the parent's centre.</summary>
    public GameObject Box(string name, Vector2 position, Vector2 size, GameObject? parent = null, bool journal = true)
    {
        var go = World.CreateObject(name, (parent ?? Canvas.GameObject).Transform);
        go.Transform.LocalPosition = new Vector3(position, 0);
        go.AddComponent<UIRect>().Size = size;
        go.AddComponent<Image>();
        if (journal) go.AddComponent<PointerJournal>().Lines = Journal;
        return go;
    }

    /// <summary>A screen point, in pixels from the screen's centre.</summary>
    public static Vector2 At(float x, float y) => UiLayout.ScreenCenter + new Vector2(x, y);

    /// <summary>One frame whose input is what <paramref name="input"/> writes.</summary>
    public void Frame(Action<InputState>? input = null)
    {
        World.Input.BeginFrame();
        input?.Invoke(World.Input);
        World.Step(Dt);
    }

    public void MouseTo(Vector2 p) => Frame(i => i.SetMouse(p));
    public void MouseDown(Vector2 p) => Frame(i => i.SetMouse(p, true));
    public void MouseUp(Vector2 p) => Frame(i => i.SetMouse(p, false));

    public void Click(Vector2 p)
    {
        MouseDown(p);
        MouseUp(p);
    }

    public List<string> Take()
    {
        var lines = Journal.ToList();
        Journal.Clear();
        return lines;
    }

    /// <summary>The UI's draw list after a fresh collect.</summary>
    public DrawList Draw()
    {
        Ui.Collect();
        return Ui.DrawList;
    }

    public void Dispose() => World.Dispose();
}
