/*
 * Drives PressPointer and ReleasePointer directly, without mouse or touch input, and reads the
 * events from the rig's journal. A press returns a pointer that the caller holds until it passes
 * it to ReleasePointer, or null if the object cannot be reached.
 */
using System.Numerics;
using Pawtrail.Engine.UI;

namespace Pawtrail.Engine.Tests.UI;

/// <summary>A pointer put down and lifted from code, as a held key does it: the same events a finger gets, only where a finger could reach.</summary>
public sealed class PointerPressTests
{
    /// <summary>
    /// The journal adds the pointer's number after a #, so this value appears in the expected texts
    /// as -2147483648.
    /// </summary>
    private const int KeyPointer = int.MinValue;

    [Fact]
    public void A_pointer_pressed_from_code_goes_down_on_the_handler_and_up_with_a_click_when_released()
    {
        using var ui = new UiRig();
        var button = ui.Box("Button", Vector2.Zero, new Vector2(200, 80));
        var icon = ui.Box("Icon", Vector2.Zero, new Vector2(40, 40), button, journal: false);
        ui.Frame();

        // The icon has no handler of its own: its button takes the events, as for a finger.
        var pointer = ui.Ui.PressPointer(icon, KeyPointer);
        Assert.NotNull(pointer);
        Assert.True(pointer.IsPressed);
        Assert.Equal(["Button:down#-2147483648"], ui.Journal);
        // Frames that pass while the pointer is held neither repeat the down nor release it.
        ui.Frame();
        ui.Frame();
        Assert.Single(ui.Journal);

        ui.Ui.ReleasePointer(pointer);
        // Releasing twice must add nothing: the journal below has a single up and a single click.
        ui.Ui.ReleasePointer(pointer);

        Assert.Equal(["Button:down#-2147483648", "Button:up#-2147483648", "Button:click#-2147483648"], ui.Journal);
        Assert.False(pointer.IsPressed);
    }

    [Fact]
    public void An_object_switched_off_while_held_gets_no_up_and_no_click()
    {
        using var ui = new UiRig();
        var button = ui.Box("Button", Vector2.Zero, new Vector2(200, 80));
        ui.Frame();
        var pointer = ui.Ui.PressPointer(button, KeyPointer)!;
        // The object goes off after the down, so the release finds nobody to tell and the journal
        // keeps only the down.
        button.SetActive(false);

        ui.Ui.ReleasePointer(pointer);

        Assert.Equal(["Button:down#-2147483648"], ui.Journal);
    }

    [Theory]
    [InlineData("object off")]
    [InlineData("parent off")]
    [InlineData("canvas off")]
    public void Nothing_is_pressed_where_no_finger_could_reach(string how)
    {
        using var ui = new UiRig();
        var panel = ui.Box("Panel", Vector2.Zero, new Vector2(400, 400), journal: false);
        var button = ui.Box("Button", Vector2.Zero, new Vector2(200, 80), panel);
        switch (how)
        {
            case "object off": button.SetActive(false); break;
            case "parent off": panel.SetActive(false); break;
            case "canvas off": ui.Canvas.Enabled = false; break;
        }
        // The object is already unreachable when this frame runs, and the press after it must
        // return null without journalling anything.
        ui.Frame();

        Assert.Null(ui.Ui.PressPointer(button, KeyPointer));
        Assert.Empty(ui.Journal);
    }
}
