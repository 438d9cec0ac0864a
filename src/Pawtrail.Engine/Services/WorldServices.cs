using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Services;

/// <summary>
/// A world's services, one per type. An entry either lives as long as its world (the engine's systems,
/// libraries and the game's application-wide singletons) or belongs to a scene and is dropped when that
/// scene unloads (a registry found in it, an object made in it), so the next lookup finds or makes it
/// again in the new scene. Nothing here is static state: two worlds never share an entry.
/// <para>
/// A lookup is an array read by the type's slot number, so a cached lookup costs no allocation.
/// </para>
/// </summary>
public sealed class WorldServices
{
    private Entry[] _entries = new Entry[16];

    private struct Entry
    {
        public object? Value;
        public GameScene? Scene; // null: for the world's life
    }

    /// <summary>The world-lifetime entry of <typeparamref name="T"/>, made (with its parameterless constructor) on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        ref var e = ref Slot<T>();
        if (e.Value is T found) return found;
        var made = new T();
        e = new Entry { Value = made };
        return made;
    }

    /// <summary>The entry of <typeparamref name="T"/>, whichever its lifetime, or null.</summary>
    public T? Find<T>() where T : class
    {
        var slot = SlotOf<T>.Index;
        return slot < _entries.Length ? _entries[slot].Value as T : null;
    }

    /// <summary>Keeps <paramref name="value"/> for the world's life; null removes the entry.</summary>
    public void Set<T>(T? value) where T : class => Slot<T>() = new Entry { Value = value };

    /// <summary>Keeps <paramref name="value"/> until <paramref name="scene"/> unloads.</summary>
    public void SetForScene<T>(T value, GameScene scene) where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(scene);
        Slot<T>() = new Entry { Value = value, Scene = scene };
    }

    public void Remove<T>() where T : class
    {
        var slot = SlotOf<T>.Index;
        if (slot < _entries.Length) _entries[slot] = default;
    }

    /// <summary>The scene an entry belongs to, or null for a world-lifetime entry (or none).</summary>
    public GameScene? SceneOf<T>() where T : class
    {
        var slot = SlotOf<T>.Index;
        return slot < _entries.Length ? _entries[slot].Scene : null;
    }

    /// <summary>Drops every entry that belongs to <paramref name="scene"/>; the scene manager calls it as the scene unloads.</summary>
    internal void DropScene(GameScene scene)
    {
        for (var i = 0; i < _entries.Length; i++)
            if (ReferenceEquals(_entries[i].Scene, scene)) _entries[i] = default;
    }

    internal void Clear() => Array.Clear(_entries);

    private ref Entry Slot<T>() where T : class
    {
        var slot = SlotOf<T>.Index;
        if (slot >= _entries.Length) Array.Resize(ref _entries, Math.Max(slot + 1, _entries.Length * 2));
        return ref _entries[slot];
    }

    private static class SlotCounter
    {
        public static int Next = -1;
    }

    // One number per service type for the process: a fixed map from type to array index, shared by every world.
    private static class SlotOf<T>
    {
        public static readonly int Index = Interlocked.Increment(ref SlotCounter.Next);
    }
}
