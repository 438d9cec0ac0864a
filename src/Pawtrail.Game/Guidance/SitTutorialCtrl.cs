using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;

namespace Pawtrail.Game.Guidance;

/// <summary>
/// Teaches the sit: shows the sit button for as long as it exists, and once the dog has sat and stood up
/// again lets the game go on and removes itself. It is the one that lowers the hold the throw lesson
/// leaves up.
/// </summary>
public sealed class SitTutorialCtrl : Component
{
    [RuntimeOnly] public EEntityState prevState = EEntityState.IDLE;
    [RuntimeOnly] public DogAnimationParamCtrl? anim;

    protected override void OnEnabled()
    {
        anim = SceneSetting.Instance?.Dog?.GetComponent<DogAnimationParamCtrl>();
    }

    protected override void OnUpdate()
    {
        TutorialSkills.Show(TutorialSkills.Sit);
        if (!anim.Exists()) return;
        var now = anim!.CurrentState;
        if (prevState == EEntityState.SIT && now == EEntityState.IDLE)
        {
            TutorialSkills.Holding = false;
            Destroy(GameObject);
        }
        prevState = now;
    }
}
