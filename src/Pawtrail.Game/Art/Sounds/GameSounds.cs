using System.Runtime.CompilerServices;

namespace Pawtrail.Game.Art;

/// <summary>The recipes of the game's effects. Each returns finished mono samples at the bank's rate; the tunes are in <see cref="Themes"/>.</summary>
internal static class GameSounds
{
    private const int Rate = SoundBank.SampleRate;

    // ---- effects ----

    /// <summary>A whoosh: noise through a band that sweeps up as the ball leaves the hand and down as it flies off.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ThrowBall()
    {
        const double Seconds = 0.5;
        var buffer = new float[SoundBuffer.Samples(Seconds, Rate)];
        var noise = new Noise(21);
        var high = new Biquad();
        var low = new Biquad();
        for (var i = 0; i < buffer.Length; i++)
        {
            var x = (double)i / buffer.Length;
            if ((i & 15) == 0)
            {
                var centre = x < 0.45
                    ? Curves.Glide(350, 2300, Curves.Smooth(x / 0.45))
                    : Curves.Glide(2300, 800, Curves.Smooth((x - 0.45) / 0.55));
                high.SetBandPass(centre, 1.6, Rate);
                low.SetBandPass(centre * 0.35, 0.9, Rate);
            }
            var n = noise.Next();
            var env = Math.Pow(Curves.Swell(x, 0.42), 1.3);
            buffer[i] = (float)((high.Process(n) + 0.5 * low.Process(n)) * env);
        }
        return SoundBuffer.FinishOneShot(buffer, Rate);
    }

    private static readonly Partial[] s_bell =
    [
        new(0.5, 0.35, 1.2), new(1.0, 1.0, 0.85, 1.1), new(1.19, 0.5, 0.7), new(1.5, 0.28, 0.6),
        new(2.0, 0.6, 0.5, 1.7), new(2.5, 0.22, 0.32), new(2.66, 0.2, 0.3), new(3.01, 0.14, 0.22),
        new(4.1, 0.1, 0.15), new(5.43, 0.06, 0.1),
    ];

    /// <summary>
    /// A hand bell on F5: the hum, prime, minor-third tierce, quint and nominal of a tuned bell plus a few
    /// upper modes, two of them doubled a hertz or so apart so the ring warbles. Short enough for the
    /// siren's three rings two seconds apart to stay apart.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Bell()
    {
        var buffer = new float[SoundBuffer.Samples(2.4, Rate)];
        Modal.Strike(buffer, 0, Osc.MidiToHz(77), s_bell, 1.0, 0.0008, Rate);
        var noise = new Noise(31);
        var clang = Biquad.BandPass(3200, 1.5, Rate);
        for (var i = 0; i < SoundBuffer.Samples(0.03, Rate); i++)
            buffer[i] += (float)(clang.Process(noise.Next()) * 0.6 * Math.Exp(-i / (0.004 * Rate)));
        SoundBuffer.Process(buffer, new Room(0.5, 0.4, 0.15, Rate));
        return SoundBuffer.FinishOneShot(buffer, Rate, fadeOutSeconds: 0.4);
    }

    private static readonly Partial[] s_woodKnock = [new(1.0, 1.0, 0.035), new(2.32, 0.5, 0.02), new(3.91, 0.3, 0.012)];

    /// <summary>
    /// A plank giving way: two creaks of stick-slip friction ringing the wood's body modes, the second
    /// tighter and higher, then the crack (a sharp snap, a low thump, splinters) and two falling knocks.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Bridge()
    {
        const double Seconds = 1.45;
        const double CrackAt = 0.84;
        var n = SoundBuffer.Samples(Seconds, Rate);
        var noise = new Noise(41);

        var creak = new float[n];
        var body1 = Biquad.BandPass(330, 14, Rate);
        var body2 = Biquad.BandPass(760, 12, Rate);
        var body3 = Biquad.BandPass(1580, 9, Rate);
        var slip = 0.0;
        for (var i = 0; i < SoundBuffer.Samples(CrackAt, Rate); i++)
        {
            var t = (double)i / Rate;
            double rate, env;
            if (t < 0.5)
            {
                rate = Curves.Lerp(38, 70, Curves.Smooth(t / 0.5)) + 12 * Math.Sin(2 * Math.PI * 2.3 * t);
                env = Curves.Swell(t / 0.5, 0.6);
            }
            else
            {
                var x = (t - 0.52) / (CrackAt - 0.52);
                rate = Curves.Lerp(75, 115, Curves.Smooth(x));
                env = x < 0 ? 0 : Curves.Smooth(x / 0.3) * 1.2;
            }
            slip += rate / Rate;
            var excite = noise.Next() * 0.04;
            if (slip >= 1)
            {
                slip -= 1;
                excite += 0.7 + 0.3 * noise.NextUnit();
            }
            excite *= env;
            creak[i] = (float)(body1.Process(excite) + 0.7 * body2.Process(excite) + 0.45 * body3.Process(excite));
        }
        SoundBuffer.Normalize(creak, 0.55f);

        var crack = new float[n];
        var start = SoundBuffer.Samples(CrackAt, Rate);
        var snapHigh = Biquad.HighPass(900, 0.7, Rate);
        var bodyLow = Biquad.LowPass(1200, 0.7, Rate);
        var thump = 0.0;
        for (var i = start; i < n; i++)
        {
            var t = (double)(i - start) / Rate;
            var w = noise.Next();
            var snap = snapHigh.Process(w) * Math.Exp(-t / 0.006);
            var splinter = bodyLow.Process(w) * 0.6 * Math.Exp(-t / 0.05);
            thump += Curves.Glide(120, 50, t / 0.15) / Rate;
            var low = 0.7 * Math.Sin(2 * Math.PI * thump) * Math.Exp(-t / 0.09) * Curves.Smooth(t / 0.002);
            crack[i] = (float)(snap + splinter + low);
        }
        // Splinters: a run of tiny clicks, each a short burst of band-passed noise, thinning out.
        var at = CrackAt + 0.02;
        for (var k = 0; k < 14; k++)
        {
            at += noise.Range(0.01, 0.04);
            var click = Biquad.BandPass(noise.Range(2000, 5000), 2, Rate);
            var amp = 0.5 * Math.Exp(-k / 6.0) * noise.Range(0.6, 1);
            var from = SoundBuffer.Samples(at, Rate);
            for (var i = 0; i < SoundBuffer.Samples(0.004, Rate) && from + i < n; i++)
                crack[from + i] += (float)(click.Process(noise.Next()) * amp * Math.Exp(-i / (0.001 * Rate)));
        }
        Modal.Strike(crack, SoundBuffer.Samples(1.08, Rate), 420, s_woodKnock, 0.35, 0.0005, Rate);
        Modal.Strike(crack, SoundBuffer.Samples(1.22, Rate), 560, s_woodKnock, 0.25, 0.0005, Rate);
        SoundBuffer.Normalize(crack, 1f);

        for (var i = 0; i < n; i++) crack[i] += creak[i];
        SoundBuffer.Process(crack, new Room(0.3, 0.5, 0.12, Rate));
        return SoundBuffer.FinishOneShot(crack, Rate, fadeOutSeconds: 0.08);
    }

    private static readonly Partial[] s_chime = [new(1.0, 1.0, 1.4, 0.7), new(2.0, 0.1, 0.6), new(3.0, 0.05, 0.35), new(4.16, 0.06, 0.22)];
    private static readonly Partial[] s_latch = [new(1.0, 1.0, 0.05), new(2.71, 0.6, 0.03), new(5.2, 0.3, 0.015)];
    private static readonly Partial[] s_doorKnock = [new(1.0, 1.0, 0.07), new(2.1, 0.4, 0.04), new(3.4, 0.2, 0.02)];

    /// <summary>
    /// A cottage door opening onto a welcome: the latch lifts with a small metal click, the door swings
    /// with a short soft creak and settles with a hushed wooden knock, and over it a chime of C5, E5 and G5
    /// struck one after another rings out together. Quiet wood, bright bells: the chapter is done.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ClearDoorIn()
    {
        var n = SoundBuffer.Samples(2.6, Rate);
        var noise = new Noise(71);

        // The latch: a tick of bright noise and the iron's own little ring.
        var latch = new float[n];
        var tick = Biquad.BandPass(3800, 2, Rate);
        for (var i = 0; i < SoundBuffer.Samples(0.012, Rate); i++)
            latch[i] += (float)(tick.Process(noise.Next()) * Math.Exp(-i / (0.002 * Rate)));
        Modal.Strike(latch, 0, 1900, s_latch, 0.4, 0.0003, Rate);
        SoundBuffer.Normalize(latch, 0.5f);

        // The swing: slow stick-slip on the hinge, ringing the door's boards, swelling and easing off.
        var creak = new float[n];
        var board1 = Biquad.BandPass(520, 12, Rate);
        var board2 = Biquad.BandPass(1150, 10, Rate);
        var from = SoundBuffer.Samples(0.06, Rate);
        var length = SoundBuffer.Samples(0.42, Rate);
        var slip = 0.0;
        for (var i = 0; i < length; i++)
        {
            var x = (double)i / length;
            slip += Curves.Lerp(55, 32, x) / Rate;
            var excite = noise.Next() * 0.02;
            if (slip >= 1)
            {
                slip -= 1;
                excite += 0.5 + 0.3 * noise.NextUnit();
            }
            excite *= Curves.Swell(x, 0.35);
            creak[from + i] = (float)(board1.Process(excite) + 0.6 * board2.Process(excite));
        }
        SoundBuffer.Normalize(creak, 0.4f);

        // The door comes to rest against its stop.
        var knock = new float[n];
        Modal.Strike(knock, SoundBuffer.Samples(0.5, Rate), 180, s_doorKnock, 1, 0.002, Rate);
        SoundBuffer.Normalize(knock, 0.45f);

        var buffer = new float[n];
        (double At, string Pitch, double Gain)[] notes = [(0.42, "C5", 0.7), (0.62, "E5", 0.75), (0.82, "G5", 0.85)];
        foreach (var (time, pitch, gain) in notes)
            Modal.Strike(buffer, SoundBuffer.Samples(time, Rate), Osc.MidiToHz(Sequencer.Pitch(pitch)), s_chime, gain, 0.005, Rate);
        SoundBuffer.Normalize(buffer, 1f);
        for (var i = 0; i < n; i++) buffer[i] += latch[i] + creak[i] + knock[i];
        SoundBuffer.Process(buffer, new Room(0.55, 0.4, 0.2, Rate));
        SoundBuffer.Process(buffer, new DcBlocker(18, Rate));
        return SoundBuffer.FinishOneShot(buffer, Rate, peak: 0.8f, fadeOutSeconds: 0.3);
    }

    private static readonly Partial[] s_glock = [new(1.0, 1.0, 0.5), new(2.76, 0.35, 0.12), new(5.40, 0.15, 0.05)];

    /// <summary>
    /// The helper's jingle: a quick glockenspiel run up G5 C6 E6 G6 doubled by a bright little pulse, a C
    /// major chord with the octave on top, and a few high sparkles from the pentatonic scale.
    /// </summary>
    public static float[] Helper()
    {
        var buffer = new float[SoundBuffer.Samples(1.1, Rate)];
        string[] run = ["G5", "C6", "E6", "G6"];
        for (var k = 0; k < run.Length; k++)
        {
            var hz = Osc.MidiToHz(Sequencer.Pitch(run[k]));
            var from = SoundBuffer.Samples(k * 0.07, Rate);
            Modal.Strike(buffer, from, hz, s_glock, 0.7 + 0.1 * k, 0.001, Rate);
            AddPulse(buffer, from, hz, 0.11, 0.08);
        }
        var chordAt = SoundBuffer.Samples(0.32, Rate);
        foreach (var pitch in (string[])["C6", "E6", "G6", "C7"])
            Modal.Strike(buffer, chordAt, Osc.MidiToHz(Sequencer.Pitch(pitch)), s_glock, 0.55, 0.001, Rate);
        AddPulse(buffer, chordAt, Osc.MidiToHz(84), 0.1, 0.2);

        var noise = new Noise(61);
        int[] sparkle = [96, 98, 100, 103, 105];
        var at = 0.38;
        for (var k = 0; k < 5; k++)
        {
            at += noise.Range(0.04, 0.08);
            Modal.Strike(buffer, SoundBuffer.Samples(at, Rate), Osc.MidiToHz(sparkle[(int)(noise.NextUnit() * sparkle.Length)]), s_glock, 0.16, 0.001, Rate);
        }
        SoundBuffer.Process(buffer, new Room(0.45, 0.35, 0.18, Rate));
        return SoundBuffer.FinishOneShot(buffer, Rate, fadeOutSeconds: 0.15);
    }

    /// <summary>
    /// A blow landing on the boy: a dull low thump with a slap of filtered noise on top, and under it a
    /// short falling "oof" (a soft hollow square gliding down a fifth). Short and low, so eight of them a
    /// little apart still read as eight hits and never as an alarm.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Hurt()
    {
        var buffer = new float[SoundBuffer.Samples(0.42, Rate)];
        var noise = new Noise(81);
        var slap = Biquad.BandPass(1400, 1.2, Rate);
        var body = Biquad.LowPass(900, 0.8, Rate);
        var voice = new Phasor();
        var soften = new OnePole(1800, Rate);
        var thump = 0.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / Rate;
            thump += Curves.Glide(150, 55, t / 0.12) / Rate;
            var low = Math.Sin(2 * Math.PI * thump) * Math.Exp(-t / 0.07) * Curves.Smooth(t / 0.002);
            var hit = slap.Process(noise.Next()) * 0.8 * Math.Exp(-t / 0.012);
            var hz = Curves.Glide(330, 220, (t - 0.03) / 0.3);
            var oof = t < 0.03 ? 0 : soften.Process(Osc.Square(voice.Next(hz, Rate), hz / Rate, 0.4)) * 0.3 * Curves.Swell((t - 0.03) / 0.36, 0.15);
            buffer[i] = (float)(body.Process(low + hit) + oof);
        }
        SoundBuffer.Process(buffer, new Room(0.25, 0.5, 0.1, Rate));
        SoundBuffer.Process(buffer, new DcBlocker(30, Rate));
        return SoundBuffer.FinishOneShot(buffer, Rate, peak: 0.8f, fadeOutSeconds: 0.05);
    }

    private static readonly Partial[] s_pop = [new(1.0, 1.0, 0.25), new(2.0, 0.3, 0.12), new(3.0, 0.12, 0.06)];

    /// <summary>
    /// The boy dropping into a gap and being set back on his feet: a falling slide whistle and a rush of
    /// air as he goes down, a soft bump, then two rising bell notes (G5, D6) as he is put back.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Fall()
    {
        var buffer = new float[SoundBuffer.Samples(1.1, Rate)];
        var noise = new Noise(91);
        var air = new Biquad();
        var whistle = new Phasor();
        var soften = new OnePole(4000, Rate);
        const double Drop = 0.42;
        for (var i = 0; i < SoundBuffer.Samples(Drop, Rate); i++)
        {
            var x = (double)i / SoundBuffer.Samples(Drop, Rate);
            if ((i & 15) == 0) air.SetBandPass(Curves.Glide(1800, 400, x), 1.4, Rate);
            var hz = Curves.Glide(1300, 380, Curves.Smooth(x));
            var tone = soften.Process(Osc.Triangle(whistle.Next(hz, Rate))) * 0.45;
            var env = Curves.Swell(x, 0.2);
            buffer[i] = (float)((tone + air.Process(noise.Next()) * 0.5) * env);
        }
        var bumpAt = SoundBuffer.Samples(Drop, Rate);
        var bump = Biquad.LowPass(500, 0.7, Rate);
        var phase = 0.0;
        for (var i = bumpAt; i < buffer.Length; i++)
        {
            var t = (double)(i - bumpAt) / Rate;
            phase += Curves.Glide(110, 60, t / 0.1) / Rate;
            buffer[i] += (float)(bump.Process(Math.Sin(2 * Math.PI * phase) + 0.3 * noise.Next()) * 0.8 * Math.Exp(-t / 0.06) * Curves.Smooth(t / 0.003));
        }
        Modal.Strike(buffer, SoundBuffer.Samples(0.56, Rate), Osc.MidiToHz(Sequencer.Pitch("G5")), s_pop, 0.45, 0.002, Rate);
        Modal.Strike(buffer, SoundBuffer.Samples(0.68, Rate), Osc.MidiToHz(Sequencer.Pitch("D6")), s_pop, 0.5, 0.002, Rate);
        SoundBuffer.Process(buffer, new Room(0.4, 0.45, 0.15, Rate));
        SoundBuffer.Process(buffer, new DcBlocker(25, Rate));
        return SoundBuffer.FinishOneShot(buffer, Rate, peak: 0.8f, fadeOutSeconds: 0.15);
    }

    /// <summary>A short bright pulse note (quarter-width square, softened) under a glockenspiel note.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddPulse(float[] into, int from, double hz, double gain, double tau)
    {
        var phase = new Phasor();
        var soften = new OnePole(6000, Rate);
        var length = Math.Min(into.Length - from, SoundBuffer.Samples(tau * 5, Rate));
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / Rate;
            var v = Osc.Square(phase.Next(hz, Rate), hz / Rate, 0.25);
            into[from + i] += (float)(soften.Process(v) * gain * Curves.Smooth(t / 0.002) * Math.Exp(-t / tau));
        }
    }
}
