using System.Runtime.CompilerServices;

namespace Pawtrail.Game.Art;

/// <summary>An echo: the input plus repeats every <c>delay</c> samples, each quieter and a little duller.</summary>
public sealed class Echo : ISampleProcessor
{
    private readonly double[] _line;
    private readonly double _feedback;
    private readonly double _wet;
    private OnePole _damp;
    private int _at;

    public Echo(double delaySeconds, double feedback, double wet, double dampHz, int rate)
    {
        _line = new double[Math.Max(1, (int)Math.Round(delaySeconds * rate))];
        _feedback = feedback;
        _wet = wet;
        _damp = new OnePole(dampHz, rate);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double Process(double x)
    {
        var delayed = _line[_at];
        _line[_at] = x + _damp.Process(delayed) * _feedback;
        if (++_at == _line.Length) _at = 0;
        return x + delayed * _wet;
    }
}

/// <summary>
/// A small room: four damped combs in parallel then two all-passes in series (the classic Schroeder
/// layout with Freeverb's delay lengths, scaled to the rate). Mono in, mono out, dry plus wet.
/// </summary>
public sealed class Room : ISampleProcessor
{
    private readonly Comb _c1, _c2, _c3, _c4;
    private readonly AllPass _a1, _a2;
    private readonly double _wet;

    /// <param name="size">0 to 1: how long the tail rings.</param>
    /// <param name="damping">0 to 1: how quickly the highs die in the tail.</param>
    /// <param name="wet">Level of the tail added to the dry signal.</param>
    /// <param name="rate">Sample rate.</param>
    public Room(double size, double damping, double wet, int rate)
    {
        var scale = rate / 44100.0;
        var feedback = 0.7 + 0.28 * Math.Clamp(size, 0, 1);
        var damp = Math.Clamp(damping, 0, 1) * 0.4;
        _c1 = new Comb(Lines(1116, scale), feedback, damp);
        _c2 = new Comb(Lines(1188, scale), feedback, damp);
        _c3 = new Comb(Lines(1277, scale), feedback, damp);
        _c4 = new Comb(Lines(1356, scale), feedback, damp);
        _a1 = new AllPass(Lines(556, scale));
        _a2 = new AllPass(Lines(441, scale));
        _wet = wet;
        TailSeconds = Math.Log(1e-3) / Math.Log(feedback) * Lines(1356, scale) / rate;
    }

    /// <summary>Seconds for the tail to fall by 60 dB: how long a one-shot must run on, or a loop's pass warm up.</summary>
    public double TailSeconds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double Process(double x)
    {
        var input = x * 0.06;
        var sum = _c1.Process(input) + _c2.Process(input) + _c3.Process(input) + _c4.Process(input);
        return x + _a2.Process(_a1.Process(sum)) * _wet;
    }

    private static int Lines(int samples, double scale) => Math.Max(1, (int)(samples * scale));

    private sealed class Comb(int length, double feedback, double damp)
    {
        private readonly double[] _line = new double[length];
        private double _low;
        private int _at;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public double Process(double input)
        {
            var y = _line[_at];
            _low = y * (1 - damp) + _low * damp;
            _line[_at] = input + _low * feedback;
            if (++_at == _line.Length) _at = 0;
            return y;
        }
    }

    private sealed class AllPass(int length)
    {
        private readonly double[] _line = new double[length];
        private int _at;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public double Process(double input)
        {
            var b = _line[_at];
            _line[_at] = input + b * 0.5;
            if (++_at == _line.Length) _at = 0;
            return b - input;
        }
    }
}
