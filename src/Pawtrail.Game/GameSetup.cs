using Pawtrail.Engine.Content;
using Pawtrail.Engine.Hosting;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Game.Art;
using Pawtrail.Game.Captions;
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
        Settings.SettingsMemory.Install(world);
        // Stepped from the start, so that captions switched on mid-scene show the arrow at once.
        CaptionBoard.Of(world);
    }

    /// <summary>The option that plays one chapter straight away, as if picked in the lobby.</summary>
    public const string ChapterOption = "--chapter";

    /// <summary>What the game adds to the command line: the chapter to play, and its word on --scene.</summary>
    public static readonly GameCommandLine CommandLine = new(
        [new HostOption(ChapterOption, "a chapter template name", """
              --chapter NAME       play this chapter as if picked in the lobby (in ChapterPlayScene
                                   unless --scene says otherwise)
            """, HelpAfter: "--scene")],
        [new HostOptionHelp("--scene", """
              --scene NAME         start in this scene instead of the project's start scene; the chapter
                                   scene ChapterPlayScene alone plays the first chapter
            """)]);

    /// <summary>The chapter the command line asked to play; null: none.</summary>
    public static string? Chapter(HostOptions options) => options.GameValue(ChapterOption);
}
