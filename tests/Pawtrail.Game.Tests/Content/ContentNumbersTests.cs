/*
 * Checks that a bad number written into a shipped YAML file is reported at the right line and
 * field. Each row of Hostile edits one line in a fresh copy of the content folder; a
 * ContentLibrary is then opened on that copy, GameSetup.Install is run on it, and ValidateAll
 * returns the errors to compare. xUnit builds a new instance for each row, so each row has its own
 * folder, which Dispose deletes afterwards.
 */
using System.Text.RegularExpressions;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;

namespace Pawtrail.Game.Tests.Content;

/// <summary>A number in the shipped chapters made hostile: the check names its file, line and field rather than letting the boy walk at NaN.</summary>
public sealed class ContentNumbersTests : IDisposable
{
    private readonly string _copy = Path.Combine(Path.GetTempPath(), "pawtrail-numbers-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_copy)) Directory.Delete(_copy, recursive: true);
    }

    /// <summary>A file, a pattern to find in it and what to put instead, and the end of the error's path and a piece of its message.</summary>
    public static TheoryData<string, string, string, string, string> Hostile => new()
    {
        { "templates/chapters/Meadow.yaml", @"playerPosition: \[[^,]+", "playerPosition: [.nan", "(ChapterSetting).playerPosition[0]", ".nan is not a finite number" },
        { "templates/chapters/Meadow.yaml", @"playerScale: 1\b", "playerScale: 0", "(ChapterSetting).playerScale", "'playerScale' must be above 0, got 0" },
        { "templates/chapters/Meadow.yaml", @"name: Marker Right, position: \[[^,]+", "name: Marker Right, position: [.inf", "(Marker Right).position[0]", ".inf is not a finite number" },
        { "templates/level/MovingPlatform.yaml", @"direction: \[[^,]+", "direction: [-.inf", "(DirectinalMovingGround).direction[0]", "-.inf is not a finite number" },
        { "templates/level/MovingPlatform.yaml", @"speed: \S+", "speed: .nan", "(DirectinalMovingGround).speed", ".nan is not a finite number" },
        { "templates/level/Wall.yaml", @"Size: \[[^,]+", "Size: [0", "(BoxCollider2D).Size", "'Size' must be above 0, got 0" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_number_in_a_chapter_is_an_error_at_its_file_line_and_field(string file, string find, string replace, string pathEnd, string fragment)
    {
        Copy(GameContentKit.ContentRoot, _copy);
        var path = Path.Combine(_copy, file);
        var lines = File.ReadAllLines(path);
        var pattern = new Regex(find);
        // Only the first matching line is edited. The index counts from 0 and is -1 when nothing
        // matches, while errors count lines from 1, hence the + 1 further down.
        var line = Array.FindIndex(lines, l => pattern.IsMatch(l));
        Assert.True(line >= 0, $"{file} has no '{find}'");
        // The pattern eats the old number up to its comma, so "playerPosition: [3, 4]" would
        // become "playerPosition: [.nan, 4]" and the list keeps its length.
        lines[line] = pattern.Replace(lines[line], replace, 1);
        File.WriteAllLines(path, lines);

        var lib = new ContentLibrary(_copy, GameContentKit.Types);
        using var world = new World();
        GameSetup.Install(world, lib);
        var errors = lib.ValidateAll();

        // Files that use the edited one may report errors too; those are let through, but the
        // edited file itself must have exactly one.
        var error = Assert.Single(errors, e => e.File.EndsWith("/" + file, StringComparison.Ordinal));
        Assert.Equal(line + 1, error.Line);
        Assert.EndsWith(pathEnd, error.Path, StringComparison.Ordinal);
        Assert.Contains(fragment, error.Message, StringComparison.Ordinal);
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            // File.Copy does not create folders, so the parent must exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
