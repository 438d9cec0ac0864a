using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Settings;

namespace Pawtrail.Game.Title;

/// <summary>
/// Switches the title scene between its screens, one shown at a time. Each screen is one object, looked
/// up by its state; the scene is authored with only the logo's switched on.
/// </summary>
public partial class StartUIStateController : Component, IContentBound
{
    /// <summary>The title's screens.</summary>
    public enum State
    {
        Logo = 0,
        Lobby = 1,
        Album = 2,
    }

    /// <summary>The screen that is shown.</summary>
    public State currentState = State.Logo;

    /// <summary>Each state's screen object.</summary>
    public StartUIStateDictionary stateObjects = new();

    /// <summary>True once its first frame has run: the progress manager waits for it after a return from a chapter.</summary>
    public bool HasStarted { get; private set; }

    public State CurrentState
    {
        get => currentState;
        set
        {
            if (value != currentState) ChangeStateTo(value);
        }
    }

    protected override void OnStart()
    {
        currentState = State.Logo;
        World.Screen.SetResolution(ScreenService.LogicalWidth, ScreenService.LogicalHeight, fullScreen: false);
        HasStarted = true;
    }

    /// <summary>Shows the screen named exactly as a state ("Logo", "Lobby" or "Album"): for the title's buttons.</summary>
    /// <exception cref="ArgumentException">The name is not exactly a state's.</exception>
    public void ChangeStateTo(string stateName)
    {
        // Enum parsing would also take "lobby", " Lobby" and "1".
        if (stateName is null || !Enum.GetNames<State>().Contains(stateName, StringComparer.Ordinal))
            throw new ArgumentException($"'{stateName}' is not a title screen; the screens are {string.Join(", ", Enum.GetNames<State>())}");
        ChangeStateTo(Enum.Parse<State>(stateName));
    }

    /// <summary>Switches the current screen off and <paramref name="state"/>'s on, even when they are the same.</summary>
    /// <exception cref="KeyNotFoundException">Either screen has no object in <see cref="stateObjects"/>; nothing is switched.</exception>
    public void ChangeStateTo(State state)
    {
        if (!stateObjects.ContainsKey(state))
            throw new KeyNotFoundException($"Key {state} has no matched value! Did you miss add State Object in inspector?");
        var shown = stateObjects[currentState];
        var next = stateObjects[state];
        if (shown.Exists()) shown.SetActive(false);
        if (next.Exists()) next.SetActive(true);
        currentState = state;
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (!stateObjects.ContainsKey(State.Logo))
            issues.Error(nameof(stateObjects), "stateObjects needs the Logo screen: the title starts on it");
    }
}
