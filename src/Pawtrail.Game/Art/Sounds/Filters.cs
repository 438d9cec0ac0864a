namespace Pawtrail.Game.Art;

/// <summary>Something that turns one sample into the next output sample, keeping its own state.</summary>
public interface ISampleProcessor
{
    double Process(double x);
}

/// <summary>A one-pole low-pass; its high-pass is the input minus it.</summary>
public struct OnePole : ISampleProcessor
{
    private double _a;
    private double _y;

    public OnePole(double cutoffHz, double rate) : this() => SetCutoff(cutoffHz, rate);

    public void SetCutoff(double cutoffHz, double rate)
        => _a = 1 - Math.Exp(-2 * Math.PI * Math.Clamp(cutoffHz, 1, rate * 0.49) / rate);

    public double Process(double x) => _y += _a * (x - _y);

    public double HighPass(double x) => x - Process(x);
}

/// <summary>Removes DC and rumble below a few tens of hertz.</summary>
public struct DcBlocker : ISampleProcessor
{
    private OnePole _low;

    public DcBlocker(double cutoffHz, double rate) => _low = new OnePole(cutoffHz, rate);

    public double Process(double x) => _low.HighPass(x);
}

/// <summary>
/// A second-order filter (the audio-EQ-cookbook shapes) in transposed direct form II. The coefficients
/// can be changed between samples without resetting the state, so sweeps glide.
/// </summary>
public struct Biquad : ISampleProcessor
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _z1, _z2;

    public static Biquad LowPass(double hz, double q, double rate) { var f = new Biquad(); f.SetLowPass(hz, q, rate); return f; }
    public static Biquad HighPass(double hz, double q, double rate) { var f = new Biquad(); f.SetHighPass(hz, q, rate); return f; }
    public static Biquad BandPass(double hz, double q, double rate) { var f = new Biquad(); f.SetBandPass(hz, q, rate); return f; }
    public static Biquad Peak(double hz, double q, double gainDb, double rate) { var f = new Biquad(); f.SetPeak(hz, q, gainDb, rate); return f; }

    public void SetLowPass(double hz, double q, double rate)
    {
        var (cos, alpha) = Prepare(hz, q, rate);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(double hz, double q, double rate)
    {
        var (cos, alpha) = Prepare(hz, q, rate);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>A band-pass whose peak gain is 1.</summary>
    public void SetBandPass(double hz, double q, double rate)
    {
        var (cos, alpha) = Prepare(hz, q, rate);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetPeak(double hz, double q, double gainDb, double rate)
    {
        var (cos, alpha) = Prepare(hz, q, rate);
        var a = Math.Pow(10, gainDb / 40);
        Set(1 + alpha * a, -2 * cos, 1 - alpha * a, 1 + alpha / a, -2 * cos, 1 - alpha / a);
    }

    public double Process(double x)
    {
        var y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    private static (double Cos, double Alpha) Prepare(double hz, double q, double rate)
    {
        var w = 2 * Math.PI * Math.Clamp(hz, 5, rate * 0.45) / rate;
        return (Math.Cos(w), Math.Sin(w) / (2 * Math.Max(q, 0.05)));
    }

    private void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }
}
