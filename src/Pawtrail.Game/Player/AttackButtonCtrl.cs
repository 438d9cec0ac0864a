using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;

namespace Pawtrail.Game.Player;

/// <summary>
/// The attack button: sends the dog charging at what it senses (or off on its dash when there is
/// nothing), then cools down like the other skill buttons.
/// </summary>
public sealed class AttackButtonCtrl : Component, IContentBound
{
    public DogAttackCtrl? attackCtrl;

    /// <summary>Full right after a press, empty when ready.</summary>
    public Image? cooltimeViewer;

    public float cooltime = 2;

    /// <summary>Seconds of cool-down left; ready at 0 or below.</summary>
    [RuntimeOnly] public float currentDelay = -1;

    protected override void OnUpdate() => SkillCooldown.Tick(ref currentDelay, cooltime, cooltimeViewer, Time.DeltaTime);

    public void OnAttackClick()
    {
        if (!SkillCooldown.TryPress(ref currentDelay, cooltime)) return;
        attackCtrl?.Attack();
    }

    void IContentBound.OnContentBound(ContentIssues issues) => SkillCooldown.CheckCooltime(cooltime, issues);
}
