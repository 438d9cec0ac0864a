using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Dog;

/// <summary>
/// The dog's nose: keeps every object whose collider is inside the dog's sensing trigger, and shows the
/// alert icon over the dog while a monster is about.
/// </summary>
[HearsTriggers(TriggerHearing.Area)]
public sealed class DogFeelingCtrl : Component, IMonsterSenses
{
    /// <summary>In the order the contacts began; an object with two colliders inside is listed twice.</summary>
    public List<GameObject> DetectedList { get; set; } = [];

    /// <summary>
    /// Not a count: the first monster to leave clears it even when another is still inside, and the
    /// next one to come in sets it again.
    /// </summary>
    [RuntimeOnly] public bool shouldTell;

    public UIAttachToWorld? alert;

    protected override void OnTriggerEnter(Collider2D other)
    {
        DetectedList.Add(other.GameObject);
        if (other.CompareTag(Tags.Monster)) shouldTell = true;
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        DetectedList.Remove(other.GameObject);
        if (other.CompareTag(Tags.Monster)) shouldTell = false;
    }

    protected override void OnUpdate()
    {
        if (alert is null || !alert.GameObject.Exists()) return;
        var shown = alert.GameObject.ActiveSelf;
        if (shouldTell && !shown)
        {
            alert.GameObject.SetActive(true);
            alert.SetFollowEveryTick(true, null);
        }
        else if (!shouldTell && shown)
        {
            alert.GameObject.SetActive(false);
        }
    }

    public List<GameObject> GetDetectedListByTag(string tag) => GetDetectedListByTag(tag, []);

    /// <summary>Appends the sensed objects with this tag to <paramref name="found"/> (a list the caller keeps for reuse), and returns it.</summary>
    public List<GameObject> GetDetectedListByTag(string tag, List<GameObject> found)
    {
        Purge();
        foreach (var go in DetectedList)
            if (go.Tag == tag) found.Add(go);
        return found;
    }

    public List<GameObject> GetDetectedListByComponent<T>() where T : class => GetDetectedListByComponent<T>([]);

    /// <summary>Appends the sensed objects that have a <typeparamref name="T"/> to <paramref name="found"/>, and returns it.</summary>
    public List<GameObject> GetDetectedListByComponent<T>(List<GameObject> found) where T : class
    {
        Purge();
        foreach (var go in DetectedList)
            if (go.GetComponent<T>() is not null) found.Add(go);
        return found;
    }

    // Read only: the purge belongs to the filtered lists, and a caption must not change when it happens.
    void IMonsterSenses.CollectSensedMonsters(List<GameObject> into)
    {
        foreach (var go in DetectedList)
            if (go.Exists() && go.CompareTag(Tags.Monster) && !into.Contains(go)) into.Add(go);
    }

    /// <summary>Destroyed entries still count here until a filtered list is asked for.</summary>
    public bool IsFeelSomething() => DetectedList.Count > 0;

    // Something destroyed inside the trigger never reports leaving it.
    private void Purge()
    {
        var list = DetectedList;
        for (var i = 0; i < list.Count;)
        {
            if (list[i].Exists()) i++;
            else list.RemoveAt(i);
        }
    }
}
