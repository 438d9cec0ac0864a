using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Audio;

/// <summary>
/// An audio player on a scene object. It has one main voice (<see cref="Clip"/>, <see cref="Loop"/>,
/// <see cref="Time"/>, <see cref="IsPlaying"/>) and any number of one-shots that overlap it and each other
/// without touching it. Positions run on the mixer's unscaled clock; a non-looping main voice stops by
/// itself at the clip's end, which is how a pooled player knows it is free again. Disabling or destroying
/// the source stops all of its voices.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly MixerVoice _main = new();
    private AudioMixer? _mixer;

    /// <summary>The one-shots still sounding (or paused), oldest first; the mixer keeps it.</summary>
    internal readonly List<MixerVoice> OneShots = [];

    /// <summary>The main voice's clip. Changing it stops the main voice and rewinds it.</summary>
    [SerializeField]
    public AudioClip? Clip
    {
        get => _main.Clip;
        set
        {
            if (ReferenceEquals(_main.Clip, value)) return;
            if (_mixer is not null) _mixer.Stop(_main);
            _main.Clip = value;
            _main.Position = 0;
        }
    }

    /// <summary>Whether the main voice starts over at its end instead of stopping.</summary>
    [SerializeField]
    public bool Loop
    {
        get => _main.Loop;
        set
        {
            if (_main.Loop == value) return;
            _main.Loop = value;
            _mixer?.LoopChanged(_main);
        }
    }

    /// <summary>0 to 1. Follows through to the main voice at once; a one-shot keeps the value it started with.</summary>
    [SerializeField]
    public float Volume
    {
        get => _main.Volume;
        set
        {
            var v = AudioMixer.ClampVolume(value);
            if (v == _main.Volume) return;
            _main.Volume = v;
            _mixer?.VolumeChanged(_main);
        }
    }

    /// <summary>Plays the clip each time the source becomes enabled.</summary>
    [SerializeField]
    public bool PlayOnAwake { get; set; }

    /// <summary>
    /// The main voice's playback position in seconds, 0 to the clip's length. Writing it seeks, also
    /// before <see cref="Play"/>. After a non-looping clip has ended it reads the clip's length until the
    /// voice is played or stopped again; <see cref="Stop"/> rewinds it to 0.
    /// </summary>
    public new float Time
    {
        get => (float)_main.Position;
        set
        {
            if (_main.Clip is not { } clip) return;
            var t = float.IsNaN(value) ? 0 : Math.Clamp((double)value, 0, clip.LengthAsDouble);
            if (_mixer is not null) _mixer.Seek(_main, t);
            else _main.Position = t;
        }
    }

    /// <summary>The main voice is sounding (false while paused, stopped or ended).</summary>
    public bool IsPlaying => _main.State == VoiceState.Playing;

    public bool IsPaused => _main.State == VoiceState.Paused;

    /// <summary>One-shots of this source still sounding or paused.</summary>
    public int OneShotCount => OneShots.Count;

    /// <summary>
    /// Starts the main voice at <see cref="Time"/> (from 0 once the clip has ended); while it plays, starts
    /// it over from 0; while it is paused, carries on from where it was.
    /// </summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (_main.Clip is null)
        {
            World.Log.Warning($"{this} has no clip to play.");
            return;
        }
        var mixer = MixerOf();
        if (_main.State == VoiceState.Playing) _main.Position = 0;
        mixer.Start(_main);
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once on a voice of its own, at <see cref="Volume"/> × <paramref name="volumeScale"/>
    /// read now. The main voice is left as it is.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay("PlayOneShot")) return;
        if (clip is null)
        {
            World.Log.Warning($"{this}: PlayOneShot was given no clip.");
            return;
        }
        MixerOf().StartOneShot(this, clip, AudioMixer.ClampVolume(_main.Volume * volumeScale));
    }

    /// <summary>Stops the main voice (rewinding it to 0) and every one-shot.</summary>
    public void Stop()
    {
        if (_mixer is null)
        {
            _main.Position = 0;
            return;
        }
        _mixer.Stop(_main);
        for (var i = OneShots.Count - 1; i >= 0; i--) _mixer.Stop(OneShots[i]);
    }

    /// <summary>Holds the main voice and the one-shots where they are.</summary>
    public void Pause()
    {
        if (_mixer is null) return;
        _mixer.Pause(_main);
        foreach (var v in OneShots) _mixer.Pause(v);
    }

    public void UnPause()
    {
        if (_mixer is null) return;
        _mixer.Resume(_main);
        foreach (var v in OneShots) _mixer.Resume(v);
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnAwake && _main.Clip is not null) Play();
    }

    protected internal override void OnDisabled() => Stop();

    private AudioMixer MixerOf() => _mixer ??= AudioMixer.Of(World);

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        // Say so rather than play: the caller forgot to switch the player on first.
        Owner?.Scene?.World.Log.Warning($"{this}: {what} on a disabled audio source does nothing.");
        return false;
    }
}
