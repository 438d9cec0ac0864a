using System.Numerics;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Tests.Player;

/// <summary>A thrown ball's flight beside a dotted curve, in world space, as a player compares them.</summary>
internal static class FlightKit
{
    /// <summary>A polyline's points in world space (its own drawing space being its object's).</summary>
    public static List<Vector2> WorldPoints(PolylineRenderer line)
        => [.. Enumerable.Range(0, line.PositionCount).Select(i => line.UseWorldSpace ? line.GetPosition(i) : line.Transform.TransformPoint(line.GetPosition(i)))
            .Select(p => new Vector2(p.X, p.Y))];

    /// <summary>
    /// The farthest the flight strays from the curve, each position measured to the curve's segment it has
    /// reached or the next two (so a throw straight up is held to the way up, then the way down), until the
    /// flight passes the curve's last point.
    /// </summary>
    public static float Worst(IReadOnlyList<Vector2> curve, IEnumerable<Vector2> flight)
    {
        var (seg, worst) = (0, 0f);
        foreach (var q in flight)
        {
            var (best, bestSeg, bestT) = (float.MaxValue, seg, 0f);
            for (var j = seg; j <= Math.Min(seg + 2, curve.Count - 2); j++)
            {
                var (d, t) = ToSegment(q, curve[j], curve[j + 1]);
                if (d < best) (best, bestSeg, bestT) = (d, j, t);
            }
            seg = bestSeg;
            if (seg == curve.Count - 2 && bestT >= 1) break;
            worst = MathF.Max(worst, best);
        }
        return worst;
    }

    private static (float Distance, float T) ToSegment(Vector2 q, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        var t = len == 0 ? 0 : Math.Clamp(Vector2.Dot(q - a, ab) / len, 0, 1);
        return (Vector2.Distance(q, a + ab * t), t);
    }

    /// <summary>
    /// Steps the run until the ball has flown and first touched anything (or <paramref name="maxFrames"/> have
    /// passed), and returns its positions, one a frame, from its launch up to the frame before that touch or
    /// before the dog picked it up.
    /// </summary>
    public static List<Vector2> Fly(ChapterFixture run, GameObject ball, int maxFrames = 45 * 4)
    {
        var spy = ball.GetComponent<TouchSpy>() ?? ball.AddComponent<TouchSpy>();
        spy.touched = null;
        var flight = new List<Vector2>();
        for (var i = 0; i < maxFrames; i++)
        {
            run.Step();
            // Put away: the dog has it (a throw straight up calls him while it hangs at the top).
            if (!ball.ActiveSelf && flight.Count > 0) break;
            if (!ball.ActiveSelf) continue;
            if (spy.touched is not null) break;
            var p = ball.Transform.Position;
            flight.Add(new Vector2(p.X, p.Y));
        }
        return flight;
    }

    /// <summary>What the ball touched first since it was last asked, if anything.</summary>
    public static GameObject? Touched(GameObject ball) => ball.GetComponent<TouchSpy>()?.touched;

    internal sealed class TouchSpy : Component
    {
        public GameObject? touched;

        // Trigger areas the ball flies through are no touch.
        protected override void OnCollisionEnter(Collision2D collision) => touched ??= collision.GameObject;
    }
}
