using System.Numerics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Camera;

/// <summary>
/// Keeps the main camera on its target every frame in one of six modes, its x inside the chapter's
/// horizontal bounds and its depth at z = −10. It yields to the shake and to cutscenes: while either
/// holds the camera it does not move it at all, and following resumes from wherever the camera stands.
/// </summary>
public sealed class CameraFollowCtrl : Component
{
    private const float CameraDepth = -10f;

    public enum ECamFollowType
    {
        /// <summary>x locks to the target; y stays at staticY + distance.</summary>
        STATIC_HORIZONTAL = 0,

        /// <summary>x and y lock to the target (y plus distance).</summary>
        STATIC_FULL = 1,

        /// <summary>x moves towards the target at followSpeed units per second; y stays at staticY + distance.</summary>
        SMOOTH_STD_HORIZONTAL = 2,

        /// <summary>Moves towards the goal at followSpeed units per second along the full gap; y locks to the target.</summary>
        SMOOTH_STD_FULL = 3,

        /// <summary>x closes followSpeed of the gap per second; y is left alone.</summary>
        SMOOTH_ACC_HORIZONTAL = 4,

        /// <summary>x and y close followSpeed of the gap to the goal per second.</summary>
        SMOOTH_ACC_FULL = 5,
    }

    public CameraShakeCtrl? camShake;
    public Transform? target;

    /// <summary>The target the latest SetTarget replaced; one level of undo.</summary>
    public Transform? prevTarget;

    /// <summary>Height of the camera above the target (above staticY in the fixed-height modes).</summary>
    public float distance;

    public ECamFollowType camFollowType;

    /// <summary>Units per second in the constant-speed modes; share of the gap per second in the proportional ones (not capped).</summary>
    public float followSpeed;

    /// <summary>Smallest (x) and largest (y) camera x.</summary>
    public Vector2 xPosBoundary;

    public bool ShouldFollow { get; set; }

    /// <summary>The camera's own y on its first frame: the base height of the fixed-height modes.</summary>
    public float staticY;

    private bool _reportedMissing;

    protected override void OnStart()
    {
        ShouldFollow = true;
        staticY = Transform.Position.Y;
    }

    protected override void OnUpdate()
    {
        if (!camShake.Exists() || target is null || !target.GameObject.Exists())
        {
            ReportMissingOnce();
            return;
        }
        _reportedMissing = false;
        if (!ShouldFollow || camShake!.IsShaking || CameraRemindStatus.Instance.isRemindWorking) return;
        Follow(target.Position, Time.DeltaTime);
    }

    private void Follow(Vector3 t, float dt)
    {
        var p = Transform.Position;
        var goal = new Vector3(t.X, t.Y + distance, t.Z);
        var gap = goal - p;
        switch (camFollowType)
        {
            case ECamFollowType.STATIC_HORIZONTAL:
                p = new Vector3(t.X, staticY + distance, t.Z);
                break;
            case ECamFollowType.STATIC_FULL:
                p = new Vector3(t.X, t.Y + distance, t.Z);
                break;
            case ECamFollowType.SMOOTH_STD_HORIZONTAL:
            {
                var step = dt * followSpeed;
                if (MathF.Abs(t.X - p.X) < step)
                {
                    p = new Vector3(t.X, staticY + distance, t.Z);
                }
                else
                {
                    p.X += (gap.X < 0 ? -1 : 1) * step;
                    p.Y = staticY + distance;
                }
                break;
            }
            case ECamFollowType.SMOOTH_STD_FULL:
            {
                var v = UnitLength(gap) * followSpeed * dt;
                // The snap tests the target itself, not the goal above it.
                if ((t - p).Length() < v.Length())
                {
                    p = new Vector3(t.X, t.Y + distance, t.Z);
                }
                else
                {
                    p += v;
                    p.Y = t.Y + distance;
                }
                break;
            }
            case ECamFollowType.SMOOTH_ACC_HORIZONTAL:
                p.X += gap.X * dt * followSpeed;
                break;
            case ECamFollowType.SMOOTH_ACC_FULL:
                p += gap * followSpeed * dt;
                break;
        }
        p.X = Clamp(p.X, xPosBoundary.X, xPosBoundary.Y);
        p.Z = CameraDepth;
        Transform.Position = p;
    }

    public void SetDistance(float d) => distance = d;

    public void SetTarget(Transform? newTarget)
    {
        prevTarget = target;
        target = newTarget;
    }

    public void UndoSetTarget() => target = prevTarget;

    public void SetFollowType(ECamFollowType type) => camFollowType = type;

    public void SetXBoundary(Vector2 v) => xPosBoundary = v;

    public void SetFollowSpeed(float speed) => followSpeed = speed;

    // Math.Clamp throws on crossed bounds; a badly authored chapter should not stop the frame.
    private static float Clamp(float value, float min, float max)
        => value < min ? min : value > max ? max : value;

    private static Vector3 UnitLength(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    private void ReportMissingOnce()
    {
        if (_reportedMissing) return;
        _reportedMissing = true;
        var what = camShake.Exists() ? "target" : "camShake";
        Log.Error($"CameraFollowCtrl on '{GameObject.Path}': no {what}; the camera stays where it is.");
    }
}
