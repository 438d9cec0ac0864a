using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Audio;

/// <summary>
/// A sound: float samples in −1..1 at a sample rate, mono or stereo (interleaved left, right). Clips are
/// immutable and shared by reference: cloning a scene object never copies one.
/// </summary>
public sealed class AudioClip : ISharedData
{
    public const int DefaultSampleRate = 44100;
    public const int MinSampleRate = 1000;
    public const int MaxSampleRate = 384_000;

    private readonly float[] _samples;

    private AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = samples.Length / channels;
        LengthAsDouble = (double)FrameCount / sampleRate;
    }

    public string Name { get; }

    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Sample frames: one sample per channel each.</summary>
    public int FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)LengthAsDouble;

    public double LengthAsDouble { get; }

    /// <summary>All samples, interleaved when stereo.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>A mono clip from synthesized samples (copied; values beyond ±1 are clipped).</summary>
    public static AudioClip FromSamples(string name, float[] samples, int sampleRate = DefaultSampleRate)
        => Make(name, samples, sampleRate, 1);

    /// <summary>A stereo clip from interleaved left/right samples (copied; values beyond ±1 are clipped).</summary>
    public static AudioClip FromStereoSamples(string name, float[] interleaved, int sampleRate = DefaultSampleRate)
        => Make(name, interleaved, sampleRate, 2);

    private static AudioClip Make(string name, float[] samples, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A sound clip needs a name.", nameof(name));
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Sound clip '{name}': the sample rate must be {MinSampleRate} to {MaxSampleRate}.");
        if (samples.Length == 0) throw new ArgumentException($"Sound clip '{name}' has no samples.", nameof(samples));
        if (samples.Length % channels != 0)
            throw new ArgumentException($"Sound clip '{name}': {samples.Length} samples do not split into left/right pairs.", nameof(samples));
        var copy = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            if (!float.IsFinite(s)) throw new ArgumentException($"Sound clip '{name}': sample {i} is {s}.", nameof(samples));
            copy[i] = Math.Clamp(s, -1f, 1f);
        }
        return new AudioClip(name, copy, sampleRate, channels);
    }

    /// <summary>Reads a 16-bit PCM .wav file; the clip is named after the file unless a name is given.</summary>
    /// <exception cref="InvalidDataException">The file is not a 16-bit PCM WAV; the message names the file.</exception>
    /// <exception cref="IOException">The file cannot be read; the message names the file.</exception>
    public static AudioClip LoadWav(string path, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"{path}: the sound file cannot be read: {ex.Message}", ex);
        }
        return ReadWav(bytes, name ?? System.IO.Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>Reads a 16-bit PCM WAV held in memory; <paramref name="sourceName"/> names it in errors.</summary>
    public static AudioClip ReadWav(ReadOnlySpan<byte> bytes, string name, string sourceName)
    {
        var (samples, rate, channels) = WavFile.Read(bytes, sourceName);
        if (samples.Length == 0) throw new InvalidDataException($"{sourceName}: the data chunk holds no samples.");
        if (rate is < MinSampleRate or > MaxSampleRate)
            throw new InvalidDataException($"{sourceName}: fmt chunk: sample rate {rate} is outside {MinSampleRate} to {MaxSampleRate}.");
        return new AudioClip(name, samples, rate, channels);
    }

    /// <summary>The clip as a 16-bit PCM WAV file image.</summary>
    public byte[] ToWavBytes() => WavFile.Write(_samples, SampleRate, Channels);

    /// <summary>Writes the clip as a 16-bit PCM .wav file, atomically (a reader never sees half a file).</summary>
    public void SaveWav(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = full + ".tmp";
        File.WriteAllBytes(temp, ToWavBytes());
        File.Move(temp, full, overwrite: true);
    }

    public override string ToString() => $"AudioClip({Name}, {LengthAsDouble:0.###} s)";
}
