using Pawtrail.Engine.Content;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Settings;

namespace Pawtrail.Game.Title;

/// <summary>
/// On a title screen that waits for the player (the logo): any key, click, tap or gamepad button moves
/// the title on to <see cref="stateName"/>. It listens only while its screen is shown.
/// </summary>
public sealed class AnyKeyToState : Component, IContentBound
{
    public StartUIStateController? controller;

    /// <summary>The screen to show, as the controller names it ("Lobby").</summary>
    public string stateName = "Lobby";

    // The press that brought this screen up must not also take it away.
    private int _shownAt = -1;

    protected override void OnEnabled() => _shownAt = Time.FrameCount;

    protected override void OnUpdate()
    {
        if (Time.FrameCount == _shownAt || !AnythingPressed(World.Input) || !controller.Exists()) return;
        controller!.ChangeStateTo(stateName);
    }

    private static bool AnythingPressed(InputState input)
    {
        if (input.WasMousePressed) return true;
        foreach (var touch in input.Touches)
            if (touch.Phase == TouchPhase.Began) return true;
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None && input.WasKeyPressed(key)) return true;
        foreach (var pad in Enum.GetValues<GamepadButton>())
            if (pad != GamepadButton.None && input.WasGamepadButtonPressed(pad)) return true;
        return false;
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (!Enum.GetNames<StartUIStateController.State>().Contains(stateName, StringComparer.Ordinal))
            issues.Error(nameof(stateName), $"'{stateName}' is not a title screen; the screens are {string.Join(", ", Enum.GetNames<StartUIStateController.State>())}");
    }
}
