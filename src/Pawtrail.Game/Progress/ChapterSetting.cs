using System.Collections;
using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Camera;
using Pawtrail.Game.Core;
using Pawtrail.Game.Player;

namespace Pawtrail.Game.Progress;

using Camera = Pawtrail.Engine.Rendering.Camera;

/// <summary>
/// On a chapter template's root: as soon as the chapter is cloned into the play scene it puts the
/// scene's camera, boy and dog where this chapter starts and shows its skill buttons, once. The actors
/// belong to the scene and are reached through its registry; if there is none yet, it waits for it.
/// </summary>
public sealed class ChapterSetting : Component, IContentBound
{
    // About Camera
    public float orthographicSize = Camera.DefaultOrthographicSize;
    public Vector2 cameraPosition;

    /// <summary>Smallest (x) and largest (y) camera x in this chapter.</summary>
    public Vector2 cameraXBoundary;

    /// <summary>The camera's height above its target.</summary>
    public float distance;

    // About Player
    public Vector2 playerPosition;
    [Positive]
    public float playerScale = 1f;

    // About Dog
    public Vector2 dogPosition;
    [Positive]
    public float dogScale = 1f;

    // About UI: one flag per skill button, in the registry's order; the attack button's is optional.
    public bool[] showSkill = [];

    // From this entry on, a chapter that says nothing keeps the button hidden: chapters written before
    // the attack button came list only three.
    private const int FirstOptionalSkill = 3;

    private bool _loaded;

    /// <summary>The game clock when the chapter came in: its stage-clear screen tells how long it took from there.</summary>
    public double StartedAt { get; private set; }

    protected override void OnCreated() => StartedAt = Time.TimeAsDouble;

    protected override void OnEnabled()
    {
        // A component cannot run a routine before it is live, so "when created" is its first enable.
        if (!_loaded) StartRoutine(IELoad());
    }

    public IEnumerator IELoad()
    {
        SceneSetting? registry;
        while (!(registry = SceneSetting.Instance).Exists()) yield return null;
        _loaded = true;

        PlaceCamera(registry!.MainCamera);
        Place(registry.Player, "player", playerPosition, playerScale);
        // Taken off any platform: the contact's end would only come with the next physics step, and
        // until then the dog would still sit aboard the old chapter's platform, and go with it.
        if (registry.Player.Exists() && registry.Player!.GetComponent<PlayerMoveCtrl>() is { } boyMove) boyMove.movingGround = null;
        Place(registry.Dog, "dog", dogPosition, dogScale);
        ShowSkills(registry.Skills);
    }

    private void PlaceCamera(GameObject? cameraObject)
    {
        if (!cameraObject.Exists())
        {
            Log.Error($"ChapterSetting '{GameObject.Path}': the scene registry names no main camera.");
            return;
        }
        var t = cameraObject!.Transform;
        t.Position = new Vector3(cameraPosition.X, cameraPosition.Y, t.Position.Z);

        var camera = cameraObject.GetComponent<Camera>();
        if (camera is null) Log.Error($"ChapterSetting '{GameObject.Path}': the main camera '{cameraObject.Name}' has no Camera.");
        else camera.OrthographicSize = orthographicSize;

        var follow = cameraObject.GetComponent<CameraFollowCtrl>();
        if (follow is null)
        {
            Log.Error($"ChapterSetting '{GameObject.Path}': the main camera '{cameraObject.Name}' has no CameraFollowCtrl.");
            return;
        }
        follow.xPosBoundary = cameraXBoundary;
        follow.distance = distance;
    }

    private void Place(GameObject? actor, string role, Vector2 position, float scale)
    {
        if (!actor.Exists())
        {
            Log.Error($"ChapterSetting '{GameObject.Path}': the scene registry names no {role}.");
            return;
        }
        var t = actor!.Transform;
        // A platform the actor rode belongs to the chapter that is going, and would take him along.
        t.SetParent(null, true);
        t.Position = new Vector3(position.X, position.Y, t.Position.Z);
        t.LocalScale = new Vector3(scale, scale, scale);
    }

    private void ShowSkills(GameObject[] skills)
    {
        for (var i = 0; i < skills.Length; i++)
        {
            // A button without a flag keeps whatever the scene gave it.
            if (i >= showSkill.Length)
            {
                if (i >= FirstOptionalSkill)
                {
                    if (skills[i].Exists()) skills[i].SetActive(false);
                    continue;
                }
                Log.Warning($"ChapterSetting '{GameObject.Path}': showSkill has {showSkill.Length} entries for {skills.Length} skill buttons; '{skills[i]?.Name}' is left as it is.");
                break;
            }
            if (skills[i].Exists()) skills[i].SetActive(showSkill[i]);
        }
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (!(orthographicSize > 0 && orthographicSize <= 20))
            issues.Error(nameof(orthographicSize), $"orthographicSize must be above 0 and at most 20 (half the view's height in units), not {orthographicSize}");
        if (!(playerScale > 0 && playerScale <= 4))
            issues.Error(nameof(playerScale), $"playerScale must be above 0 and at most 4, not {playerScale}");
        if (!(dogScale > 0 && dogScale <= 4))
            issues.Error(nameof(dogScale), $"dogScale must be above 0 and at most 4, not {dogScale}");
        if (showSkill is null) issues.Error(nameof(showSkill), "showSkill needs one flag per skill button");
    }
}
