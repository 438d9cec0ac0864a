using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Camera;
using Pawtrail.Game.Captions;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Guidance;

/// <summary>
/// A hint for the ball throw, called up by the player while the boy stands in its area: it shows its hint
/// object and turns the camera to <see cref="newTarget"/> for eight seconds. Its call button is shown only
/// while the boy is inside, so the hint is never offered where it cannot play.
/// </summary>
[HearsTriggers(TriggerHearing.Area)]
public sealed class TestHelper_BallThrow : Component, IContentBound
{
    public const float ShowSeconds = 8f;
    public const float DistanceAfter = 2.75f;

    [RuntimeOnly] public bool CanCallAnim;

    public GameObject? target;

    /// <summary>The main camera's follow; a chapter cannot name it, so the registry's camera is taken when left empty.</summary>
    public CameraFollowCtrl? camFollow;

    public Transform? newTarget;

    /// <summary>The on-screen button that calls the hint; shown only while the boy is in the area.</summary>
    public GameObject? callButton;

    protected override void OnStart()
    {
        if (!camFollow.Exists()) camFollow = SceneSetting.Instance?.MainCamera?.GetComponent<CameraFollowCtrl>();
        if (callButton.Exists()) callButton!.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        CanCallAnim = true;
        if (callButton.Exists()) callButton!.SetActive(true);
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        CanCallAnim = false;
        if (callButton.Exists()) callButton!.SetActive(false);
    }

    public void ExecuteAnimation()
    {
        if (!CanCallAnim) return;
        // A second call while the hint shows would save the hint's own point as the camera's target to go
        // back to, and the camera would stay on it for good: the hint already showing is enough.
        if (IsInvoking(nameof(ResetAll))) return;
        MusicPool.Instance?.PlayMusic("Helper", false);
        CaptionBoard.Say(this, "Hint chimes");
        if (target.Exists()) target!.SetActive(true);
        if (camFollow.Exists())
        {
            camFollow!.SetTarget(newTarget);
            camFollow.distance = 0;
        }
        Invoke(nameof(ResetAll), ShowSeconds);
    }

    public void ResetAll()
    {
        if (target.Exists()) target!.SetActive(false);
        if (!camFollow.Exists()) return;
        camFollow!.UndoSetTarget();
        camFollow.distance = DistanceAfter;
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (newTarget is null) issues.Error(nameof(newTarget), "a throw hint needs its newTarget, where the camera looks during the hint");
    }
}
