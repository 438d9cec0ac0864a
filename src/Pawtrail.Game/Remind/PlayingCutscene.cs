using Pawtrail.Engine.Loop;

namespace Pawtrail.Game.Remind;

/// <summary>
/// The cutscene playing now, if any: set when an animator starts playing, cleared when its actions are
/// over or it goes. What lets the player skip a cutscene looks here rather than searching the scene.
/// A service of the world.
/// </summary>
public sealed class PlayingCutscene
{
    public static PlayingCutscene Of(World world) => world.Services.Get<PlayingCutscene>();

    public RemindAnimator? Animator { get; set; }
}
