using System.Collections;
using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Level;

/// <summary>
/// A push button the boy or the dog holds down by standing on it; it opens its door, and once the last
/// one has stepped off the door closes again after a delay.
/// </summary>
[HearsTriggers(TriggerHearing.Area)]
public sealed class ButtonPushCtrl : Component
{
    private const float PushTime = 0.25f;

    /// <summary>The part that goes down.</summary>
    public Transform? button;

    /// <summary>Local heights of the button: x pushed, y released.</summary>
    public Vector2 yPositionBoundary;

    public Curve curve = new();
    public DoorOpenCtrl? door;

    /// <summary>Seconds between the last one stepping off and the door closing.</summary>
    public float openCloseDelay;

    // One entry per collider: the boy brings two.
    public List<Collider2D> colList = [];
    public bool isPush;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!IsBoyOrDog(other)) return;
        colList.Add(other);
        if (!isPush)
        {
            Push();
            door?.Open();
        }
        isPush = true;
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        if (!IsBoyOrDog(other)) return;
        colList.Remove(other);
        // A release already pending still goes ahead, even if someone has stepped back on meanwhile.
        if (colList.Count == 0) StartRoutine(IECancel());
    }

    private static bool IsBoyOrDog(Collider2D c) => c.GameObject.Name is ObjectNames.Player or ObjectNames.Dog;

    public void Push()
    {
        StopAllRoutines();
        StartRoutine(IEAni(false));
    }

    public void Pop()
    {
        StopAllRoutines();
        StartRoutine(IEAni(true));
    }

    public IEnumerator IEAni(bool isOpen)
    {
        if (button is null) yield break;
        var startY = button.LocalPosition.Y;
        var t = 0f;
        do
        {
            t += Time.DeltaTime;
            var target = isOpen ? yPositionBoundary.Y : yPositionBoundary.X;
            var p = button.LocalPosition;
            button.LocalPosition = new Vector3(p.X, MathUtil.Lerp(startY, target, curve.Evaluate(t / PushTime)), p.Z);
            yield return null;
        } while (t <= PushTime);
    }

    public IEnumerator IECancel()
    {
        yield return new Engine.Loop.WaitForSeconds(openCloseDelay);
        Pop();
        door?.Close();
        isPush = false;
    }
}
