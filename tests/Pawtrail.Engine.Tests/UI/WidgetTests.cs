/*
 * Drives the button, toggle, slider and text widgets through real input and checks their state,
 * events and drawing. Most tests load the YAML panel into a world, write the mouse state for a
 * frame, step the world and then read the widgets; the scripted-click tests let a GameHost run the
 * frames instead. Authored event bindings end in the PressCounter on the Manager object, while
 * handlers added in code show that both routes fire. The last class checks that bad field values
 * fail when the scene loads.
 */
using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Hosting;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.UI;
using Pawtrail.Engine.Tests.Content;
using static Pawtrail.Engine.Tests.UI.UiRig;

namespace Pawtrail.Engine.Tests.UI;

public class WidgetTests
{
    // A small settings panel as content authors it.
    private const string Panel = """
        objects:
          - name: Canvas
            components:
              - type: Canvas
                SortingOrder: 1
            children:
              - name: Manager
                id: manager
                components:
                  - type: PressCounter
              - name: PlayButton
                position: [0, -200]
                components:
                  - type: UIRect
                    Size: [320, 110]
                  - type: Image
                    Shape: RoundedRectangle
                    Color: "#7cc6a4"
                  - type: Button
                    OnClick:
                      - {target: {ref: manager}, component: PressCounter, method: Press}
                      - {target: {ref: manager}, component: PressCounter, method: Hear, arg: play}
                children:
                  - name: Label
                    components:
                      - type: UIRect
                        Size: [320, 110]
                      - type: Text
                        TextString: Play
                        FontSize: 48
              - name: Music
                id: music
                position: [0, 100]
                components:
                  - type: UIRect
                    Size: [400, 40]
                  - type: Image
                  - type: Slider
                    Value: 3
                    MaxValue: 5
                    MinValue: 1
                    FillRect: {ref: fill}
                    HandleRect: {ref: knob}
                children:
                  - name: Fill
                    id: fill
                    components:
                      - type: UIRect
                        Size: [0, 40]
                      - type: Image
                  - name: Knob
                    id: knob
                    components:
                      - type: UIRect
                        Size: [40, 40]
                      - type: Image
                        Shape: Circle
              - name: ShowJoystick
                position: [0, 250]
                components:
                  - type: UIRect
                    Size: [60, 60]
                  - type: Image
                  - type: Toggle
                    IsOn: true
                    Graphic: {ref: check}
                    OnValueChanged:
                      - {target: {ref: manager}, component: PressCounter, method: Hear, arg: toggled}
                children:
                  - name: Check
                    id: check
                    components:
                      - type: UIRect
                        Size: [40, 40]
                      - type: Image
                        Color: "#3a7d5c"
        """;

    private static World LoadPanel()
        => ContentTestKit.LoadScene(ContentTestKit.Library(("scenes/Main.yaml", Panel)));

    /// <summary>
    /// Finds the counter by path, so a test may rename or hide other objects, but Canvas and
    /// Manager must keep their names.
    /// </summary>
    private static PressCounter Manager(World world) => ContentTestKit.Find(world, "Canvas/Manager").GetComponent<PressCounter>()!;

    [Fact]
    public void A_scripted_click_presses_the_named_button_through_the_host()
    {
        using var world = LoadPanel();
        var script = InputScript.Parse("""
            0.1  click PlayButton
            0.5  click Nowhere
            """, "clicks.txt");
        // Frames is only an upper limit. It lies past the second click at 0.5 s, so stopping at 30
        // frames shows that the failed click ended the run.
        using var host = new GameHost(world, new HeadlessBackend(), new HostOptions { Headless = true, Frames = 40, Fps = 60 }, script);
        // Run still returns true when a script line fails; the failure has to be read from the
        // script afterwards.
        Assert.True(host.Run());
        var manager = Manager(world);
        // The button has two authored bindings, one without an argument and one with the argument
        // "play", and a single click must run both once.
        Assert.Equal(1, manager.presses);
        Assert.Equal(["play"], manager.heard);
        // A click with nothing to press ends the run in the frame it is due: frame 31 starts at 0.5 s.
        Assert.Equal("clicks.txt:2: click Nowhere: no UI object has that name", host.Script!.Failure);
        Assert.Equal(30, host.FramesRun);
    }

    /// <summary>How the panel is changed before the click (an object renamed, hidden, its canvas off), the click's name, and why it fails (null: it presses Play).</summary>
    public static TheoryData<string, string, string?> Clicks => new()
    {
        { "", "PlayButton", null },
        { "rename Canvas/PlayButton:Play Button", "\"Play Button\"", null },
        { "rename Canvas/Music/Fill:Label", "PlayButton/Label", null },
        { "rename Canvas/Music/Fill:Label", "Label", "2 UI objects have that name: Canvas/Music/Label, Canvas/PlayButton/Label; click one by its path (\"Panel/Ok\")" },
        { "rename Canvas/Music:PlayButton", "PlayButton", "2 UI objects have that name: Canvas/PlayButton, Canvas/PlayButton; click one by its path (\"Panel/Ok\")" },
        { "", "Nowhere", "no UI object has that name" },
        { "hide Canvas/PlayButton", "PlayButton", "Canvas/PlayButton is hidden (inactive)" },
        { "hide Canvas/PlayButton", "Label", "Canvas/PlayButton/Label is hidden (Canvas/PlayButton is inactive)" },
        { "hide Canvas/Music", "PlayButton", null },
        { "switch off Canvas", "PlayButton", "Canvas/PlayButton is not on a shown canvas" },
    };

    /// <summary>
    /// Each row changes the panel first, then clicks the same name twice. Rows without a problem
    /// must press Play both times, including the ones that aim at its label, since the label passes
    /// the press on to the button.
    /// </summary>
    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_scripted_click_needs_exactly_one_visible_object_of_its_name(string change, string name, string? problem)
    {
        using var world = LoadPanel();
        // Splitting into two parts at most keeps later spaces, so "rename Canvas/PlayButton:Play
        // Button" still carries the whole new name. An empty change gives one empty word, matches
        // no case and leaves the panel as authored.
        var words = change.Split(' ', 2);
        switch (words[0])
        {
            case "rename":
                // The colon parts the path from the new name, so neither may contain one.
                var (path, newName) = (words[1].Split(':')[0], words[1].Split(':')[1]);
                ContentTestKit.Find(world, path).Name = newName;
                break;
            case "hide":
                ContentTestKit.Find(world, words[1]).SetActive(false);
                break;
            case "switch":
                // Only the Canvas component is switched off. The object stays active, which is why
                // the expected message speaks of a canvas that is not shown and not of a hidden
                // object.
                ContentTestKit.Find(world, "Canvas").GetComponent<Canvas>()!.Enabled = false;
                break;
        }
        var script = InputScript.Parse($"0.1 click {name}\n0.2 click {name}\n", "clicks.txt");
        // Twenty frames at 60 a second last a third of a second, long enough for both clicks at
        // 0.1 s and 0.2 s.
        using var host = new GameHost(world, new HeadlessBackend(), new HostOptions { Headless = true, Frames = 20, Fps = 60 }, script);
        Assert.True(host.Run());
        Assert.Equal(problem is null ? null : $"clicks.txt:1: click {name.Trim('"')}: {problem}", host.Script!.Failure);
        Assert.Equal(problem is null ? 2 : 0, Manager(world).presses);
    }

    [Fact]
    public void A_button_clicks_only_when_pressed_and_released_over_it_while_interactable()
    {
        using var world = LoadPanel();
        var button = ContentTestKit.Find(world, "Canvas/PlayButton").GetComponent<Button>()!;
        var manager = Manager(world);
        var heard = 0;
        // A handler added in code, next to the authored bindings, so that one click can be checked
        // on both routes.
        button.Clicked += _ => heard++;
        var centre = At(0, -200);

        Frame(world, i => i.SetMouse(centre, true));
        Assert.Equal(0, manager.presses); // down alone is no press
        Assert.True(button.IsPressed);
        Frame(world, i => i.SetMouse(centre, false));
        Assert.Equal((1, 1), (manager.presses, heard));

        Frame(world, i => i.SetMouse(centre, true));
        // The button is 320 wide around x 960, so it ends at 1120. This release at x 1360 is
        // outside it and cancels the press.
        Frame(world, i => i.SetMouse(At(400, -200), false));
        Assert.Equal(1, manager.presses);

        button.Interactable = false;
        Frame(world, i => i.SetMouse(centre, true));
        Frame(world, i => i.SetMouse(centre, false));
        Assert.Equal(1, manager.presses);
        // The tint is read from the target graphic after the refused press, so neither the press
        // nor the release may have replaced the disabled colour.
        Assert.Equal(button.DisabledColor, button.TargetGraphic!.StateTint);
    }

    [Fact]
    public void A_button_tints_its_image_while_hovered_and_pressed()
    {
        using var ui = new UiRig();
        var go = ui.Box("Button", Vector2.Zero, new Vector2(200, 80), journal: false);
        var button = go.AddComponent<Button>();
        var image = go.GetComponent<Image>()!;
        // No target was assigned, so the button has to pick up the Image that Box put on the same
        // object.
        Assert.Same(image, button.TargetGraphic);
        ui.MouseTo(At(0, 0));
        Assert.Equal(button.HighlightedColor, image.StateTint);
        ui.MouseDown(At(0, 0));
        Assert.Equal(button.PressedColor, image.StateTint);
        // The button reaches 100 pixels to each side of the centre, so 300 is well clear of it.
        ui.MouseTo(At(300, 0)); // dragged off: no longer shown pressed
        Assert.Equal(button.NormalColor, image.StateTint);
        ui.MouseUp(At(300, 0));
        go.SetActive(false);
        go.SetActive(true);
        // Switching the object off and on again must not leave it pressed or hovered.
        Assert.False(button.IsPressed || button.IsHovered);
    }

    [Fact]
    public void A_toggle_flips_on_a_press_shows_its_checkmark_and_reports_the_change()
    {
        using var world = LoadPanel();
        var toggle = ContentTestKit.Find(world, "Canvas/ShowJoystick").GetComponent<Toggle>()!;
        var check = ContentTestKit.Find(world, "Canvas/ShowJoystick/Check").GetComponent<Image>()!;
        var values = new List<bool>();
        // Collects the new value of each change, which the authored binding cannot show because
        // its argument is always the fixed text "toggled".
        toggle.ValueChanged += values.Add;
        Assert.True(toggle.IsOn && check.Enabled);

        // The press lands on the checkmark, a child without handlers: it is the toggle's press.
        Click(world, At(0, 250));
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
        Click(world, At(20, 270)); // outside the (now hidden) checkmark, inside the toggle
        Assert.True(toggle.IsOn && check.Enabled);
        Assert.Equal([false, true], values);
        Assert.Equal(["toggled", "toggled"], Manager(world).heard);

        // The silent setter must still update the checkmark; only the event is left out, so the
        // list stays at two values.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(check.Enabled);
        Assert.Equal(2, values.Count);
    }

    [Fact]
    public void A_slider_follows_the_pointer_along_its_width_and_shows_its_value()
    {
        using var world = LoadPanel();
        var slider = ContentTestKit.Find(world, "Canvas/Music").GetComponent<Slider>()!;
        var fill = ContentTestKit.Find(world, "Canvas/Music/Fill").GetComponent<UIRect>()!;
        var knob = ContentTestKit.Find(world, "Canvas/Music/Knob").GetComponent<UIRect>()!;
        // Authored as 3 before its range: the order of the fields does not matter.
        Assert.Equal(3, slider.Value);
        // The range is 1 to 5, so 3 lies at (3 - 1) / (5 - 1) = 0.5. Half of the 400 pixel track
        // gives the fill its width of 200, although it was authored with width 0.
        Assert.Equal(0.5f, slider.NormalizedValue);
        Assert.Equal(200, fill.Width);
        // The fill grows from the left end of the track: x is 960 - 200 = 760, and only its width
        // follows the value.
        Assert.Equal(new Rect(760, 620, 200, 40), fill.ScreenRect);
        Assert.Equal(960, knob.ScreenRect.Center.X);

        var values = new List<float>();
        slider.ValueChanged += values.Add;
        // The track runs from x 760 to 1160; a quarter along is 1 + 4 × 0.25 = 2.
        Frame(world, i => i.SetMouse(new Vector2(860, 640), true));
        Assert.Equal(2, slider.Value);
        Frame(world, i => i.SetMouse(new Vector2(1060, 700), true)); // dragging may stray off the track
        // Only x counts while dragging: (1060 - 760) / 400 = 0.75, and 1 + 4 × 0.75 = 4, although
        // y 700 is above the track's top edge at 660.
        Assert.Equal(4, slider.Value);
        Frame(world, i => i.SetMouse(new Vector2(1500, 700), true));
        // Past the right end the value stops at the maximum of 5 instead of growing with the
        // pointer.
        Assert.Equal(5, slider.Value);
        Frame(world, i => i.SetMouse(new Vector2(1500, 700), false));
        // Pressing and dragging each report one change. The release at the same point changes
        // nothing and so adds no entry.
        Assert.Equal([2f, 4f, 5f], values);
        Assert.Equal(new Rect(760, 620, 400, 40), fill.ScreenRect);
        Assert.Equal(1160, knob.ScreenRect.Center.X);

        slider.WholeNumbers = true;
        // With whole numbers on, 2.6 is rounded to 3. That is a change from 5 and is reported as
        // the fourth value.
        slider.Value = 2.6f;
        Assert.Equal(3, slider.Value);
        slider.SetValueWithoutNotify(1);
        // Still four entries: three from the pointer and one from the rounded assignment, none
        // from the silent setter.
        Assert.Equal(4, values.Count);
    }

    [Fact]
    public void A_text_shows_its_string_in_its_rectangle_by_its_alignment()
    {
        using var ui = new UiRig();
        var go = ui.Box("Title", new Vector2(0, 300), new Vector2(600, 100), journal: false);
        // Box always adds an Image. It is switched off so that the text's command is the only one
        // in the draw list.
        go.GetComponent<Image>()!.Enabled = false;
        var text = go.AddComponent<Text>();
        text.TextString = "Pawtrail";
        text.FontSize = 64;
        text.Bold = true;
        text.Alignment = TextAlignment.Left;
        text.VerticalAlignment = TextVerticalAlignment.Top;
        // Draw collects the list before its commands are read by index, so the text settings above
        // must all be made first.
        var cmd = Assert.Single(Enumerable.Range(0, ui.Draw().Count).Select(i => ui.Ui.DrawList[i]));
        Assert.Equal((DrawKind.Text, "Pawtrail", 64f, FontStyle.Bold), (cmd.Kind, cmd.Text, cmd.Size.Y, cmd.FontStyle));
        // The box is centred on (960, 840) and measures 600 by 100, so its top-left corner is
        // (660, 890). Left and top alignment place the text there.
        Assert.Equal(new Vector2(660, 890), cmd.Position);

        var before = text.TextString;
        text.TextString = new string("Pawtrail".ToCharArray()); // an equal string keeps the one shown
        Assert.Same(before, text.TextString);
        text.SetNumber(42);
        var shown = text.TextString;
        text.SetNumber(42);
        // Setting the same number again must keep the same string instance, so a label refreshed
        // with an unchanged number does not swap its text.
        Assert.Same(shown, text.TextString);
        Assert.Equal("42", shown);
        Assert.False(text.RaycastTarget); // labels let presses through to their button
    }

    /// <summary>
    /// The counterpart of UiRig.Frame for a world loaded from content. BeginFrame has to come
    /// before the input is written, and Step after it, so that the widgets see this frame's mouse.
    /// </summary>
    private static void Frame(World world, Action<InputState> input)
    {
        world.Input.BeginFrame();
        input(world.Input);
        world.Step(Dt);
    }

    /// <summary>
    /// Press and release need a frame each, because a widget clicks on the release that follows a
    /// press it has already seen.
    /// </summary>
    private static void Click(World world, Vector2 at)
    {
        Frame(world, i => i.SetMouse(at, true));
        Frame(world, i => i.SetMouse(at, false));
    }
}

/// <summary>
/// Each case puts one component with one bad value into a tiny scene and expects the load to fail
/// with exactly one error, which must give the line and name the field.
/// </summary>
public class UiContentErrorTests
{
    [Theory]
    [InlineData("type: UIRect\n        Size: [-5, 10]", 5, "Size")]
    [InlineData("type: Image\n        Shape: Hexagon", 5, "Shape")]
    [InlineData("type: Image\n        FillMethod: Radial", 5, "FillMethod")]
    [InlineData("type: Canvas\n        RenderMode: Overlay", 5, "RenderMode")]
    public void Bad_widget_values_are_refused_at_load_naming_their_line_and_field(string component, int line, string field)
    {
        var yaml = $"""
            objects:
              - name: Canvas
                components:
                  - {component}
            """;
        var error = Assert.Single(ContentTestKit.SceneFails(ContentTestKit.Library(("scenes/Main.yaml", yaml))).Errors);
        Assert.Equal(line, error.Line);
        Assert.Contains(field, error.Path, StringComparison.Ordinal);
    }
}
