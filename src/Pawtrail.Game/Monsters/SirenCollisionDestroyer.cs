using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Monsters;

/// <summary>A marker with nothing to do: it only names an object in a siren's set-up.</summary>
public sealed class SirenCollisionDestroyer : Component
{
}
