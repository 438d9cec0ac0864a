using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Loop;

namespace Pawtrail.Game.Tests;

/// <summary>
/// The world's sound output, silent, noting every sound started on it: what the scene's pool played for
/// each PlayMusic request that found its row (the table's names are the clips' names). It keeps the
/// mixer's clock exactly as the silent device does, so nothing else in a run changes.
/// </summary>
internal sealed class SoundSpy : IAudioDevice
{
    private readonly SilentAudioDevice _silent;
    private readonly World _world;

    public readonly record struct Played(string Name, bool Loop, float Volume, int Frame);

    private SoundSpy(World world)
    {
        _world = world;
        _silent = new SilentAudioDevice(world.Time);
    }

    /// <summary>Puts a spy on the world's mixer; install it before anything plays.</summary>
    public static SoundSpy On(World world)
    {
        var spy = new SoundSpy(world);
        AudioMixer.Of(world).UseDevice(spy);
        return spy;
    }

    public List<Played> Heard { get; } = [];

    /// <summary>(name, loop) of every sound started, in order.</summary>
    public IEnumerable<(string Name, bool Loop)> Requests => Heard.Select(p => (p.Name, p.Loop));

    public int Count(string name) => Heard.Count(p => p.Name == name);

    private readonly List<Voice> _voices = [];

    /// <summary>What the output is playing now: each sounding voice's clip, whether it loops, and its volume as last set.</summary>
    public IEnumerable<(string Name, bool Loop, float Volume)> Sounding
        => _voices.Where(v => v.IsPlaying).Select(v => (v.Clip.Name, v.Loop, v.Volume));

    public bool IsAudible => false;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var voice = new Voice(this, _silent.CreateVoice(clip));
        _voices.Add(voice);
        return voice;
    }

    public void Update(float unscaledDeltaSeconds) => _silent.Update(unscaledDeltaSeconds);

    public void Dispose() => _silent.Dispose();

    private sealed class Voice(SoundSpy spy, IAudioVoice inner) : IAudioVoice
    {
        public AudioClip Clip => inner.Clip;
        public double Position => inner.Position;
        public bool IsPlaying => inner.IsPlaying;
        public float Volume { get; private set; }
        public bool Loop { get; private set; }

        public void Play(double fromSeconds, float volume, bool loop)
        {
            spy.Heard.Add(new Played(inner.Clip.Name, loop, volume, spy._world.Time.FrameCount));
            (Volume, Loop) = (volume, loop);
            inner.Play(fromSeconds, volume, loop);
        }

        public void Pause() => inner.Pause();
        public void Resume() => inner.Resume();
        public void Stop() => inner.Stop();
        public void SetVolume(float volume)
        {
            Volume = volume;
            inner.SetVolume(volume);
        }

        public void SetLoop(bool loop)
        {
            Loop = loop;
            inner.SetLoop(loop);
        }
        public void Seek(double seconds) => inner.Seek(seconds);
        public void Dispose()
        {
            spy._voices.Remove(this);
            inner.Dispose();
        }
    }
}
