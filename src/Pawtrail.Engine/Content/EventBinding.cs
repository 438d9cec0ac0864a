using System.Reflection;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Content;

/// <summary>
/// Calls authored in content for a widget event (a button's press, a toggle's change): each names a
/// target object, one of its component types and a public method of that type taking nothing or one
/// string, int, float or bool argument. Everything is checked when the file loads; invoking only looks
/// up the component on the target.
/// <code>
/// onClick:
///   - {target: {ref: manager}, component: ProgressManager, method: SetCurrentCharacter, arg: Boy}
///   - {target: {scene: "Canvas/Lobby"}, component: LobbyCtrl, method: Show}
/// </code>
/// Without <c>target</c> a call goes to the object that owns the component holding the binding.
/// </summary>
public sealed class EventBinding
{
    private List<EventCall> _calls = [];

    public IReadOnlyList<EventCall> Calls => _calls;

    public int Count => _calls.Count;

    /// <summary>Adds a call from code, checked by the same rules as authored ones.</summary>
    /// <exception cref="ArgumentException">No public method of that name fits the argument.</exception>
    public void Add(GameObject? target, Type componentType, string method, object? argument = null)
    {
        if (!typeof(Component).IsAssignableFrom(componentType))
            throw new ArgumentException($"'{componentType.Name}' is not a component type.", nameof(componentType));
        var bound = BoundMethod.Find(componentType, method, argument is null ? null : EventArg.Of(argument), out var problem)
            ?? throw new ArgumentException(problem, nameof(method));
        _calls.Add(new EventCall(target, bound));
    }

    internal void AddBound(GameObject? target, BoundMethod bound) => _calls.Add(new EventCall(target, bound));

    internal static FieldInfo CallsField { get; } = typeof(EventBinding).GetField(nameof(_calls), BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// Calls each method in order. A destroyed or missing target is skipped; a target without the
    /// component is an error in the current world's log.
    /// </summary>
    public void Invoke()
    {
        // A call may change the list (a press that reloads the scene); walk a snapshot.
        var n = _calls.Count;
        if (n == 0) return;
        var calls = n == 1 ? null : _calls.ToArray();
        for (var i = 0; i < n; i++)
        {
            var call = calls is null ? _calls[0] : calls[i];
            call.Invoke();
        }
    }

    public override string ToString() => string.Join("; ", _calls);
}

/// <summary>One authored call of an <see cref="EventBinding"/>.</summary>
public sealed class EventCall
{
    private GameObject? _target;
    private readonly BoundMethod _bound;

    internal EventCall(GameObject? target, BoundMethod bound)
    {
        _target = target;
        _bound = bound;
    }

    internal static FieldInfo TargetField { get; } = typeof(EventCall).GetField(nameof(_target), BindingFlags.Instance | BindingFlags.NonPublic)!;

    public GameObject? Target => _target;
    public Type ComponentType => _bound.ComponentType;
    public string Method => _bound.Method.Name;
    public object? Argument => _bound.Args.Length == 0 ? null : _bound.Args[0];

    public void Invoke()
    {
        var target = _target;
        if (!target.Exists()) return;
        var c = target!.GetComponent(_bound.ComponentType);
        if (c is null)
        {
            (target.Scene?.World ?? World.CurrentOrNull)?.Log.Error(
                $"Event call {_bound.ComponentType.Name}.{_bound.Method.Name}: '{target.Path}' has no {_bound.ComponentType.Name}.");
            return;
        }
        _bound.Method.Invoke(c, BindingFlags.DoNotWrapExceptions, null, _bound.Args, null);
    }

    public override string ToString() => $"{_target?.Path ?? "(none)"}.{_bound.ComponentType.Name}.{_bound.Method.Name}({Argument})";
}

/// <summary>An authored argument's kind, as written: a string, a whole number, a number, or a bool.</summary>
internal readonly record struct EventArg(object Value, EventArgKind Kind, string Text)
{
    public static EventArg Of(object value) => value switch
    {
        bool b => new EventArg(b, EventArgKind.Bool, b ? "true" : "false"),
        int i => new EventArg(i, EventArgKind.Int, i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        float f => new EventArg(f, EventArgKind.Float, f.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        string s => new EventArg(s, EventArgKind.String, s),
        _ => throw new ArgumentException($"An event argument is a string, int, float or bool, not {value.GetType().Name}.", nameof(value)),
    };
}

internal enum EventArgKind { String, Int, Float, Bool }

/// <summary>A checked method with its argument, shared (never copied) by the clones of a binding.</summary>
internal sealed class BoundMethod : ISharedData
{
    private BoundMethod(Type componentType, MethodInfo method, object?[] args)
    {
        ComponentType = componentType;
        Method = method;
        Args = args;
    }

    public Type ComponentType { get; }
    public MethodInfo Method { get; }
    public object?[] Args { get; }

    /// <summary>
    /// A public instance method of the component type (not of the engine's base classes) called
    /// <paramref name="name"/> that fits the argument; null and a reason when there is none.
    /// </summary>
    public static BoundMethod? Find(Type componentType, string name, EventArg? arg, out string problem)
    {
        var candidates = new List<MethodInfo>();
        var nonPublic = false;
        foreach (var m in componentType.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.Name != name || m.IsSpecialName || m.IsGenericMethodDefinition) continue;
            if (m.DeclaringType is null || !typeof(Component).IsAssignableFrom(m.DeclaringType) || m.DeclaringType == typeof(Component)) continue;
            if (!m.IsPublic) { nonPublic = true; continue; }
            candidates.Add(m);
        }
        if (candidates.Count == 0)
        {
            problem = nonPublic
                ? $"{componentType.Name}.{name} is not public; only public methods can be called from content"
                : $"{componentType.Name} has no public method '{name}'";
            return null;
        }

        if (arg is null)
        {
            foreach (var m in candidates)
            {
                if (m.GetParameters().Length == 0)
                {
                    problem = "";
                    return new BoundMethod(componentType, m, []);
                }
            }
            problem = $"{componentType.Name}.{name} needs an argument ({Describe(candidates)}); add 'arg'";
            return null;
        }

        // Exact kind first, then a whole number for a float parameter, then the text for a string one.
        var a = arg.Value;
        foreach (var pass in new[] { 0, 1, 2 })
        {
            foreach (var m in candidates)
            {
                var ps = m.GetParameters();
                if (ps.Length != 1) continue;
                var p = ps[0].ParameterType;
                object? value = (pass, a.Kind) switch
                {
                    (0, EventArgKind.String) when p == typeof(string) => a.Value,
                    (0, EventArgKind.Int) when p == typeof(int) => a.Value,
                    (0, EventArgKind.Float) when p == typeof(float) => a.Value,
                    (0, EventArgKind.Bool) when p == typeof(bool) => a.Value,
                    (1, EventArgKind.Int) when p == typeof(float) => (float)(int)a.Value,
                    (2, _) when p == typeof(string) => a.Text,
                    _ => null,
                };
                if (value is null) continue;
                problem = "";
                return new BoundMethod(componentType, m, [value]);
            }
        }
        problem = $"{componentType.Name}.{name} takes no argument like '{a.Text}' ({Describe(candidates)})";
        return null;
    }

    private static string Describe(List<MethodInfo> methods)
        => string.Join(", ", methods.Select(m => $"{m.Name}({string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name))})"));
}
