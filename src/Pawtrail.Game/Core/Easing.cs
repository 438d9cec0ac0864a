namespace EasingFunctions;

/// <summary>Pure easing functions of one float; none of them clamps its input.</summary>
public static class Easing
{
    public static float Flip(float t) => 1 - t;

    public static float Square(float t) => t * t;

    public static float EaseIn(float t) => t * t;

    public static float EaseOut(float t) => Flip(Square(Flip(t)));

    public static float ReverseEaseOut(float t) => Flip(EaseOut(t));

    /// <summary>
    /// The pressure plates' sink: fast to about half way, nearly flat, then the rest. The square is taken
    /// in single precision and the polynomial in double, which the plates' feel was tuned with.
    /// </summary>
    public static float PressurePlateAnimationEase(float t)
    {
        var t2 = t * t;
        return (float)(4.9625 * t2 * t - 12.335 * t * t + 4.74 * t2 + 5.025 * t - 1.3925 * t);
    }
}
