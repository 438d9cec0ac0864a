/*
 * Loads the content folder found from the test's base directory under the game's rules, and fails
 * on a single error or warning, listing them all.
 */
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Tests.Content;

public sealed class ContentFolderIsCleanTests
{
    [Fact]
    public void Every_file_of_the_content_folder_loads_without_errors_under_the_games_rules()
    {
        var root = ContentLibrary.FindContentRoot(AppContext.BaseDirectory);
        Assert.True(root is not null, $"no content folder found from {AppContext.BaseDirectory}");
        var warnings = new List<string>();
        var lib = new ContentLibrary(root, new ComponentTypes(typeof(SceneSetting).Assembly), warnings.Add);
        using var world = new World();
        // Must come before ValidateAll, which would otherwise judge the files without the game's
        // rules.
        GameSetup.Install(world, lib);

        var errors = lib.ValidateAll();

        Assert.True(errors.Count == 0, string.Join("\n", errors));
        Assert.True(warnings.Count == 0, string.Join("\n", warnings));
    }
}
