using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Services;
using Raylib_cs;

namespace Pawtrail.Engine.RaylibBackend;

/// <summary>
/// Sound through raylib. Each clip is loaded once as a raylib sound; every voice plays on an alias of it
/// (aliases share the samples), so one clip can sound many times at once, and finished aliases are
/// reused. raylib sounds cannot seek, so a start from the middle plays a short-lived copy of the clip's
/// tail, and a loop is restarted by hand when raylib reports the end. The mixer keeps the game's clock;
/// this only renders.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Starts closer than this to the beginning play the whole clip: not worth a copy of the tail.</summary>
    private const double SeekSnapSeconds = 0.02;

    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _voices = [];
    private bool _disposed;

    private RaylibAudioDevice() { }

    /// <summary>
    /// Opens the sound card. Without one, writes one warning to <paramref name="log"/> (and nothing of the
    /// sound libraries' own complaints) and returns a <see cref="SilentAudioDevice"/>, so the game runs
    /// on, timed the same, without sound. raylib's lines go to <paramref name="log"/> from here on.
    /// </summary>
    public static IAudioDevice TryOpen(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        NativeLogs.RouteRaylibTo(log);
        NativeLogs.SilenceAlsa();
        NativeLogs.Hold();
        Raylib.InitAudioDevice();
        var ready = Raylib.IsAudioDeviceReady();
        NativeLogs.Release(log: ready);
        if (!ready)
        {
            log.Warning("No sound device could be opened; playing without sound.");
            return new SilentAudioDevice();
        }
        return new RaylibAudioDevice();
    }

    public bool IsAudible => Live;

    /// <summary>Distinct clips loaded into raylib so far.</summary>
    public int LoadedClipCount => _clips.Count;

    // raylib's audio calls do not check for a device themselves.
    private bool Live => !_disposed && Raylib.IsAudioDeviceReady();

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new Voice(this, clip);
        _voices.Add(voice);
        return voice;
    }

    public void Update(float unscaledDeltaSeconds)
    {
        if (!Live) return;
        foreach (var v in _voices) v.Update(unscaledDeltaSeconds);
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (Live)
        {
            foreach (var v in _voices) v.ReleaseNative();
            foreach (var c in _clips.Values) c.Unload();
            Raylib.CloseAudioDevice();
        }
        _voices.Clear();
        _clips.Clear();
        _disposed = true;
    }

    private ClipSounds SoundsOf(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var sounds))
        {
            sounds = new ClipSounds(LoadSound(clip, 0));
            _clips.Add(clip, sounds);
        }
        return sounds;
    }

    /// <summary>A raylib sound of the clip from sample frame <paramref name="fromFrame"/> to its end.</summary>
    private static unsafe Sound LoadSound(AudioClip clip, int fromFrame)
    {
        var samples = clip.Samples[(fromFrame * clip.Channels)..];
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * 32768f), short.MinValue, short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(pcm.Length / clip.Channels), // raylib counts frames here
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // raylib converts the wave into its own buffer, so the pinned array may go afterwards.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    /// <summary>A clip's base sound and the aliases of it that no voice is using.</summary>
    private sealed class ClipSounds(Sound source)
    {
        private readonly Stack<Sound> _free = new();
        private readonly List<Sound> _all = [];

        public Sound Rent()
        {
            if (_free.Count > 0) return _free.Pop();
            var alias = Raylib.LoadSoundAlias(source);
            _all.Add(alias);
            return alias;
        }

        public void Return(Sound alias) => _free.Push(alias);

        public void Unload()
        {
            foreach (var a in _all) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(source);
            _all.Clear();
            _free.Clear();
        }
    }

    private sealed class Voice(RaylibAudioDevice device, AudioClip clip) : IAudioVoice
    {
        private Sound _alias;
        private bool _hasAlias;
        private Sound _tail;
        private bool _hasTail;
        private float _volume = 1f;
        private bool _loop;
        private bool _playing;
        private bool _paused;
        private double _position;
        private bool _disposed;

        public AudioClip Clip { get; } = clip;

        public double Position => _position;

        public bool IsPlaying => _playing && !_paused;

        private bool Live => !_disposed && device.Live;

        /// <summary>What is sounding now: the tail copy after a seek, else the alias.</summary>
        private Sound Current => _hasTail ? _tail : _alias;

        public void Play(double fromSeconds, float volume, bool loop)
        {
            _volume = volume;
            _loop = loop;
            _playing = true;
            _paused = false;
            _position = Math.Clamp(fromSeconds, 0, Clip.LengthAsDouble);
            if (!Live) return;
            StartAt(_position);
        }

        public void Pause()
        {
            if (!_playing || _paused) return;
            _paused = true;
            if (Live) Raylib.PauseSound(Current);
        }

        public void Resume()
        {
            if (!_paused) return;
            _paused = false;
            if (Live) Raylib.ResumeSound(Current);
        }

        public void Stop()
        {
            _playing = _paused = false;
            _position = 0;
            if (!Live) return;
            if (_hasAlias) Raylib.StopSound(_alias);
            DropTail();
        }

        public void SetVolume(float volume)
        {
            _volume = volume;
            if (!Live) return;
            if (_hasAlias) Raylib.SetSoundVolume(_alias, volume);
            if (_hasTail) Raylib.SetSoundVolume(_tail, volume);
        }

        public void SetLoop(bool loop) => _loop = loop;

        public void Seek(double seconds)
        {
            _position = Math.Clamp(seconds, 0, Clip.LengthAsDouble);
            if (!_playing || !Live) return;
            StartAt(_position);
            if (_paused) Raylib.PauseSound(Current);
        }

        public void Update(float dt)
        {
            if (!IsPlaying || _disposed) return;
            _position += dt;
            if (Raylib.IsSoundPlaying(Current)) return;
            // raylib has played to the end.
            if (_loop)
            {
                StartAt(0);
                _position = 0;
            }
            else
            {
                _playing = false;
                _position = Clip.LengthAsDouble;
                DropTail();
            }
        }

        private void StartAt(double seconds)
        {
            if (!_hasAlias)
            {
                _alias = device.SoundsOf(Clip).Rent();
                _hasAlias = true;
            }
            Raylib.StopSound(_alias);
            DropTail();
            var frame = (int)(seconds * Clip.SampleRate);
            if (seconds >= SeekSnapSeconds && frame < Clip.FrameCount)
            {
                _tail = LoadSound(Clip, frame);
                _hasTail = true;
            }
            Raylib.SetSoundVolume(Current, _volume);
            Raylib.PlaySound(Current);
        }

        private void DropTail()
        {
            if (!_hasTail) return;
            Raylib.StopSound(_tail);
            Raylib.UnloadSound(_tail);
            _hasTail = false;
        }

        /// <summary>Lets go of the raylib sounds; the device is closing or the voice is done.</summary>
        public void ReleaseNative()
        {
            if (!device.Live) return;
            DropTail();
            if (_hasAlias)
            {
                Raylib.StopSound(_alias);
                device.SoundsOf(Clip).Return(_alias);
                _hasAlias = false;
            }
        }

        public void Dispose()
        {
            if (_disposed) return;
            ReleaseNative();
            _disposed = true;
            device._voices.Remove(this);
        }
    }
}
