using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Animation;

public enum AnimatorParameterType { Bool, Int, Float, Trigger }

/// <summary>How a transition tests a parameter. Bools and triggers use If / IfNot; numbers the comparisons.</summary>
public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed class AnimatorParameter
{
    public string Name = "";
    public AnimatorParameterType Type;

    /// <summary>Initial value: 0 or 1 for bools.</summary>
    public float Default;
}

/// <summary>Calls a public parameterless method of a component on the animated object when a frame is shown.</summary>
public sealed class AnimationEvent
{
    public int Frame;
    public string Method = "";
}

/// <summary>A clip of sprite frames by name.</summary>
public sealed class AnimationClip
{
    [SpriteName] public List<string> Frames = [];
    public float FrameRate = 8f;
    public bool Loop = true;
    public List<AnimationEvent> Events = [];

    public float Length => Frames.Count == 0 || FrameRate <= 0 ? 0 : Frames.Count / FrameRate;
}

public sealed class AnimatorState
{
    public string Name = "";
    public AnimationClip Clip = new();

    /// <summary>Playback speed factor of this state's clip.</summary>
    public float Speed = 1f;
}

public sealed class AnimatorCondition
{
    public string Parameter = "";
    public ConditionMode Mode;
    public float Threshold;
}

/// <summary>
/// A transition from a named state (or from any state, with From "Any") when every condition holds and,
/// with an exit time, once the clip has played that fraction of its length.
/// </summary>
public sealed class AnimatorTransition
{
    public const string AnyState = "Any";

    public string From = AnyState;
    public string To = "";
    public List<AnimatorCondition> Conditions = [];

    /// <summary>Normalized clip time the current state must have reached; negative for none.</summary>
    public float ExitTime = -1f;

    /// <summary>Whether an any-state transition may restart the state it would enter.</summary>
    public bool CanTransitionToSelf;
}

/// <summary>
/// A state machine authored in content: parameters, states with clips, transitions. Shared by every
/// animator that uses it; the per-object values live in the <see cref="Animator"/>.
/// </summary>
public sealed class AnimatorController : Content.DataAsset, Content.IContentBound
{
    public List<AnimatorParameter> Parameters = [];
    public List<AnimatorState> States = [];
    public List<AnimatorTransition> Transitions = [];

    /// <summary>The entry state; the first state when empty.</summary>
    public string DefaultState = "";

    private Compiled? _compiled;

    internal Compiled Build() => _compiled ??= new Compiled(this);

    /// <summary>Every authoring mistake, as readable lines; empty when the controller is sound.</summary>
    public List<string> Validate() => [.. Problems().Select(p => p.Message), .. States.Count == 0 ? ["there are no states"] : Array.Empty<string>()];

    // Checked as the file loads, each problem at the key it is about: a controller that can't play is
    // found by --check, not by the first animator that tries. One with no states at all only holds
    // parameters, and an animator plays nothing from it.
    void Content.IContentBound.OnContentBound(Content.ContentIssues issues)
    {
        foreach (var (member, message) in Problems()) issues.Error(member, message);
    }

    private List<(string Member, string Message)> Problems()
    {
        var errors = new List<(string, string)>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in Parameters)
            if (!names.Add(p.Name)) errors.Add((nameof(Parameters), $"parameter '{p.Name}' is defined twice"));
        var states = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in States)
        {
            if (!states.Add(s.Name)) errors.Add((nameof(States), $"state '{s.Name}' is defined twice"));
            if (s.Clip.Frames.Count == 0) errors.Add((nameof(States), $"state '{s.Name}' has a clip without frames"));
            if (!(s.Clip.FrameRate > 0) || !float.IsFinite(s.Clip.FrameRate)) errors.Add((nameof(States), $"state '{s.Name}' has a frame rate of {s.Clip.FrameRate}"));
            if (!float.IsFinite(s.Speed)) errors.Add((nameof(States), $"state '{s.Name}' has a speed of {s.Speed}"));
        }
        if (DefaultState.Length > 0 && !states.Contains(DefaultState)) errors.Add((nameof(DefaultState), $"default state '{DefaultState}' does not exist"));
        for (var i = 0; i < Transitions.Count; i++)
        {
            var t = Transitions[i];
            if (t.From != AnimatorTransition.AnyState && !states.Contains(t.From)) errors.Add((nameof(Transitions), $"transition {i}: no state '{t.From}'"));
            if (!states.Contains(t.To)) errors.Add((nameof(Transitions), $"transition {i}: no state '{t.To}'"));
            foreach (var c in t.Conditions)
            {
                var p = Parameters.Find(x => x.Name == c.Parameter);
                if (p is null) { errors.Add((nameof(Transitions), $"transition {i}: no parameter '{c.Parameter}'")); continue; }
                var boolish = p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
                var wantsBool = c.Mode is ConditionMode.If or ConditionMode.IfNot;
                if (boolish != wantsBool) errors.Add((nameof(Transitions), $"transition {i}: mode {c.Mode} does not fit {p.Type} parameter '{p.Name}'"));
            }
        }
        return errors;
    }

    /// <summary>Names resolved to indices once, so that a running animator does no lookups by name.</summary>
    internal sealed class Compiled
    {
        public readonly Dictionary<string, int> ParamIndex = new(StringComparer.Ordinal);
        public readonly AnimatorParameter[] Params;
        public readonly AnimatorState[] States;
        public readonly int DefaultState;
        public readonly Transition[] AnyTransitions;
        public readonly Transition[][] FromState;

        public readonly struct Cond(int param, ConditionMode mode, float threshold, bool isTrigger)
        {
            public readonly int Param = param;
            public readonly ConditionMode Mode = mode;
            public readonly float Threshold = threshold;
            public readonly bool IsTrigger = isTrigger;
        }

        public sealed class Transition(int to, Cond[] conds, float exitTime, bool toSelf)
        {
            public readonly int To = to;
            public readonly Cond[] Conditions = conds;
            public readonly float ExitTime = exitTime;
            public readonly bool CanTransitionToSelf = toSelf;
        }

        public Compiled(AnimatorController c)
        {
            Params = [.. c.Parameters];
            for (var i = 0; i < Params.Length; i++) ParamIndex.TryAdd(Params[i].Name, i);
            States = [.. c.States];
            var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
            for (var i = 0; i < States.Length; i++) stateIndex.TryAdd(States[i].Name, i);
            DefaultState = stateIndex.TryGetValue(c.DefaultState, out var d) ? d : 0;
            var any = new List<Transition>();
            var from = new List<Transition>[States.Length];
            for (var i = 0; i < from.Length; i++) from[i] = [];
            foreach (var t in c.Transitions)
            {
                if (!stateIndex.TryGetValue(t.To, out var to)) continue;
                var conds = new List<Cond>();
                var ok = true;
                foreach (var cond in t.Conditions)
                {
                    if (!ParamIndex.TryGetValue(cond.Parameter, out var pi)) { ok = false; break; }
                    conds.Add(new Cond(pi, cond.Mode, cond.Threshold, Params[pi].Type == AnimatorParameterType.Trigger));
                }
                if (!ok) continue;
                var tr = new Transition(to, [.. conds], t.ExitTime, t.CanTransitionToSelf);
                if (t.From == AnimatorTransition.AnyState) any.Add(tr);
                else if (stateIndex.TryGetValue(t.From, out var fi)) from[fi].Add(tr);
            }
            AnyTransitions = [.. any];
            FromState = new Transition[States.Length][];
            for (var i = 0; i < from.Length; i++) FromState[i] = [.. from[i]];
        }
    }
}

/// <summary>What an animator drives: the renderer that shows the current frame's sprite.</summary>
public interface ISpriteFrameTarget
{
    void ShowAnimationFrame(string spriteName);
}
