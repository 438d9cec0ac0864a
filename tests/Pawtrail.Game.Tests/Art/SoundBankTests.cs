using Pawtrail.Engine.Audio;
using Pawtrail.Game.Art;

namespace Pawtrail.Game.Tests.Art;

public sealed class SoundBankTests
{
    private static readonly string[] s_gameNames = ["Bgm", "Throw Ball", "Howling", "Bark", "Bridge", "Bell", "ClearDoor In", "Helper", "Hurt", "Fall"];

    public static TheoryData<string> Names => [.. s_gameNames];

    [Fact]
    public void The_bank_makes_exactly_the_sounds_the_game_names_and_keeps_them()
    {
        Assert.Equal(s_gameNames.Order(StringComparer.Ordinal), SoundBank.Names.Order(StringComparer.Ordinal));
        Assert.Same(SoundBank.Find("Bell"), SoundBank.Find("Bell"));
        Assert.Null(SoundBank.Find("bell"));
        Assert.Null(SoundBank.Find("Meow"));
        Assert.Throws<KeyNotFoundException>(() => SoundBank.Make("Meow"));
    }

    [Fact]
    public void Sounds_made_ahead_on_another_thread_are_the_ones_every_caller_gets_whole()
    {
        // Asked for at once, from several threads, while the bank is making them: each is made once and
        // no caller sees a sound missing or half made.
        SoundBank.MakeAllInBackground();
        SoundBank.MakeAllInBackground();
        var got = new AudioClip?[4][];
        Parallel.For(0, got.Length, i => got[i] = [.. s_gameNames.Select(SoundBank.Find)]);
        foreach (var clips in got)
            for (var n = 0; n < s_gameNames.Length; n++)
            {
                Assert.Same(got[0][n], clips[n]);
                Assert.Equal(SoundBank.Make(s_gameNames[n]).FrameCount, clips[n]!.FrameCount);
            }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_audible_clean_and_never_reaches_full_scale(string name)
    {
        var clip = SoundBank.Find(name)!;
        Assert.Equal(name, clip.Name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, 0.2f, 30f);
        var samples = clip.Samples;
        foreach (var s in samples) Assert.True(float.IsFinite(s));
        // The clip clamps at ±1, so a peak below it shows nothing was clipped on the way in.
        Assert.InRange(SoundBuffer.Peak(samples), 0.5f, 0.9f);
        Assert.True(SoundBuffer.Rms(samples) > 0.02, $"{name} is nearly silent");
        var mean = 0.0;
        foreach (var s in samples) mean += s;
        Assert.True(Math.Abs(mean / samples.Length) < 0.01, $"{name} carries DC");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Making_a_clip_twice_gives_the_same_samples(string name)
        => Assert.True(SoundBank.Make(name).Samples.SequenceEqual(SoundBank.Find(name)!.Samples));

    [Theory]
    [MemberData(nameof(Names))]
    public void One_shots_start_and_end_in_silence(string name)
    {
        if (name == "Bgm") return;
        var samples = SoundBank.Find(name)!.Samples;
        Assert.True(Math.Abs(samples[0]) < 1e-3 && Math.Abs(samples[^1]) < 1e-3, $"{name} would click: {samples[0]} … {samples[^1]}");
    }

    [Fact]
    public void The_music_is_eight_bars_at_100_bpm_and_loops_without_a_jump()
    {
        var samples = SoundBank.Find("Bgm")!.Samples.ToArray();
        Assert.Equal(8 * 4 * 60 * 44100 / 100, samples.Length);

        var steps = new float[samples.Length - 1];
        for (var i = 1; i < samples.Length; i++) steps[i - 1] = Math.Abs(samples[i] - samples[i - 1]);
        Array.Sort(steps);
        var typical = steps[steps.Length / 2];
        var seam = Math.Abs(samples[0] - samples[^1]);
        Assert.True(seam <= typical, $"the seam steps {seam}, a typical step is {typical}");

        // A cut tail shows as a kink: the seam must bend no more sharply than the loop's own bar lines,
        // where the same kinds of notes start.
        var n = samples.Length;
        float Kink(int at)
        {
            var worst = 0f;
            for (var i = at - 1; i <= at + 1; i++)
            {
                var k = (i + n) % n;
                worst = Math.Max(worst, Math.Abs(samples[(k + 1) % n] - 2 * samples[k] + samples[(k - 1 + n) % n]));
            }
            return worst;
        }
        var barLines = Enumerable.Range(1, 7).Max(bar => Kink(bar * n / 8));
        Assert.True(Kink(0) <= 1.5f * barLines, $"the seam kinks by {Kink(0)}, the bar lines by at most {barLines}");
    }

    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("Bb3", 58)]
    [InlineData("F#5", 78)]
    [InlineData("C-1", 0)]
    public void Note_names_give_midi_numbers(string name, int midi) => Assert.Equal(midi, Sequencer.Pitch(name));

    [Fact]
    public void A_line_lays_notes_end_to_end_and_rests_take_time()
    {
        var notes = Sequencer.Line("C4 1, r .5, E4 .5, G4 2", startBeat: 4);
        Assert.Equal([new Note(4, 1, 60), new Note(5.5, 0.5, 64), new Note(6, 2, 67)], notes);
        Assert.Throws<FormatException>(() => Sequencer.Line("C4"));
        Assert.Throws<FormatException>(() => Sequencer.Pitch("H2"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_note_past_the_end_of_a_looping_score_rings_on_at_its_start(bool loop)
    {
        var score = new Sequencer(bpm: 120, beatsPerBar: 4, bars: 1);
        var buffer = score.NewBuffer();
        score.Render(buffer, [new Note(3.5, 0.5, 69)], new Pluck(), 1f, loop, seed: 1);
        var head = SoundBuffer.Peak(buffer.AsSpan(0, score.SampleOf(0.5)));
        Assert.Equal(loop, head > 0.05f);
        Assert.True(SoundBuffer.Peak(buffer.AsSpan(score.SampleOf(3.5))) > 0.1f);
    }

    public static TheoryData<string> Processors => ["room", "echo", "dc"];

    [Theory]
    [MemberData(nameof(Processors))]
    public void A_looped_pass_matches_the_loop_played_over_and_over(string kind)
    {
        const int Rate = 44100;
        ISampleProcessor Make() => kind switch
        {
            "room" => new Room(0.6, 0.5, 0.3, Rate),
            "echo" => new Echo(0.3, 0.4, 0.3, 3000, Rate),
            _ => new DcBlocker(18, Rate),
        };
        // A second of decaying noise bursts: busy at the seam, so any cut-off tail would show.
        var noise = new Noise(5);
        var loop = new float[Rate];
        for (var i = 0; i < loop.Length; i++) loop[i] = (float)(noise.Next() * Math.Exp(-(i % 11025) / 2000.0) + 0.1);

        var looped = (float[])loop.Clone();
        SoundBuffer.ProcessLooped(looped, Make(), 3 * Rate);

        var repeated = new float[4 * Rate];
        for (var k = 0; k < 4; k++) loop.CopyTo(repeated, k * Rate);
        SoundBuffer.Process(repeated, Make());
        for (var i = 0; i < Rate; i++)
            Assert.True(Math.Abs(repeated[3 * Rate + i] - looped[i]) < 1e-4, $"sample {i}: {looped[i]} against {repeated[3 * Rate + i]}");
    }

    [Fact]
    public void A_higher_bark_is_a_smaller_dog_and_a_seed_gives_a_family_of_barks()
    {
        // The voice's pitch a little after the onset: the strongest self-similarity between 220 and 1500 Hz.
        static double Pitch(float[] s)
        {
            int from = 44100 * 4 / 100, length = 2048, best = 0;
            var bestScore = double.MinValue;
            for (var lag = 30; lag <= 200; lag++)
            {
                var score = 0.0;
                for (var i = from; i < from + length; i++) score += s[i] * s[i + lag];
                if (score > bestScore) (bestScore, best) = (score, lag);
            }
            return 44100.0 / best;
        }
        var medium = DogVoice.Bark(pitch: 1, seed: 3);
        var small = DogVoice.Bark(pitch: 1.4, seed: 3);
        Assert.InRange(Pitch(medium), 450, 600);
        Assert.InRange(Pitch(small) / Pitch(medium), 1.3, 1.5);
        Assert.False(DogVoice.Bark(seed: 4).AsSpan().SequenceEqual(medium));
        Assert.Equal(DogVoice.Bark(length: 1.5).Length, SoundBuffer.Samples(0.27 * 1.5, 44100));
    }
}
