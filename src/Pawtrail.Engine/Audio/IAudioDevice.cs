namespace Pawtrail.Engine.Audio;

/// <summary>
/// What the mixer needs from a sound output. The mixer keeps the clock itself (positions, loop wraps,
/// ends), so a device only renders: its own positions are for diagnostics and must never steer the game.
/// Volumes handed over already include the master volume.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False for the silent device (and for a real one that found no sound card).</summary>
    bool IsAudible { get; }

    /// <summary>A stopped voice that plays <paramref name="clip"/>; dispose it when done.</summary>
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Once a frame, after the mixer has stepped its voices, with the frame's unscaled time step.</summary>
    void Update(float unscaledDeltaSeconds);
}

/// <summary>One playback of one clip on a device.</summary>
public interface IAudioVoice : IDisposable
{
    AudioClip Clip { get; }

    /// <summary>Starts (or restarts) at <paramref name="fromSeconds"/>.</summary>
    void Play(double fromSeconds, float volume, bool loop);

    void Pause();

    void Resume();

    void Stop();

    void SetVolume(float volume);

    void SetLoop(bool loop);

    void Seek(double seconds);

    /// <summary>The device's own idea of the position, in seconds.</summary>
    double Position { get; }

    bool IsPlaying { get; }
}
