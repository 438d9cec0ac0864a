/*
 * Checks Curve.Evaluate at fixed times: between keys, outside them, and on curves with too few
 * keys to interpolate.
 */
using Pawtrail.Engine.Animation;

namespace Pawtrail.Engine.Tests.Animation;

public sealed class CurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.02f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void The_default_curve_is_the_straight_line_clamped_outside_its_keys(float t, float expected)
        => Assert.Equal(expected, new Curve().Evaluate(t), 5);

    [Fact]
    public void Hermite_segments_pass_through_keys_and_follow_tangents()
    {
        // Keys given without tangents are flat, so the rise is eased: at 0.25 it is 3 × 0.0625 − 2
        // × 0.015625 = 0.15625, not 0.25.
        var flat = new Curve(new Keyframe(0, 0), new Keyframe(1, 1));
        Assert.Equal(0.5f, flat.Evaluate(0.5f), 5);      // smoothstep midpoint
        Assert.Equal(0.15625f, flat.Evaluate(0.25f), 5); // 3t² − 2t³
        var three = new Curve(new Keyframe(0, 0, 0, 0), new Keyframe(2, 4, 0, 0), new Keyframe(1, 1, 0, 0));
        Assert.Equal(1f, three.Evaluate(1f), 5);        // keys are sorted by time
        Assert.Equal(4f, three.Evaluate(3f), 5);
        Assert.Equal(0.5f, Curve.Linear(0, 1, 1, 0).Evaluate(0.5f), 5);
    }

    [Fact]
    public void Degenerate_curves_answer_without_failing()
    {
        // No keys give 0, a single key gives its value even at a time before it, and a NaN time
        // gives 0.
        Assert.Equal(0f, new Curve([]).Evaluate(0.3f));
        Assert.Equal(2f, new Curve(new Keyframe(5, 2)).Evaluate(-10f));
        Assert.Equal(0f, new Curve().Evaluate(float.NaN));
    }
}
