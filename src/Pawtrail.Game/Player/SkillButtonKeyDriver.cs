using Pawtrail.Engine.Input;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Bindings;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Player;

/// <summary>
/// Keys and gamepad buttons for the skill buttons: a key presses the on-screen button itself, so every
/// call bound to its press runs, the cool-down and its fill behave as for a finger, and a button no
/// finger could press (hidden, switched off, not interactable) takes no key either. The throw button is
/// held rather than clicked: its key puts a pointer down on it and lifts it when the key comes up, so the
/// aim sweeps for as long as the key is held. Which key and button drive each skill comes from the
/// player's <see cref="ControlBindings"/>. With the keys or a pad in hand the buttons fade from view after a
/// while (see <see cref="OnScreenControlsFade"/>); they still take their keys.
/// </summary>
public sealed class SkillButtonKeyDriver : Component
{
    // Stands clear of the mouse (-1) and of any finger's id.
    private const int KeyPointerId = int.MinValue;

    public GameObject? throwButton;
    public Button? barkButton;
    public Button? sitButton;
    public Button? attackButton;

    private PointerEventData? _throwPointer;
    private ControlBindings? _bindings;
    private readonly OnScreenControlsFade _fade = new();

    private ControlBindings Bindings => _bindings ??= ControlBindings.Of(World);

    protected override void OnUpdate()
    {
        var input = World.Input;
        _fade.Update(World, Time.UnscaledDeltaTime, throwButton, barkButton?.GameObject, sitButton?.GameObject, attackButton?.GameObject);
        // A paused game (the settings panel open over it) takes no skill presses: its veil keeps fingers
        // off the buttons too. A throw already held is still let go.
        var paused = Time.TimeScale == 0;
        HoldThrow(input, paused);
        if (paused) return;
        if (Pressed(input, ControlAction.Bark) && barkButton.Exists()) barkButton!.Click();
        if (Pressed(input, ControlAction.Sit) && sitButton.Exists()) sitButton!.Click();
        if (Pressed(input, ControlAction.Attack) && attackButton.Exists()) attackButton!.Click();
    }

    private void HoldThrow(InputState input, bool paused)
    {
        var held = Bindings.Held(input, ControlAction.Throw);
        if (_throwPointer is { IsPressed: true } && !held)
        {
            UiSystem.Find(World)?.ReleasePointer(_throwPointer);
            _throwPointer = null;
        }
        // Only a fresh press puts the pointer down: a key held since before the button showed stays up.
        // A tap already let go in this frame still does: its pointer comes up in the next, a short hold.
        var pressed = Pressed(input, ControlAction.Throw);
        if (pressed && !paused && _throwPointer is null && throwButton.Exists() && UiSystem.Find(World) is { } ui)
            _throwPointer = ui.PressPointer(throwButton!, KeyPointerId);
    }

    protected override void OnDisabled()
    {
        if (_throwPointer is not null) UiSystem.Find(World)?.ReleasePointer(_throwPointer);
        _throwPointer = null;
        _fade.Clear(World);
    }

    private bool Pressed(InputState input, ControlAction action) => Bindings.Pressed(input, action, Time.FrameCount);
}
