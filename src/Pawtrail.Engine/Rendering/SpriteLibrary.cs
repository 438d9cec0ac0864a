using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Pawtrail.Engine.Services;

namespace Pawtrail.Engine.Rendering;

/// <summary>
/// The sprites a world can draw, by name, each with a number for draw commands. One per world:
/// <c>world.Services.Get&lt;SpriteLibrary&gt;()</c>. The art is painted into it at start-up; renderers only name it.
/// </summary>
public sealed class SpriteLibrary
{
    private readonly List<Sprite> _sprites = [];
    private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    private HashSet<string>? _warned;

    public int Count => _sprites.Count;

    public IReadOnlyList<Sprite> Sprites => _sprites;

    /// <summary>Goes up whenever a sprite is added or replaced, so that renderers know to look their names up again.</summary>
    public int Version { get; private set; }

    /// <summary>The sprite with this number; numbers run from 0 in the order the sprites were registered.</summary>
    public Sprite this[int id] => _sprites[id];

    /// <summary>Adds a sprite; its name must be new (use <see cref="Replace"/> to change existing art).</summary>
    public int Register(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (_ids.TryGetValue(sprite.Name, out var existing))
        {
            if (ReferenceEquals(_sprites[existing], sprite)) return existing;
            throw new InvalidOperationException($"A sprite named '{sprite.Name}' is already registered.");
        }
        var id = _sprites.Count;
        _sprites.Add(sprite);
        _ids.Add(sprite.Name, id);
        Version++;
        return id;
    }

    /// <summary>Puts new art under an existing name (keeping its number), or adds it when the name is new.</summary>
    public int Replace(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (!_ids.TryGetValue(sprite.Name, out var id)) return Register(sprite);
        _sprites[id] = sprite;
        Version++;
        return id;
    }

    /// <summary>Paints a new vector sprite and registers it.</summary>
    public Sprite Paint(string name, Vector2 size, Action<VectorDrawing> paint, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(paint);
        var drawing = new VectorDrawing();
        paint(drawing);
        var sprite = Sprite.FromDrawing(name, size, drawing, pivot);
        Register(sprite);
        return sprite;
    }

    public bool Contains(string name) => _ids.ContainsKey(name);

    /// <summary>The sprite's number, or -1 when there is none of that name.</summary>
    public int IdOf(string? name) => name is not null && _ids.TryGetValue(name, out var id) ? id : -1;

    public bool TryGet(string? name, [NotNullWhen(true)] out Sprite? sprite)
    {
        var id = IdOf(name);
        sprite = id >= 0 ? _sprites[id] : null;
        return sprite is not null;
    }

    public Sprite? Find(string? name) => TryGet(name, out var s) ? s : null;

    /// <summary>
    /// Logs that a sprite is missing, once per name however often it is asked for (and without building any
    /// text after the first time, since renderers ask every frame).
    /// </summary>
    public void WarnMissing(string name, DebugLog log, object? who = null)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (!_warned.Add(name)) return;
        log.Warning(who is null ? $"There is no sprite named '{name}'; nothing is drawn for it." : $"There is no sprite named '{name}' (wanted by {who}); nothing is drawn for it.");
    }
}
