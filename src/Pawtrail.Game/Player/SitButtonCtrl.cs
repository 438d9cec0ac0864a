using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;

namespace Pawtrail.Game.Player;

/// <summary>The sit button: sits the dog down, or stands a sitting dog up, then cools down.</summary>
public sealed class SitButtonCtrl : Component, IContentBound
{
    public DogAnimationParamCtrl? dogAnim;

    /// <summary>Full right after a press, empty when ready.</summary>
    public Image? cooltimeViewer;

    public float cooltime = 2;

    /// <summary>Seconds of cool-down left; ready at 0 or below.</summary>
    [RuntimeOnly] public float currentDelay = -1;

    protected override void OnUpdate() => SkillCooldown.Tick(ref currentDelay, cooltime, cooltimeViewer, Time.DeltaTime);

    public void OnSitClick()
    {
        if (!SkillCooldown.TryPress(ref currentDelay, cooltime)) return;
        if (dogAnim is not null)
        {
            // Riding a platform counts as not sitting: the press makes the sit the dog's own.
            dogAnim.HandleState(dogAnim.CurrentState == EEntityState.SIT ? EEntityState.IDLE : EEntityState.SIT);
        }
    }

    void IContentBound.OnContentBound(ContentIssues issues) => SkillCooldown.CheckCooltime(cooltime, issues);
}
