using System.Runtime.CompilerServices;

namespace Pawtrail.Game.Art;

/// <summary>Control values (envelopes, sweeps) are worked out once per block of this many samples and ramped in between.</summary>
internal static class Block
{
    public const int Size = 32;
}

/// <summary>
/// A breathy ocarina-like lead: a sine with a few soft harmonics, a little chiff of breath at the start
/// of each note and a vibrato that only blooms on held notes.
/// </summary>
public sealed class SoftLead : IInstrument
{
    private static readonly Adsr s_env = new(0.03, 0.25, 0.72, 0.22);

    public double Tail => s_env.Release;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(Span<float> into, double hz, double gate, float velocity, ref Noise noise, int rate)
    {
        var osc = new Rotor();
        var breath = Biquad.BandPass(2600, 0.8, rate);
        var tone = new OnePole(5200, rate);
        var n = into.Length;
        var env = s_env.Level(0, gate);
        var air = 0.4;
        for (var b0 = 0; b0 < n; b0 += Block.Size)
        {
            var b1 = Math.Min(n, b0 + Block.Size);
            var t = (double)b0 / rate;
            var depth = 0.0045 * Curves.Smooth((t - 0.2) / 0.35);
            osc.SetHz(hz * (1 + depth * Math.Sin(2 * Math.PI * 5.2 * t)), rate);
            var t1 = (double)b1 / rate;
            var envStep = (s_env.Level(t1, gate) - env) / (b1 - b0);
            var airStep = (0.05 + 0.35 * Math.Exp(-t1 / 0.025) - air) / (b1 - b0);
            for (var i = b0; i < b1; i++)
            {
                var s1 = osc.Next();
                var c1 = osc.Cos;
                var s2 = 2 * s1 * c1;
                var c2 = 1 - 2 * s1 * s1;
                var s3 = s1 * (3 - 4 * s1 * s1);
                var s4 = 2 * s2 * c2;
                var v = s1 + 0.22 * s2 + 0.07 * s3 + 0.025 * s4 + breath.Process(noise.Next()) * air;
                into[i] = (float)(tone.Process(v) * env * velocity);
                env += envStep;
                air += airStep;
            }
        }
    }
}

/// <summary>A round plucked bass: a sine body with a saw edge whose brightness closes quickly after the pluck.</summary>
public sealed class RoundBass : IInstrument
{
    private static readonly Adsr s_env = new(0.006, 0.45, 0.55, 0.12);

    public double Tail => s_env.Release;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(Span<float> into, double hz, double gate, float velocity, ref Noise noise, int rate)
    {
        var phase = new Phasor();
        var body = new Rotor();
        body.SetHz(hz, rate);
        var low = new Biquad();
        var step = hz / rate;
        var n = into.Length;
        var env = 0.0;
        for (var b0 = 0; b0 < n; b0 += Block.Size)
        {
            var b1 = Math.Min(n, b0 + Block.Size);
            var t = (double)b0 / rate;
            low.SetLowPass(hz * (2.2 + 6 * Math.Exp(-t / 0.07)), 0.9, rate);
            var envStep = (s_env.Level((double)b1 / rate, gate) - env) / (b1 - b0);
            for (var i = b0; i < b1; i++)
            {
                var v = 0.8 * body.Next() + 0.45 * Osc.Saw(phase.Next(hz, rate), step);
                into[i] = (float)(low.Process(v) * env * velocity);
                env += envStep;
            }
        }
    }
}

/// <summary>
/// A harp-like pluck built from a few decaying harmonics: the upper ones die first, and high notes ring
/// shorter than low ones, as strings do. It rings past its gate and is damped over its tail.
/// </summary>
public sealed class Pluck : IInstrument
{
    private const int Partials = 5;

    public double Tail => 1.0;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(Span<float> into, double hz, double gate, float velocity, ref Noise noise, int rate)
    {
        var ring = 1.2 * Math.Pow(262 / hz, 0.35);
        Span<DampedSine> partials = stackalloc DampedSine[Partials];
        for (var k = 1; k <= Partials; k++)
        {
            // A slight stretch of the upper partials, as a stiff string has, keeps it from sounding like an organ.
            var f = hz * k * (1 + 0.0004 * k * k);
            var amp = (k == 2 ? 0.55 : 1.0) / Math.Pow(k, 1.4);
            partials[k - 1] = f < rate * 0.45 ? new DampedSine(f, amp, ring / Math.Pow(k, 0.9), rate) : default;
        }
        var attack = SoundBuffer.Samples(0.003, rate);
        var n = into.Length;
        var env = 0.0;
        for (var b0 = 0; b0 < n; b0 += Block.Size)
        {
            var b1 = Math.Min(n, b0 + Block.Size);
            var envStep = (Damping((double)b1 / rate, gate, attack, rate) - env) / (b1 - b0);
            for (var i = b0; i < b1; i++)
            {
                var v = 0.0;
                for (var k = 0; k < Partials; k++) v += partials[k].Next();
                into[i] = (float)(v * env * velocity);
                env += envStep;
            }
        }
    }

    private double Damping(double t, double gate, int attack, int rate)
    {
        var env = Math.Min(1, t * rate / attack);
        if (t <= gate) return env;
        var x = Math.Max(0, 1 - (t - gate) / Tail);
        return env * x * x;
    }
}

/// <summary>A soft pad: two gently detuned triangles and a sine an octave down, under a mellow low-pass.</summary>
public sealed class SoftPad : IInstrument
{
    private static readonly Adsr s_env = new(0.45, 0.8, 0.8, 0.9);
    private static readonly double s_detune = Math.Pow(2, 6 / 1200.0);

    public double Tail => s_env.Release;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(Span<float> into, double hz, double gate, float velocity, ref Noise noise, int rate)
    {
        Phasor a = default, b = default;
        a.Phase = noise.NextUnit();
        b.Phase = noise.NextUnit();
        var sub = new Rotor();
        sub.SetHz(hz * 0.5, rate, noise.NextUnit());
        var low = new OnePole(1500, rate);
        var n = into.Length;
        var env = 0.0;
        for (var b0 = 0; b0 < n; b0 += Block.Size)
        {
            var b1 = Math.Min(n, b0 + Block.Size);
            var envStep = (s_env.Level((double)b1 / rate, gate) * 0.5 * velocity - env) / (b1 - b0);
            for (var i = b0; i < b1; i++)
            {
                var v = Osc.Triangle(a.Next(hz * s_detune, rate)) + Osc.Triangle(b.Next(hz / s_detune, rate)) + 0.5 * sub.Next();
                into[i] = (float)(low.Process(v) * env);
                env += envStep;
            }
        }
    }
}

/// <summary>A shaker: a short puff of bright noise. The pitch is ignored.</summary>
public sealed class Shaker : IInstrument
{
    public double Tail => 0.12;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(Span<float> into, double hz, double gate, float velocity, ref Noise noise, int rate)
    {
        var high = Biquad.HighPass(5500, 0.7, rate);
        var band = Biquad.BandPass(8500, 1.2, rate);
        var attack = SoundBuffer.Samples(0.004, rate);
        for (var i = 0; i < into.Length; i++)
        {
            var t = (double)i / rate;
            var env = (i < attack ? (double)i / attack : 1.0) * Math.Exp(-t / 0.03);
            var n = noise.Next();
            into[i] = (float)((high.Process(n) * 0.6 + band.Process(n)) * env * velocity);
        }
    }
}

/// <summary>One mode of a struck body: a frequency ratio, a starting level, a ring time and an optional beating twin.</summary>
public readonly record struct Partial(double Ratio, double Amplitude, double Tau, double BeatHz = 0);

/// <summary>Struck sounds (bells, chimes, bars) as sums of decaying modes.</summary>
public static class Modal
{
    /// <summary>
    /// Adds a strike at <paramref name="hz"/> into <paramref name="into"/> from sample
    /// <paramref name="offset"/>: every partial rings down on its own; <paramref name="attack"/>
    /// seconds soften the mallet. A partial with a beat frequency gets a quieter twin that far off
    /// (the slow warble of a real bell).
    /// </summary>
    public static void Strike(float[] into, int offset, double hz, ReadOnlySpan<Partial> partials, double gain, double attack, int rate)
    {
        var attackSamples = Math.Max(1, SoundBuffer.Samples(attack, rate));
        foreach (var p in partials)
        {
            var f = hz * p.Ratio;
            if (f >= rate * 0.45 || p.Amplitude <= 0) continue;
            StrikeOne(into, offset, f, p.Amplitude * gain, p.Tau, attackSamples, rate);
            if (p.BeatHz != 0) StrikeOne(into, offset, f + p.BeatHz, p.Amplitude * gain * 0.45, p.Tau * 0.9, attackSamples, rate);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void StrikeOne(float[] into, int offset, double hz, double amplitude, double tau, int attackSamples, int rate)
    {
        // Stop once the mode is 100 dB down: nothing audible is lost and long bells stay cheap.
        var audible = (int)Math.Min(into.Length - (long)offset, (long)(tau * Math.Log(Math.Max(amplitude, 1e-9) / 1e-5) * rate) + 1);
        var mode = new DampedSine(hz, amplitude, tau, rate);
        for (var i = 0; i < audible; i++)
        {
            var at = offset + i;
            var v = mode.Next();
            if (at < 0) continue;
            if (i < attackSamples) v *= Curves.Smooth((double)i / attackSamples);
            into[at] += (float)v;
        }
    }
}
