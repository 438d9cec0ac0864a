using System.Runtime.CompilerServices;

namespace Pawtrail.Game.Art;

/// <summary>Mixing and finishing of float sample buffers.</summary>
public static class SoundBuffer
{
    public static int Samples(double seconds, int rate) => (int)Math.Round(seconds * rate);

    /// <summary>
    /// Adds <paramref name="source"/> into <paramref name="into"/> from <paramref name="offset"/>; with
    /// <paramref name="wrap"/> what runs past the end comes round to the start (a loop's tails), else it is cut.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void MixInto(float[] into, ReadOnlySpan<float> source, int offset, float gain, bool wrap)
    {
        var n = into.Length;
        if (wrap)
        {
            var at = ((offset % n) + n) % n;
            for (var i = 0; i < source.Length; i++)
            {
                into[at] += source[i] * gain;
                if (++at == n) at = 0;
            }
            return;
        }
        for (var i = 0; i < source.Length; i++)
        {
            var at = offset + i;
            if (at < 0) continue;
            if (at >= n) break;
            into[at] += source[i] * gain;
        }
    }

    /// <summary>Runs a processor over the buffer in place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Process<T>(float[] buffer, T processor) where T : ISampleProcessor
    {
        for (var i = 0; i < buffer.Length; i++) buffer[i] = (float)processor.Process(buffer[i]);
    }

    /// <summary>
    /// Runs a processor over a loop in place as if the loop had already been playing: the processor first
    /// hears the loop's last <paramref name="warmupSamples"/> (the output dropped), so its echoes and
    /// filter state carry across the seam and the last sample flows into the first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ProcessLooped<T>(float[] loop, T processor, int warmupSamples) where T : ISampleProcessor
    {
        var n = loop.Length;
        var warm = Math.Max(0, warmupSamples);
        var start = ((n - warm % n) % n);
        for (var k = 0; k < warm; k++) processor.Process(loop[(start + k) % n]);
        // The loop is read again as it is written, so keep the input of the pass apart.
        var dry = (float[])loop.Clone();
        for (var i = 0; i < n; i++) loop[i] = (float)processor.Process(dry[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> buffer)
    {
        var peak = 0f;
        foreach (var s in buffer) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Rms(ReadOnlySpan<float> buffer)
    {
        if (buffer.IsEmpty) return 0;
        var sum = 0.0;
        foreach (var s in buffer) sum += (double)s * s;
        return Math.Sqrt(sum / buffer.Length);
    }

    public static void Scale(float[] buffer, float gain)
    {
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        var p = Peak(buffer);
        if (p > 0) Scale(buffer, peak / p);
    }

    /// <summary>
    /// Leaves samples below <paramref name="threshold"/> alone and bends louder ones smoothly towards 1,
    /// so a stray peak is rounded off instead of clipped.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftLimit(float[] buffer, float threshold = 0.8f)
    {
        var knee = 1 - threshold;
        for (var i = 0; i < buffer.Length; i++)
        {
            var s = buffer[i];
            var a = Math.Abs(s);
            if (a <= threshold) continue;
            var bent = threshold + knee * MathF.Tanh((a - threshold) / knee);
            buffer[i] = MathF.CopySign(bent, s);
        }
    }

    /// <summary>Fades the first and last samples of a one-shot to silence (raised-cosine ramps).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FadeEnds(float[] buffer, int fadeInSamples, int fadeOutSamples)
    {
        var n = buffer.Length;
        fadeInSamples = Math.Min(fadeInSamples, n);
        fadeOutSamples = Math.Min(fadeOutSamples, n);
        for (var i = 0; i < fadeInSamples; i++)
            buffer[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeInSamples));
        for (var i = 0; i < fadeOutSamples; i++)
            buffer[n - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOutSamples));
    }

    /// <summary>
    /// The finish every one-shot gets: no DC, rounded peaks, scaled to <paramref name="peak"/>, and
    /// silent at both ends.
    /// </summary>
    public static float[] FinishOneShot(float[] buffer, int rate, float peak = 0.89f, double fadeOutSeconds = 0.02)
    {
        Process(buffer, new DcBlocker(18, rate));
        Normalize(buffer, 1f);
        SoftLimit(buffer, 0.85f);
        Normalize(buffer, peak);
        FadeEnds(buffer, Samples(0.001, rate), Samples(fadeOutSeconds, rate));
        return buffer;
    }
}
