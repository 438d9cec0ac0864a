/*
 * Tests sound clips made from samples, their trip through WAV files and the per-world library that
 * keeps them by name. The tests for odd and broken files take good bytes from ToWavBytes and patch
 * them at fixed offsets, so they rely on its layout: a 12-byte RIFF header, a 24-byte fmt chunk,
 * then the data chunk at 36 with its size at 40 and its samples from 44. Refusals must name the
 * clip or file at fault.
 */
using System.Buffers.Binary;
using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Loop;

namespace Pawtrail.Engine.Tests.Audio;

public sealed class AudioClipTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder of its own, made in the
    /// constructor and deleted in Dispose.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pawtrail-audio-" + Guid.NewGuid().ToString("N"));

    public AudioClipTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Climbs in steps of 0.01 from -1 to 0.99 and starts over every 200 samples, so no value is
    /// out of range and clipped.
    /// </summary>
    private static float[] Ramp(int n) => [.. Enumerable.Range(0, n).Select(i => (i % 200 - 100) / 100f)];

    [Fact]
    public void A_clip_made_in_code_knows_its_length_and_clips_loud_samples()
    {
        // 4 samples at 2000 per second last 0.002 s; 1.5 and -3 are cut to the range -1 to 1.
        var clip = AudioClip.FromSamples("beep", [0.5f, 1.5f, -3f, 0f], 2000);
        Assert.Equal(0.002f, clip.Length);
        Assert.Equal(1, clip.Channels);
        Assert.Equal([0.5f, 1f, -1f, 0f], clip.Samples.ToArray());
        Assert.Equal(AudioClip.DefaultSampleRate, AudioClip.FromSamples("x", [0f]).SampleRate);

        // Left and right samples alternate, so 4 samples are 2 frames, and 2 / 1000 gives 0.002 s.
        var stereo = AudioClip.FromStereoSamples("wide", [0f, 0f, 0.1f, -0.1f], 1000);
        Assert.Equal(2, stereo.FrameCount);
        Assert.Equal(0.002, stereo.LengthAsDouble, 1e-12);
    }

    [Fact]
    public void The_samples_are_copied_so_later_changes_to_the_array_do_not_reach_the_clip()
    {
        var samples = new[] { 0.25f, 0.25f };
        var clip = AudioClip.FromSamples("beep", samples, 1000);
        samples[0] = 0.9f;
        Assert.Equal(0.25f, clip.Samples[0]);
    }

    /// <summary>
    /// Each clip is made inside a function so that its exception is thrown in the test, not while
    /// the table is built.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>, string> BadClips => new()
    {
        { "no samples", () => AudioClip.FromSamples("beep", [], 1000), "has no samples" },
        { "not a number", () => AudioClip.FromSamples("beep", [0f, float.NaN], 1000), "sample 1" },
        { "rate too low", () => AudioClip.FromSamples("beep", [0f], 10), "sample rate" },
        { "odd stereo", () => AudioClip.FromStereoSamples("beep", [0f, 0f, 0f], 1000), "left/right" },
        { "no name", () => AudioClip.FromSamples(" ", [0f], 1000), "name" },
    };

    [Theory]
    [MemberData(nameof(BadClips))]
    public void Bad_samples_are_refused_with_the_clip_named(string label, Func<AudioClip> make, string expected)
    {
        var ex = Assert.ThrowsAny<ArgumentException>(make);
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
        if (label != "no name") Assert.Contains("'beep'", ex.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(1, 22050)]
    [InlineData(2, 44100)]
    public void A_clip_round_trips_through_a_wav_file(int channels, int rate)
    {
        var samples = Ramp(600);
        var clip = channels == 1 ? AudioClip.FromSamples("ramp", samples, rate) : AudioClip.FromStereoSamples("ramp", samples, rate);
        // The folder sub does not exist yet, so SaveWav has to create it; the listing below also
        // shows that no other file is left beside the result.
        var path = Path.Combine(_dir, "sub", "Throw Ball.wav");
        clip.SaveWav(path);
        Assert.Equal(["Throw Ball.wav"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));

        var back = AudioClip.LoadWav(path);
        Assert.Equal("Throw Ball", back.Name);
        Assert.Equal(rate, back.SampleRate);
        Assert.Equal(channels, back.Channels);
        Assert.Equal(clip.FrameCount, back.FrameCount);
        // Samples are stored in 16 bits, so a value may come back off by up to one step, 1/32768.
        for (var i = 0; i < samples.Length; i++) Assert.Equal(samples[i], back.Samples[i], 1f / 32768f);
        Assert.Equal("bell", AudioClip.LoadWav(path, "bell").Name);
    }

    [Fact]
    public void Chunks_other_than_fmt_and_data_are_skipped_including_odd_sized_ones()
    {
        var wav = AudioClip.FromSamples("x", [0.5f, -0.5f], 8000).ToWavBytes();
        // Insert a 3-byte LIST chunk (plus its pad byte) between fmt and data.
        byte[] extra = [.. "LIST"u8.ToArray(), 3, 0, 0, 0, 1, 2, 3, 0];
        // Offset 36 is where the data chunk starts. The 12 added bytes (8 of header, 3 of content,
        // 1 of padding) make the size in the RIFF header stale, so it is written again as the
        // total less 8: 60 - 8 = 52.
        var bytes = wav[..36].Concat(extra).Concat(wav[36..]).ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        var clip = AudioClip.ReadWav(bytes, "x", "x.wav");
        Assert.Equal([0.5f, -0.5f], clip.Samples.ToArray());
    }

    public static TheoryData<string, string> BadWavs => new()
    {
        { "not riff", "not a WAV file" },
        { "truncated", "truncated" },
        { "8-bit", "8 bits per sample" },
        { "float", "audio format 3" },
        { "3 channels", "3 channels" },
        { "bad byte rate", "byte rate" },
        { "half a frame", "whole number of 4-byte sample frames" },
        { "no data", "no data chunk" },
        { "empty data", "holds no samples" },
        { "data first", "before the fmt chunk" },
    };

    [Theory]
    [MemberData(nameof(BadWavs))]
    public void A_broken_wav_file_is_refused_with_the_file_named(string fault, string expected)
    {
        // 40 samples are 20 stereo frames of 4 bytes: 80 bytes of data in a 124-byte file.
        var b = AudioClip.FromStereoSamples("x", Ramp(40), 8000).ToWavBytes();
        switch (fault)
        {
            case "not riff": b[0] = (byte)'X'; break;
            // The data chunk still claims 80 bytes, but only 70 are left.
            case "truncated": b = b[..^10]; break;
            case "8-bit": b[34] = 8; break;
            case "float": b[20] = 3; break;
            case "3 channels": b[22] = 3; break;
            // 8000 frames of 4 bytes make 32000 bytes per second; flipping this bit makes it
            // 32016.
            case "bad byte rate": b[28] ^= 0x10; break;
            // 78 bytes would be 19.5 frames.
            case "half a frame": BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), 78); break;
            case "no data": "junk"u8.CopyTo(b.AsSpan(36)); break;
            case "empty data":
                // Both sizes are rewritten to match the shortened file, 44 - 8 = 36 and 0, so the
                // lack of samples is the only fault.
                b = b[..44];
                BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), 36);
                BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), 0);
                break;
            case "data first":
                b = [.. b[..12], .. b[36..], .. b[12..36]];
                break;
        }
        var path = Path.Combine(_dir, "bark.wav");
        File.WriteAllBytes(path, b);
        var ex = Assert.Throws<InvalidDataException>(() => AudioClip.LoadWav(path));
        Assert.StartsWith(path + ": ", ex.Message, StringComparison.Ordinal);
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_wav_file_is_an_io_error_naming_it()
    {
        var path = Path.Combine(_dir, "nowhere.wav");
        var ex = Assert.ThrowsAny<IOException>(() => AudioClip.LoadWav(path));
        Assert.StartsWith(path + ": ", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_clip_library_is_per_world_and_names_what_it_lacks()
    {
        using var world = new World();
        var library = AudioClipLibrary.Of(world);
        Assert.Same(library, AudioClipLibrary.Of(world));
        using var other = new World();
        Assert.NotSame(library, AudioClipLibrary.Of(other));

        var bark = AudioClip.FromSamples("Bark", [0f], 1000);
        // Adding the same clip twice is accepted, but a different clip under a taken name is
        // refused; Set is the way to replace one.
        library.Add(bark);
        library.Add(bark);
        Assert.Same(bark, library.Get("Bark"));
        Assert.False(library.TryGet("bark", out _)); // names are case-sensitive
        var clash = Assert.Throws<InvalidOperationException>(() => library.Add(AudioClip.FromSamples("Bark", [0f], 1000)));
        Assert.Contains("'Bark'", clash.Message, StringComparison.Ordinal);
        var missing = Assert.Throws<KeyNotFoundException>(() => library.Get("Howling"));
        Assert.Contains("'Howling'", missing.Message, StringComparison.Ordinal);

        var louder = AudioClip.FromSamples("Bark", [1f], 1000);
        library.Set(louder);
        Assert.Same(louder, library.Get("Bark"));
        Assert.Equal(["Bark"], library.Names);
    }
}
