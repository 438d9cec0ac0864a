using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Core;

/// <summary>
/// The scene's sounds: a clip table searched by name and a pool of player objects cloned from one
/// template, reused once their sound has finished. Every scene that makes a sound holds one.
/// <para>
/// <see cref="Instance"/> is empty when the scene has no active pool, so every caller writes
/// <c>MusicPool.Instance?.PlayMusic(name, loop)</c>: without a pool the request is dropped (the
/// lookup has already logged why). The nullable annotation makes the compiler hold callers to it.
/// </para>
/// </summary>
public sealed class MusicPool : Component
{
    /// <summary>The player template; it carries a <see cref="MusicObject"/> and an AudioSource and is authored switched off.</summary>
    public GameObject? musicTemplate;

    /// <summary>The clip table, searched from the top; the first row of a name wins.</summary>
    public List<AudioObject> audioPool = [];

    /// <summary>The players cloned so far. It only grows: to the most sounds that played at once.</summary>
    public List<GameObject> musicPool = [];

    /// <summary>Volume factor for looping sounds (music), set by the settings panel.</summary>
    public float BgMusicVolume = 1f;

    /// <summary>Volume factor for one-shot sounds (effects), set by the settings panel.</summary>
    public float EffMusicVolume = 1f;

    // A chapter's own theme played under a row's name ("Bgm") while that chapter is in the scene, and
    // who put it there: the row itself stays as authored.
    private readonly Dictionary<string, (AudioClip Clip, Component By)> _stand = new(StringComparer.Ordinal);

    // Every loop this pool started, with its row's name and own volume: the music a player can still hear.
    private readonly List<(MusicObject Player, string Name, float RowVolume)> _loops = [];

    /// <summary>
    /// The current world's pool, kept as a service of the scene it was found in and looked up again once
    /// that scene has unloaded or the pool has been destroyed; empty (with an error in the log) when no
    /// active pool is loaded.
    /// </summary>
    public static MusicPool? Instance
    {
        get
        {
            var world = World.Current;
            var pool = world.Services.Find<MusicPool>();
            if (pool is not null && !pool.IsDestroyed && !pool.GameObject.IsDestroyed) return pool;
            pool = world.FindObjectOfType<MusicPool>();
            if (pool is null)
            {
                world.Services.Remove<MusicPool>();
                world.Log.Error("There's no active MusicPool in this scene");
                return null;
            }
            world.Services.SetForScene(pool, pool.GameObject.Scene!);
            return pool;
        }
    }

    /// <summary>Plays the named sound at its row's volume times the music factor (looping) or the effects factor.</summary>
    public void PlayMusic(string musicName, bool loop)
    {
        var entry = GetMusicName(musicName);
        // Taken before the entry is checked: an unknown name can still add a (switched off) player.
        var player = GetObject();
        if (entry is null || player is null) return;
        player.SetActive(true);
        var music = player.GetComponent<MusicObject>();
        if (music is null)
        {
            Log.Error($"{player.Path} has no MusicObject to play '{musicName}' on.");
            return;
        }
        var clip = _stand.TryGetValue(musicName, out var stand) ? stand.Clip : entry.clip;
        music.Play(clip, entry.volume * (loop ? BgMusicVolume : EffMusicVolume), loop);
        if (loop)
        {
            _loops.RemoveAll(l => l.Player == music);
            _loops.Add((music, musicName, entry.volume));
        }
    }

    /// <summary>
    /// Plays <paramref name="clip"/> wherever the row <paramref name="musicName"/> is asked for, until
    /// <paramref name="by"/> gives it back: a chapter's theme under "Bgm". A loop of that name already
    /// playing another clip starts over on this one, at its own volume.
    /// </summary>
    public void UseClip(string musicName, AudioClip clip, Component by)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(by);
        _stand[musicName] = (clip, by);
        foreach (var (player, name, _) in PlayingLoops())
        {
            if (name != musicName || player.musicPlayer is not { } source || ReferenceEquals(source.Clip, clip)) continue;
            player.Play(clip, source.Volume, true);
        }
    }

    /// <summary>
    /// The row plays its own clip again, if <paramref name="by"/> is still the one that changed it. A loop
    /// under way carries on: the next chapter brings its own theme, and a scene that ends takes its music along.
    /// </summary>
    public void GiveBackClip(string musicName, Component by)
    {
        if (_stand.TryGetValue(musicName, out var stand) && stand.By == by) _stand.Remove(musicName);
    }

    /// <summary>
    /// Sets every loop still playing to its row's volume × <see cref="BgMusicVolume"/> × <paramref name="level"/>.
    /// Only the settings panel does this (closing it, and lowering the music while it is open): for
    /// everyone else a new factor is for the sounds started after it.
    /// </summary>
    public void SetPlayingMusicLevel(float level = 1f)
    {
        foreach (var (player, _, rowVolume) in PlayingLoops())
            player.musicPlayer!.Volume = rowVolume * BgMusicVolume * level;
    }

    private List<(MusicObject Player, string Name, float RowVolume)> PlayingLoops()
    {
        // A player handed back to the pool, or playing a one-shot since, no longer carries that loop.
        _loops.RemoveAll(l => l.Player.IsDestroyed || !l.Player.GameObject.ActiveSelf || l.Player.musicPlayer is not { Loop: true });
        return _loops;
    }

    /// <summary>The first row of the table with this name, or empty (with a warning).</summary>
    public AudioObject? GetMusicName(string name)
    {
        foreach (var row in audioPool)
            if (row is not null && string.Equals(row.poolItemName, name, StringComparison.Ordinal)) return row;
        Log.Warning("There's no matched pool list.");
        return null;
    }

    /// <summary>The first switched-off player, or a new clone of the template under this object.</summary>
    public GameObject? GetObject()
    {
        foreach (var go in musicPool)
            if (go is not null && !go.IsDestroyed && !go.ActiveSelf) return go;
        if (musicTemplate is null)
        {
            Log.Error($"{GameObject.Path}: MusicPool has no musicTemplate to make a player from.");
            return null;
        }
        var clone = Instantiate(musicTemplate, Transform);
        musicPool.Add(clone);
        return clone;
    }
}
