using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Core;
using Pawtrail.Engine.Content;

namespace Pawtrail.Game.DevRigs;

// Small components for the playground scene, where engine pieces are tried out by hand.

/// <summary>Lights its shape while anything is inside its trigger.</summary>
[HearsTriggers(TriggerHearing.Area)]
public sealed class TriggerLamp : Component
{
    public Color offColor = new(0.55f, 0.62f, 0.75f, 0.45f);
    public Color litColor = new(1f, 0.84f, 0.35f, 0.8f);

    private int _inside;
    private ShapeRenderer? _shape;

    public int Inside => _inside;

    protected override void OnStart()
    {
        _shape = GetComponent<ShapeRenderer>();
        Paint();
    }

    protected override void OnTriggerEnter(Collider2D other) { _inside++; Paint(); }
    protected override void OnTriggerExit(Collider2D other) { _inside = Math.Max(0, _inside - 1); Paint(); }

    private void Paint()
    {
        if (_shape is not null) _shape.Color = _inside > 0 ? litColor : offColor;
    }
}

/// <summary>Grows its circle trigger from a small to a large radius and back, with a ring showing its edge.</summary>
public sealed class PulsingTrigger : Component
{
    public float minRadius = 0.3f;
    public float maxRadius = 2.2f;
    public float period = 3f;
    public int ringPoints = 48;

    private CircleCollider2D? _circle;
    private PolylineRenderer? _ring;
    private float _t;

    protected override void OnStart()
    {
        _circle = GetComponent<CircleCollider2D>();
        _ring = GetComponent<PolylineRenderer>();
        if (_ring is not null)
        {
            _ring.UseWorldSpace = false;
            _ring.Loop = true;
            _ring.PositionCount = ringPoints;
        }
    }

    protected override void OnUpdate()
    {
        _t += Time.DeltaTime;
        var phase = 0.5f - 0.5f * MathF.Cos(_t / period * MathF.Tau);
        var radius = minRadius + (maxRadius - minRadius) * phase;
        if (_circle is not null) _circle.Radius = radius;
        if (_ring is null) return;
        for (var i = 0; i < ringPoints; i++)
        {
            var a = i * MathF.Tau / ringPoints;
            _ring.SetPosition(i, new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0));
        }
    }
}

/// <summary>Flips a bool parameter of the animator on its object every few seconds.</summary>
public sealed class ParameterFlipper : Component, IDrivesAnimator
{
    public string parameter = "IsTwirling";
    public float interval = 2f;

    private float _t;
    private bool _value;

    protected override void OnUpdate()
    {
        _t += Time.DeltaTime;
        if (_t < interval) return;
        _t -= interval;
        _value = !_value;
        GetComponent<Animator>()?.SetBool(parameter, _value);
    }

    IEnumerable<AnimatorParameterUse> IDrivesAnimator.ParametersSet
        => [new(GetComponent<Animator>(), nameof(parameter), parameter, AnimatorParameterType.Bool)];
}

/// <summary>Puts a fallen body back where it started once it drops below a line.</summary>
public sealed class Respawner : Component
{
    public float killY = -8f;

    private Vector3 _home;

    protected override void OnStart() => _home = Transform.Position;

    protected override void OnUpdate()
    {
        if (Transform.Position.Y > killY) return;
        Transform.Position = _home;
        if (GetComponent<Rigidbody2D>() is { } body) body.Velocity = Vector2.Zero;
    }
}

/// <summary>Shows a slider's value in a text and feeds it to a particle system's emission rate.</summary>
public sealed class SliderReadout : Component
{
    public Slider? slider;
    public Text? label;
    public ParticleSystem? particles;
    public string format = "Sparkles: {0:0}/s";

    private float _shown = float.NaN;

    protected override void OnUpdate()
    {
        if (!slider.Exists() || slider!.Value == _shown) return;
        _shown = slider.Value;
        if (label.Exists()) label!.TextString = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, _shown);
        if (particles.Exists()) particles!.EmissionRate = _shown;
    }
}

/// <summary>Switches objects on and off with a toggle.</summary>
public sealed class ToggleSwitch : Component
{
    public Toggle? toggle;
    public GameObject[] targets = [];

    protected override void OnUpdate()
    {
        if (!toggle.Exists()) return;
        foreach (var t in targets)
            if (t.Exists() && t.ActiveSelf != toggle!.IsOn) t.SetActive(toggle.IsOn);
    }
}

/// <summary>Plays the game's sounds from the number keys 1 to 8, or from a bound button.</summary>
public sealed class SoundKeys : Component
{
    private static readonly (Key Key, string Name)[] s_keys =
    [
        (Key.D1, "Bgm"), (Key.D2, "Throw Ball"), (Key.D3, "Howling"), (Key.D4, "Bark"),
        (Key.D5, "Bridge"), (Key.D6, "Bell"), (Key.D7, "ClearDoor In"), (Key.D8, "Helper"),
    ];

    public void Play(string soundName) => MusicPool.Instance?.PlayMusic(soundName, soundName == "Bgm");

    protected override void OnUpdate()
    {
        foreach (var (key, name) in s_keys)
            if (World.Input.WasKeyPressed(key)) Play(name);
    }
}
