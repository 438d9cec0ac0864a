using System.Text;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Bindings;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Guidance;

/// <summary>
/// A prompt that names the controls of the device the player used last: its text on the same object is
/// <see cref="keys"/> while the keyboard is in hand, <see cref="pad"/> with a gamepad and <see cref="touch"/>
/// with a finger or the mouse, switching the moment the player switches. In a template an action's name in
/// braces ("{Bark}", "{SteerLeft}") becomes its bound key or button, so a rebound key shows at once.
/// Before any device is used, or for a device left empty, the authored text stays.
/// </summary>
public sealed class DevicePrompt : Component
{
    public string keys = "";
    public string pad = "";
    public string touch = "";

    private Text? _text;
    private string _authored = "";
    private int _device = -1, _bindings = -1;

    protected override void OnStart()
    {
        _text = GetComponent<Text>();
        _authored = _text?.TextString ?? "";
    }

    protected override void OnUpdate()
    {
        if (_text is null) return;
        var input = World.Input;
        var bindings = ControlBindings.Of(World);
        if (input.DeviceRevision == _device && bindings.Revision == _bindings) return;
        _device = input.DeviceRevision;
        _bindings = bindings.Revision;
        _text.TextString = ControlPrompts.Pick(World, _authored, keys, pad, touch);
    }
}

/// <summary>Prompt texts for the device in hand, shared by the controls card and the lessons.</summary>
public static class ControlPrompts
{
    /// <summary>
    /// The template for the device used last, filled in; <paramref name="authored"/> when no device has been
    /// used yet or the device's template is empty.
    /// </summary>
    public static string Pick(World world, string authored, string keys, string pad, string touch)
    {
        var device = world.Input.LastDevice;
        var template = device switch
        {
            InputDevice.Keyboard => keys,
            InputDevice.Gamepad => pad,
            InputDevice.Touch or InputDevice.Mouse => touch,
            _ => "",
        };
        return template.Length == 0 ? authored : Fill(template, device, ControlBindings.Of(world));
    }

    /// <summary>Replaces each "{Action}" with that action's key (keyboard) or button (gamepad); an unknown name is left as written.</summary>
    public static string Fill(string template, InputDevice device, ControlBindings bindings)
    {
        if (template.IndexOf('{') < 0) return template;
        var sb = new StringBuilder(template.Length + 16);
        var i = 0;
        while (i < template.Length)
        {
            var open = template.IndexOf('{', i);
            var close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (close < 0)
            {
                sb.Append(template, i, template.Length - i);
                break;
            }
            sb.Append(template, i, open - i);
            var name = template.AsSpan(open + 1, close - open - 1);
            if (Enum.TryParse<ControlAction>(name, ignoreCase: false, out var action) && Enum.IsDefined(action) && !char.IsAsciiDigit(name[0]))
                sb.Append(device == InputDevice.Gamepad
                    ? ControlBindings.PadName(bindings.PadOf(action))
                    : ControlBindings.KeyName(bindings.KeyOf(action)));
            else sb.Append(template, open, close - open + 1);
            i = close + 1;
        }
        return sb.ToString();
    }
}
