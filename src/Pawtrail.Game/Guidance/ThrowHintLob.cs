using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;
using Pawtrail.Game.Player;

namespace Pawtrail.Game.Guidance;

/// <summary>
/// A throw hint's lob: the aim's own dotted curve for one throw that works, drawn whenever the hint shows,
/// with a mark where it comes down. Placed like the boy's preview (at his hand, the same size), it is what
/// the player's own dots should look like when he lets go.
/// </summary>
public sealed class ThrowHintLob : Component, IContentBound
{
    public PolylineRenderer? lineRender;

    /// <summary>Segments, as the boy's preview has them: the curve's reach depends on the count.</summary>
    public int vertexCount = 15;

    /// <summary>The throw's angle in degrees above the horizontal.</summary>
    public float angle = 45;

    /// <summary>The way the throw goes.</summary>
    public EDirection facingDir = EDirection.RIGHT;

    /// <summary>The mark put where the curve comes down through <see cref="groundHeight"/>.</summary>
    public Transform? landing;

    /// <summary>The ground's height in this object's space: the boy's feet, 1.3 below his hand.</summary>
    public float groundHeight = -1.3f;

    protected override void OnEnabled() => Draw();

    public void Draw()
    {
        if (!lineRender.Exists()) return;
        BallPathMaker.WritePath(lineRender!, vertexCount, angle, facingDir);
        if (!landing.Exists()) return;
        for (var i = 1; i < lineRender!.PositionCount; i++)
        {
            var (a, b) = (lineRender.GetPosition(i - 1), lineRender.GetPosition(i));
            if (a.Y < groundHeight || b.Y >= groundHeight) continue;
            var t = (a.Y - groundHeight) / (a.Y - b.Y);
            var at = Vector3.Lerp(a, b, t);
            landing!.LocalPosition = new Vector3(at.X, groundHeight, landing.LocalPosition.Z);
            return;
        }
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (vertexCount < 0) issues.Error(nameof(vertexCount), $"vertexCount must be 0 or more, not {vertexCount}");
        if (!float.IsFinite(angle)) issues.Error(nameof(angle), "angle must be a number of degrees");
        if (lineRender is null) issues.Error(nameof(lineRender), "a throw hint's lob needs its lineRender to draw into");
    }
}
