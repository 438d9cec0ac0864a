/*
 * Copies the shipped content to a temporary folder, makes one damaging edit there and expects the
 * content check to report it in the right file with the right words. Each row of Edits is one run:
 * the test edits the copy, then Check loads it with FullCheck on and returns the errors found. The
 * rows search for exact text in the shipped files, so rewording those files can mean changing the
 * rows too.
 */
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;

namespace Pawtrail.Game.Tests.Content;

/// <summary>
/// Hostile edits of a copy of the shipped content, each of which used to pass the check and fail in play:
/// a chapter that can't be played through, a character with nothing to start, a {scene: path} that finds nothing.
/// </summary>
public sealed class ChapterProofTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each row, so each gets a folder of its own. Only the name is
    /// made here; CopyDirectory creates the folder.
    /// </summary>
    private readonly string _copy = Path.Combine(Path.GetTempPath(), "pawtrail-proof-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is missing if the test failed before its first file was copied, and
        // Directory.Delete would throw on that.
        if (Directory.Exists(_copy)) Directory.Delete(_copy, recursive: true);
    }

    /// <summary>
    /// Relative to the content root and written with forward slashes, because the same text is
    /// looked for in the error messages.
    /// </summary>
    private const string Meadow = "templates/chapters/Meadow.yaml";
    private const string Orchard = "templates/chapters/Orchard.yaml";
    private const string Lakeside = "templates/chapters/Lakeside.yaml";

    /// <summary>File, the text of the lines to change, what to put instead (null: the lines go), the file the error is in, and what it says.</summary>
    public static TheoryData<string, string, string?, string, string> Edits => new()
    {
        { Meadow, "name: Ground Start,", null, Meadow, "playerPosition: no ground under the boy's start" },
        { Meadow, "name: Ground Middle,", null, Meadow, "lies between the boy's start and the exit with nothing to cross it by" },
        { Lakeside, "template: Ground,", null, Lakeside, "the chapter has no ground" },
        { Orchard, "template: GapCatcher", null, Orchard, "nothing catches a fall into the gap from x 102 to 110" },
        { Meadow, "template: ExitDoor", null, Meadow, "the chapter has no exit" },
        { Lakeside, "name: Boathouse Door, position: [94.5,", "name: Boathouse Door, position: [53,", Lakeside, "the exit (x 53, y -2) stands over no ground" },
        { "data/stages/BoyStages.yaml", "}, title: ", "}, trailStart: 0.5, trailEnd: 0.4, title: ", "data/stages/BoyStages.yaml", "trailEnd: the chapter ends its trail at 0.4, not past its start 0.5" },
        { "data/stages/BoyStages.yaml", "}, title: ", "}, trailEnd: 1.5, title: ", "data/stages/BoyStages.yaml", "trailEnd: the trail runs from 0 to 1" },
        { "data/stages/BoyStages.yaml", "Picture}}", "PictureGone}}", "data/stages/BoyStages.yaml", "PictureGone" },
        { "data/stages/BoyStages.yaml", "- {chapter: {template: ", null, "templates/core/ProgressManager.yaml", "stageNameObjects: the character 'Boy' has no chapters" },
        { Meadow, "realDog: {scene: \"Chapter Actors/Dog\"}", "realDog: {scene: \"Chapter Actors/Dgo\"}", Meadow,
            "realDog: {scene: \"Chapter Actors/Dgo\"}: scene 'ChapterPlayScene', where this template is cloned (by BoyStages.chapterObjects) has no object at that path (did you mean 'Chapter Actors/Dog'?)" },
        { Meadow, "realDog: {scene: \"Chapter Actors/Dog\"}", "realDog: {scene: \"Nobody/Here\"}", Meadow, "{scene: \"Nobody/Here\"}: scene 'ChapterPlayScene'" },
        { Meadow, "realDog: {scene: \"Chapter Actors/Dog\"}", "realDog: {scene: \"Chapter Actors/Main Camera/Sky\"}", Meadow, "the object at that path in scene 'ChapterPlayScene', where this template is cloned (by BoyStages.chapterObjects) has no RemindActor" },
        { "templates/remind/RemindRigCutscene.yaml", "cam: {scene: \"Chapter Actors/Main Camera\"}", "cam: {scene: \"Nobody/Here\"}", "templates/remind/RemindRigCutscene.yaml", "{scene: \"Nobody/Here\"}: scene 'RemindRig' has no object at that path" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_hostile_edit_is_refused_by_the_check_at_its_file(string file, string find, string? replace, string errorFile, string message)
    {
        // The edit is made on a copy, so the shipped content stays as it is for the other tests.
        CopyDirectory(GameContentKit.ContentRoot, _copy);
        var path = Path.Combine(_copy, file);
        var lines = File.ReadAllLines(path).ToList();
        // A find ending in '*' stands for the rest of its line, whatever the designer has put there.
        var rest = find.EndsWith('*');
        if (rest) find = find[..^1];
        // FindIndex counts from 0 and gives -1 for no match; adding one yields the line number as
        // errors print it, or 0 when nothing was found.
        var line = lines.FindIndex(l => l.Contains(find, StringComparison.Ordinal)) + 1;
        // Without this, a row whose text has left the shipped file would edit nothing and fail
        // with a misleading message.
        Assert.True(line > 0, $"{file} no longer holds '{find}'");
        // A null replacement removes all lines holding the text, which is how a chapter loses its
        // ground or Boy his whole chapter list. A replacement changes only the first such line.
        if (replace is null) lines.RemoveAll(l => l.Contains(find, StringComparison.Ordinal));
        else if (rest) lines[line - 1] = lines[line - 1][..lines[line - 1].IndexOf(find, StringComparison.Ordinal)] + replace;
        else lines[line - 1] = lines[line - 1].Replace(find, replace, StringComparison.Ordinal);
        File.WriteAllLines(path, lines);

        var errors = Check(_copy).Select(e => e.ToString()).ToList();

        // One matching error is enough, and others may stand beside it. The line number is asked
        // for only when a line was replaced and the error belongs to the edited file: a removed
        // line has no number left, and an error in another file has a position of its own.
        Assert.True(errors.Exists(e => e.Contains($"/{errorFile}:", StringComparison.Ordinal) && e.Contains(message, StringComparison.Ordinal)
                && (replace is null || errorFile != file || e.Contains($"/{errorFile}:{line}:", StringComparison.Ordinal))),
            $"no error in {errorFile} saying \"{message}\" among:\n{string.Join("\n", errors)}");
    }

    /// <summary>Every error of a content folder as the program's check lists them.</summary>
    private static IReadOnlyList<ContentError> Check(string root)
    {
        var lib = new ContentLibrary(root, GameContentKit.Types) { FullCheck = true };
        using var world = new World();
        // The game is installed with this library before validation, in a world that lives only as
        // long as the check.
        GameSetup.Install(world, lib);
        return lib.ValidateAll();
    }

    private static void CopyDirectory(string from, string to)
    {
        // Only files are listed, so an empty folder would not be copied.
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            // File.Copy doesn't create folders, and CreateDirectory does nothing when the folder
            // is already there.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Without the overwrite option this throws if the target exists, so the destination
            // has to be fresh.
            File.Copy(file, target);
        }
    }
}
