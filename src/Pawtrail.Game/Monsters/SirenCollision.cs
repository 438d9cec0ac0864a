using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Monsters;

/// <summary>The siren's growing circle: while the siren sounds, a Blockie it reaches is startled away.</summary>
[HearsTriggers(TriggerHearing.Area)]
public sealed class SirenCollision : Component
{
    [RuntimeOnly] public Siren? siren;

    protected override void OnStart() => siren = Transform.Parent?.GameObject.GetComponent<Siren>();

    protected override void OnTriggerEnter(Collider2D other) => ContactBegins(other);

    internal void ContactBegins(Collider2D other)
    {
        if (siren is not { isSiren: true } || !other.CompareTag(Tags.Monster)) return;
        // The Blockie's wave-facing collider is a child; the Blockie itself is its parent.
        other.Transform.Parent?.GameObject.GetComponent<MobBlockie>()?.Dog_Switch();
    }
}
