using System.Reflection;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: holds the parameter values, takes transitions
/// (consuming the triggers they use), advances the current clip with the scaled frame time and shows its
/// frame on the object's sprite renderer, once a frame after the per-frame steps (see <see cref="AnimationSystem"/>).
/// An unknown parameter name is a warning, never a crash.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private AnimatorController.Compiled? _c;
    private float[] _values = [];
    private int _state = -1;
    private float _stateTime;
    private int _shownFrame = -1;
    private ISpriteFrameTarget? _target;
    private HashSet<string>? _warned;

    [SerializeField]
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _c = null;
            _state = -1;
        }
    }

    /// <summary>Overall playback speed.</summary>
    [SerializeField] public float Speed { get; set; } = 1f;

    public string CurrentStateName => Ensure() && _state >= 0 ? _c!.States[_state].Name : "";

    /// <summary>Clip time of the current state over its length (passes 1 for a finished or looping clip).</summary>
    public float NormalizedTime
    {
        get
        {
            if (!Ensure() || _state < 0) return 0;
            var len = _c!.States[_state].Clip.Length;
            return len <= 0 ? 1 : _stateTime / len;
        }
    }

    /// <summary>The sprite name currently shown, or empty.</summary>
    public string CurrentFrame => Ensure() && _state >= 0 && _shownFrame >= 0 ? _c!.States[_state].Clip.Frames[_shownFrame] : "";

    public bool HasParameter(string name) => Ensure() && _c!.ParamIndex.ContainsKey(name);

    public void SetBool(string name, bool value) => Set(name, value ? 1 : 0, AnimatorParameterType.Bool);
    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);
    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);
    public void SetTrigger(string name) => Set(name, 1, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => Set(name, 0, AnimatorParameterType.Trigger);

    public bool GetBool(string name) => Get(name) != 0;
    public int GetInteger(string name) => (int)Get(name);
    public float GetFloat(string name) => Get(name);

    /// <summary>Jumps to a state by name, from its start.</summary>
    public void Play(string stateName)
    {
        if (!Ensure()) return;
        for (var i = 0; i < _c!.States.Length; i++)
        {
            if (_c.States[i].Name != stateName) continue;
            Enter(i);
            return;
        }
        Warn($"Animator on '{Name}' has no state named '{stateName}'.");
    }

    internal int Slot = -1;

    protected internal override void OnEnabled()
    {
        _target = GetComponent<ISpriteFrameTarget>();
        if (Ensure() && _state < 0) Enter(_c!.DefaultState);
        AnimationSystem.Of(World).Add(this);
    }

    protected internal override void OnDisabled() => AnimationSystem.Of(World).Remove(this);

    /// <summary>The animation step of a frame: transitions, then the clip advances by the scaled frame time.</summary>
    internal void Tick(float dt)
    {
        if (!Ensure()) return;
        if (_state < 0) Enter(_c!.DefaultState);
        TakeTransitions();
        Advance(dt * Speed);
    }

    /// <summary>Advances by a given time; the per-frame step uses the scaled frame time.</summary>
    public void Advance(float dt)
    {
        if (!Ensure() || _state < 0) return;
        var state = _c!.States[_state];
        _stateTime += dt * state.Speed;
        ShowFrame(FrameAt(state.Clip, _stateTime));
    }

    private void TakeTransitions()
    {
        // At most one transition a frame, any-state ones first, as authored.
        var c = _c!;
        foreach (var t in c.AnyTransitions)
        {
            if (t.To == _state && !t.CanTransitionToSelf) continue;
            if (TryTake(t)) return;
        }
        foreach (var t in c.FromState[_state])
            if (TryTake(t)) return;
    }

    private bool TryTake(AnimatorController.Compiled.Transition t)
    {
        if (t.ExitTime >= 0 && NormalizedTime < t.ExitTime) return false;
        foreach (var cond in t.Conditions)
            if (!Holds(cond)) return false;
        foreach (var cond in t.Conditions)
            if (cond.IsTrigger) _values[cond.Param] = 0;
        Enter(t.To);
        return true;
    }

    private bool Holds(in AnimatorController.Compiled.Cond cond)
    {
        var v = _values[cond.Param];
        return cond.Mode switch
        {
            ConditionMode.If => v != 0,
            ConditionMode.IfNot => v == 0,
            ConditionMode.Greater => v > cond.Threshold,
            ConditionMode.Less => v < cond.Threshold,
            ConditionMode.Equals => v == cond.Threshold,
            ConditionMode.NotEqual => v != cond.Threshold,
            _ => false,
        };
    }

    private void Enter(int state)
    {
        _state = state;
        _stateTime = 0;
        _shownFrame = -1;
        ShowFrame(0);
    }

    private static int FrameAt(AnimationClip clip, float time)
    {
        var n = clip.Frames.Count;
        if (n == 0) return -1;
        // A hair of tolerance so that 5 × 0.02 s shows the frame at 0.1 s, not one frame late.
        var f = (int)MathF.Floor(time * clip.FrameRate + 1e-4f);
        if (f < 0) f = 0;
        return clip.Loop ? f % n : Math.Min(f, n - 1);
    }

    private void ShowFrame(int frame)
    {
        if (frame < 0 || frame == _shownFrame) return;
        _shownFrame = frame;
        var clip = _c!.States[_state].Clip;
        _target?.ShowAnimationFrame(clip.Frames[frame]);
        foreach (var e in clip.Events)
            if (e.Frame == frame) FireEvent(e.Method);
    }

    private void FireEvent(string method)
    {
        foreach (var comp in GameObject.Components)
        {
            var m = EventMethod(comp.GetType(), method);
            if (m is null) continue;
            try
            {
                m.Invoke(comp, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                Log.Error($"Animation event '{method}' on '{Name}' failed: {ex.InnerException.Message}");
            }
            return;
        }
        Warn($"Animation event '{method}' on '{Name}' has no receiver.");
    }

    /// <summary>Whether a clip event of that name would reach a component of this object.</summary>
    public bool HasEventReceiver(string method)
    {
        foreach (var comp in GameObject.Components)
            if (EventMethod(comp.GetType(), method) is not null) return true;
        return false;
    }

    private static readonly Dictionary<(Type, string), MethodInfo?> s_events = [];
    private static readonly Lock s_eventsLock = new();

    /// <summary>Only public parameterless methods that a component type declares itself are reachable from data.</summary>
    private static MethodInfo? EventMethod(Type type, string name)
    {
        lock (s_eventsLock)
        {
            if (s_events.TryGetValue((type, name), out var m)) return m;
            m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            if (m is not null && (m.DeclaringType == typeof(Component) || m.DeclaringType == typeof(object) || m.DeclaringType == typeof(EngineObject) || m.IsSpecialName))
                m = null;
            s_events[(type, name)] = m;
            return m;
        }
    }

    private bool Ensure()
    {
        if (_c is not null) return true;
        if (_controller is null) return false;
        _c = _controller.Build();
        _values = new float[_c.Params.Length];
        for (var i = 0; i < _values.Length; i++)
            _values[i] = _c.Params[i].Type == AnimatorParameterType.Trigger ? 0 : _c.Params[i].Default;
        return true;
    }

    private void Set(string name, float value, AnimatorParameterType type)
    {
        if (!Ensure() || !_c!.ParamIndex.TryGetValue(name, out var i))
        {
            Warn($"Animator on '{Name}' has no parameter named '{name}'.");
            return;
        }
        if (_c.Params[i].Type != type)
        {
            Warn($"Animator on '{Name}': parameter '{name}' is a {_c.Params[i].Type}, not a {type}.");
            return;
        }
        _values[i] = value;
    }

    private float Get(string name)
    {
        if (Ensure() && _c!.ParamIndex.TryGetValue(name, out var i)) return _values[i];
        Warn($"Animator on '{Name}' has no parameter named '{name}'.");
        return 0;
    }

    private void Warn(string text)
    {
        // Once per text: a parameter set every frame must not flood the log.
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(text)) World.Log.Warning(text);
    }
}
