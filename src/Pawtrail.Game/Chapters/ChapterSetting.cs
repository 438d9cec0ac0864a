using System.Collections;
using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Camera;
using Pawtrail.Game.Core;
using Pawtrail.Game.Level;
using Pawtrail.Game.Player;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Chapters;

using Camera = Pawtrail.Engine.Rendering.Camera;

/// <summary>
/// On a chapter template's root: as soon as the chapter is cloned into the play scene it puts the
/// scene's camera, boy and dog where this chapter starts and shows its skill buttons, once. The actors
/// belong to the scene and are reached through its registry; if there is none yet, it waits for it.
/// While the chapter is played it also watches for a boy who has fallen past all of its ground and every
/// catcher (a gap nothing was put under): he is put back at the last save point he reached, with a warning.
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

    /// <summary>How far below the chapter's lowest ground and catcher the boy may drop before he is taken to have fallen past them all.</summary>
    public const float FallMargin = 4f;

    private bool _loaded;
    private SceneSetting? _registry;
    private float _floor = float.NegativeInfinity;
    private float _standHeight;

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
        WatchFalls(registry);
    }

    protected override void OnUpdate()
    {
        if (_registry is null || !_registry.Player.Exists()) return;
        var boy = _registry.Player!;
        if (!(boy.Transform.Position.Y < _floor)) return;
        // A save point of an earlier chapter is gone with it: this chapter's start stands in for it.
        var save = PlayerSaveData.Instance.SavePoint;
        if (!save.Exists() || !save!.Transform.IsChildOf(Transform)) save = null;
        var back = save is null ? new Vector3(playerPosition, 0) : save.Transform.Position + new Vector3(0, _standHeight, 0);
        Log.Warning($"ChapterSetting '{GameObject.Path}': the boy fell past all the ground and every catcher (y {boy.Transform.Position.Y:0.#}); put back at {(save is null ? "the chapter's start" : $"save point '{save.GameObject.Name}'")}.");
        PutAt(boy, back with { Z = boy.Transform.Position.Z });
        boy.GetComponent<IPlayerHurtFeedback>()?.PutBack();
        // A dog that went down with him would be left falling: it comes back at his side.
        if (_registry.Dog.Exists() && _registry.Dog!.Transform.Position.Y < _floor) PutAt(_registry.Dog, back with { Z = _registry.Dog.Transform.Position.Z });
    }

    // The floor is read from the chapter's own layout: under its lowest ground, catcher and start.
    private void WatchFalls(SceneSetting registry)
    {
        var ground = ChapterProof.Ground(GameObject);
        var lowest = MathF.Min(playerPosition.Y, dogPosition.Y);
        foreach (var p in ground) lowest = MathF.Min(lowest, MathF.Min(p.LeftTop, p.RightTop));
        foreach (var c in ChapterProof.Catchers(GameObject)) lowest = MathF.Min(lowest, c.Bottom);
        _floor = lowest - FallMargin;
        // A save point stands on the ground: the boy is put back as high above it as he starts above his.
        _standHeight = ChapterProof.Under(ground, playerPosition) is { } start ? playerPosition.Y - start.SurfaceAt(playerPosition.X) : 0;
        _registry = registry;
    }

    private static void PutAt(GameObject actor, Vector3 at)
    {
        actor.Transform.SetParent(null, true);
        actor.Transform.Position = at;
        if (actor.GetComponent<Rigidbody2D>() is { } body) body.Velocity = Vector2.Zero;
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
