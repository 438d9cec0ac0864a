/*
 * Small YAML scenes go through the real content loading to check which settings panels and links
 * the rules accept. Loading builds a throwaway world, installs the art and the content rules, and
 * hands back the ContentException that stopped the load, or null when nothing did. The bad cases
 * each change one value of a working fixture, so the single error they expect belongs to that
 * change.
 */
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Game.Art;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Tests.Chapters;
using Pawtrail.Game.Tests.Title;
using Pawtrail.Game.Title;
using static Pawtrail.Game.Tests.GameContentKit;

namespace Pawtrail.Game.Tests.Settings;

/// <summary>A settings panel that could not work, or a link that is no plain https page, stops the load at its line.</summary>
public sealed class SettingsContentTests
{
    /// <summary>
    /// The bad cases replace text in this scene by exact match, so a line reworded or respaced here
    /// has to be changed in their InlineData too.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Canvas
            components:
              - type: Canvas
            children:
              - name: Joystick
                id: joystick
                components:
                  - type: Image
                    id: base
                  - type: ImageCheck
                    ImagePool: [{ref: base}]
              - name: Panel
                id: panel
                active: false
                children:
                  - name: Joystick Toggle
                    components:
                      - type: Toggle
                        id: joystickToggle
                  - name: Skills Toggle
                    components:
                      - type: Toggle
                        id: skillsToggle
                  - name: Music
                    components:
                      - type: Slider
                        id: music
                  - name: Effects
                    components:
                      - type: Slider
                        id: effects
              - name: Settings
                components:
                  - type: SettingUIScript
                    JoystickUI: {ref: joystick}
                    SettingUI: [{ref: panel}]
                    ShowJutstickUI: {ref: joystickToggle}
                    ShowSkillUI: {ref: skillsToggle}
                    BgMusicUI: {ref: music}
                    EffMusicUI: {ref: effects}
                  - type: URLCtrl
                    twitterUrl: "https://twitter.com/"
        """;

    private static ContentException? Loading(string yaml)
    {
        using var world = new World();
        GameArt.Install(world);
        var lib = Library(null, ("scenes/Main.yaml", yaml));
        // The rules go in before the roots are created, since CreateRoots is where the errors are
        // expected. Only that call is inside the try: an exception from the set-up above it is not
        // taken for a result.
        GameContentRules.Install(lib, world.Services.Get<SpriteLibrary>());
        try
        {
            lib.FindScene("Main")!.CreateRoots(world);
            return null;
        }
        catch (ContentException ex)
        {
            return ex;
        }
    }

    /// <summary>
    /// Guards the bad cases: with an error already in the fixture, theirs would prove nothing.
    /// </summary>
    [Fact]
    public void The_fixture_itself_loads()
    {
        Assert.Null(Loading(Scene));
    }

    // The panel needs its widgets, not the settings memory a game's set-up hooks in: a world without it
    // (a test's) opens and closes it all the same.
    [Fact]
    public void The_panel_opens_and_closes_in_a_world_without_the_settings_memory()
    {
        using var world = LoadScene(Library(null, ("scenes/Main.yaml", Scene)));
        // Using declarations are disposed in reverse order, so this scope ends before the world
        // does.
        using var _ = world.Enter();
        var panel = world.FindObjectOfType<SettingUIScript>()!;
        panel.SettingBtnDown();
        Assert.True(panel.isPause);
        panel.SettingBtnDown();
        Assert.False(panel.isPause);
        Assert.Equal(1, world.Time.TimeScale);
    }

    [Theory]
    [InlineData("twitterUrl: \"https://twitter.com/\"", "twitterUrl: \"http://twitter.com/\"", "(URLCtrl).twitterUrl")]
    [InlineData("twitterUrl: \"https://twitter.com/\"", "twitterUrl: \"javascript:alert(1)\"", "(URLCtrl).twitterUrl")]
    [InlineData("twitterUrl: \"https://twitter.com/\"", "twitterUrl: \"https://twit ter.com/\"", "(URLCtrl).twitterUrl")]
    [InlineData("twitterUrl: \"https://twitter.com/\"", "twitterUrl: \"twitter.com\"", "(URLCtrl).twitterUrl")]
    [InlineData("twitterUrl: \"https://twitter.com/\"", "twitterUrl: ~", "(URLCtrl).twitterUrl")]
    [InlineData("BgMusicUI: {ref: music}", "BgMusicUI: ~", "(SettingUIScript).BgMusicUI")]
    [InlineData("JoystickUI: {ref: joystick}", "JoystickUI: {ref: panel}", "(SettingUIScript).JoystickUI")] // no ImageCheck there
    [InlineData("JoystickUI: {ref: joystick}", "JoystickUI: ~", "(SettingUIScript).JoystickUI")]
    public void A_bad_value_is_an_error_naming_file_line_and_field(string good, string bad, string path)
    {
        // If the good text is not in the scene, Replace changes nothing, the load succeeds and the
        // null check below fails the test.
        var yaml = Scene.Replace(good, bad);
        var ex = Loading(yaml);
        Assert.NotNull(ex);
        var e = Assert.Single(ex!.Errors);
        Assert.Equal("scenes/Main.yaml", e.File);
        // The part after the last dot is the YAML key: "(URLCtrl).twitterUrl" gives "twitterUrl".
        var field = path[(path.LastIndexOf('.') + 1)..];
        Assert.Equal(yaml.Split('\n').ToList().FindIndex(l => l.TrimStart().StartsWith(field + ":", StringComparison.Ordinal)) + 1, e.Line);
        // Only the end of the path is compared, so the objects leading to the component are left
        // open.
        Assert.EndsWith(path, e.Path, StringComparison.Ordinal);
    }
}
