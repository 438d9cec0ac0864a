/*
 * Stores what each device and voice call passed in and advances no clock, so a test can read back
 * what the mixer sent. CreateVoice adds each voice to Created in call order, and Live picks out
 * those not yet disposed. A test hands it to the mixer with UseDevice.
 */
using Pawtrail.Engine.Audio;

namespace Pawtrail.Engine.Tests.Audio;

/// <summary>A device that only remembers what it was told, to check what reaches the sound card.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    public List<Voice> Created { get; } = [];
    public int Updates { get; private set; }

    /// <summary>
    /// Filtered afresh on each enumeration, so it follows later disposals.
    /// </summary>
    public IEnumerable<Voice> Live => Created.Where(v => !v.Disposed);

    public bool IsAudible => true;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var v = new Voice(clip);
        Created.Add(v);
        return v;
    }

    public void Update(float unscaledDeltaSeconds) => Updates++;

    public void Dispose() { }

    internal sealed class Voice(AudioClip clip) : IAudioVoice
    {
        public AudioClip Clip { get; } = clip;
        public float Volume { get; private set; }
        public bool Looping { get; private set; }
        /// <summary>
        /// Stays -1 until Play is called, because 0 is a valid start.
        /// </summary>
        public double StartedAt { get; private set; } = -1;
        public double SeekedTo { get; private set; } = -1;
        public bool Playing { get; private set; }
        public bool Paused { get; private set; }
        public bool Disposed { get; private set; }

        /// <summary>
        /// The last Seek target, not a running position; Play leaves it alone, so it is -1 before
        /// any Seek.
        /// </summary>
        public double Position => SeekedTo;
        public bool IsPlaying => Playing && !Paused;

        public void Play(double fromSeconds, float volume, bool loop)
        {
            StartedAt = fromSeconds;
            Volume = volume;
            Looping = loop;
            Playing = true;
            Paused = false;
        }

        public void Pause() => Paused = true;
        public void Resume() => Paused = false;
        /// <summary>
        /// Clears both flags, so a stopped voice does not read as paused.
        /// </summary>
        public void Stop() => Playing = Paused = false;
        public void SetVolume(float volume) => Volume = volume;
        public void SetLoop(bool loop) => Looping = loop;
        public void Seek(double seconds) => SeekedTo = seconds;
        public void Dispose() => Disposed = true;
    }
}
