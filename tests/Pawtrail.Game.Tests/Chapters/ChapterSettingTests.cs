/*
 * Checks what a ChapterSetting does to the shared camera, boy, dog and skill buttons when its
 * chapter is cloned into a world. The constructor builds those actors without the SceneSetting
 * registry, so each test decides whether AddRegistry runs before or after the clone. The numbers
 * set in Chapter are the ones AssertArranged expects, so the two must be changed together. Further
 * tests cover flag counts that differ from the button count and values refused at load, and a
 * second class covers changing scenes through SceneChanger.
 */
using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Camera;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Tests.Settings;
using Pawtrail.Game.Tests.Title;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Tests.Chapters;

using Camera = Pawtrail.Engine.Rendering.Camera;

public sealed class ChapterSettingTests : IDisposable
{
    private const float Dt = 1f / 45;

    private readonly World _world = new();
    private readonly GameObject _camera;
    private readonly GameObject _boy;
    private readonly GameObject _dog;
    private readonly GameObject[] _skills;

    /// <summary>The chapter scene's shared actors; the registry is added by the test.</summary>
    public ChapterSettingTests()
    {
        _world.MakeCurrent(); // a chapter cloned between steps looks for the registry at once
        _camera = _world.CreateObject("Main Camera");
        _camera.Tag = "MainCamera";
        // Camera, boy and dog get the different depths -10, 1 and 2, so that a chapter overwriting
        // z along with x and y would show in AssertArranged.
        _camera.Transform.Position = new Vector3(0, 0, -10);
        _camera.AddComponent<Camera>();
        var follow = _camera.AddComponent<CameraFollowCtrl>();
        follow.camShake = _camera.AddComponent<CameraShakeCtrl>();
        _boy = _world.CreateObject("Player");
        _boy.Transform.Position = new Vector3(0, 0, 1);
        _dog = _world.CreateObject("Dog");
        _dog.Transform.Position = new Vector3(0, 0, 2);
        _skills = [_world.CreateObject("ThrowButton"), _world.CreateObject("BarkButton"), _world.CreateObject("SitButton")];
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Kept apart from the constructor so that a test can clone a chapter first. The registry sits
    /// on the camera object, where the attack button test finds it again to swap its buttons.
    /// </summary>
    private void AddRegistry()
    {
        var registry = _camera.AddComponent<SceneSetting>();
        registry.mainCamera = _camera;
        registry.player = _boy;
        registry.dog = _dog;
        registry.skills = _skills;
    }

    /// <summary>A chapter template, outside any scene until it is cloned.</summary>
    private static GameObject Chapter(params bool[] showSkill)
    {
        var root = new GameObject("Meadow") { Tag = "StageData" };
        var setting = root.AddComponent<ChapterSetting>();
        setting.orthographicSize = 6.5f;
        setting.cameraPosition = new Vector2(4, 2.5f);
        setting.cameraXBoundary = new Vector2(4, 76);
        setting.distance = 1.75f;
        setting.playerPosition = new Vector2(2, -1);
        setting.playerScale = 1.5f;
        setting.dogPosition = new Vector2(0.5f, -1.2f);
        setting.dogScale = 0.8f;
        setting.showSkill = showSkill;
        return root;
    }

    /// <summary>
    /// Expects the chapter to have been made with the flags true, false, true; other flags fail on
    /// the last line.
    /// </summary>
    private void AssertArranged()
    {
        // x and y are the chapter's cameraPosition, while z is still the constructor's -10.
        Assert.Equal(new Vector3(4, 2.5f, -10), _camera.Transform.Position);
        Assert.Equal(6.5f, _camera.GetComponent<Camera>()!.OrthographicSize);
        var follow = _camera.GetComponent<CameraFollowCtrl>()!;
        Assert.Equal(new Vector2(4, 76), follow.xPosBoundary);
        Assert.Equal(1.75f, follow.distance);
        Assert.Equal(new Vector3(2, -1, 1), _boy.Transform.Position);
        // The chapter gives one number for the scale and it goes to all three axes: 1.5 becomes
        // (1.5, 1.5, 1.5).
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), _boy.Transform.LocalScale);
        Assert.Equal(new Vector3(0.5f, -1.2f, 2), _dog.Transform.Position);
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), _dog.Transform.LocalScale);
        Assert.Equal([true, false, true], _skills.Select(s => s.ActiveSelf));
    }

    [Fact]
    public void A_cloned_chapter_arranges_camera_boy_dog_and_buttons_at_once_keeping_their_depths()
    {
        AddRegistry();
        // Switched off beforehand, so that its true flag has to turn it on while the second
        // button's false flag turns one off. Both directions are covered.
        _skills[0].SetActive(false);
        _world.Instantiate(Chapter(true, false, true));
        AssertArranged();
        Assert.Equal(0, _world.Log.WarningCount + _world.Log.ErrorCount);
    }

    [Fact]
    public void A_chapter_cloned_before_the_registry_waits_and_then_arranges_everything_in_one_frame()
    {
        // The registry is still missing here, so three frames must pass with the actors exactly
        // where the constructor put them.
        _world.Instantiate(Chapter(true, false, true));
        _world.StepFrames(3, Dt);
        Assert.Equal(new Vector3(0, 0, -10), _camera.Transform.Position);
        Assert.Equal(new Vector3(0, 0, 1), _boy.Transform.Position);
        Assert.True(_skills[1].ActiveSelf);

        AddRegistry();
        _world.Step(Dt);
        AssertArranged();

        // Applied once: the actors are the controllers' from now on.
        _boy.Transform.Position = new Vector3(9, 9, 1);
        _world.StepFrames(3, Dt);
        Assert.Equal(new Vector3(9, 9, 1), _boy.Transform.Position);
    }

    [Fact]
    public void Buttons_without_a_flag_keep_their_state_and_the_shortfall_is_a_warning()
    {
        AddRegistry();
        // Two flags meet three buttons: the first goes off, the second stays on, and the third has
        // no flag and keeps the active state it was created with.
        _world.Instantiate(Chapter(false, true));
        Assert.Equal([false, true, true], _skills.Select(s => s.ActiveSelf));
        Assert.Contains(GameContentKit.LinesOf(_world, Engine.Services.LogLevel.Warning),
            l => l.Contains("showSkill has 2 entries for 3 skill buttons", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first three flags are true in each case, so only the fourth entry decides. Three flags
    /// for four buttons hide the attack button without a warning, unlike two flags for three
    /// buttons, which leave the last one alone and do warn.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, true, true }, false)]
    [InlineData(new[] { true, true, true, false }, false)]
    [InlineData(new[] { true, true, true, true }, true)]
    public void The_attack_button_shows_only_where_a_fourth_flag_asks_for_it(bool[] showSkill, bool shown)
    {
        var attack = _world.CreateObject("AttackButton");
        AddRegistry();
        // Has to come after AddRegistry, which sets the three-button array, and before the clone,
        // which reads it at once.
        _camera.GetComponent<SceneSetting>()!.skills = [.. _skills, attack];

        _world.Instantiate(Chapter(showSkill));

        Assert.Equal(shown, attack.ActiveSelf);
        Assert.All(_skills, s => Assert.True(s.ActiveSelf));
        Assert.Equal(0, _world.Log.WarningCount + _world.Log.ErrorCount);
    }

    /// <summary>
    /// Each case breaks one range and expects exactly one error. The expected line is 6 because the
    /// tested value is the sixth line of the YAML below: object, name, tag, components, type, then
    /// the value. Adding a line above it shifts the number.
    /// </summary>
    [Theory]
    [InlineData("orthographicSize: 0", 6, "orthographicSize")]
    [InlineData("orthographicSize: 21", 6, "orthographicSize")]
    [InlineData("playerScale: -1", 6, "playerScale")]
    [InlineData("dogScale: 4.5", 6, "dogScale")]
    public void Values_outside_their_editor_ranges_are_refused_at_load(string line, int lineNumber, string field)
    {
        var lib = GameContentKit.Library(null, ("templates/Meadow.yaml", $"""
            object:
              name: Meadow
              tag: StageData
              components:
                - type: ChapterSetting
                  {line}
                  showSkill: [true, true, true]
            """));
        var ex = Assert.Throws<ContentException>(() => lib.Template("Meadow"));
        var e = Assert.Single(ex.Errors);
        Assert.Equal(lineNumber, e.Line);
        Assert.Contains(field, e.Message, StringComparison.Ordinal);
    }
}

/// <summary>
/// Shows that ChangeScene only asks for the change: the old scene stays active until the next step,
/// and its objects are gone after it.
/// </summary>
public sealed class SceneChangerTests
{
    [Fact]
    public void Changing_scene_loads_the_named_scene_before_the_next_frame()
    {
        using var world = new World();
        // Filled by the scene's factory when LoadNow runs it, so it is set only once StartScene
        // has loaded.
        SceneChanger? changer = null;
        world.Scenes.Register("StartScene", _ =>
        {
            var button = new GameObject("StartButton");
            changer = button.AddComponent<SceneChanger>();
            changer.sceneName = "ChapterPlayScene";
            return [button];
        });
        world.Scenes.Register("ChapterPlayScene", _ => [new GameObject("Main Camera")]);
        Assert.True(world.Scenes.LoadNow("StartScene"));

        changer!.ChangeScene();
        Assert.Equal("StartScene", world.Scenes.ActiveName);
        world.Step(1f / 45);
        Assert.Equal("ChapterPlayScene", world.Scenes.ActiveName);
        // The reference is still held here, but the changer went with its scene, so Exists reports
        // false.
        Assert.False(changer.Exists());
    }
}
