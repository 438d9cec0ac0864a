using System.Collections;
using System.Numerics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Dog;

/// <summary>
/// On a chapter template's root, beside its ChapterSetting: the chapter's dog does not start at the boy's
/// side but waits further on, its following switched off, until the chapter lets it join him (a cutscene
/// switches its following back on). When it joins, the skill buttons of <see cref="skillsOnJoin"/> come
/// out. A chapter without one starts with the dog following.
/// </summary>
public sealed class DogWaitsAt : Component
{
    /// <summary>Where the dog waits (its feet).</summary>
    public Vector2 dogPosition;

    /// <summary>Which way it looks while it waits.</summary>
    public EDirection facingDir = EDirection.LEFT;

    /// <summary>One flag per skill button, in the registry's order: true shows it once the dog has joined.</summary>
    public bool[] skillsOnJoin = [];

    [RuntimeOnly] public bool isWaiting;

    private DogFollowCtrl? _follow;
    private bool _placed;

    protected override void OnEnabled()
    {
        if (!_placed) StartRoutine(IEWait());
    }

    protected override void OnUpdate()
    {
        if (!isWaiting || _follow is null || !_follow.Enabled) return;
        isWaiting = false;
        var skills = SceneSetting.Instance?.Skills ?? [];
        for (var i = 0; i < skills.Length && i < skillsOnJoin.Length; i++)
            if (skillsOnJoin[i] && skills[i].Exists()) skills[i].SetActive(true);
    }

    // The dog belongs to the scene and outlives the chapter: the next one must find it following.
    protected override void OnDestroyed()
    {
        if (!isWaiting || !_follow.Exists()) return;
        // The whole scene unloading (back to the title) takes the camera with it: no next chapter to hand the dog to.
        if (World.FindWithTag(Tags.MainCamera) is null) return;
        _follow!.Enabled = true;
        _follow.StartFollowing(SceneSetting.Instance?.Player?.Transform, false);
    }

    public IEnumerator IEWait()
    {
        SceneSetting? registry;
        while (!(registry = SceneSetting.Instance).Exists()) yield return null;
        _placed = true;
        var dog = registry!.Dog;
        _follow = dog.Exists() ? dog!.GetComponent<DogFollowCtrl>() : null;
        if (_follow is null)
        {
            Log.Error($"DogWaitsAt '{GameObject.Path}': the scene registry names no dog with a DogFollowCtrl.");
            yield break;
        }
        // Standing, not walking: a walking dog is snapped onto its target when it lags far behind.
        _follow.StopFollowing(true);
        _follow.Enabled = false;
        var t = dog!.Transform;
        t.Position = new Vector3(dogPosition.X, dogPosition.Y, t.Position.Z);
        _follow.ChangeFacingDir(facingDir);
        isWaiting = true;
    }
}
