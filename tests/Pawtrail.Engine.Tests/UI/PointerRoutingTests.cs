/*
 * Feeds mouse and touch input to a UI rig frame by frame and checks which widgets hear which
 * pointer events, and in what order. Boxes are placed relative to the screen centre and by default
 * carry a PointerJournal that writes entries such as "Front:down", with #id added for fingers.
 * Take hands over the entries since the previous Take, so each assertion covers only the steps
 * just before it. Some tests call Raycast instead, which names the topmost target without sending
 * events.
 */
using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using static Pawtrail.Engine.Tests.UI.UiRig;

namespace Pawtrail.Engine.Tests.UI;

public class PointerRoutingTests
{
    [Fact]
    public void The_later_sibling_is_on_top_and_takes_the_whole_press()
    {
        using var ui = new UiRig();
        ui.Box("Back", Vector2.Zero, new Vector2(400, 400));
        ui.Box("Front", new Vector2(100, 0), new Vector2(200, 200));

        // Front covers x 0 to 200 and Back covers -200 to 200, so both lie under this point. The
        // move brings the enter, which is why the click adds none.
        ui.MouseTo(At(150, 0));
        ui.Click(At(150, 0));
        Assert.Equal(["Front:enter", "Front:down", "Front:up", "Front:click"], ui.Take());

        // Only the back one is under the left edge.
        ui.Click(At(-150, 0));
        Assert.Equal(["Front:exit", "Back:enter", "Back:down", "Back:up", "Back:click"], ui.Take());
    }

    [Fact]
    public void A_higher_sorting_order_wins_over_hierarchy_and_screen_canvases_over_world_ones()
    {
        using var ui = new UiRig();
        var top = ui.World.CreateObject("Top Canvas").AddComponent<Canvas>();
        top.SortingOrder = 5;
        ui.Box("High", Vector2.Zero, new Vector2(100, 100), top.GameObject);
        // High was made first but its canvas has order 5, so it wins until that order drops below
        // 0.
        ui.Box("Low", Vector2.Zero, new Vector2(100, 100)); // made later, on the order-0 canvas

        Assert.Equal("High", ui.Ui.Raycast(At(0, 0))?.Name);
        top.SortingOrder = -1;
        Assert.Equal("Low", ui.Ui.Raycast(At(0, 0))?.Name);

        var cam = ui.World.CreateObject("Camera");
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var sign = ui.World.CreateObject("Sign").AddComponent<Canvas>();
        sign.RenderMode = CanvasRenderMode.WorldSpace;
        sign.SortingOrder = 100;
        sign.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
        // 300 canvas pixels are 3 world units, 300 screen pixels at the default camera size.
        ui.Box("In World", Vector2.Zero, new Vector2(300, 300), sign.GameObject);
        // The sign's order of 100 counts for nothing against a screen canvas: Low is hit although
        // its order is 0.
        Assert.Equal("Low", ui.Ui.Raycast(At(0, 0))?.Name);
        // Low reaches only 50 pixels from the centre and the sign 150, so 120 hits the sign alone
        // and 160 hits nothing.
        Assert.Equal("In World", ui.Ui.Raycast(At(0, 120))?.Name);
        Assert.Null(ui.Ui.Raycast(At(0, 160)));
    }

    [Fact]
    public void Disabled_images_and_inactive_objects_neither_stop_pointers_nor_hear_them()
    {
        using var ui = new UiRig();
        ui.Box("Under", Vector2.Zero, new Vector2(300, 300));
        var off = ui.Box("Switched Off", Vector2.Zero, new Vector2(300, 300));
        var disabled = ui.Box("No Image", Vector2.Zero, new Vector2(300, 300));
        var transparent = ui.Box("Not A Target", Vector2.Zero, new Vector2(300, 300));
        // All three boxes lie on top of Under, and each is taken out in a different way. If any
        // one still caught the pointer, Under would hear nothing.
        off.SetActive(false);
        disabled.GetComponent<Image>()!.Enabled = false;
        transparent.GetComponent<Image>()!.RaycastTarget = false;

        ui.Click(At(0, 0));
        Assert.Equal(["Under:enter", "Under:down", "Under:up", "Under:click"], ui.Take());
    }

    [Fact]
    public void A_fully_transparent_image_still_catches_pointers()
    {
        using var ui = new UiRig();
        ui.Box("Under", Vector2.Zero, new Vector2(300, 300));
        // Alpha plays no part in hit testing; it takes RaycastTarget or Enabled, as in the test
        // above, to let pointers through.
        ui.Box("Glass", Vector2.Zero, new Vector2(300, 300)).GetComponent<Image>()!.SetAlpha(0);
        ui.Click(At(0, 0));
        Assert.Equal(["Glass:enter", "Glass:down", "Glass:up", "Glass:click"], ui.Take());
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_but_enter_and_exit_reach_every_ancestor()
    {
        using var ui = new UiRig();
        var panel = ui.Box("Panel", Vector2.Zero, new Vector2(600, 400));
        ui.Box("Label", new Vector2(-200, 0), new Vector2(100, 50), panel, journal: false);
        var icon = ui.Box("Icon", new Vector2(200, 0), new Vector2(100, 100), panel);

        ui.MouseTo(At(-200, 0)); // over the label, which has no handler
        Assert.Equal(["Panel:enter"], ui.Take());
        ui.Click(At(-200, 0));
        // The label is what the pointer hits, but the whole press goes to its parent, the nearest
        // object with a handler.
        Assert.Equal(["Panel:down", "Panel:up", "Panel:click"], ui.Take());

        ui.MouseTo(At(200, 0));
        Assert.Equal(["Icon:enter"], ui.Take()); // still over the panel: no second enter there
        // Leaving both at once sends the exits from the inside out, the icon before its panel.
        ui.MouseTo(At(500, 0));
        Assert.Equal(["Icon:exit", "Panel:exit"], ui.Take());

        // With the icon off, the same spot belongs to the panel behind it, which was left in the
        // previous step and so hears a new enter.
        icon.SetActive(false);
        ui.MouseTo(At(200, 0));
        Assert.Equal(["Panel:enter"], ui.Take());
    }

    [Fact]
    public void Up_goes_where_the_press_went_and_a_release_elsewhere_is_no_click()
    {
        using var ui = new UiRig();
        ui.Box("Left", new Vector2(-200, 0), new Vector2(100, 100));
        ui.Box("Right", new Vector2(200, 0), new Vector2(100, 100));

        ui.MouseDown(At(-200, 0));
        ui.MouseTo(At(200, 0));
        ui.MouseUp(At(200, 0));
        // Within the moving frame the exit and enter come before the drag. Drag and up stay with
        // Left, where the press began, and Right gets neither an up nor a click.
        Assert.Equal(["Left:enter", "Left:down", "Left:exit", "Right:enter", "Left:drag", "Left:up"], ui.Take());

        // Leaving and coming back before letting go is still a click.
        ui.MouseDown(At(200, 0));
        ui.MouseTo(At(0, 0));
        ui.MouseTo(At(200, 0));
        ui.MouseUp(At(200, 0));
        // No enter comes before the down because the mouse was already over Right. The click
        // depends on where the button is released, not on staying over the widget throughout.
        Assert.Equal(["Right:down", "Right:exit", "Right:drag", "Right:enter", "Right:drag", "Right:up", "Right:click"], ui.Take());
    }

    [Fact]
    public void A_kept_pointer_data_follows_the_finger_until_it_lifts()
    {
        using var ui = new UiRig();
        var head = ui.Box("Head", Vector2.Zero, new Vector2(100, 100)).GetComponent<PointerJournal>()!;

        ui.Frame(i => i.SetTouch(4, TouchPhase.Began, At(0, 0)));
        // The handler keeps the very object the UI goes on updating, so later frames change what
        // it reads without any new event.
        var kept = head.LastEntered!;
        Assert.Equal(4, kept.PointerId);
        Assert.Equal(At(0, 0), kept.Position);

        // Far outside the head, the same object still tells where the finger is.
        ui.Frame(i => i.SetTouch(4, TouchPhase.Moved, At(300, 120)));
        ui.Frame(i => i.SetTouch(4, TouchPhase.Moved, At(310, 100)));
        Assert.Same(kept, ui.Ui.Touches.Single());
        Assert.Equal(At(310, 100), kept.Position);
        // Delta covers the last frame only, from (300, 120) to (310, 100), while PressPosition
        // stays where the finger came down.
        Assert.Equal(new Vector2(10, -20), kept.Delta);
        Assert.Equal(At(0, 0), kept.PressPosition);
        Assert.True(kept.IsAlive && kept.IsPressed);

        ui.Frame(i => i.SetTouch(4, TouchPhase.Ended, At(320, 100)));
        Assert.False(kept.IsAlive);
        Assert.Empty(ui.Ui.Touches);
        // The finger lifts far outside the head, so there is an up but no click, and no second
        // exit.
        Assert.Equal(["Head:enter#4", "Head:down#4", "Head:exit#4", "Head:drag#4", "Head:drag#4", "Head:up#4"], ui.Take());
    }

    [Fact]
    public void The_mouse_and_a_finger_work_two_widgets_in_the_same_frame()
    {
        using var ui = new UiRig();
        ui.Box("Stick", new Vector2(-500, -200), new Vector2(200, 200));
        ui.Box("Bark", new Vector2(500, -200), new Vector2(150, 150));

        ui.Frame(i =>
        {
            i.SetMouse(At(500, -200), true);
            i.SetTouch(0, TouchPhase.Began, At(-500, -200));
        });
        // The mouse's events come before the finger's, and each pointer keeps its own hover and
        // press.
        Assert.Equal(["Bark:enter", "Bark:down", "Stick:enter#0", "Stick:down#0"], ui.Take());
        Assert.True(ui.Ui.IsPointerOverUI(0) && ui.Ui.IsPointerOverUI(PointerEventData.MousePointerId));

        ui.Frame(i =>
        {
            i.SetMouse(At(500, -200), false);
            i.SetTouch(0, TouchPhase.Ended, At(-500, -200));
        });
        // A lifted finger is gone and so leaves its widget, whereas the mouse still hovers over
        // Bark and gets no exit.
        Assert.Equal(["Bark:up", "Bark:click", "Stick:up#0", "Stick:click#0", "Stick:exit#0"], ui.Take());
        Assert.False(ui.Ui.IsPointerOverUI(0));
    }

    [Fact]
    public void A_cancelled_finger_lets_go_without_a_click()
    {
        using var ui = new UiRig();
        ui.Box("Button", Vector2.Zero, new Vector2(200, 200));
        ui.Frame(i => i.SetTouch(2, TouchPhase.Began, At(0, 0)));
        ui.Frame(i => i.ReleaseAll());
        // The finger was still over the button, where an ordinary lift would click. Cancelling
        // ends the press with only an up and an exit.
        Assert.Equal(["Button:enter#2", "Button:down#2", "Button:up#2", "Button:exit#2"], ui.Take());
    }

    [Fact]
    public void Handlers_run_before_the_frame_updates_so_a_press_is_seen_in_the_same_frame()
    {
        using var ui = new UiRig();
        var box = ui.Box("Bark", Vector2.Zero, new Vector2(200, 200));
        var counter = box.AddComponent<PressCounter>();
        // Press is bound by name through the trigger and runs during event delivery. The counter's
        // Update must notice it in that same frame, so the frame numbers below all have to agree.
        box.AddComponent<EventTrigger>().PointerDown.Add(box, typeof(PressCounter), nameof(PressCounter.Press));

        ui.MouseDown(At(0, 0));
        Assert.Equal(1, counter.presses);
        Assert.Equal(ui.World.Time.FrameCount, counter.seenInUpdate);
        Assert.Equal(ui.World.Time.FrameCount, box.GetComponent<PointerJournal>()!.DownFrame);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_hear_the_event()
    {
        using var ui = new UiRig();
        var box = ui.Box("Box", Vector2.Zero, new Vector2(200, 200));
        box.AddComponent<Thrower>();
        ui.MouseDown(At(0, 0));
        // The journal and the thrower sit on the same box and both handle the down. The exception
        // must stop neither the journal nor the frame, and the log has to name the handler
        // interface as well as the message.
        Assert.Contains("Box:down", ui.Take());
        Assert.Contains(ui.World.Log.Lines, l => l.Text.Contains("IPointerDownHandler", StringComparison.Ordinal) && l.Text.Contains("no bones", StringComparison.Ordinal));
    }

    public sealed class Thrower : Component, IPointerDownHandler
    {
        /// <summary>
        /// The test searches the log for part of this message, so the two texts must be changed
        /// together.
        /// </summary>
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("no bones today");
    }
}
