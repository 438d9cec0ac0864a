using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Core;

/// <summary>
/// The scene's registry, on the object tagged "MainCamera": the camera, the boy, the dog, the joystick
/// and the skill buttons (0 throw, 1 bark, 2 sit, 3 attack; tutorials and chapter set-up count on that
/// order). It also fixes the display settings when the scene starts.
/// </summary>
public sealed class SceneSetting : Component, IContentBound
{
    private const string MainCameraTag = Tags.MainCamera;

    public GameObject? mainCamera;
    public GameObject? player;
    public GameObject? dog;
    public GameObject? joystick;

    /// <summary>The skill buttons: 0 throw, 1 bark, 2 sit, 3 attack.</summary>
    public GameObject[] skills = [];

    /// <summary>
    /// The registry of the current world's loaded scene: found by the tag "MainCamera" on first use and
    /// kept as a service of its scene, so it goes when that scene unloads. None (and nothing kept) when
    /// the tagged object has no registry.
    /// </summary>
    public static SceneSetting? Instance
    {
        get
        {
            var world = World.Current;
            var kept = world.Services.Find<SceneSetting>();
            // Destroyed on its own while its scene stays: look again.
            if (kept.Exists() && kept!.GameObject.IsLive) return kept;
            world.Services.Remove<SceneSetting>();
            var tagged = world.FindWithTag(MainCameraTag);
            if (tagged is null)
            {
                world.Log.Error($"SceneSetting: there is no object tagged \"{MainCameraTag}\" in scene '{world.Scenes.ActiveName}'.");
                return null;
            }
            var found = tagged.GetComponent<SceneSetting>();
            if (found is not null) world.Services.SetForScene(found, tagged.Scene!);
            return found;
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
