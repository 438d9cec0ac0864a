/*
 * Checks how SceneSetting.Instance finds the registry on the object tagged "MainCamera", keeps it,
 * and lets go of it when the scene or the current world changes. The lookup depends on which world
 * is current, so the constructor makes the test's world current before a test reads Instance, and
 * Dispose ends that world afterwards. Tests either add a registry by hand or load ChapterScene
 * through the scene manager. Others cover the display setup, a content error, the cutscene flag,
 * which is also held per world, and the numbers of shared enums.
 */
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Tests.Core;

public sealed class SceneRegistryTests : IDisposable
{
    private readonly World _world = new();

    // The registry is asked for outside the world's steps here.
    public SceneRegistryTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    /// <summary>A scene source: a camera tagged "MainCamera" carrying a registry, and a boy.</summary>
    private static IReadOnlyList<GameObject> ChapterScene(World world)
    {
        // The parameter is there to fit the scene source signature. The objects are made with
        // plain constructors and handed back as roots.
        _ = world;
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        var boy = new GameObject("Player") { Tag = "Player" };
        var registry = camera.AddComponent<SceneSetting>();
        registry.mainCamera = camera;
        registry.player = boy;
        return [camera, boy];
    }

    /// <summary>
    /// Creates a new camera on each call, so calling it twice leaves two registries in the world.
    /// </summary>
    private SceneSetting AddRegistry(string tag = "MainCamera")
    {
        var camera = _world.CreateObject("Main Camera");
        camera.Tag = tag;
        return camera.AddComponent<SceneSetting>();
    }

    [Fact]
    public void The_registry_is_searched_once_per_scene_and_then_kept()
    {
        var registry = AddRegistry();
        Assert.Same(registry, SceneSetting.Instance);

        registry.GameObject.Tag = "Untagged"; // a second search would find nothing now
        // This camera does carry the tag, so a fresh search would now answer the second registry.
        // Getting the first one back proves that the answer was kept.
        var second = AddRegistry();
        Assert.Same(registry, SceneSetting.Instance);
        Assert.NotSame(second, SceneSetting.Instance);
        Assert.Equal(0, _world.Log.ErrorCount);
    }

    [Fact]
    public void After_a_scene_load_the_new_scene_registry_is_found_never_the_destroyed_one()
    {
        _world.Scenes.Register("ChapterPlayScene", ChapterScene);
        Assert.True(_world.Scenes.LoadNow("ChapterPlayScene"));
        var first = SceneSetting.Instance!;
        Assert.Equal("Player", first.Player!.Name);

        // Loading the same scene again destroys the first registry while the test still holds a
        // reference to it. A lookup that only checked its kept answer for null would return the
        // dead one.
        Assert.True(_world.Scenes.LoadNow("ChapterPlayScene"));
        var second = SceneSetting.Instance!;

        Assert.NotSame(first, second);
        Assert.False(first.Exists());
        Assert.True(second.GameObject.IsLive);
        // The new registry's fields must point into the new scene, not back at the destroyed
        // camera.
        Assert.Same(second.GameObject, second.MainCamera);
    }

    [Fact]
    public void A_registry_of_another_world_is_never_answered()
    {
        var mine = AddRegistry();
        Assert.Same(mine, SceneSetting.Instance);

        using (var other = new World())
        {
            // The other world passes through four stages: made, entered, stepped and disposed.
            // Only inside the Enter scope may its registry be answered, and after each of the
            // other stages the lookup must be back at this world's own.
            Assert.Same(mine, SceneSetting.Instance); // made, not current
            var theirs = other.CreateObject("Main Camera");
            theirs.Tag = "MainCamera";
            var theirRegistry = theirs.AddComponent<SceneSetting>();
            using (other.Enter()) Assert.Same(theirRegistry, SceneSetting.Instance);
            Assert.Same(mine, SceneSetting.Instance);
            other.Step(0.02f);
            Assert.Same(mine, SceneSetting.Instance); // a step gives the current world back
        }

        Assert.Same(mine, SceneSetting.Instance);
    }

    [Fact]
    public void A_scene_without_a_main_camera_logs_an_error_and_answers_none()
    {
        _world.CreateObject("Boy").Tag = "Player";
        // Read once on purpose, because the next line expects exactly one error in the log.
        Assert.Null(SceneSetting.Instance);
        var line = Assert.Single(_world.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("\"MainCamera\"", line.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_main_camera_without_a_registry_answers_none_and_is_searched_again()
    {
        var camera = _world.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        Assert.Null(SceneSetting.Instance);
        // A camera without the component is a quieter case than no camera at all: the answer is
        // null, but no error is logged.
        Assert.Equal(0, _world.Log.ErrorCount);

        // Finding the registry now shows that the earlier null was not kept as a final answer.
        var registry = camera.AddComponent<SceneSetting>();
        Assert.Same(registry, SceneSetting.Instance);
    }

    [Fact]
    public void The_registry_sets_up_the_display_on_its_first_frame()
    {
        // Each starting value differs from the one expected later, so a setting the registry
        // failed to write would show up.
        _world.Screen.SetResolution(800, 600, true);
        _world.Screen.VSyncCount = 1;
        _world.Screen.TargetFrameRate = 60;
        var requests = _world.Screen.RequestVersion;
        AddRegistry();
        Assert.Equal(requests, _world.Screen.RequestVersion); // not before its first frame

        _world.Step(1f / 45f);
        var s = _world.Screen;
        Assert.Equal((1920, 1080, false, 0, 45), (s.RequestedWidth, s.RequestedHeight, s.FullScreen, s.VSyncCount, s.TargetFrameRate));

        // Three more frames leave the request version just one above its start, so the setup runs
        // once and does not override later changes each frame.
        _world.StepFrames(3, 1f / 45f);
        Assert.Equal(requests + 1, s.RequestVersion);
    }

    [Fact]
    public void An_empty_skill_entry_in_content_is_an_error_naming_its_line()
    {
        var lib = ContentLibrary.FromFiles(new Dictionary<string, string>
        {
            ["scenes/Main.yaml"] = """
                objects:
                  - name: Main Camera
                    tag: MainCamera
                    components:
                      - type: SceneSetting
                        skills: [{ref: throw}, ~, {ref: throw}]
                  - {name: Throw, id: throw}
                """,
        }, new ComponentTypes(typeof(SceneSetting).Assembly));
        var ex = Assert.Throws<ContentException>(() => lib.FindScene("Main")!.CreateRoots(_world));
        var e = Assert.Single(ex.Errors);
        Assert.Equal(6, e.Line);
        Assert.Contains("skills[1] is empty", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_cutscene_flag_starts_down_and_outlives_a_scene_load()
    {
        _world.Scenes.Register("ChapterPlayScene", ChapterScene);
        Assert.False(CameraRemindStatus.Instance.isRemindWorking);
        CameraRemindStatus.Instance.isRemindWorking = true;

        Assert.True(_world.Scenes.LoadNow("ChapterPlayScene"));
        // Stepping after the load gives the new scene's components a chance to run, so the flag is
        // shown to survive them too.
        _world.StepFrames(3, 1f / 45f);
        Assert.True(CameraRemindStatus.Instance.isRemindWorking);
        Assert.Same(CameraRemindStatus.Instance, CameraRemindStatus.Instance);

        using var fresh = new World();
        // The new world starts with its own flag down, and leaving its scope brings back the
        // raised flag of the first.
        using (fresh.Enter()) Assert.False(CameraRemindStatus.Instance.isRemindWorking);
        Assert.True(CameraRemindStatus.Instance.isRemindWorking);
    }

    /// <summary>
    /// RIGHT is -1 and LEFT is 1, so code that does sums with a direction must not assume that
    /// right is positive.
    /// </summary>
    [Theory]
    [InlineData(EDirection.RIGHT, -1)]
    [InlineData(EDirection.STATIC, 0)]
    [InlineData(EDirection.LEFT, 1)]
    [InlineData(EEntityState.IDLE, 0)]
    [InlineData(EEntityState.WALK, 1)]
    [InlineData(EEntityState.PREPARE_THROW, 2)]
    [InlineData(EEntityState.THROW, 3)]
    [InlineData(EEntityState.RUN, 4)]
    [InlineData(EEntityState.CATCH, 5)]
    [InlineData(EEntityState.BARK, 6)]
    [InlineData(EEntityState.SIT, 7)]
    [InlineData(EEntityState.AUTO_SIT, 8)]
    [InlineData(StartUIStateController.State.Logo, 0)]
    [InlineData(StartUIStateController.State.Lobby, 1)]
    [InlineData(StartUIStateController.State.Album, 2)]
    public void Shared_enumerations_keep_their_numbers(Enum value, int number)
    {
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(value.GetType()));
        Assert.Equal(number, Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));
    }
}
