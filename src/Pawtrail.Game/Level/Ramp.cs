using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Level;

/// <summary>
/// A plain slab of a slope, authored by the two ends of its top surface (where things walk or roll) rather
/// than by a hand-worked middle, angle and length. When created it puts its object between the ends, turns
/// it along them and sizes the box collider and shape on the same object to the run and <see cref="thickness"/>.
/// </summary>
public sealed class Ramp : Component, IContentBound
{
    /// <summary>One end of the top surface, in the parent's space.</summary>
    public Vector2 from;

    /// <summary>The other end of the top surface.</summary>
    public Vector2 to;

    /// <summary>How deep the slab reaches under its top surface.</summary>
    public float thickness = 1;

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (Vector2.Distance(from, to) < 1e-4f) issues.Error(nameof(to), "a ramp's two ends must be apart");
        if (!(thickness > 0)) issues.Error(nameof(thickness), "a ramp's thickness must be more than 0");
    }

    protected override void OnCreated() => Lay();

    private void Lay()
    {
        // Worked in doubles, so the middle and angle come out the same whichever way round the ends are given.
        double dx = (double)to.X - from.X, dy = (double)to.Y - from.Y;
        var run = Math.Sqrt(dx * dx + dy * dy);
        if (run < 1e-4 || !(thickness > 0)) return;
        var angle = Math.Atan2(dy, dx);
        if (dx < 0) angle += angle > 0 ? -Math.PI : Math.PI;
        var half = thickness / 2.0;
        var midX = (from.X + (double)to.X) / 2 + Math.Sin(angle) * half;
        var midY = (from.Y + (double)to.Y) / 2 - Math.Cos(angle) * half;
        var z = Transform.LocalPosition.Z;
        Transform.LocalPosition = new Vector3(Grain(midX), Grain(midY), z);
        Transform.LocalEulerAngles = new Vector3(0, 0, Grain(angle * 180 / Math.PI));
        var size = new Vector2(Grain(run), thickness);
        if (GetComponent<BoxCollider2D>() is { } box) box.Size = size;
        if (GetComponent<ShapeRenderer>() is { } shape) shape.Size = size;
    }

    // Ends are written to a hundred-thousandth at most; kept to a ten-thousandth (units and degrees), the
    // middle, run and angle come out as the plain numbers the slab was meant to have (4.75, not 4.7499957).
    private static float Grain(double v) => (float)Math.Round(v, 4, MidpointRounding.AwayFromZero);
}
