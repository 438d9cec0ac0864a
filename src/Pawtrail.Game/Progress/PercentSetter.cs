using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Progress;

/// <summary>
/// A marker across the path: when the boy passes it publishes how far through the game he is (never less
/// than he had come before) and goes.
/// The boy is known by his name, so nothing else tagged "Player" sets it off.
/// </summary>
[HearsTriggers(TriggerHearing.Area)]
public sealed class PercentSetter : Component
{
    /// <summary>The fraction to publish, 0 to 1.</summary>
    public float percent;

    // The boy has two colliders: both may meet the marker in one step.
    private bool _fired;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (_fired || other.GameObject.Name != ObjectNames.Player) return;
        _fired = true;
        ProgressPercentHandler.Of(World).Raise(percent, World.Prefs);
        Destroy(GameObject);
    }
}
