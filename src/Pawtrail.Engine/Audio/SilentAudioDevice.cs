using Pawtrail.Engine.Loop;

namespace Pawtrail.Engine.Audio;

/// <summary>
/// No sound, same clock: a voice "plays" for its clip's length, its position advances with the unscaled
/// frame step and a looping voice wraps. Bound to a world's clock, it follows the mixer's rule exactly (a
/// voice started during frame N first advances in frame N + 1); unbound, a voice first advances in the
/// update after the one following its start. Headless runs and machines without a sound card use it.
/// </summary>
public sealed class SilentAudioDevice(GameTime? clock = null) : IAudioDevice
{
    private readonly List<Voice> _voices = [];
    private int _updates;

    public bool IsAudible => false;

    /// <summary>Voices created and not yet disposed, oldest first.</summary>
    public IReadOnlyList<IAudioVoice> Voices => _voices;

    public int VoiceCount => _voices.Count;

    private int Frame => clock?.FrameCount ?? _updates;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = new Voice(this, clip);
        _voices.Add(v);
        return v;
    }

    public void Update(float unscaledDeltaSeconds)
    {
        var frame = Frame;
        foreach (var v in _voices) v.Advance(unscaledDeltaSeconds, frame);
        _updates++;
    }

    public void Dispose() => _voices.Clear();

    private sealed class Voice(SilentAudioDevice device, AudioClip clip) : IAudioVoice
    {
        private bool _playing;
        private bool _paused;
        private int _startFrame;
        private bool _loop;

        public AudioClip Clip { get; } = clip;
        public double Position { get; private set; }
        public bool IsPlaying => _playing && !_paused;

        public void Play(double fromSeconds, float volume, bool loop)
        {
            Position = Math.Clamp(fromSeconds, 0, Clip.LengthAsDouble);
            _loop = loop;
            _playing = true;
            _paused = false;
            _startFrame = device.Frame;
        }

        public void Pause()
        {
            if (_playing) _paused = true;
        }

        public void Resume()
        {
            if (!_paused) return;
            _paused = false;
            _startFrame = device.Frame;
        }

        public void Stop()
        {
            _playing = _paused = false;
            Position = 0;
        }

        public void SetVolume(float volume) { }

        public void SetLoop(bool loop) => _loop = loop;

        public void Seek(double seconds) => Position = Math.Clamp(seconds, 0, Clip.LengthAsDouble);

        public void Advance(float dt, int frame)
        {
            if (!IsPlaying || frame == _startFrame) return;
            var pos = Position;
            if (AudioClock.Advance(ref pos, dt, Clip, _loop)) _playing = false;
            Position = pos;
        }

        public void Dispose() => device._voices.Remove(this);
    }
}
