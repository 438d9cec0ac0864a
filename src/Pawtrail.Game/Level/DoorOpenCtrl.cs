using System.Collections;
using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;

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

    protected override void OnUpdate()
    {
        if (targetPlate is not null && targetPlate.isPressed && !isOpen)
        {
            isOpen = true;
            Open();
        }
    }

    public void Open()
    {
        StopAllRoutines();
        StartRoutine(IEAni(true));
    }

    public void Close()
    {
        StopAllRoutines();
        StartRoutine(IEAni(false));
    }

    // Always the full time from wherever the gate stands, so a reversal is slower than the way it came.
    public IEnumerator IEAni(bool isOpen)
    {
        var startY = Transform.Position.Y;
        var t = 0f;
        var time = doorOpenTime;
        while (t <= time)
        {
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
