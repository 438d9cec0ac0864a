using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Game.Art;
using Pawtrail.Game.Core;

namespace Pawtrail.Game;

/// <summary>What the game adds to a world before its first scene: its painted sprites, its sounds, its content rules and the remembered settings.</summary>
public static class GameSetup
{
    public static void Install(World world, ContentLibrary content)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.SoundClips = SoundBank.Find;
        GameArt.Install(world);
        GameContentRules.Install(content, world.Services.Get<SpriteLibrary>());
        Progress.SettingsMemory.Install(world);
        // Stepped from the start, so that captions switched on mid-scene show the arrow at once.
        CaptionBoard.Of(world);
    }
}
