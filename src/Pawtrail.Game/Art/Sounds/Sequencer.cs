namespace Pawtrail.Game.Art;

/// <summary>A note of a score: start and length in beats, MIDI pitch (60 is middle C), velocity 0 to 1.</summary>
public readonly record struct Note(double Beat, double Beats, int Pitch, float Velocity = 1f);

/// <summary>A voice that renders one note at a time.</summary>
public interface IInstrument
{
    /// <summary>Seconds a note sounds on after its gate closes.</summary>
    double Tail { get; }

    /// <summary>
    /// Writes one note into <paramref name="into"/> (cleared, gate plus tail long): <paramref name="gate"/>
    /// seconds held at <paramref name="hz"/>. <paramref name="noise"/> is the score's own seeded noise.
    /// </summary>
    void Render(Span<float> into, double hz, double gate, float velocity, ref Noise noise, int rate);
}

/// <summary>
/// Renders scores into a buffer of whole bars at a tempo. A looping score is rendered round a circle:
/// the tails of the last notes ring on into the first bar, so the loop plays on with no seam.
/// </summary>
public sealed class Sequencer
{
    private float[] _scratch = [];

    public Sequencer(double bpm, int beatsPerBar, int bars, int rate = SoundBank.SampleRate)
    {
        if (bpm <= 0 || beatsPerBar <= 0 || bars <= 0) throw new ArgumentOutOfRangeException(nameof(bpm), "A score needs a tempo, a metre and bars.");
        Bpm = bpm;
        BeatsPerBar = beatsPerBar;
        Bars = bars;
        Rate = rate;
        Length = SampleOf(bars * beatsPerBar);
    }

    public double Bpm { get; }
    public int BeatsPerBar { get; }
    public int Bars { get; }
    public int Rate { get; }

    /// <summary>Samples in the whole score.</summary>
    public int Length { get; }

    public double SecondsPerBeat => 60.0 / Bpm;

    public int SampleOf(double beat) => (int)Math.Round(beat * SecondsPerBeat * Rate);

    /// <summary>A silent buffer the length of the score.</summary>
    public float[] NewBuffer() => new float[Length];

    /// <summary>Adds every note of <paramref name="notes"/>, played by <paramref name="instrument"/>, into <paramref name="into"/>.</summary>
    public void Render(float[] into, IEnumerable<Note> notes, IInstrument instrument, float gain, bool loop, int seed)
    {
        var noise = new Noise(seed);
        foreach (var note in notes)
        {
            var gate = note.Beats * SecondsPerBeat;
            var length = SoundBuffer.Samples(gate + instrument.Tail, Rate);
            if (length <= 0) continue;
            if (_scratch.Length < length) _scratch = new float[length];
            var span = _scratch.AsSpan(0, length);
            span.Clear();
            instrument.Render(span, Osc.MidiToHz(note.Pitch), gate, note.Velocity, ref noise, Rate);
            SoundBuffer.MixInto(into, span, SampleOf(note.Beat), gain, loop);
        }
    }

    /// <summary>
    /// Notes from a compact line: <c>"A4 1, C5 .5, r 1"</c>, each a pitch (or r for a rest) and a length
    /// in beats, laid end to end from <paramref name="startBeat"/>.
    /// </summary>
    public static List<Note> Line(string text, double startBeat = 0, float velocity = 1f)
    {
        var notes = new List<Note>();
        var beat = startBeat;
        foreach (var item in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = item.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2) throw new FormatException($"'{item}': a note is a pitch and a length in beats.");
            var beats = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            if (parts[0] != "r") notes.Add(new Note(beat, beats, Pitch(parts[0]), velocity));
            beat += beats;
        }
        return notes;
    }

    /// <summary>MIDI number of a note name: C4 is 60, A4 69; sharps with #, flats with b (Bb3).</summary>
    public static int Pitch(string name)
    {
        if (name.Length < 2) throw new FormatException($"'{name}' is not a note name.");
        var step = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"'{name}' is not a note name."),
        };
        var i = 1;
        if (name[i] == '#') { step++; i++; }
        else if (name[i] == 'b') { step--; i++; }
        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var octave))
            throw new FormatException($"'{name}' has no octave.");
        return 12 * (octave + 1) + step;
    }
}
