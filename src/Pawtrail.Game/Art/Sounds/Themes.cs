using System.Runtime.CompilerServices;

namespace Pawtrail.Game.Art;

/// <summary>
/// The tunes: the title's and one for each chapter, every one about twenty seconds of whole bars in
/// stereo (interleaved left, right). Each is rendered round its loop, echoes and room included, so the
/// last bar rings into the first and the seam cannot be heard. They differ in key, metre, tempo and
/// band, so a player knows the place by ear as well as by eye.
/// </summary>
internal static class Themes
{
    private const int Rate = SoundBank.SampleRate;

    /// <summary>
    /// The title: a gentle storybook tune in F major at 100 bpm, eight bars of 4/4 (19.2 s) over F, Dm,
    /// B♭, C, F, Am, B♭, C. An ocarina-like melody with a soft echo, a plucked bass, harp arpeggios to
    /// the right, a wide pad and a quiet shaker.
    /// </summary>
    public static float[] Title()
    {
        var song = new Sequencer(bpm: 100, beatsPerBar: 4, bars: 8, rate: Rate);
        var melody = Breathe(Sequencer.Line("""
            A4 1, C5 1, F5 1.5, E5 .5,
            D5 1, C5 .5, A4 .5, D5 2,
            Bb4 1, D5 1, F5 1, D5 1,
            E5 1.5, D5 .5, C5 2,
            C5 .5, A4 .5, C5 .5, F5 .5, A5 1, G5 1,
            E5 1.5, C5 .5, A4 2,
            D5 .5, C5 .5, Bb4 1, D5 1, F5 1,
            G5 .5, F5 .5, E5 1, D5 1, C5 1
            """));
        var bass = Shorten(Sequencer.Line("""
            F2 1.5, C3 .5, F3 1, C3 1,
            D2 1.5, A2 .5, D3 1, A2 1,
            Bb1 1.5, F2 .5, Bb2 1, F2 1,
            C2 1.5, G2 .5, C3 1, G2 1,
            F2 1.5, C3 .5, F3 1, C3 1,
            A1 1.5, E2 .5, A2 1, E2 1,
            Bb1 1.5, F2 .5, Bb2 1, F2 1,
            C2 1.5, G2 .5, C3 1, E2 1
            """), 0.85);
        (int Root, int Third, int Fifth, string Pad)[] chords =
        [
            (53, 57, 60, "A3 C4 F4"), (50, 53, 57, "A3 D4 F4"), (46, 50, 53, "Bb3 D4 F4"), (48, 52, 55, "G3 C4 E4"),
            (53, 57, 60, "A3 C4 F4"), (45, 48, 52, "A3 C4 E4"), (46, 50, 53, "Bb3 D4 F4"), (48, 52, 55, "G3 C4 E4"),
        ];
        var harp = new List<Note>();
        var pad = new List<Note>();
        float[] accents = [0.9f, 0.55f, 0.75f, 0.6f, 0.8f, 0.55f, 0.7f, 0.6f];
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var (r, third, fifth, voicing) = chords[bar];
            int[] pattern = [r, fifth, r + 12, third + 12, r + 12, fifth, third, fifth];
            for (var k = 0; k < pattern.Length; k++) harp.Add(new Note(bar * 4 + k * 0.5, 0.5, pattern[k], accents[k]));
            pad.AddRange(Chord(bar * 4, 4, voicing, 0.8f));
        }

        var mix = new StereoMix(song);
        mix.Part(melody, new SoftLead(), 0.34f, -0.15f, 11, echo: (0.75, 0.3, 0.28));
        mix.Part(bass, new RoundBass(), 0.42f, 0f, 12);
        mix.Part(harp, new Pluck(), 0.15f, 0.45f, 13);
        mix.Wide(pad, new SoftPad(), 0.13f, 14);
        mix.Part(Pulse(64, 0.5, 0.4f, 0.75f), new Shaker(), 0.045f, 0.35f, 15);
        return mix.Finish(room: 0.6, damping: 0.5, wet: 0.2);
    }

    /// <summary>
    /// The meadow in the morning: G major at 96 bpm, eight bars of 4/4 (20 s) over G, D, Em, C, G, Bm, C,
    /// D. A glockenspiel sings the tune with a soft whistle an octave under it, a harp ripples in eighths
    /// on the left, the bass walks in halves and a shaker ticks on the right.
    /// </summary>
    public static float[] Meadow()
    {
        var song = new Sequencer(bpm: 96, beatsPerBar: 4, bars: 8, rate: Rate);
        var tune = Breathe(Sequencer.Line("""
            B4 .5, D5 .5, G5 1, F#5 .5, G5 .5, A5 1,
            F#5 1.5, E5 .5, D5 2,
            E5 .5, G5 .5, B5 1, A5 1, G5 1,
            E5 1, D5 .5, C5 .5, D5 2,
            B4 .5, D5 .5, G5 1, B5 1, A5 .5, G5 .5,
            F#5 1.5, D5 .5, B4 2,
            C5 .5, E5 .5, G5 1, E5 1, C6 1,
            B5 .5, A5 .5, F#5 1, A5 1, D5 1
            """));
        var whistle = tune.Select(n => n with { Pitch = n.Pitch - 12, Velocity = 0.7f }).ToList();
        string[] chords = ["G3 B3 D4", "F#3 A3 D4", "E3 G3 B3", "E3 G3 C4", "G3 B3 D4", "F#3 B3 D4", "E3 G3 C4", "F#3 A3 D4"];
        int[] roots = [43, 38, 40, 36, 43, 47, 36, 38];
        var ripple = new List<Note>();
        var bass = new List<Note>();
        var pad = new List<Note>();
        for (var bar = 0; bar < 8; bar++)
        {
            var tones = chords[bar].Split(' ').Select(Sequencer.Pitch).ToArray();
            int[] pattern = [tones[0], tones[1], tones[2], tones[0] + 12, tones[2], tones[1], tones[0] + 12, tones[1]];
            for (var k = 0; k < 8; k++) ripple.Add(new Note(bar * 4 + k * 0.5, 0.5, pattern[k] + 12, k % 2 == 0 ? 0.8f : 0.55f));
            bass.Add(new Note(bar * 4, 1.7, roots[bar], 1f));
            bass.Add(new Note(bar * 4 + 2, 1.7, roots[bar] + 7, 0.8f));
            pad.AddRange(Chord(bar * 4, 4, chords[bar], 0.6f));
        }

        var mix = new StereoMix(song);
        mix.Part(tune, new Mallet(s_glock, 0.0015), 0.36f, 0.2f, 21, echo: (0.5, 0.25, 0.22));
        mix.Part(whistle, new SoftLead(), 0.14f, -0.2f, 22);
        mix.Part(ripple, new Pluck(), 0.13f, -0.5f, 23);
        mix.Part(bass, new RoundBass(), 0.4f, 0f, 24);
        mix.Wide(pad, new SoftPad(), 0.08f, 25);
        mix.Part(Pulse(64, 0.5, 0.35f, 0.8f), new Shaker(), 0.05f, 0.55f, 26);
        return mix.Finish(room: 0.45, damping: 0.55, wet: 0.16);
    }

    /// <summary>
    /// The orchard in the afternoon: a lazy waltz in D major at 108 bpm, twelve bars of 3/4 (20 s) over
    /// D, G, A, D, Bm, G, Em, A, D, G, A, D. A bass on the one, strummed chords on two and three left and
    /// right in turn, the ocarina warm and low, a marimba answering at the ends of phrases.
    /// </summary>
    public static float[] Orchard()
    {
        var song = new Sequencer(bpm: 108, beatsPerBar: 3, bars: 12, rate: Rate);
        var tune = Breathe(Sequencer.Line("""
            F#4 1, A4 1, D5 1,
            B4 2, G4 1,
            A4 1, C#5 1, E5 1,
            D5 2, A4 1,
            B4 1, D5 1, F#5 1,
            E5 2, D5 1,
            G4 1, B4 1, E5 1,
            C#5 2, A4 1,
            F#4 1, A4 1, D5 1,
            G5 1.5, F#5 .5, E5 1,
            E5 1, C#5 1, A4 1,
            D5 3
            """));
        string[] chords = ["D3 F#3 A3", "D3 G3 B3", "C#3 E3 A3", "D3 F#3 A3", "D3 F#3 B3", "D3 G3 B3", "E3 G3 B3", "C#3 E3 A3", "D3 F#3 A3", "D3 G3 B3", "C#3 E3 A3", "D3 F#3 A3"];
        int[] roots = [38, 43, 45, 38, 47, 43, 40, 45, 38, 43, 45, 38];
        var bass = new List<Note>();
        var left = new List<Note>();
        var right = new List<Note>();
        for (var bar = 0; bar < 12; bar++)
        {
            bass.Add(new Note(bar * 3, 0.9, roots[bar] - 12, 1f));
            left.AddRange(Strum(bar * 3 + 1, 0.7, chords[bar], 0.75f));
            right.AddRange(Strum(bar * 3 + 2, 0.7, chords[bar], 0.6f));
        }
        var answers = Sequencer.Line("r 9, A5 .5, F#5 .5, D5 2, r 9, E5 .5, C#5 .5, A4 2, r 9, A5 .5, G5 .5, F#5 2, r 3", velocity: 0.8f);

        var mix = new StereoMix(song);
        mix.Part(tune, new SoftLead(), 0.36f, 0.05f, 31, echo: (1.0, 0.22, 0.18));
        mix.Part(bass, new RoundBass(), 0.45f, 0f, 32);
        mix.Part(left, new Pluck(), 0.1f, -0.55f, 33);
        mix.Part(right, new Pluck(), 0.1f, 0.55f, 34);
        mix.Part(answers, new Mallet(s_marimba, 0.003), 0.22f, 0.4f, 35);
        return mix.Finish(room: 0.5, damping: 0.6, wet: 0.18);
    }

    /// <summary>
    /// The lake at dusk: A minor at 72 bpm, six bars of 4/4 (20 s) over Am, F, C, G, F, E. A wide slow pad
    /// carries it, a harp arpeggio swings from left to right, the ocarina sings high and sparse into a
    /// long echo, and soft bells mark each change of chord.
    /// </summary>
    public static float[] Lakeside()
    {
        var song = new Sequencer(bpm: 72, beatsPerBar: 4, bars: 6, rate: Rate);
        var tune = Breathe(Sequencer.Line("""
            r 1, E5 1, A5 1.5, B5 .5,
            C6 2, B5 1, A5 1,
            G5 3, E5 1,
            D5 2, G5 2,
            A5 1.5, G5 .5, F5 1, E5 1,
            G#4 1, B4 1, E5 2
            """));
        string[] chords = ["A3 C4 E4", "A3 C4 F4", "G3 C4 E4", "G3 B3 D4", "A3 C4 F4", "G#3 B3 E4"];
        int[] roots = [45, 41, 48, 43, 41, 40];
        var left = new List<Note>();
        var right = new List<Note>();
        var bass = new List<Note>();
        var pad = new List<Note>();
        var bells = new List<Note>();
        for (var bar = 0; bar < 6; bar++)
        {
            var tones = chords[bar].Split(' ').Select(Sequencer.Pitch).ToArray();
            int[] pattern = [roots[bar], tones[0], tones[1], tones[2], tones[0] + 12, tones[2], tones[1], tones[0]];
            for (var k = 0; k < 8; k++)
                (k < 4 ? left : right).Add(new Note(bar * 4 + k * 0.5, 0.9, pattern[k], k == 0 ? 0.9f : 0.6f));
            bass.Add(new Note(bar * 4, 3.6, roots[bar] - 12, 0.9f));
            pad.AddRange(Chord(bar * 4, 4, chords[bar], 0.9f));
            bells.Add(new Note(bar * 4, 2, tones[2] + 24, 0.6f));
        }

        var mix = new StereoMix(song);
        mix.Part(tune, new SoftLead(), 0.3f, -0.1f, 41, echo: (1.5, 0.4, 0.35));
        mix.Part(left, new Pluck(), 0.13f, -0.6f, 42);
        mix.Part(right, new Pluck(), 0.13f, 0.6f, 43);
        mix.Part(bass, new RoundBass(), 0.3f, 0f, 44);
        mix.Wide(pad, new SoftPad(), 0.2f, 45);
        mix.Part(bells, new Mallet(s_bell, 0.004), 0.1f, 0.35f, 46);
        return mix.Finish(room: 0.85, damping: 0.45, wet: 0.32);
    }

    private static readonly Partial[] s_glock = [new(1.0, 1.0, 0.55), new(2.76, 0.3, 0.14), new(5.40, 0.12, 0.05)];
    private static readonly Partial[] s_marimba = [new(1.0, 1.0, 0.35), new(3.93, 0.25, 0.06), new(10.0, 0.05, 0.01)];
    private static readonly Partial[] s_bell = [new(1.0, 1.0, 1.6, 0.8), new(2.0, 0.35, 0.9), new(3.0, 0.12, 0.5), new(4.2, 0.08, 0.3)];

    /// <summary>A breath between notes lets repeated pitches speak.</summary>
    private static List<Note> Breathe(List<Note> line) => [.. line.Select(n => n with { Beats = n.Beats - Math.Min(0.12, n.Beats * 0.15) })];

    private static List<Note> Shorten(List<Note> line, double by) => [.. line.Select(n => n with { Beats = n.Beats * by })];

    private static IEnumerable<Note> Chord(double beat, double beats, string voicing, float velocity)
        => voicing.Split(' ').Select(name => new Note(beat, beats, Sequencer.Pitch(name), velocity));

    /// <summary>A chord brushed downwards: each string a hair after the one before.</summary>
    private static IEnumerable<Note> Strum(double beat, double beats, string voicing, float velocity)
        => voicing.Split(' ').Select((name, k) => new Note(beat + k * 0.03, beats, Sequencer.Pitch(name) + 12, velocity * (1 - 0.1f * k)));

    private static List<Note> Pulse(int count, double every, float soft, float strong)
    {
        var notes = new List<Note>();
        for (var k = 0; k < count; k++) notes.Add(new Note(k * every, every / 2, 0, k % 2 == 1 ? strong : soft));
        return notes;
    }
}

/// <summary>A struck bar or bell played from a score: a few decaying modes under a soft mallet.</summary>
internal sealed class Mallet(Partial[] partials, double attack) : IInstrument
{
    public double Tail => 1.5;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(Span<float> into, double hz, double gate, float velocity, ref Noise noise, int rate)
    {
        var attackSamples = Math.Max(1, SoundBuffer.Samples(attack, rate));
        var fadeFrom = into.Length - SoundBuffer.Samples(0.2, rate);
        foreach (var p in partials)
        {
            var f = hz * p.Ratio;
            if (f >= rate * 0.45) continue;
            var mode = new DampedSine(f, p.Amplitude * velocity, p.Tau, rate);
            var twin = p.BeatHz != 0 ? new DampedSine(f + p.BeatHz, p.Amplitude * velocity * 0.45, p.Tau * 0.9, rate) : default;
            for (var i = 0; i < into.Length; i++)
            {
                var v = mode.Next() + (p.BeatHz != 0 ? twin.Next() : 0);
                if (i < attackSamples) v *= Curves.Smooth((double)i / attackSamples);
                // The last fifth of a second eases to nothing, so a cut-off never clicks.
                if (i > fadeFrom) v *= (double)(into.Length - i) / (into.Length - fadeFrom);
                into[i] += (float)v;
            }
        }
    }
}

/// <summary>
/// A stereo mix of a looping score: each part rendered mono and set in its place left to right, then a
/// room of slightly different size on each side so the tail spreads, and the two sides finished together.
/// </summary>
internal sealed class StereoMix(Sequencer song)
{
    private readonly float[] _left = song.NewBuffer();
    private readonly float[] _right = song.NewBuffer();

    /// <summary>One part at <paramref name="pan"/> (−1 left, 0 middle, 1 right), its echo (in beats) rung round the loop.</summary>
    public void Part(IEnumerable<Note> notes, IInstrument instrument, float gain, float pan, int seed, (double Beats, double Feedback, double Wet)? echo = null)
    {
        var mono = song.NewBuffer();
        song.Render(mono, notes, instrument, 1f, loop: true, seed);
        if (echo is { } e)
            SoundBuffer.ProcessLooped(mono, new Echo(song.SecondsPerBeat * e.Beats, e.Feedback, e.Wet, 3000, song.Rate), SoundBuffer.Samples(6, song.Rate));
        // Equal power: a part keeps its loudness wherever it stands.
        var angle = (Math.Clamp(pan, -1f, 1f) + 1) * Math.PI / 4;
        Add(mono, gain * (float)(Math.Cos(angle) * Math.Sqrt(2)), gain * (float)(Math.Sin(angle) * Math.Sqrt(2)));
    }

    /// <summary>One part played twice, a voice on each side with its own phases: a pad that fills the width.</summary>
    public void Wide(IEnumerable<Note> notes, IInstrument instrument, float gain, int seed)
    {
        var list = notes.ToList();
        var a = song.NewBuffer();
        var b = song.NewBuffer();
        song.Render(a, list, instrument, 1f, loop: true, seed);
        song.Render(b, list, instrument, 1f, loop: true, seed + 100);
        Add(a, gain * 1.2f, gain * 0.3f);
        Add(b, gain * 0.3f, gain * 1.2f);
    }

    /// <summary>The finished loop, interleaved left and right, peaking at 0.85.</summary>
    public float[] Finish(double room, double damping, double wet)
    {
        var rate = song.Rate;
        var leftRoom = new Room(room, damping, wet, rate);
        // The right side's room is a few per cent larger: its echoes fall between the left's.
        var rightRoom = new Room(room, damping, wet, (int)(rate * 1.023));
        var warm = SoundBuffer.Samples(leftRoom.TailSeconds + 0.5, rate);
        SoundBuffer.ProcessLooped(_left, leftRoom, warm);
        SoundBuffer.ProcessLooped(_right, rightRoom, warm);
        SoundBuffer.ProcessLooped(_left, new DcBlocker(18, rate), SoundBuffer.Samples(1, rate));
        SoundBuffer.ProcessLooped(_right, new DcBlocker(18, rate), SoundBuffer.Samples(1, rate));
        var both = new float[_left.Length * 2];
        for (var i = 0; i < _left.Length; i++)
        {
            both[2 * i] = _left[i];
            both[2 * i + 1] = _right[i];
        }
        SoundBuffer.Normalize(both, 1f);
        SoundBuffer.SoftLimit(both, 0.8f);
        SoundBuffer.Normalize(both, 0.85f);
        return both;
    }

    private void Add(float[] mono, float left, float right)
    {
        for (var i = 0; i < mono.Length; i++)
        {
            _left[i] += mono[i] * left;
            _right[i] += mono[i] * right;
        }
    }
}
