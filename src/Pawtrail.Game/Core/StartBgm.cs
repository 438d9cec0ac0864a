using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Core;

/// <summary>Starts the scene's background music, looping, on its first frame.</summary>
public sealed class StartBgm : Component
{
    protected override void OnStart() => MusicPool.Instance?.PlayMusic("Bgm", true);
}
