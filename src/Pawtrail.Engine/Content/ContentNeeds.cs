using Pawtrail.Engine.Animation;

namespace Pawtrail.Engine.Content;

/// <summary>How a component meets trigger contacts, and so which colliders its object must carry.</summary>
public enum TriggerHearing
{
    /// <summary>Waits for things to come into it: a trigger collider of its own object (or of a child on its body).</summary>
    Area,

    /// <summary>Moves through others' triggers: any collider of its own will do.</summary>
    Visitor,

    /// <summary>Makes its own box a trigger when it starts: its own rules ask for the box.</summary>
    OwnBox,
}

/// <summary>
/// Says on the component itself how it hears trigger contacts, so the content check can ask its object for
/// the colliders it needs without keeping a list of every kind.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class HearsTriggersAttribute(TriggerHearing how) : Attribute
{
    public TriggerHearing How { get; } = how;

    /// <summary>How <paramref name="type"/> hears triggers, or null when it hears none.</summary>
    public static TriggerHearing? Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return (GetCustomAttribute(type, typeof(HearsTriggersAttribute), inherit: true) as HearsTriggersAttribute)?.How;
    }
}

/// <summary>One animator parameter a component sets; <see cref="Member"/> is the field naming it, or null when it is written in code.</summary>
public readonly record struct AnimatorParameterUse(Animator? Animator, string? Member, string Name, AnimatorParameterType Type)
{
    /// <summary>Parameters named in code (the component's own constants), all set on <paramref name="animator"/>.</summary>
    public static IEnumerable<AnimatorParameterUse> Named(Animator? animator, params (string Name, AnimatorParameterType Type)[] names)
        => names.Select(n => new AnimatorParameterUse(animator, null, n.Name, n.Type));
}

/// <summary>
/// A component that drives an animator by parameter names tells which, of which kind, on which animator:
/// the content check finds each in the controller, and a new kind of driver needs no list to learn of it.
/// </summary>
public interface IDrivesAnimator
{
    IEnumerable<AnimatorParameterUse> ParametersSet { get; }
}
