/*
 * Runs small scenes through the game's content rules and checks that each fault gives exactly one
 * error, with the right message at the right line. Check builds a library from (path, text) pairs,
 * installs the rules with the painted sprites and validates everything. Marked turns the "# <-" in
 * the YAML into the expected line number, so a case carries its own answer. The last test places
 * shipped templates, where a missing target or number is an error only once a scene leaves it out.
 */
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Game.Art;

namespace Pawtrail.Game.Tests.Content;

/// <summary>
/// Save points, transfer areas, activators and exits that could never work are errors at the line that
/// authored them. Each case is a scene with the line the error belongs to marked "# <-".
/// </summary>
public sealed class ExitRulesTests
{
    /// <summary>
    /// Lazy paints once, on first use, and hands the same library to each later Check. The library
    /// stays in use after the world it came from is disposed, so it must not depend on a live
    /// world.
    /// </summary>
    private static readonly Lazy<SpriteLibrary> s_painted = new(() =>
    {
        using var world = new World();
        GameArt.Install(world);
        return world.Services.Get<SpriteLibrary>();
    });

    private static IReadOnlyList<ContentError> Check(params (string File, string Yaml)[] files)
    {
        var lib = GameContentKit.Library(null, files);
        GameContentRules.Install(lib, s_painted.Value);
        return lib.ValidateAll();
    }

    private static int Marked(string yaml) => Array.FindIndex(yaml.Split('\n'), l => l.Contains("# <-", StringComparison.Ordinal)) + 1;

    /// <summary>
    /// The raw string keeps two spaces before "- name", which makes this one more item of the
    /// objects list it is appended to. It goes after the case's own text so that the marked line
    /// keeps its number, and behind a "\n" because a raw string ends without one.
    /// </summary>
    private const string Black = """
          - name: Black
            id: black
            active: false
            components:
              - {type: Canvas, SortingOrder: 100}
              - {type: Image, Color: "#00000000"}
        """;

    /// <summary>
    /// Each row is a scene and part of the message it must give. A scene may break one rule only,
    /// so it also defines what it is not about: the activator without a collider still has its
    /// lamp, and the one without a target has its collider. Two rows sit on a border: a stage-clear
    /// canvas at 100 fails against a black screen at 100, as it has to be strictly above, and a
    /// rangeOfSpawnPositionX of 6 is just past the 0 to 5 allowed.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        {
            """
            objects:
              - name: Area
                tag: Trigger
                components:
                  - {type: PlayerPositionTransferInfo, transferPosition: [1, 2]}   # <-
            """,
            "a transfer area needs a BoxCollider2D of its own"
        },
        {
            """
            objects:
              - name: Area
                components:
                  - {type: BoxCollider2D, Size: [1, 1]}
                  - {type: PlayerPositionTransferInfo, transferPosition: [1, 2]}   # <-
            """,
            "a transfer area must be tagged \"Trigger\" (it is \"Untagged\")"
        },
        {
            """
            objects:
              - {name: Lamp, id: lamp, active: false}
              - name: Area
                components:
                  - {type: ObjectActivator, targetObject: {ref: lamp}}   # <-
            """,
            "an activator needs a BoxCollider2D of its own"
        },
        {
            """
            objects:
              - name: Area
                components:
                  - {type: BoxCollider2D, Size: [1, 1]}
                  - {type: ObjectActivator}   # <-
            """,
            "an activator names no targetObject"
        },
        {
            """
            objects:
              - name: Exit
                components:
                  - {type: BoxCollider2D, Size: [1, 1], IsTrigger: true}
                  - {type: FadeScene}   # <-
            """,
            "an exit names no blackScreen"
        },
        {
            """
            objects:
              - name: Exit
                components:
                  - {type: BoxCollider2D, Size: [1, 1], IsTrigger: true}
                  - {type: FadeScene, blackScreen: {ref: black}}   # <-
              - name: Black
                id: black
                components:
                  - {type: Canvas}
            """,
            "the exit's blackScreen 'Black' carries no UI Image"
        },
        {
            """
            objects:
              - name: Exit
                components:
                  - {type: BoxCollider2D, Size: [1, 1], IsTrigger: true}
                  - {type: FadeScene, blackScreen: {ref: black}}   # <-
              - name: Black
                id: black
                components:
                  - {type: Canvas, RenderMode: WorldSpace}
                  - {type: Image}
            """,
            "the exit's blackScreen 'Black' is not on a screen-space Canvas"
        },
        {
            """
            objects:
              - {name: Clear, id: clear, active: false}
              - name: Exit
                components:
                  - {type: BoxCollider2D, Size: [1, 1], IsTrigger: true}
                  - {type: StageClearAtExit, target: {ref: clear}}   # <-
            """,
            "StageClearAtExit waits for its FadeScene's black screen: put it beside a FadeScene"
        },
        {
            """
            objects:
              - name: Clear
                id: clear
                active: false
                components:
                  - {type: Canvas, SortingOrder: 100}
              - name: Exit
                components:
                  - {type: BoxCollider2D, Size: [1, 1], IsTrigger: true}
                  - {type: FadeScene, blackScreen: {ref: black}}
                  - {type: StageClearAtExit, target: {ref: clear}}   # <-
            """ + "\n" + Black,
            "the stage-clear screen 'Clear' is drawn under the black screen (canvas SortingOrder 100, not above 100)"
        },
        {
            """
            objects:
              - name: Exit
                components:
                  - {type: BoxCollider2D, Size: [1, 1]}
                  - {type: FadeScene, blackScreen: {ref: black}}   # <-
            """ + "\n" + Black,
            "FadeScene hears trigger contacts but there is no trigger collider"
        },
        {
            """
            objects:
              - name: Save
                components:
                  - {type: BoxCollider2D, Size: [1, 3], IsTrigger: true}
                  - {type: PlayerSavePoint, rangeOfSpawnPositionX: 1}   # <-
            """,
            "savePointNum must be 1 or more"
        },
        {
            """
            objects:
              - name: Save
                components:
                  - {type: BoxCollider2D, Size: [1, 3], IsTrigger: true}
                  - {type: PlayerSavePoint, savePointNum: 2, rangeOfSpawnPositionX: 6}   # <-
            """,
            "rangeOfSpawnPositionX must be from 0 to 5, not 6"
        },
    };

    /// <summary>
    /// Single also fails when a second error turns up, so a rule that starts to report one fault
    /// twice is noticed here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_mechanism_that_could_never_work_is_an_error_at_its_line(string yaml, string message)
    {
        var errors = Check(("scenes/S.yaml", yaml + "\n"));
        var error = Assert.Single(errors);
        Assert.True(error.File.EndsWith("S.yaml", StringComparison.Ordinal) && error.Message.Contains(message, StringComparison.Ordinal), error.ToString());
        var line = Marked(yaml);
        // A scene without a mark gives 0 and has only its file and message checked.
        if (line > 0) Assert.True(error.Line == line, $"at line {error.Line}, not {line}: {error}");
    }

    [Fact]
    public void The_exit_and_save_point_templates_leave_their_target_and_number_to_the_placement_which_must_give_them()
    {
        const string scene = """
            objects:
              - {template: StageClearScreen, id: clear}
              - {template: ExitDoor, set: {StageClearAtExit: {target: {ref: clear}}}}
              - {template: ExitDoor, position: [5, 0]}   # <-
              - {template: SavePoint, set: {PlayerSavePoint: {savePointNum: 1}}}
            """;
        // The shipped files get paths directly under templates/, and the scenes refer to them by
        // bare name.
        var files = new[]
        {
            ("templates/ExitDoor.yaml", GameContentKit.ContentFile("templates/level/ExitDoor.yaml")),
            ("templates/SavePoint.yaml", GameContentKit.ContentFile("templates/level/SavePoint.yaml")),
            ("templates/StageClearScreen.yaml", GameContentKit.ContentFile("templates/core/StageClearScreen.yaml")),
        };
        // The templates alone must pass, although they leave the target and the number open.
        Assert.Empty(Check(files));
        var error = Assert.Single(Check([.. files, ("scenes/S.yaml", scene)]));
        Assert.True(error.Line == Marked(scene) && error.Message.Contains("StageClearAtExit names no target", StringComparison.Ordinal), error.ToString());
        var unnumbered = Assert.Single(Check([.. files, ("scenes/S.yaml", "objects:\n  - {template: SavePoint}\n")]));
        Assert.True(unnumbered.Line == 2 && unnumbered.Message.Contains("savePointNum must be 1 or more", StringComparison.Ordinal), unnumbered.ToString());
    }
}
