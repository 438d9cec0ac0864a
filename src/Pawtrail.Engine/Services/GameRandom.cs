using System.Numerics;

namespace Pawtrail.Engine.Services;

/// <summary>Random numbers for game logic; seeded, so a test or a replay gets the same sequence.</summary>
public sealed class GameRandom(int seed)
{
    private Random _rng = new(seed);

    public void Reseed(int seed) => _rng = new Random(seed);

    /// <summary>Integer in [min, max); min itself when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>Float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        var t = (float)(_rng.Next(0, 1 << 24) / (double)((1 << 24) - 1));
        return min + (max - min) * t;
    }

    /// <summary>A uniformly distributed point inside the unit circle.</summary>
    public Vector2 InsideUnitCircle()
    {
        var angle = _rng.NextDouble() * Math.PI * 2;
        var r = Math.Sqrt(_rng.NextDouble());
        return new Vector2((float)(r * Math.Cos(angle)), (float)(r * Math.Sin(angle)));
    }

    public float Value() => Range(0f, 1f);
}
