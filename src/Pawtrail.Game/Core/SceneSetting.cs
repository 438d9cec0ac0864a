using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Core;

/// <summary>
/// The scene's registry, on the object tagged "MainCamera": the camera, the boy, the dog, the joystick
/// and the skill buttons (0 throw, 1 bark, 2 sit; tutorials and chapter set-up count on that order).
/// It also fixes the display settings when the scene starts.
/// </summary>
public sealed class SceneSetting : Component, IContentBound
{
    private const string MainCameraTag = Tags.MainCamera;

    // One cache per thread, as World.Current is, so a world on another thread never sees this one's registry.
    [ThreadStatic] private static SceneSetting? instance;

    public GameObject? mainCamera;
    public GameObject? player;
    public GameObject? dog;
    public GameObject? joystick;

    /// <summary>The skill buttons: 0 throw, 1 bark, 2 sit.</summary>
    public GameObject[] skills = [];

    /// <summary>
    /// The registry of the loaded scene: found by the tag "MainCamera" on first use and kept until its
    /// scene goes. None (and nothing kept) when the tagged object has no registry.
    /// </summary>
    public static SceneSetting? Instance
    {
        get
        {
            var world = World.Current;
            if (instance.Exists() && instance!.GameObject.IsLive && ReferenceEquals(instance.GameObject.Scene!.World, world))
                return instance;
            instance = null;
            var tagged = world.FindWithTag(MainCameraTag);
            if (tagged is null)
            {
                world.Log.Error($"SceneSetting: there is no object tagged \"{MainCameraTag}\" in scene '{world.Scenes.ActiveName}'.");
                return null;
            }
            instance = tagged.GetComponent<SceneSetting>();
            return instance;
        }
    }

    public GameObject? MainCamera => mainCamera;
    public GameObject? Player => player;
    public GameObject? Dog => dog;
    public GameObject? Joystick => joystick;
    public GameObject[] Skills => skills;

    protected override void OnStart()
    {
        World.Screen.SetResolution(1920, 1080, false);
        World.Screen.VSyncCount = 0;
        World.Screen.TargetFrameRate = 45;
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        for (var i = 0; i < skills.Length; i++)
            if (skills[i] is null) issues.Error(nameof(skills), $"skills[{i}] is empty; every skill button entry needs its object");
    }
}
