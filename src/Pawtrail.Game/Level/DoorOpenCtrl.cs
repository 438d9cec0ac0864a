using System.Collections;
using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Captions;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Level;

/// <summary>
/// A gate sliding up and down between its closed and open heights. A push button opens and closes it;
/// a plate it watches opens it once, for good.
/// </summary>
public sealed class DoorOpenCtrl : Component, IContentBound
{
    /// <summary>World heights: x closed, y open.</summary>
    public Vector2 yPositionBoundary;

    /// <summary>Seconds of one opening or closing.</summary>
    public float doorOpenTime;

    public Curve curve = new();
    public PressurePlate? targetPlate;
    public bool isOpen;

    // The boy or the dog the gate's foot has come down on: a closing gate waits over them instead of
    // pressing them into the ground, and carries on once they have moved.
    private readonly List<Collider2D> _underFoot = [];

    /// <summary>The boy or the dog is under the gate's foot.</summary>
    public bool IsBlocked => _underFoot.Count > 0;

    protected override void OnUpdate()
    {
        if (targetPlate is not null && targetPlate.isPressed && !isOpen)
        {
            isOpen = true;
            Open();
        }
    }

    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (collision.GameObject.Name is not (ObjectNames.Player or ObjectNames.Dog) || collision.ContactCount == 0) return;
        // The normal points from them towards the gate: up when they are under it.
        if (collision.GetContact(0).Normal.Y > 0.5f) _underFoot.Add(collision.Collider);
    }

    protected override void OnCollisionExit(Collision2D collision) => _underFoot.Remove(collision.Collider);

    public void Open()
    {
        StopAllRoutines();
        StartRoutine(IEAni(true));
        CaptionBoard.Say(this, "Door opens");
    }

    public void Close()
    {
        StopAllRoutines();
        StartRoutine(IEAni(false));
        CaptionBoard.Say(this, "Door closes");
    }

    // Always the full time from wherever the gate stands, so a reversal is slower than the way it came.
    public IEnumerator IEAni(bool isOpen)
    {
        var startY = Transform.Position.Y;
        var t = 0f;
        var time = doorOpenTime;
        while (t <= time)
        {
            if (!isOpen && IsBlocked)
            {
                yield return null;
                continue;
            }
            t += Time.DeltaTime;
            var target = isOpen ? yPositionBoundary.Y : yPositionBoundary.X;
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, MathUtil.Lerp(startY, target, curve.Evaluate(t / time)), p.Z);
            yield return null;
        }
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (!(doorOpenTime > 0) || !float.IsFinite(doorOpenTime))
            issues.Error(nameof(doorOpenTime), $"doorOpenTime must be above 0 seconds, not {doorOpenTime}");
    }
}
