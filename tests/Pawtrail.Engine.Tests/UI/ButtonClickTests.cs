/*
 * Builds a button inside a panel, changes the one thing the case names, runs a frame and calls
 * Click. Two receivers record the press, a method bound by name through OnClick and a plain
 * Clicked listener, and they must agree: both run once or neither runs.
 */
using System.Numerics;
using Pawtrail.Engine.UI;

namespace Pawtrail.Engine.Tests.UI;

/// <summary>A button pressed from code, as a key does it: it takes the press only where a finger could.</summary>
public sealed class ButtonClickTests
{
    public static TheoryData<string, bool> Cases() => new()
    {
        { "shown", true },
        { "not interactable", false },
        { "object off", false },
        { "parent off", false },
        { "button component off", false },
        { "canvas off", false },
        { "inner canvas off, outer on", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_press_from_code_runs_the_bound_calls_and_listeners_only_where_a_finger_could_press(string how, bool presses)
    {
        using var ui = new UiRig();
        var panel = ui.Box("Panel", Vector2.Zero, new Vector2(400, 400), journal: false);
        var go = ui.Box("Button", Vector2.Zero, new Vector2(200, 80), panel, journal: false);
        var counter = go.AddComponent<PressCounter>();
        var button = go.AddComponent<Button>();
        button.OnClick.Add(go, typeof(PressCounter), nameof(PressCounter.Press));
        var heard = 0;
        button.Clicked += _ => heard++;
        // "shown" has no branch and leaves everything on. A misspelt name would do the same, so
        // these strings must match those in Cases.
        switch (how)
        {
            case "not interactable": button.Interactable = false; break;
            case "object off": go.SetActive(false); break;
            case "parent off": panel.SetActive(false); break;
            case "button component off": button.Enabled = false; break;
            case "canvas off": ui.Canvas.Enabled = false; break;
            // This canvas sits between the button and the rig's own canvas. Switching it off does
            // not block the press while the outer one is on.
            case "inner canvas off, outer on": panel.AddComponent<Canvas>().Enabled = false; break;
        }
        ui.Frame();

        button.Click();

        Assert.Equal(presses ? (1, 1) : (0, 0), (counter.presses, heard));
    }
}
