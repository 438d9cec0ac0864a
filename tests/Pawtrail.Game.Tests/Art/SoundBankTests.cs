/*
 * Checks the sounds that SoundBank hands out by name, and the synthesis parts they rest on: note
 * parsing, score rendering, looped effects and the dog's voice. The two name lists drive the clip
 * tests, so a name added to either is measured for level, length and repeatability without further
 * code. Find returns a kept clip, or null for an unknown name, while Make builds a fresh one and
 * throws; several tests play one against the other. Tunes are held to rules for loops, and the
 * remaining clips to rules for one-shots. The later tests build their own small scores and signals
 * and don't touch the bank.
 */
using Pawtrail.Engine.Audio;
using Pawtrail.Game.Art;

namespace Pawtrail.Game.Tests.Art;

public sealed class SoundBankTests
{
    /// <summary>
    /// Names are matched by exact case. "Bgm" stands in both lists, so the joined list needs
    /// Distinct: ten names and four tunes make thirteen clips.
    /// </summary>
    private static readonly string[] s_gameNames = ["Bgm", "Throw Ball", "Howling", "Bark", "Bridge", "Bell", "ClearDoor In", "Helper", "Hurt", "Fall"];

    private static readonly string[] s_tunes = ["Bgm", "Bgm Meadow", "Bgm Orchard", "Bgm Lakeside"];

    public static TheoryData<string> Names => [.. s_gameNames.Concat(s_tunes).Distinct()];

    public static TheoryData<string> Tunes => [.. s_tunes];

    [Fact]
    public void The_bank_makes_exactly_the_sounds_the_game_names_and_keeps_them()
    {
        // Both sides are sorted because the comparison goes item by item. A missing, extra or
        // repeated name fails, but a different order in the bank does not.
        Assert.Equal(s_gameNames.Order(StringComparer.Ordinal), SoundBank.Names.Order(StringComparer.Ordinal));
        Assert.Equal(s_gameNames.Concat(s_tunes).Distinct().Order(StringComparer.Ordinal), SoundBank.ClipNames.Order(StringComparer.Ordinal));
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
        // A second request straight after the first must do no harm, even if the first is still at
        // work.
        SoundBank.MakeAllInBackground();
        var got = new AudioClip?[4][];
        // Each pass writes only its own slot of the outer array, so the threads need no lock here.
        Parallel.For(0, got.Length, i => got[i] = [.. s_gameNames.Select(SoundBank.Find)]);
        // Each sound made afresh once, not once for every caller: making them is what takes the time.
        var whole = s_gameNames.Select(n => SoundBank.Make(n).FrameCount).ToArray();
        foreach (var clips in got)
            for (var n = 0; n < s_gameNames.Length; n++)
            {
                // Same would accept two nulls, but the frame count on the next line would then
                // throw, so a missing sound still fails.
                Assert.Same(got[0][n], clips[n]);
                Assert.Equal(whole[n], clips[n]!.FrameCount);
            }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_audible_clean_and_never_reaches_full_scale(string name)
    {
        var clip = SoundBank.Find(name)!;
        Assert.Equal(name, clip.Name);
        Assert.Equal(s_tunes.Contains(name) ? 2 : 1, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, 0.2f, 30f);
        var samples = clip.Samples;
        foreach (var s in samples) Assert.True(float.IsFinite(s));
        // The clip clamps at ±1, so a peak below it shows nothing was clipped on the way in.
        Assert.InRange(SoundBuffer.Peak(samples), 0.5f, 0.9f);
        Assert.True(SoundBuffer.Rms(samples) > 0.02, $"{name} is nearly silent");
        // Summed as a double, since a float total over up to a million or more samples would lose
        // the small values being looked for.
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
        // Tunes play round and round, so they need not begin or end at zero; their join is checked
        // by the seam test instead.
        if (s_tunes.Contains(name)) return;
        var samples = SoundBank.Find(name)!.Samples;
        Assert.True(Math.Abs(samples[0]) < 1e-3 && Math.Abs(samples[^1]) < 1e-3, $"{name} would click: {samples[0]} … {samples[^1]}");
    }

    /// <summary>One side of a stereo clip.</summary>
    private static float[] Side(AudioClip clip, int side)
    {
        // Samples are interleaved by frame: in a stereo clip, frame 3 of side 1 is at 3 * 2 + 1 =
        // 7.
        var all = clip.Samples;
        var one = new float[clip.FrameCount];
        for (var i = 0; i < one.Length; i++) one[i] = all[i * clip.Channels + side];
        return one;
    }

    [Theory]
    [MemberData(nameof(Tunes))]
    public void Every_tune_is_whole_bars_of_about_twenty_seconds_in_true_stereo_and_loops_without_a_jump(string name)
    {
        var clip = SoundBank.Find(name)!;
        Assert.InRange(clip.Length, 18f, 22f);
        var left = Side(clip, 0);
        var right = Side(clip, 1);
        // Stereo in earnest: the sides are not one signal twice.
        var differ = 0.0;
        // Summing absolute differences keeps positive and negative ones from cancelling. Two equal
        // sides would give exactly 0.
        for (var i = 0; i < left.Length; i++) differ += Math.Abs(left[i] - right[i]);
        Assert.True(differ / left.Length > 0.01, $"{name}: left and right differ by {differ / left.Length} a sample");

        foreach (var samples in new[] { left, right })
        {
            var steps = new float[samples.Length - 1];
            // Steps inside the clip only; the step from the last sample back to the first is left
            // out and measured apart as the seam.
            for (var i = 1; i < samples.Length; i++) steps[i - 1] = Math.Abs(samples[i] - samples[i - 1]);
            Array.Sort(steps);
            // The median, so a few steep note attacks cannot raise the allowance for the seam.
            var typical = steps[steps.Length / 2];
            var seam = Math.Abs(samples[0] - samples[^1]);
            Assert.True(seam <= 2 * typical, $"{name}: the seam steps {seam}, a typical step is {typical}");

            // A cut tail shows as a kink: the seam must bend no more sharply than the loop does almost anywhere.
            var n = samples.Length;
            // The second difference: 0 on a straight line, large at a corner. Indexes wrap, so
            // sample 0 has n - 1 as its neighbour; n is added before the remainder because -1 % n
            // is -1 in C#.
            float Bend(int k) => Math.Abs(samples[(k + 1) % n] - 2 * samples[k] + samples[(k - 1 + n) % n]);
            var bends = new float[n];
            for (var k = 0; k < n; k++) bends[k] = Bend(k);
            // Must be read before the sort below, which loses track of where each bend was.
            var seamBend = Math.Max(bends[0], Math.Max(bends[1], bends[n - 1]));
            Array.Sort(bends);
            // A 20 second loop has 882000 samples a side, so roughly 880 of them may bend more
            // sharply than this limit.
            var sharp = bends[(int)(n * 0.999)];
            Assert.True(seamBend <= sharp, $"{name}: the seam bends by {seamBend}, all but a thousandth of the loop by at most {sharp}");
        }
    }

    [Fact]
    public void Every_tune_is_its_own()
    {
        // Compare the tunes' pitch content as it goes: semitone bins over a tenth of a second, every
        // half second, of one tune against every other's.
        static double[] Profile(AudioClip clip)
        {
            // The left side alone stands for the tune. Each window of 4096 samples lasts about 93
            // ms, and the strict bound on its start keeps reads inside the array.
            var mono = Side(clip, 0);
            const int Window = 4096;
            var bins = new List<double>();
            for (var at = 0; at + Window < mono.Length; at += 22050)
                for (var hz = 110.0; hz < 1800; hz *= 1.0595) // a bin a semitone
                {
                    double re = 0, im = 0;
                    // Every second sample halves the work. That still leaves 22050 samples a
                    // second, far more than frequencies below 1800 Hz need.
                    for (var i = 0; i < Window; i += 2)
                    {
                        var a = 2 * Math.PI * hz * (at + i) / clip.SampleRate;
                        re += mono[at + i] * Math.Cos(a);
                        im += mono[at + i] * Math.Sin(a);
                    }
                    // The magnitude drops the phase, so the same note begun a moment earlier or
                    // later gives much the same bin.
                    bins.Add(Math.Sqrt(re * re + im * im));
                }
            return [.. bins];
        }
        var profiles = s_tunes.ToDictionary(n => n, n => Profile(SoundBank.Find(n)!));
        // The ordinal test in the inner loop takes each pair once and never a tune with itself:
        // four tunes give six pairs.
        foreach (var a in s_tunes)
            foreach (var b in s_tunes.Where(b => string.CompareOrdinal(a, b) < 0))
            {
                var (x, y) = (profiles[a], profiles[b]);
                // Tunes may differ in length. Bins are added in time order, so the same index
                // means the same moment and pitch in both, and the longer tune's extra bins are
                // left out.
                var count = Math.Min(x.Length, y.Length);
                double dot = 0, xx = 0, yy = 0;
                for (var i = 0; i < count; i++)
                {
                    dot += x[i] * y[i];
                    xx += x[i] * x[i];
                    yy += y[i] * y[i];
                }
                // Cosine similarity: 1 for profiles of the same shape, 0 for profiles sharing no
                // bins. Dividing by both lengths takes loudness out, so a quieter copy would still
                // count as alike.
                var likeness = dot / Math.Sqrt(xx * yy);
                Assert.True(likeness < 0.6, $"{a} and {b} are alike ({likeness:0.00})");
            }
    }

    /// <summary>
    /// The numbers follow 12 * (octave + 1) + semitone above C: A4 is 60 + 9 = 69, Bb3 is 48 + 10 =
    /// 58, and C-1 is the lowest, 0.
    /// </summary>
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
        // From beat 4, C4 lasts to 5, the rest to 5.5, E4 to 6, and G4 starts there. The rest
        // leaves no note, only the gap.
        var notes = Sequencer.Line("C4 1, r .5, E4 .5, G4 2", startBeat: 4);
        Assert.Equal([new Note(4, 1, 60), new Note(5.5, 0.5, 64), new Note(6, 2, 67)], notes);
        // A note without a length and a letter that names no note are both refused, not guessed
        // at.
        Assert.Throws<FormatException>(() => Sequencer.Line("C4"));
        Assert.Throws<FormatException>(() => Sequencer.Pitch("H2"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_note_past_the_end_of_a_looping_score_rings_on_at_its_start(bool loop)
    {
        // One bar at 120 beats a minute is 2 seconds. The note fills beats 3.5 to 4, so only its
        // ringing tail can run past the end.
        var score = new Sequencer(bpm: 120, beatsPerBar: 4, bars: 1);
        var buffer = score.NewBuffer();
        score.Render(buffer, [new Note(3.5, 0.5, 69)], new Pluck(), 1f, loop, seed: 1);
        // The first half beat holds no note of its own, so sound there can only be the tail
        // brought round.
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
        // Builds a new processor for each pass; one used for both would carry the first pass's
        // tail into the second.
        ISampleProcessor Make() => kind switch
        {
            "room" => new Room(0.6, 0.5, 0.3, Rate),
            "echo" => new Echo(0.3, 0.4, 0.3, 3000, Rate),
            _ => new DcBlocker(18, Rate),
        };
        // A second of decaying noise bursts: busy at the seam, so any cut-off tail would show.
        var noise = new Noise(5);
        var loop = new float[Rate];
        // Four bursts a second, one every 11025 samples. The added 0.1 is a constant part for the
        // DC blocker to remove.
        for (var i = 0; i < loop.Length; i++) loop[i] = (float)(noise.Next() * Math.Exp(-(i % 11025) / 2000.0) + 0.1);

        // Processing overwrites its buffer, and the untouched loop is still needed for the
        // repeated version.
        var looped = (float[])loop.Clone();
        SoundBuffer.ProcessLooped(looped, Make(), 3 * Rate);

        var repeated = new float[4 * Rate];
        for (var k = 0; k < 4; k++) loop.CopyTo(repeated, k * Rate);
        SoundBuffer.Process(repeated, Make());
        // Only the fourth copy is compared. By then three seconds have run through the processor,
        // matching the 3 * Rate given to the looped pass.
        for (var i = 0; i < Rate; i++)
            Assert.True(Math.Abs(repeated[3 * Rate + i] - looped[i]) < 1e-4, $"sample {i}: {looped[i]} against {repeated[3 * Rate + i]}");
    }

    [Fact]
    public void A_higher_bark_is_a_smaller_dog_and_a_seed_gives_a_family_of_barks()
    {
        // The voice's pitch a little after the onset: the strongest self-similarity between 220 and 1500 Hz.
        static double Pitch(float[] s)
        {
            // Starts 1764 samples in, or 40 ms. With the window and the longest lag, the bark must
            // have at least 4012 samples.
            int from = 44100 * 4 / 100, length = 2048, best = 0;
            var bestScore = double.MinValue;
            // Lags in samples: 30 is 1470 Hz and 200 is 220.5 Hz. A best lag of 84 would give 525
            // Hz.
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
        // Both barks share a seed, so pitch is the only input that differs. The range around 1.4
        // leaves room for lags being whole samples.
        Assert.InRange(Pitch(small) / Pitch(medium), 1.3, 1.5);
        Assert.False(DogVoice.Bark(seed: 4).AsSpan().SequenceEqual(medium));
        Assert.Equal(DogVoice.Bark(length: 1.5).Length, SoundBuffer.Samples(0.27 * 1.5, 44100));
    }
}
