using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Chapters;

/// <summary>
/// A marker across the path: when the boy passes it publishes how far through the game he is (never less
/// than he had come before) and goes.
/// The boy is known by his name, so nothing else tagged "Player" sets it off.
/// </summary>
[HearsTriggers(TriggerHearing.Area)]
public sealed class PercentSetter : Component
{
    /// <summary>The fraction to publish, 0 to 1, when the marker does not say where in its chapter it stands.</summary>
    public float percent;

    /// <summary>
    /// How far through its own chapter the marker stands (1 at the chapter's end; below 0 for none): the
    /// fraction published is then read off the chapter's stretch of the trail in the stage data, so adding
    /// or removing a chapter moves every marker with it.
    /// </summary>
    public float ofChapter = -1f;

    /// <summary>The fraction this marker publishes in <paramref name="world"/>.</summary>
    public float Fraction(World world)
        => ofChapter >= 0f && StageOf(world, RootName()) is { } stage ? stage.TrailAt(ofChapter) : percent;

    /// <summary>The stage entry of the chapter named <paramref name="chapterName"/>, the selected character's first; null when none lists it.</summary>
    public static StageEntry? StageOf(World world, string chapterName)
    {
        if (ProgressManager.Of(world) is not { } manager) return null;
        var table = manager.stageNameObjects;
        var order = table.TryGetValue(manager.CurrentSelectCharacterName, out var selected) && selected is not null
            ? [selected, .. table.Values]
            : table.Values.ToList();
        foreach (var stages in order)
            if (stages?.stages.FirstOrDefault(s => s?.chapter?.Name == chapterName) is { } found) return found;
        return null;
    }

    private string RootName()
    {
        var t = Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.GameObject.Name;
    }

    // The boy has two colliders: both may meet the marker in one step.
    private bool _fired;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (_fired || other.GameObject.Name != ObjectNames.Player) return;
        _fired = true;
        ProgressPercentHandler.Of(World).Raise(Fraction(World), World.Prefs);
        Destroy(GameObject);
    }
}
