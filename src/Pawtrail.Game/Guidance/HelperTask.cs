using System.Collections;
using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Guidance;

/// <summary>The kinds of small timed jobs a helper can do on a scene object.</summary>
public enum EHelpTask
{
    MOVE_TO_POS = 0,
    MOVE_TO_TARGET = 1,
    THROW = 2,
    BARK = 3,
    CATCH = 4,
    ATTACK = 5,
}

/// <summary>A small timed job done on a scene object.</summary>
public abstract class HelperTask
{
    public EHelpTask TaskType { get; set; }

    /// <summary>How long the job takes, in seconds.</summary>
    public float ShowTime { get; set; }

    public bool IsDone { get; set; }

    /// <summary>Starts the job on <paramref name="gm"/>.</summary>
    public virtual void DoTask(GameObject gm) { }
}

/// <summary>
/// Glides a scene object to a position, or to where a target stands when the task starts, over
/// <see cref="HelperTask.ShowTime"/> seconds. The glide runs as a routine of the object's first
/// component, so the object must carry one.
/// </summary>
public sealed class MoveTo_Task : HelperTask
{
    public Vector3 destination;
    public Transform? target;

    public MoveTo_Task(Vector3 pos, float time)
    {
        TaskType = EHelpTask.MOVE_TO_POS;
        destination = pos;
        ShowTime = time;
    }

    public MoveTo_Task(Transform t, float time)
    {
        TaskType = EHelpTask.MOVE_TO_TARGET;
        target = t;
        ShowTime = time;
    }

    public override void DoTask(GameObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Vector3 dest;
        switch (TaskType)
        {
            // Aimed where the target stands now: a target that walks on is not chased.
            case EHelpTask.MOVE_TO_TARGET when target.Exists():
                dest = target!.Position;
                break;
            case EHelpTask.MOVE_TO_POS:
                dest = destination;
                break;
            default:
                return;
        }
        if (parent.Components.Count == 0)
        {
            parent.World.Log.Error($"MoveTo_Task: '{parent.Name}' has no component to run its glide on.");
            return;
        }
        parent.Components[0].StartRoutine(IETask(parent, dest));
    }

    public IEnumerator IETask(GameObject parent, Vector3 dest)
    {
        var t = 0f;
        var start = parent.Transform.Position;
        while (t <= ShowTime)
        {
            t += parent.World.Time.DeltaTime;
            var k = ShowTime > 0 ? Math.Clamp(t / ShowTime, 0f, 1f) : 1f;
            parent.Transform.Position = Vector3.Lerp(start, dest, k);
            yield return null;
        }
        IsDone = true;
    }
}
