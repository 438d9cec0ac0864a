using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Art;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Tests;

/// <summary>Content for game tests: the game's component types, and sound clips by name as the program finds them.</summary>
internal static class GameContentKit
{
    public static readonly ComponentTypes Types = new(typeof(MusicPool).Assembly);

    /// <summary>
    /// The repository's content folder, copied next to the tests; PAWTRAIL_TEST_CONTENT names another
    /// one, to run the whole suite against a designer's edit of the chapters.
    /// </summary>
    public static string ContentRoot => Environment.GetEnvironmentVariable("PAWTRAIL_TEST_CONTENT") is { Length: > 0 } other
        ? Path.GetFullPath(other)
        : ContentLibrary.FindContentRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content/ folder next to the tests");

    private static readonly Lazy<IReadOnlyList<string>> s_chapters = new(() =>
        [.. RealContent().Asset<Pawtrail.Game.Chapters.CharacterStageData>("BoyStages").chapterObjects.Select(c => c.Name)]);

    /// <summary>The boy's chapters in play order, as his stage data lists them: tests go through the game's chapters by this list.</summary>
    public static IReadOnlyList<string> Chapters => s_chapters.Value;

    /// <summary><see cref="Chapters"/> as a theory's cases.</summary>
    public static TheoryData<string> ChapterCases => [.. Chapters];

    /// <summary>The text of a real content file, to mix with a test's own files.</summary>
    public static string ContentFile(string relative) => File.ReadAllText(Path.Combine(ContentRoot, relative));

    /// <summary>One of the repository's demo input scripts (demo/ at the repository's root), read as the program reads it, includes and all.</summary>
    public static InputScript DemoScript(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "demo", name);
            if (File.Exists(path)) return InputScript.Load(path);
        }
        throw new FileNotFoundException($"no demo/{name} above the tests");
    }

    /// <summary>A library of in-memory files; clip fields are found by <paramref name="clips"/>, else in the game's sound bank.</summary>
    public static ContentLibrary Library(Func<string, AudioClip?>? clips, params (string File, string Yaml)[] files)
    {
        var lib = ContentLibrary.FromFiles(files.ToDictionary(f => f.File, f => f.Yaml), Types);
        lib.SoundClips = clips ?? SoundBank.Find;
        return lib;
    }

    /// <summary>The real content folder, wired as the program wires it.</summary>
    public static ContentLibrary RealContent()
        => new(ContentRoot, Types) { SoundClips = SoundBank.Find };

    /// <summary>A new world with the library installed and <paramref name="scene"/> loaded.</summary>
    public static World LoadScene(ContentLibrary lib, string scene = "Main")
    {
        var world = new World();
        lib.Install(world);
        Assert.True(world.Scenes.LoadNow(scene), string.Join("\n", world.Log.Lines.Select(l => l.Text)));
        return world;
    }

    /// <summary>
    /// A new world wired as the program wires it (the real content, the game's art, sounds and rules),
    /// with <paramref name="scene"/> loaded and the world made current, since tests read the registry and
    /// the sound pool between frames.
    /// </summary>
    public static World LoadRealScene(string scene)
    {
        var content = RealContent();
        var world = new World();
        content.Install(world);
        GameSetup.Install(world, content);
        Assert.True(world.Scenes.LoadNow(scene), string.Join("\n", world.Log.Lines.Select(l => l.Text)));
        world.MakeCurrent();
        return world;
    }

    public static IEnumerable<string> LinesOf(World world, LogLevel level)
        => world.Log.Lines.Where(l => l.Level == level).Select(l => l.Text);
}
