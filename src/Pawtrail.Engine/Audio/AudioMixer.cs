using Pawtrail.Engine.Loop;

namespace Pawtrail.Engine.Audio;

/// <summary>
/// The world's sound: every voice of every <see cref="AudioSource"/>, the master volume and the output
/// device. It keeps the playback clock itself, so a run without a sound card hears nothing but times
/// every sound exactly like a run with one: positions advance with the unscaled frame step (a time scale
/// of 0 does not stop the music), a voice started during frame N first advances in frame N + 1, a
/// looping voice wraps, and a non-looping one ends in the frame its position reaches the clip's length.
/// </summary>
public sealed class AudioMixer : IFrameSystem
{
    private readonly World _world;
    private readonly List<MixerVoice> _active = [];
    private readonly Stack<MixerVoice> _spare = new();
    private IAudioDevice _device;
    private float _master = 1f;

    private AudioMixer(World world)
    {
        _world = world;
        _device = new SilentAudioDevice(world.Time);
    }

    /// <summary>The mixer of a world, made (and hooked into its frame) on first use.</summary>
    public static AudioMixer Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var mixer = world.Services.Find<AudioMixer>();
        if (mixer is not null) return mixer;
        mixer = new AudioMixer(world);
        world.Services.Set(mixer);
        world.AddFrameSystem(SystemSlot.Audio, mixer);
        return mixer;
    }

    /// <summary>The output; a <see cref="SilentAudioDevice"/> until <see cref="UseDevice"/>.</summary>
    public IAudioDevice Device => _device;

    /// <summary>
    /// Renders from now on through <paramref name="device"/>; voices under way carry on there from their
    /// current positions. The caller keeps owning both devices (the mixer disposes neither).
    /// </summary>
    public void UseDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (ReferenceEquals(device, _device)) return;
        foreach (var v in _active) ReleaseDeviceVoice(v);
        _device = device;
        foreach (var v in _active)
        {
            StartOnDevice(v);
            if (v.State == VoiceState.Paused) v.Device!.Pause();
        }
    }

    /// <summary>Scales every voice, 0 to 1; applies to sounds already playing.</summary>
    public float MasterVolume
    {
        get => _master;
        set
        {
            var clamped = ClampVolume(value);
            if (clamped == _master) return;
            _master = clamped;
            foreach (var v in _active) v.Device?.SetVolume(Effective(v));
        }
    }

    /// <summary>Voices sounding now (main voices and one-shots; paused ones not counted).</summary>
    public int PlayingVoiceCount
    {
        get
        {
            var n = 0;
            foreach (var v in _active) if (v.State == VoiceState.Playing) n++;
            return n;
        }
    }

    /// <summary>Stops every voice of the world.</summary>
    public void StopAll()
    {
        while (_active.Count > 0) Stop(_active[^1]);
    }

    /// <summary>Advances the clock; the world calls it once a frame, after the per-frame steps.</summary>
    public void Step(GameTime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        var dt = time.UnscaledDeltaTime;
        var frame = time.FrameCount;
        var w = 0;
        for (var r = 0; r < _active.Count; r++)
        {
            var v = _active[r];
            if (v.State == VoiceState.Playing && v.StartFrame != frame && AudioClock.Advance(ref v.Position, dt, v.Clip!, v.Loop))
            {
                Finish(v);
                continue;
            }
            _active[w++] = v;
        }
        _active.RemoveRange(w, _active.Count - w);
        _device.Update(dt);
    }

    // ---- voice operations, used by AudioSource ----

    internal void Start(MixerVoice v)
    {
        var clip = v.Clip!;
        if (v.Position < 0 || v.Position >= clip.LengthAsDouble - AudioClock.EndTolerance(clip)) v.Position = 0;
        v.State = VoiceState.Playing;
        v.StartFrame = _world.Time.FrameCount;
        StartOnDevice(v);
        if (!v.Listed)
        {
            v.Listed = true;
            _active.Add(v);
        }
    }

    internal void StartOneShot(AudioSource source, AudioClip clip, float volume)
    {
        var v = _spare.Count > 0 ? _spare.Pop() : new MixerVoice();
        v.Source = source;
        v.IsOneShot = true;
        v.Clip = clip;
        v.Loop = false;
        v.Volume = volume;
        v.Position = 0;
        source.OneShots.Add(v);
        Start(v);
    }

    internal void Pause(MixerVoice v)
    {
        if (v.State != VoiceState.Playing) return;
        v.State = VoiceState.Paused;
        v.Device?.Pause();
    }

    internal void Resume(MixerVoice v)
    {
        if (v.State != VoiceState.Paused) return;
        v.State = VoiceState.Playing;
        v.StartFrame = _world.Time.FrameCount;
        if (v.Device is { } d)
        {
            d.SetVolume(Effective(v));
            d.Resume();
        }
    }

    /// <summary>Stops a voice and rewinds it to 0.</summary>
    internal void Stop(MixerVoice v)
    {
        v.Position = 0;
        if (v.State == VoiceState.Stopped) return;
        v.State = VoiceState.Stopped;
        v.Device?.Stop();
        Unlist(v);
        Release(v);
    }

    internal void Seek(MixerVoice v, double seconds)
    {
        v.Position = seconds;
        if (v.State != VoiceState.Stopped) v.Device?.Seek(seconds);
    }

    internal void VolumeChanged(MixerVoice v) => v.Device?.SetVolume(Effective(v));

    internal void LoopChanged(MixerVoice v) => v.Device?.SetLoop(v.Loop);

    internal static float ClampVolume(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0f, 1f);

    // ---- helpers ----

    /// <summary>A non-looping voice reached its end: it stays at the clip's length until played or stopped again.</summary>
    private void Finish(MixerVoice v)
    {
        v.State = VoiceState.Stopped;
        v.Listed = false;
        v.Device?.Stop();
        Release(v);
    }

    private void Unlist(MixerVoice v)
    {
        if (!v.Listed) return;
        v.Listed = false;
        _active.Remove(v);
    }

    private void Release(MixerVoice v)
    {
        ReleaseDeviceVoice(v);
        if (!v.IsOneShot) return;
        v.Source?.OneShots.Remove(v);
        v.Source = null;
        v.Clip = null;
        v.IsOneShot = false;
        _spare.Push(v);
    }

    private void StartOnDevice(MixerVoice v)
    {
        if (v.Device is null || !ReferenceEquals(v.Device.Clip, v.Clip) || !ReferenceEquals(v.DeviceOwner, _device))
        {
            ReleaseDeviceVoice(v);
            v.Device = _device.CreateVoice(v.Clip!);
            v.DeviceOwner = _device;
        }
        v.Device.Play(v.Position, Effective(v), v.Loop);
    }

    private static void ReleaseDeviceVoice(MixerVoice v)
    {
        v.Device?.Dispose();
        v.Device = null;
        v.DeviceOwner = null;
    }

    private float Effective(MixerVoice v) => v.Volume * _master;
}

internal enum VoiceState { Stopped, Playing, Paused }

/// <summary>One playback as the mixer sees it: the authoritative position and state, plus its device voice.</summary>
internal sealed class MixerVoice
{
    public AudioSource? Source;
    public AudioClip? Clip;
    public bool Loop;
    public float Volume = 1f;
    public double Position;
    public VoiceState State;
    public int StartFrame;
    public bool IsOneShot;
    public bool Listed;
    public IAudioVoice? Device;
    public IAudioDevice? DeviceOwner;
}

/// <summary>The clock rule shared by the mixer and the silent device.</summary>
internal static class AudioClock
{
    /// <summary>Half a sample: float frame steps never add up to a clip's length exactly.</summary>
    public static double EndTolerance(AudioClip clip) => 0.5 / clip.SampleRate;

    /// <summary>Moves a playing position on by dt; true when a non-looping clip has ended (the position is then its length).</summary>
    public static bool Advance(ref double position, double dt, AudioClip clip, bool loop)
    {
        var length = clip.LengthAsDouble;
        var tolerance = EndTolerance(clip);
        position += dt;
        if (position < length - tolerance) return false;
        if (!loop)
        {
            position = length;
            return true;
        }
        position -= length * Math.Floor((position + tolerance) / length);
        if (position < 0) position = 0;
        return false;
    }
}
