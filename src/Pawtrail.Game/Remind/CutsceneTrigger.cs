using System.Collections;
using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;
using Pawtrail.Game.Guidance;

namespace Pawtrail.Game.Remind;

/// <summary>
/// A cutscene written in its chapter file, as rows (<see cref="CutsceneRow"/>), played once when the boy
/// walks into this object's trigger area. Positions in the rows are measured from <see cref="anchor"/>
/// (the chapter's root without one), so moving the anchor, or the whole chapter, moves the cutscene with
/// it. It is built when the chapter starts, through the same builder the chapters' own cutscenes use,
/// and can be skipped like them once seen ("Cutscenes.Seen.CHAPTER.OBJECT NAME").
/// </summary>
[HearsTriggers(TriggerHearing.Area)]
public sealed class CutsceneTrigger : Component, IContentBound
{
    public RemindAnimator? remindAni;

    /// <summary>What the rows' positions are measured from; the chapter's root when left out.</summary>
    public GameObject? anchor;

    public List<CutsceneRow> rows = [];

    [RuntimeOnly] public bool isExecuted;

    protected override void OnStart() => StartRoutine(IELoad());

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player) || remindAni is null || remindAni.completeFlag != RemindAnimator.Built) return;
        if (remindAni.isPlaying || isExecuted) return;
        remindAni.Play();
        isExecuted = true;
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (RemindManager.Instance.targetAnimator == remindAni) RemindManager.Instance.targetAnimator = null;
    }

    /// <summary>Where the rows' positions are measured from, in the world.</summary>
    public Vector2 Origin()
    {
        var t = anchor.Exists() ? anchor!.Transform : Transform;
        if (!anchor.Exists()) while (t.Parent is { } parent) t = parent;
        return new Vector2(t.Position.X, t.Position.Y);
    }

    public IEnumerator IELoad()
    {
        // The boy, who says the lines, is known once the chapter has set itself up.
        while (!SceneSetting.Instance.Exists()) yield return null;
        if (remindAni is null)
        {
            Log.Error($"{this} needs the RemindAnimator that builds and plays its cutscene.");
            yield break;
        }
        var speaker = SceneSetting.Instance!.Player?.GetComponent<SpeechBubbleNotifier>();
        if (speaker is null && Any(rows, r => r.kind == CutsceneRowKind.Speech))
        {
            Log.Error($"{this} has a Speech row but the boy has no SpeechBubbleNotifier.");
            yield break;
        }
        var cam = SceneSetting.Instance.MainCamera?.GetComponent<RemindActor>();
        if (cam is null && Any(rows, r => r.camera == true))
        {
            Log.Error($"{this} moves the camera but the main camera has no RemindActor.");
            yield break;
        }
        remindAni.seenKey = RemindAnimator.SeenKeyFor(this, GameObject.Name);
        var origin = Origin();
        remindAni.Begin([]);
        foreach (var row in rows)
        {
            if (!row.IsGroup)
            {
                Add(remindAni, row, origin, speaker, cam);
                continue;
            }
            if (row.kind == CutsceneRowKind.Once) remindAni.StartOnce(); else remindAni.StartSequence();
            foreach (var member in row.rows!) Add(remindAni, member, origin, speaker, cam);
            if (row.kind == CutsceneRowKind.Once) remindAni.EndOnce(); else remindAni.EndSequence();
        }
        remindAni.End();
    }

    private static bool Any(List<CutsceneRow> rows, Func<CutsceneRow, bool> test)
        => rows.Any(r => test(r) || (r.rows is { } inner && Any(inner, test)));

    private static void Add(RemindAnimator ani, CutsceneRow row, Vector2 origin, SpeechBubbleNotifier? speaker, RemindActor? cam)
    {
        var actor = row.camera == true ? cam! : row.actor!;
        Vector3 At(Vector2 p) => new(origin + p, actor.Transform.Position.Z);
        switch (row.kind)
        {
            case CutsceneRowKind.Move when row.from is { } from:
                ani.MoveTo(actor, row.time!.Value, At(from), At(row.to!.Value), row.curve);
                break;
            case CutsceneRowKind.Move:
                ani.MoveTo(actor, row.time!.Value, At(row.to!.Value), row.curve);
                break;
            case CutsceneRowKind.Fade:
                ani.Fade(actor, row.time!.Value, row.alpha!.Value.X, row.alpha.Value.Y, row.curve);
                break;
            case CutsceneRowKind.Delay:
                ani.Delay(row.time!.Value);
                break;
            case CutsceneRowKind.Sound:
                ani.PlaySE(actor, row.sound);
                break;
            case CutsceneRowKind.Parameter when row.intValue is { } n:
                ani.AnimParamInt(actor, row.param!, n);
                break;
            case CutsceneRowKind.Parameter when row.floatValue is { } f:
                ani.AnimParamFloat(actor, row.param!, f);
                break;
            case CutsceneRowKind.Parameter when row.boolValue is { } b:
                ani.AnimParamBool(actor, row.param!, b);
                break;
            case CutsceneRowKind.Parameter:
                ani.AnimParamTrigger(actor, row.param!);
                break;
            case CutsceneRowKind.Speech:
                ani.Say(speaker!, row.line!);
                break;
        }
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (rows is null || rows.Count == 0) issues.Error(nameof(rows), "a CutsceneTrigger needs at least one row in 'rows'");
    }
}
