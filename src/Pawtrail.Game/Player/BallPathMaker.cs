using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Player;

/// <summary>
/// The aim's preview: a falling curve of points in the preview's own space, in front of the boy whichever
/// way he faces. More segments make each step and each step's fall longer, so the curve keeps its reach
/// only at the count it was tuned for.
/// </summary>
public sealed class BallPathMaker : Component, IContentBound
{
    private const float DegToRad = 0.017453292f;
    private const float Fall = -0.43555558f;
    private static readonly Vector3 Start = new(0, 0, 3.1f);

    public BallThrowingCtrl? throwCtrl;
    public PolylineRenderer? lineRender;
    public int vertexCount;

    private PlayerMoveCtrl? _move;

    protected override void OnStart() => DrawPath(0);

    /// <summary>Redraws the preview for <paramref name="angle"/> degrees above the horizontal.</summary>
    public void DrawPath(float angle)
    {
        if (!lineRender.Exists()) return;
        if (!_move.Exists() && throwCtrl.Exists()) _move = throwCtrl!.GetComponent<PlayerMoveCtrl>();
        WritePath(lineRender!, vertexCount, angle, _move?.facingDir ?? EDirection.STATIC);
    }

    /// <summary>
    /// Writes the preview's curve for a throw at <paramref name="angle"/> degrees towards
    /// <paramref name="facing"/> into <paramref name="line"/>, in its own space: what the aim shows, for
    /// whoever wants to show a throw the same way.
    /// </summary>
    public static void WritePath(PolylineRenderer line, int vertexCount, float angle, EDirection facing)
    {
        line.PositionCount = Math.Max(0, vertexCount + 1);
        var r = angle * DegToRad;
        var f = (float)(int)facing;
        var v = new Vector3(MathF.Cos(r) * 1.6f * -f, MathF.Sin(r) * 1.5f, 0);
        var s = vertexCount / 30f;
        var p = Start;
        if (line.PositionCount == 0) return;
        line.SetPosition(0, p);
        if (vertexCount <= 0) return;
        for (var i = 1; i <= vertexCount; i++)
        {
            line.SetPosition(i, p);
            p += v * s;
            v.Y += s * Fall;
        }
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (vertexCount < 0) issues.Error(nameof(vertexCount), $"vertexCount must be 0 or more, not {vertexCount}");
    }
}
