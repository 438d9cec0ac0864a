/*
 * Checks where UI rectangles land on a 1920 by 1080 screen measured from its lower-left corner,
 * and how an object's name or path becomes a click point. Each test builds its own UiRig, adds
 * objects to the rig's world, changes anchors, pivots, transforms or activity, and reads the
 * result from UIRect or UiSystem. No test here steps a frame, so a changed transform has to show
 * in the very next read of ScreenRect. Expected numbers are worked out by hand from the screen
 * centre (960, 540) or from a corner.
 */
using System.Numerics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;

namespace Pawtrail.Engine.Tests.UI;

public class UiLayoutTests
{
    /// <summary>
    /// A thousandth of a pixel: enough to absorb float rounding from scaling and rotation, too
    /// small to hide a misplaced rectangle.
    /// </summary>
    private const float Tol = 1e-3f;

    /// <summary>
    /// The anchor is a fraction of the parent, the position is added to it in pixels, and the pivot
    /// is the fraction of the rectangle that lands there. In the fifth row the anchor gives (1920,
    /// 0), the position moves it to (1820, 0), and half the width of 80 comes off, so x is 1780.
    /// </summary>
    public static TheoryData<float[], float[]> Placements => new()
    {
        // anchor x, y, pivot x, y, position x, y, size x, y  →  screen rect x, y, w, h
        { [0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100], [860, 490, 200, 100] },
        { [0.5f, 0.5f, 0.5f, 0.5f, -300, 120, 200, 100], [560, 610, 200, 100] },
        { [0, 0, 0, 0, 10, 20, 200, 100], [10, 20, 200, 100] },
        { [1, 1, 1, 1, -20, -20, 200, 100], [1700, 960, 200, 100] },
        { [1, 0, 0.5f, 0, -100, 0, 80, 40], [1780, 0, 80, 40] },
        { [0.5f, 1, 0.5f, 1, 0, 0, 1920, 100], [0, 980, 1920, 100] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_child_of_the_screen_canvas_is_placed_from_its_anchor_by_its_pivot(float[] p, float[] expected)
    {
        using var ui = new UiRig();
        var go = ui.Box("Box", new Vector2(p[4], p[5]), new Vector2(p[6], p[7]), journal: false);
        var rect = go.GetComponent<UIRect>()!;
        rect.Anchor = new Vector2(p[0], p[1]);
        rect.Pivot = new Vector2(p[2], p[3]);
        AssertRect(new Rect(expected[0], expected[1], expected[2], expected[3]), rect.ScreenRect);
    }

    [Fact]
    public void Nested_rectangles_anchor_in_their_parent_and_scale_and_turn_with_it()
    {
        using var ui = new UiRig();
        // A panel in the top-right corner, 20 pixels in.
        var panel = ui.Box("Panel", new Vector2(-20, -20), new Vector2(400, 300), journal: false);
        var pr = panel.GetComponent<UIRect>()!;
        // Anchor and pivot must move together here: the panel's own top-right corner then sits at
        // (1900, 1060), which puts its lower-left corner at (1500, 760), the point the dot is
        // anchored to.
        pr.Anchor = pr.Pivot = Vector2.One;
        var dot = ui.Box("Dot", new Vector2(50, 50), new Vector2(20, 20), panel, journal: false);
        dot.GetComponent<UIRect>()!.Anchor = Vector2.Zero;
        AssertRect(Rect.FromCenter(new Vector2(1900 - 400 + 50, 1060 - 300 + 50), new Vector2(20, 20)), dot.GetComponent<UIRect>()!.ScreenRect);

        // Scaling the panel about its pivot (its top-right corner) doubles everything under it.
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        // The pivot stays at (1900, 1060) while the panel grows to 800 by 600, so its lower-left
        // corner moves to (1100, 460). The dot's offset of 50 and its size of 20 double as well.
        AssertRect(Rect.FromCenter(new Vector2(1900 - 800 + 100, 1060 - 600 + 100), new Vector2(40, 40)), dot.GetComponent<UIRect>()!.ScreenRect);

        // A quarter turn about the centre of a centred parent sends a child on its right to the top.
        var wheel = ui.Box("Wheel", Vector2.Zero, new Vector2(300, 300), journal: false);
        var spoke = ui.Box("Spoke", new Vector2(100, 0), new Vector2(40, 10), wheel, journal: false);
        wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // The offset (100, 0) turns into (0, 100), and the 40 by 10 box is reported as the upright
        // 10 by 40 box it covers.
        AssertRect(Rect.FromCenter(new Vector2(960, 640), new Vector2(10, 40)), spoke.GetComponent<UIRect>()!.ScreenRect);
        Assert.True(spoke.GetComponent<UIRect>()!.ScreenToLocal(new Vector2(960, 640 + 15), out var local));
        Assert.Equal(15, local.X, Tol); // the spoke's own x now points up the screen
        Assert.Equal(0, local.Y, Tol);
    }

    [Fact]
    public void Local_positions_are_pixels_from_the_screen_centre_as_the_joystick_needs()
    {
        using var ui = new UiRig();
        var body = ui.Box("Body", new Vector2(-640, -260), new Vector2(200, 200), journal: false);
        var finger = new Vector2(440, 280); // pixels from the lower-left corner
        // Both terms must be measured from the screen centre before they are subtracted: (440,
        // 280) becomes (-520, -260), and taking away (-640, -260) leaves 120 pixels to the right.
        var offset = finger - UiLayout.ScreenCenter - body.GetComponent<UIRect>()!.AnchoredPosition;
        Assert.Equal(new Vector2(120, 0), offset);
        Assert.Equal(new Vector2(320, 280), body.GetComponent<UIRect>()!.ScreenRect.Center);
    }

    [Fact]
    public void A_world_canvas_is_seen_through_the_main_camera()
    {
        using var ui = new UiRig();
        var cam = ui.World.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.LocalPosition = new Vector3(2, 1, -10);
        cam.AddComponent<Camera>().OrthographicSize = 5.4f; // 100 pixels a unit
        var bubble = ui.World.CreateObject("Bubble").AddComponent<Canvas>();
        bubble.RenderMode = CanvasRenderMode.WorldSpace;
        bubble.Transform.LocalPosition = new Vector3(4, 3, 0);
        // At this scale one canvas pixel is 0.01 units, and the camera shows 100 pixels a unit, so
        // the line keeps its size of 300 by 100 on the screen.
        bubble.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
        var text = ui.Box("Line", new Vector2(0, 50), new Vector2(300, 100), bubble.GameObject, journal: false);
        // World (4, 3.5) is 2 right and 2.5 up of the camera: 200 and 250 pixels from the centre.
        AssertRect(Rect.FromCenter(new Vector2(1160, 790), new Vector2(300, 100)), text.GetComponent<UIRect>()!.ScreenRect);
        Assert.Equal(new Vector2(1160, 790), ui.Ui.ResolveClickPoint("Line"));
    }

    [Fact]
    public void Objects_off_any_canvas_have_no_place_on_the_screen()
    {
        using var ui = new UiRig();
        var loose = ui.World.CreateObject("Loose");
        var rect = loose.AddComponent<UIRect>();
        // The object has a UIRect but no canvas above it, so the Try form reports false and the
        // click lookup gives null.
        Assert.False(rect.TryGetScreenRect(out _));
        Assert.Null(ui.Ui.ResolveClickPoint("Loose"));

        var hidden = ui.Box("Hidden", Vector2.Zero, new Vector2(10, 10), journal: false);
        hidden.SetActive(false);
        Assert.Null(ui.Ui.ResolveClickPoint("Hidden"));
    }

    [Fact]
    public void A_click_point_finds_the_one_object_of_that_name_or_path()
    {
        using var ui = new UiRig();
        var a = ui.Box("Panel A", new Vector2(-300, 0), new Vector2(200, 200), journal: false);
        var b = ui.Box("Panel B", new Vector2(300, 0), new Vector2(200, 200), journal: false);
        ui.Box("Ok", new Vector2(0, -50), new Vector2(80, 40), a, journal: false);
        ui.Box("Ok", new Vector2(0, -50), new Vector2(80, 40), b, journal: false);
        // A shared name would press whichever happens to be on top: the script must say which.
        Assert.Null(ui.Ui.ResolveClickPoint("Ok"));
        // The message lists the candidates with the later sibling first, so changing the order in
        // which the panels are created changes this text.
        Assert.Contains("Canvas/Panel B/Ok, Canvas/Panel A/Ok", ui.Ui.ResolveClick("Ok").Problem);
        // A path may start below the canvas as long as it singles out one object. The point is the
        // centre of the button: 960 + 300 and 540 - 50.
        Assert.Equal(new Vector2(1260, 490), ui.Ui.ResolveClickPoint("Panel B/Ok"));
        Assert.Equal(new Vector2(660, 490), ui.Ui.ResolveClickPoint("Panel A/Ok"));
        Assert.Equal(new Vector2(660, 490), ui.Ui.ResolveClickPoint("Canvas/Panel A/Ok"));
        Assert.Null(ui.Ui.ResolveClickPoint("Panel C/Ok"));
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, Tol);
        Assert.Equal(expected.Y, actual.Y, Tol);
        Assert.Equal(expected.Width, actual.Width, Tol);
        Assert.Equal(expected.Height, actual.Height, Tol);
    }
}
