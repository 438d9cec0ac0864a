using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Player;

/// <summary>
/// Fades the on-screen joystick and skill buttons out of the way a few seconds after the player has taken
/// to the keys or a pad, and brings them back at the first touch or mouse press, unless the player keeps
/// them on (<see cref="GameOptions.KeepOnScreenControls"/>). Only the drawing fades: the buttons' own
/// colours (which the settings' joystick toggle and the lessons set) are never written, and a faded button
/// still takes its key and a finger. A button a lesson is teaching (<see cref="LessonButtons"/>) is never faded.
/// </summary>
public sealed class OnScreenControlsFade
{
    /// <summary>Seconds of keys or pad before the fade starts.</summary>
    public const float FadeAfter = 4f;

    public const float FadeOutSeconds = 1f;
    public const float FadeInSeconds = 0.25f;

    private float _since;
    private float _factor = 1f;
    private readonly List<GameObject> _faded = [];

    /// <summary>How much of the controls is drawn now, 1 in full.</summary>
    public float Factor => _factor;

    public void Update(World world, float dt, params ReadOnlySpan<GameObject?> targets)
    {
        var hands = world.Input.LastDevice is InputDevice.Keyboard or InputDevice.Gamepad;
        if (hands && !GameOptions.Of(world).KeepOnScreenControls)
        {
            _since += dt;
            var k = 1 - (_since - FadeAfter) / FadeOutSeconds;
            _factor = Math.Min(_factor, Math.Clamp(k, 0f, 1f));
        }
        else
        {
            _since = 0;
            _factor = Math.Min(1f, _factor + dt / FadeInSeconds);
        }
        if (_factor >= 1f && _faded.Count == 0) return;
        if (UiSystem.Find(world) is not { } ui) return;
        _faded.Clear();
        var lessons = LessonButtons.Of(world);
        var frame = world.Time.FrameCount;
        foreach (var go in targets)
        {
            if (go is null || go.IsDestroyed) continue;
            // A button a lesson points at stays in full view for as long as the lesson is on.
            var alpha = lessons.IsTaught(go, frame) ? 1f : _factor;
            ui.SetDrawAlpha(go, alpha);
            if (alpha < 1f) _faded.Add(go);
        }
    }

    /// <summary>Shows everything it faded in full again (its owner is going).</summary>
    public void Clear(World world)
    {
        if (_faded.Count > 0 && UiSystem.Find(world) is { } ui)
            foreach (var go in _faded)
                if (!go.IsDestroyed) ui.SetDrawAlpha(go, 1f);
        _faded.Clear();
        _factor = 1f;
        _since = 0;
    }
}
