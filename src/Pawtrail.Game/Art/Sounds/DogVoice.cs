using System.Runtime.CompilerServices;

namespace Pawtrail.Game.Art;

/// <summary>
/// The dog's voice. A bark is a short voiced burst whose pitch and mouth shape drop quickly, with a puff
/// of breath on top; a howl is a long, nearly pure tone that rises, wavers and sinks while the vowel
/// closes from "ah" to "oo". Both take a seed and proportions so cutscenes can ask for a family of them.
/// </summary>
public static class DogVoice
{
    /// <summary>
    /// A single "woof". <paramref name="pitch"/> scales the voice (1 is a medium dog, above 1 a smaller
    /// one), <paramref name="length"/> stretches it in time.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Bark(double pitch = 1, double length = 1, int seed = 1, int rate = SoundBank.SampleRate)
    {
        var duration = 0.27 * length;
        var buffer = new float[SoundBuffer.Samples(duration, rate)];
        var noise = new Noise(seed);
        var f1 = new Biquad();
        var f2 = new Biquad();
        var f3 = new Biquad();
        var puff = Biquad.BandPass(1900, 0.9, rate);
        var phase = new Phasor();
        var sub = new Phasor();
        var baseHz = 610 * pitch * (1 + 0.04 * noise.Next());
        var drop = 0.16 * length;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / rate;
            var x = t / duration;
            // The yelp starts a touch flat, snaps up and then falls away as the breath runs out.
            var f0 = t < 0.014
                ? baseHz * Curves.Lerp(0.88, 1.0, t / 0.014)
                : baseHz * Curves.Glide(1.0, 0.55, Curves.Smooth((t - 0.014) / drop));
            if ((i & 31) == 0)
            {
                var open = Curves.Smooth(x * 1.6);
                f1.SetBandPass(Curves.Lerp(950, 560, open) * Math.Sqrt(pitch), 3.2, rate);
                f2.SetBandPass(Curves.Lerp(1750, 1150, open) * Math.Sqrt(pitch), 4.5, rate);
                f3.SetBandPass(2750 * Math.Sqrt(pitch), 5.5, rate);
            }
            var p = phase.Next(f0, rate);
            var saw = Osc.Saw(p, f0 / rate);
            // Noise that pulses with the voice gives the rasp of a real throat rather than a hiss beside it.
            var rasp = noise.Next() * (0.55 + 0.45 * Math.Abs(saw));
            var source = 0.8 * saw + 0.45 * rasp;
            var voiced = f1.Process(source) + 0.65 * f2.Process(source) + 0.3 * f3.Process(source);
            var chest = 0.15 * Osc.Sine(sub.Next(f0 * 0.5, rate)) * Math.Exp(-t / 0.06);
            var env = Curves.Smooth(t / 0.004) * (t < 0.035 ? 1 : Math.Exp(-(t - 0.035) / (0.055 * length)));
            env *= 1 - Curves.Smooth((x - 0.8) / 0.2);
            var breath = puff.Process(noise.Next()) * 0.7 * Math.Exp(-t / 0.012);
            buffer[i] = (float)((voiced + chest) * env + breath);
        }
        return SoundBuffer.FinishOneShot(buffer, rate, fadeOutSeconds: 0.01);
    }

    /// <summary>
    /// A howl of <paramref name="seconds"/> around <paramref name="peakHz"/>: it climbs from well below,
    /// holds with a widening vibrato, and sinks at the end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Howl(double seconds = 2.3, double peakHz = 640, int seed = 7, int rate = SoundBank.SampleRate)
    {
        const int Harmonics = 12;
        var tailSeconds = 0.6;
        var voiced = SoundBuffer.Samples(seconds, rate);
        var buffer = new float[voiced + SoundBuffer.Samples(tailSeconds, rate)];
        var noise = new Noise(seed);
        var wobble = new OnePole(6, rate);
        var breath = Biquad.BandPass(1100, 0.7, rate);
        Span<double> amp = stackalloc double[Harmonics + 1];
        var phase = 0.0;
        var rise = 0.45 * seconds / 2.3;
        var fallFrom = 0.6 * seconds;
        for (var i = 0; i < voiced; i++)
        {
            var t = (double)i / rate;
            var x = t / seconds;
            double f0;
            if (t < rise) f0 = Curves.Glide(peakHz * 0.6, peakHz, Curves.Smooth(t / rise));
            else if (t < fallFrom) f0 = peakHz * Curves.Lerp(1.0, 1.04, Curves.Smooth((t - rise) / (fallFrom - rise)));
            else f0 = Curves.Glide(peakHz * 1.04, peakHz * 0.72, Curves.Smooth((t - fallFrom) / (seconds - fallFrom)));
            var depth = 0.022 * Curves.Smooth((t - rise) / 0.4) * (1 - 0.4 * Curves.Smooth((x - 0.75) / 0.25));
            var drift = wobble.Process(noise.Next()) * 0.06;
            f0 *= 1 + depth * Math.Sin(2 * Math.PI * 5.3 * t) + drift;
            phase += f0 / rate;
            if (phase >= 1) phase -= 1;

            if ((i & 31) == 0)
            {
                // "ah" opening into "oo": the first two resonances close in the first third of the howl.
                var close = Curves.Smooth(x / 0.35);
                var r1 = Curves.Lerp(720, 420, close);
                var r2 = Curves.Lerp(1250, 860, close);
                var r3 = Curves.Lerp(2600, 2300, close);
                for (var k = 1; k <= Harmonics; k++)
                {
                    var f = k * f0;
                    if (f >= rate * 0.45) { amp[k] = 0; continue; }
                    var tilt = Math.Pow(k, -1.3);
                    amp[k] = tilt * (0.3 + 3.0 * Resonance(f, r1, 130) + 1.8 * Resonance(f, r2, 190) + 0.7 * Resonance(f, r3, 260));
                }
            }
            var theta = 2 * Math.PI * phase;
            var s1 = Math.Sin(theta);
            var twoCos = 2 * Math.Cos(theta);
            double prev = 0, cur = s1, v = amp[1] * s1;
            for (var k = 2; k <= Harmonics; k++)
            {
                var next = twoCos * cur - prev;
                prev = cur;
                cur = next;
                v += amp[k] * cur;
            }
            var env = Curves.Smooth(t / 0.15) * Curves.Lerp(0.85, 1.0, Curves.Smooth(t / 0.6)) * (1 - Curves.Smooth((t - (seconds - 0.7)) / 0.7));
            buffer[i] = (float)((v + breath.Process(noise.Next()) * 0.08) * env);
        }
        // Outdoors, a howl carries: a little room keeps it from sounding pasted on.
        SoundBuffer.Process(buffer, new Room(0.55, 0.45, 0.22, rate));
        return SoundBuffer.FinishOneShot(buffer, rate, fadeOutSeconds: 0.2);
    }

    private static double Resonance(double f, double centre, double width)
    {
        var d = (f - centre) / width;
        return 1 / (1 + d * d);
    }
}
