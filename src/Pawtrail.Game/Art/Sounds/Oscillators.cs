namespace Pawtrail.Game.Art;

/// <summary>
/// Waveforms of a phase in cycles (0 to 1). The saw and the square are band-limited with polyBLEP
/// corrections, so bright notes stay clean at 44.1 kHz instead of folding back into hiss.
/// </summary>
public static class Osc
{
    private const double TwoPi = 2 * Math.PI;

    public static double Sine(double phase) => Math.Sin(TwoPi * phase);

    /// <summary>−1 at phase 0, +1 at phase ½. Its harmonics fall off as 1/n², so it needs no correction.</summary>
    public static double Triangle(double phase)
    {
        var p = phase - Math.Floor(phase);
        return 4 * Math.Abs(p - 0.5) - 1;
    }

    /// <summary>A rising saw; <paramref name="step"/> is the phase advance per sample (frequency / rate).</summary>
    public static double Saw(double phase, double step)
    {
        var p = phase - Math.Floor(phase);
        return 2 * p - 1 - PolyBlep(p, step);
    }

    /// <summary>A pulse, high for the first <paramref name="width"/> of each cycle.</summary>
    public static double Square(double phase, double step, double width = 0.5)
    {
        var p = phase - Math.Floor(phase);
        var q = p - width;
        q -= Math.Floor(q);
        return (p < width ? 1.0 : -1.0) + PolyBlep(p, step) - PolyBlep(q, step);
    }

    /// <summary>A sine folded softly towards a square: warm at 0, reedy near 1.</summary>
    public static double SoftSquare(double phase, double drive)
    {
        var s = Sine(phase);
        if (drive <= 0) return s;
        var k = 1 + 6 * drive;
        return Math.Tanh(k * s) / Math.Tanh(k);
    }

    /// <summary>The residual that smooths a unit step at phase 0 over one sample either side.</summary>
    public static double PolyBlep(double t, double step)
    {
        if (step <= 0) return 0;
        if (t < step)
        {
            var x = t / step;
            return x + x - x * x - 1;
        }
        if (t > 1 - step)
        {
            var x = (t - 1) / step;
            return x * x + x + x + 1;
        }
        return 0;
    }

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}

/// <summary>A phase that advances by a frequency each sample.</summary>
public struct Phasor
{
    public double Phase;

    /// <summary>The phase now, then steps on by <paramref name="hz"/> at <paramref name="rate"/>.</summary>
    public double Next(double hz, double rate)
    {
        var p = Phase;
        Phase += hz / rate;
        if (Phase >= 1) Phase -= Math.Floor(Phase);
        return p;
    }
}

/// <summary>
/// A decaying sine made by rotating a vector each sample: four multiplies instead of a sine call, which
/// is what keeps bells and plucks with many partials fast.
/// </summary>
public struct DampedSine
{
    private double _re, _im, _c, _s;

    /// <param name="hz">Frequency.</param>
    /// <param name="amplitude">Starting amplitude.</param>
    /// <param name="tau">Seconds for the amplitude to fall to 1/e; infinity holds it.</param>
    /// <param name="rate">Sample rate.</param>
    /// <param name="phase">Starting phase in cycles (0 starts the sine at zero).</param>
    public DampedSine(double hz, double amplitude, double tau, double rate, double phase = 0)
    {
        var w = 2 * Math.PI * hz / rate;
        var r = double.IsPositiveInfinity(tau) ? 1 : Math.Exp(-1 / (tau * rate));
        _c = r * Math.Cos(w);
        _s = r * Math.Sin(w);
        _re = amplitude * Math.Cos(2 * Math.PI * phase);
        _im = amplitude * Math.Sin(2 * Math.PI * phase);
    }

    public double Next()
    {
        var y = _im;
        var re = _re * _c - _im * _s;
        _im = _im * _c + _re * _s;
        _re = re;
        return y;
    }
}

/// <summary>
/// A sine and cosine pair at a frequency that may change every block, by rotating a unit vector: much
/// cheaper per sample than two trigonometric calls, and renormalised as it goes so it never drifts.
/// </summary>
public struct Rotor
{
    private double _re, _im, _c, _s;

    /// <summary>Sets the frequency from now on; the first call also sets the starting phase (in cycles).</summary>
    public void SetHz(double hz, double rate, double startPhase = 0)
    {
        if (_re == 0 && _im == 0)
        {
            _re = Math.Cos(2 * Math.PI * startPhase);
            _im = Math.Sin(2 * Math.PI * startPhase);
        }
        var w = 2 * Math.PI * hz / rate;
        _c = Math.Cos(w);
        _s = Math.Sin(w);
        // One Newton step back onto the unit circle; called once a block, that is plenty.
        var k = 1.5 - 0.5 * (_re * _re + _im * _im);
        _re *= k;
        _im *= k;
    }

    public double Sin => _im;
    public double Cos => _re;

    /// <summary>Steps one sample on and returns the new sine.</summary>
    public double Next()
    {
        var re = _re * _c - _im * _s;
        _im = _im * _c + _re * _s;
        _re = re;
        return _im;
    }
}

/// <summary>Seeded white noise (xorshift64*): the same seed gives the same sound on every machine.</summary>
public struct Noise
{
    private ulong _state;

    public Noise(int seed)
    {
        // SplitMix64 spreads small seeds over the whole state, and the state must never be 0.
        var z = unchecked((ulong)seed + 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        _state = (z ^ (z >> 31)) | 1;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextUnit()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return (unchecked(_state * 0x2545F4914F6CDD1DUL) >> 11) * (1.0 / (1UL << 53));
    }

    /// <summary>Uniform in [−1, 1).</summary>
    public double Next() => 2 * NextUnit() - 1;

    public double Range(double min, double max) => min + (max - min) * NextUnit();
}
