using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Guidance;

/// <summary>
/// Teaches the bark: the boy walking into its area holds the game and brings out the bark button, and
/// the game goes on once <see cref="target"/> is gone from the scene (a hidden thing the bark drives off).
/// Its card and pointer are its own children, so they go with it.
/// </summary>
[HearsTriggers(TriggerHearing.Area)]
public sealed class BarkTutorialCtrl : Component
{
    public GameObject? target;

    /// <summary>Lifted 3 units when the lesson is over, to make room for the way on.</summary>
    public GameObject? speech;

    /// <summary>The lesson's arrow and line, shown from the moment the boy is held.</summary>
    public GameObject? card;

    private bool _entered;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        TutorialSkills.Holding = true;
        TutorialSkills.Show(TutorialSkills.Bark);
        _entered = true;
        if (card.Exists()) card!.SetActive(true);
    }

    // Watched from the first frame, entered or not: a target already gone ends the lesson at once.
    protected override void OnUpdate()
    {
        if (target.Exists() && target!.ActiveInHierarchy)
        {
            if (_entered) TutorialSkills.Keep(TutorialSkills.Bark);
            return;
        }
        TutorialSkills.Holding = false;
        if (speech.Exists()) speech!.Transform.Position += new Vector3(0, 3, 0);
        Destroy(GameObject);
    }
}
