/*
 * Keeps a list of named method calls and makes each one once when the world's scaled clock reaches
 * its due time. Schedule resolves the name through a cache shared by all worlds and appends an
 * entry; RunDue walks the entries, invokes the due ones and sweeps them out. Cancelling only flags
 * an entry, so indexes stay valid if an invoked method cancels others during that walk.
 */
using System.Reflection;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Loop;

/// <summary>Calls of a component's own parameterless method by name after a delay in scaled seconds.</summary>
public sealed class DelayedCalls
{
    private struct Entry
    {
        public Component Target;
        public string Name;
        public MethodInfo Method;
        public double Due;
        public bool Cancelled;
    }

    private readonly World _world;
    private readonly List<Entry> _entries = [];
    private static readonly Dictionary<(Type, string), MethodInfo?> s_methods = [];
    private static readonly Lock s_methodsLock = new();

    internal DelayedCalls(World world) => _world = world;

    public int PendingCount => _entries.Count;

    public void Schedule(Component target, string methodName, float delay)
    {
        var method = Lookup(target.GetType(), methodName);
        if (method is null)
        {
            _world.Log.Warning($"Invoke: {target.GetType().Name} has no parameterless method '{methodName}'.");
            return;
        }
        _entries.Add(new Entry
        {
            Target = target,
            Name = methodName,
            Method = method,
            Due = _world.Time.TimeAsDouble + Math.Max(0f, delay),
        });
    }

    public void Cancel(Component target, string? methodName)
    {
        // Entry is a struct, so the flag is set through a span over the list's storage; the list's
        // indexer would give a copy.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        for (var i = 0; i < span.Length; i++)
            if (span[i].Target == target && (methodName is null || span[i].Name == methodName)) span[i].Cancelled = true;
    }

    public bool IsPending(Component target, string methodName)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Target == target && e.Name == methodName) return true;
        return false;
    }

    /// <summary>Runs every call that is due; calls scheduled by a call run in a later frame at the earliest.</summary>
    internal void RunDue()
    {
        if (_entries.Count == 0) return;
        var now = _world.Time.TimeAsDouble;
        // Entries run in the order scheduled, not by due time: if one due at 1.5 was added before
        // one due at 1.3, a frame at 1.6 runs the 1.5 one first.
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Due > now) continue;
            // Flagged and written back before the invoke, so a method that throws is not tried
            // again, and one that reschedules itself leaves only its new entry pending.
            e.Cancelled = true;
            _entries[i] = e;
            if (e.Target.IsDestroyed) continue;
            try
            {
                e.Method.Invoke(e.Target, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                _world.Log.Error($"Invoke of {e.Target}.{e.Name} failed: {ex.InnerException.GetType().Name}: {ex.InnerException.Message}");
            }
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }

    /// <summary>
    /// Lifecycle calls this when a component is destroyed; disabling one leaves its calls pending.
    /// </summary>
    internal void Forget(Component target) => Cancel(target, null);

    private static MethodInfo? Lookup(Type type, string name)
    {
        lock (s_methodsLock)
        {
            if (s_methods.TryGetValue((type, name), out var m)) return m;
            // Walks up the base types because reflection on a derived type does not return a
            // base's private methods; the most derived match wins.
            for (var t = type; t is not null && m is null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            // A miss is stored as null, so a wrong name is searched for only once per type.
            s_methods[(type, name)] = m;
            return m;
        }
    }
}
