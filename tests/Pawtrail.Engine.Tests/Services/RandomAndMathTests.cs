/*
 * Checks the engine's seeded random numbers and its interpolation and comparison helpers. The
 * random test walks two equally seeded generators side by side, and the math test compares fixed
 * inputs with expected values.
 */
using System.Numerics;
using Pawtrail.Engine.Services;

namespace Pawtrail.Engine.Tests.Services;

public sealed class RandomAndMathTests
{
    [Fact]
    public void Random_ranges_hold_their_bounds_and_a_seed_repeats_the_sequence()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        var sawMax = false;
        for (var i = 0; i < 5000; i++)
        {
            var n = a.Range(2, 5);
            Assert.InRange(n, 2, 4);
            Assert.Equal(n, b.Range(2, 5));
            var f = a.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
            sawMax |= f == 1f;
            // b must make the same kinds of draw in the same order as a, or the sequences fall out
            // of step and the next integer comparison fails.
            b.Range(-1f, 1f);
            var p = a.InsideUnitCircle();
            Assert.True(p.LengthSquared() <= 1f);
            b.InsideUnitCircle();
        }
        // An empty integer range gives its lower bound, although the upper bound is otherwise
        // excluded.
        Assert.Equal(3, a.Range(3, 3));
        _ = sawMax; // a closed range may return its top; not required in a finite sample
    }

    [Fact]
    public void Lerps_clamp_or_not_and_vectors_compare_within_a_hundred_thousandth()
    {
        // The factor 2 is held to 1 here; unclamped it gives 0 + 10 * 2 = 20.
        Assert.Equal(10f, MathUtil.Lerp(0, 10, 2));
        Assert.Equal(20f, MathUtil.LerpUnclamped(0, 10, 2));
        Assert.Equal(new Vector2(0, 0), MathUtil.Lerp(new Vector2(0, 0), new Vector2(4, 4), -1));
        Assert.Equal(new Vector2(-4, -4), MathUtil.LerpUnclamped(new Vector2(0, 0), new Vector2(4, 4), -1));
        Assert.Equal(new Vector3(2, 2, 2), MathUtil.Lerp(Vector3.Zero, new Vector3(4, 4, 4), 0.5f));
        Assert.True(MathUtil.Approximately(new Vector2(1, 1), new Vector2(1.000009f, 1)));
        Assert.False(MathUtil.Approximately(new Vector2(1, 1), new Vector2(1.00002f, 1)));
    }
}
