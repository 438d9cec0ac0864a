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
    // One world runs per thread (tests run worlds side by side), so the remembered pool is too.
    [ThreadStatic] private static MusicPool? _instance;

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

    /// <summary>
    /// The current scene's pool, looked up again once the remembered one has gone with its scene;
    /// empty (with an error in the log) when no active pool is loaded.
    /// </summary>
    public static MusicPool? Instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed || _instance.GameObject.IsDestroyed || !IsOfCurrentWorld(_instance))
                _instance = World.CurrentOrNull?.FindObjectOfType<MusicPool>();
            if (_instance is null) World.CurrentOrNull?.Log.Error("There's no active MusicPool in this scene");
            return _instance;
        }
    }

    // A pool left behind by a world that has been thrown away (a finished test) is not this world's.
    private static bool IsOfCurrentWorld(MusicPool pool)
        => pool.GameObject.Scene is { } scene && ReferenceEquals(scene.World, World.CurrentOrNull);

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
        music.Play(entry.clip, entry.volume * (loop ? BgMusicVolume : EffMusicVolume), loop);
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
