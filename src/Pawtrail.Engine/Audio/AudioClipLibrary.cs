using System.Diagnostics.CodeAnalysis;
using Pawtrail.Engine.Loop;

namespace Pawtrail.Engine.Audio;

/// <summary>
/// The world's sound clips by name (ordinal, case-sensitive). The game registers its synthesized sounds
/// here at start-up; content refers to them by name.
/// </summary>
public sealed class AudioClipLibrary
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    /// <summary>The library of a world, made on first use.</summary>
    public static AudioClipLibrary Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.Get<AudioClipLibrary>();
    }

    public int Count => _clips.Count;

    public IEnumerable<string> Names => _clips.Keys;

    /// <summary>Adds a clip under its own name. Registering the same clip again is harmless; another clip of that name is a mistake.</summary>
    public void Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_clips.TryGetValue(clip.Name, out var existing))
        {
            if (ReferenceEquals(existing, clip)) return;
            throw new InvalidOperationException($"A different sound clip named '{clip.Name}' is already registered.");
        }
        _clips.Add(clip.Name, clip);
    }

    /// <summary>Adds or replaces the clip of its name.</summary>
    public void Set(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[clip.Name] = clip;
    }

    /// <exception cref="KeyNotFoundException">No clip of that name; the message names it.</exception>
    public AudioClip Get(string name)
        => _clips.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"There is no sound clip named '{name}'.");

    public bool TryGet(string name, [NotNullWhen(true)] out AudioClip? clip) => _clips.TryGetValue(name, out clip);

    public bool Contains(string name) => _clips.ContainsKey(name);

    public bool Remove(string name) => _clips.Remove(name);
}
