using System.Collections;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;

namespace Pawtrail.Game.Guidance;

/// <summary>
/// Teaches the throw: while it exists it holds the game and shows the throw button. When its block is
/// gone (the dog knocks it away running after the ball) it waits for the dog to be idle again, then
/// switches the next lesson on and removes itself. It never lowers the hold: the next lesson does.
/// </summary>
public sealed class ThrowTutorialCtrl : Component
{
    public GameObject? target;
    public GameObject? nextTutorial;

    [RuntimeOnly] public bool isExecuted;

    protected override void OnUpdate()
    {
        TutorialSkills.Holding = true;
        TutorialSkills.Show(TutorialSkills.Throw);
        if (!target.Exists() && !isExecuted) StartRoutine(IEWait());
    }

    public IEnumerator IEWait()
    {
        isExecuted = true;
        var dog = SceneSetting.Instance?.Dog?.GetComponent<DogAnimationParamCtrl>();
        while (dog.Exists() && dog!.CurrentState != EEntityState.IDLE) yield return null;
        if (nextTutorial.Exists()) nextTutorial!.SetActive(true);
        else Log.Warning($"{this}: no next lesson to switch on, and nothing here lets the game go on.");
        Destroy(GameObject);
    }
}
