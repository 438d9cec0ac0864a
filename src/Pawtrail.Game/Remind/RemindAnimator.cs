using System.Collections;
using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Remind;

/// <summary>
/// Builds a cutscene and plays it. A script builds it once, at the scene's start
/// (<c>Begin(...).Delay(1).StartOnce().Fade(...).Fade(...).EndOnce()...End()</c>); a trigger later calls
/// <see cref="Play"/>. A play is a one-second fade-in of the alpha children, then the actions one after
/// another, one step a frame, then a one-second fade-out. From <see cref="Play"/> until the last action
/// has finished the cutscene flag is up: the boy stands idle and the camera holds still.
/// <para>
/// Groups do not nest: every call between a <c>Start…</c> and the next <c>End…</c> goes into one group,
/// whose kind the closing call decides. A built cutscene plays once; its actions keep their counters.
/// </para>
/// </summary>
public sealed class RemindAnimator : Component
{
    /// <summary>A transform as <see cref="Begin"/> found it.</summary>
    public struct CopiedTransform
    {
        public Vector3 position;
        public Vector3 eulerAngle;
        public Vector3 scale;
        public Vector3 localEulerAngles;
        public Vector3 localScale;

        public CopiedTransform(Vector3 position, Vector3 localEulerAngles, Vector3 localScale)
        {
            this.position = position;
            this.localEulerAngles = localEulerAngles;
            this.localScale = localScale;
            eulerAngle = default;
            scale = default;
        }
    }

    /// <summary>Phases of <see cref="completeFlag"/>.</summary>
    public const int Idle = 0, Building = 1, Built = 2, Running = 3;

    private static readonly Curve Straight = Curve.Linear(0, 0, 1, 1);

    public const string SeenKeyPrefix = "Cutscenes.Seen.";

    /// <summary>
    /// "Cutscenes.Seen.CHAPTER.NAME": the chapter is the topmost object above <paramref name="trigger"/>
    /// (a chapter's clone, "Meadow"), the name the trigger's own ("P0C1").
    /// </summary>
    public static string SeenKeyFor(Component trigger, string name)
    {
        var top = trigger.Transform;
        while (top.Parent is { } parent) top = parent;
        return $"{SeenKeyPrefix}{top.GameObject.Name}.{name}";
    }

    [RuntimeOnly] public List<RemindActor> alphaChild = [];
    [RuntimeOnly] public List<RemindAction> actions = [];
    [RuntimeOnly] public int index;
    [RuntimeOnly] public bool shouldTie;
    [RuntimeOnly] public List<RemindAction> actionBundle = [];
    [RuntimeOnly] public List<CopiedTransform> previousObject = [];
    [RuntimeOnly] public int completeFlag;

    public bool isPlaying { get; set; }

    /// <summary>
    /// The preference key that remembers this cutscene was once played to its end ("Cutscenes.Seen.Meadow.P0C1"),
    /// set by the script that builds it; a cutscene seen before can be skipped. With none it never can.
    /// </summary>
    [RuntimeOnly] public string? seenKey;

    // Whether the play now running had been seen to its end before it started.
    private bool _seenBefore;
    private bool _skipAsked;

    /// <summary>It is playing, built, and was seen to its end before: <see cref="Skip"/> would end it.</summary>
    public bool CanSkip => isPlaying && _seenBefore && completeFlag != Building;

    protected override void OnUpdate()
    {
        if (_skipAsked)
        {
            _skipAsked = false;
            if (Skip()) return;
        }
        if (completeFlag != Running) return;
        // A script with no actions left to run (none at all) ends at once rather than reading past its list.
        if (index < actions.Count && !actions[index].Execute(Time.DeltaTime)) index++;
        if (index < actions.Count) return;
        EndPlay();
    }

    protected override void OnDestroyed()
    {
        if (World.Services.Find<PlayingCutscene>() is { } playing && playing.Animator == this) playing.Animator = null;
    }

    // ---- building ----

    public RemindAnimator Begin(Transform[] data)
    {
        previousObject.Clear();
        actions.Clear();
        actionBundle.Clear();
        alphaChild.Clear();
        foreach (var t in data) previousObject.Add(new CopiedTransform(t.Position, t.LocalEulerAngles, t.LocalScale));
        completeFlag = Building;
        index = 0;
        return this;
    }

    public RemindAnimator Fade(RemindActor actor, float aniTime, float alpha0, float alpha1, Curve? curve = null)
        => Add(RA_Fade.Create(actor, aniTime, alpha0, alpha1, curve ?? Straight));

    public RemindAnimator MoveTo(RemindActor actor, float aniTime, Vector3 dest, Curve? curve = null)
        => Add(RA_MoveTo.Create(actor, aniTime, dest, curve ?? Straight));

    public RemindAnimator MoveTo(RemindActor actor, float aniTime, Vector3 startPos, Vector3 endPos, Curve? curve = null)
        => Add(RA_MoveTo.Create(actor, aniTime, startPos, endPos, curve ?? Straight));

    public RemindAnimator MoveBy(RemindActor actor, float aniTime, Vector3 dir, float speed)
        => Add(RA_MoveBy.Create(actor, aniTime, dir, speed));

    public RemindAnimator AnimParamInt(RemindActor actor, string paramName, int n) => Add(RA_AnimParam.Create(actor, paramName, n));

    public RemindAnimator AnimParamFloat(RemindActor actor, string paramName, float f) => Add(RA_AnimParam.Create(actor, paramName, f));

    public RemindAnimator AnimParamBool(RemindActor actor, string paramName, bool b) => Add(RA_AnimParam.Create(actor, paramName, b));

    public RemindAnimator AnimParamTrigger(RemindActor actor, string paramName) => Add(RA_AnimParam.Create(actor, paramName));

    public RemindAnimator Flip(RemindActor actor, bool flipX, bool flipY) => Add(RA_FlipSprite.Create(actor, flipX, flipY));

    public RemindAnimator PlaySE(RemindActor actor, AudioClip? src) => Add(RA_PlaySE.Create(actor, src));

    public RemindAnimator Delay(float time) => Add(RA_Delay.Create(time));

    /// <summary>The boy says <paramref name="line"/> in his bubble (a cutscene written as data).</summary>
    public RemindAnimator Say(Guidance.SpeechBubbleNotifier speaker, string line) => Add(RA_Say.Create(speaker, line));

    public RemindAnimator StartSequence()
    {
        shouldTie = true;
        return this;
    }

    public RemindAnimator StartOnce()
    {
        shouldTie = true;
        return this;
    }

    public RemindAnimator EndSequence()
    {
        shouldTie = false;
        actions.Add(RA_Sequence.Create([.. actionBundle]));
        actionBundle.Clear();
        return this;
    }

    public RemindAnimator EndOnce()
    {
        shouldTie = false;
        actions.Add(RA_Once.Create([.. actionBundle]));
        actionBundle.Clear();
        return this;
    }

    public void End()
    {
        if (completeFlag == Building) completeFlag = Built;
    }

    /// <summary>Actors whose sprites follow the fade-in and fade-out; after <see cref="Begin"/>, which empties the list.</summary>
    public void AddAlphaChild(params RemindActor[] actors)
    {
        foreach (var a in actors) alphaChild.Add(a);
    }

    private RemindAnimator Add(RemindAction action)
    {
        (shouldTie ? actionBundle : actions).Add(action);
        return this;
    }

    // ---- playing ----

    public void Play()
    {
        // Played while still being built, it only raises the flags: the script is not finished.
        if (completeFlag is Idle or Built) StartRoutine(IEAlphaAni(1, true));
        isPlaying = true;
        CameraRemindStatus.Instance.isRemindWorking = true;
        _seenBefore = !string.IsNullOrEmpty(seenKey) && World.Prefs.HasKey(seenKey);
        PlayingCutscene.Of(World).Animator = this;
    }

    /// <summary>
    /// Ends a cutscene seen before at once, in the state a full play ends it in: every action not yet done
    /// finishes (moves land, fades reach their alpha, parameters are set, waits are cut), no sound of the
    /// skipped part plays, and the flag comes down as at the end of a play, so whatever waits for the end
    /// (the trigger's step after the play) runs as it would have. False, and nothing happens, when
    /// <see cref="CanSkip"/> is false.
    /// </summary>
    public bool Skip()
    {
        if (!CanSkip) return false;
        // The fade-in may still be running; it is stopped with the rest by the end of the play.
        StopAllRoutines();
        for (var i = index; i < actions.Count; i++) actions[i].Finish();
        index = actions.Count;
        Log.Info($"Cutscene skipped: {seenKey}");
        EndPlay();
        return true;
    }

    /// <summary>
    /// <see cref="Skip"/> in this animator's own step of the frame, where a full play ends as well: the
    /// trigger, the camera and the boy then meet the end in the order they meet a full play's.
    /// </summary>
    public void AskToSkip()
    {
        if (CanSkip) _skipAsked = true;
    }

    private void EndPlay()
    {
        Stop();
        index = 0;
        isPlaying = false;
        CameraRemindStatus.Instance.isRemindWorking = false;
        if (!string.IsNullOrEmpty(seenKey)) World.Prefs.SetInt(seenKey, 1);
        var playing = PlayingCutscene.Of(World);
        if (playing.Animator == this) playing.Animator = null;
    }

    public void Stop()
    {
        StopAllRoutines();
        completeFlag = Idle;
        StartRoutine(IEAlphaAni(1, false));
    }

    public IEnumerator IEAlphaAni(float time, bool fadeIn)
    {
        var t = 0f;
        var (from, to) = fadeIn ? (0f, 1f) : (1f, 0f);
        while (t <= time)
        {
            t += Time.DeltaTime;
            var c = Color.White with { A = MathUtil.Lerp(from, to, t / time) };
            foreach (var actor in alphaChild)
                if (actor.spriteRenderer is { } sprite) sprite.Color = c;
            yield return null;
        }
        completeFlag = fadeIn ? Running : Idle;
        isPlaying = fadeIn;
    }
}
