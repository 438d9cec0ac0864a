namespace Pawtrail.Game.Art;

/// <summary>
/// Attack, decay, sustain, release, in seconds (sustain is a level). The attack is an S-curve, the decay
/// an exponential glide to the sustain level and the release a quadratic fade that lands on 0 with no
/// slope, so a note never ends in a click.
/// </summary>
public readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>The level <paramref name="t"/> seconds into a note held for <paramref name="gate"/> seconds.</summary>
    public double Level(double t, double gate)
    {
        if (t < 0) return 0;
        if (t < gate) return Held(t);
        var r = t - gate;
        if (Release <= 0 || r >= Release) return 0;
        var x = 1 - r / Release;
        return Held(gate) * x * x;
    }

    /// <summary>Seconds from the note's start until its release has died away.</summary>
    public double Length(double gate) => gate + Release;

    private double Held(double t)
    {
        if (t < Attack)
        {
            var x = t / Attack;
            return x * x * (3 - 2 * x);
        }
        if (Decay <= 0) return Sustain;
        // Three time constants within the decay time: the level is within 5 % of sustain by then.
        return Sustain + (1 - Sustain) * Math.Exp(-3 * (t - Attack) / Decay);
    }
}

/// <summary>Shapes for sweeps and swells over a 0-to-1 position.</summary>
public static class Curves
{
    public static double Smooth(double x)
    {
        x = Math.Clamp(x, 0, 1);
        return x * x * (3 - 2 * x);
    }

    public static double Lerp(double a, double b, double x) => a + (b - a) * x;

    /// <summary>A glide in pitch that sounds even: geometric between <paramref name="a"/> and <paramref name="b"/>.</summary>
    public static double Glide(double a, double b, double x) => a * Math.Pow(b / a, Math.Clamp(x, 0, 1));

    /// <summary>0 at both ends, 1 at <paramref name="peak"/>: a swell that rises and falls smoothly.</summary>
    public static double Swell(double x, double peak)
    {
        if (x <= 0 || x >= 1) return 0;
        return x < peak ? Smooth(x / peak) : Smooth((1 - x) / (1 - peak));
    }
}
