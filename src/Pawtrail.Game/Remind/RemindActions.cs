using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Services;

namespace Pawtrail.Game.Remind;

// The cutscene's actions. Timed ones count up from 0 and finish on the first call whose count reaches
// their time; what is left of that frame's step beyond it is dropped, so an action takes whole frames.
// Instantaneous ones finish on their first call.

/// <summary>Fades the actor's sprite along a curve, keeping its red, green and blue.</summary>
public sealed class RA_Fade : RemindAction
{
    public RemindActor targetActor = null!;
    public float animationTime;
    public float startAlpha;
    public float destAlpha;
    public Curve aniCurve = null!;
    public float delayCounter;

    public static RA_Fade Create(RemindActor actor, float aniTime, float alpha0, float alpha1, Curve curve)
        => new() { targetActor = actor, animationTime = aniTime, startAlpha = alpha0, destAlpha = alpha1, aniCurve = curve };

    public override bool Execute(float dt)
    {
        delayCounter += dt;
        var sprite = targetActor.spriteRenderer!;
        var k = MathUtil.Clamp01(aniCurve.Evaluate(delayCounter / animationTime));
        sprite.Color = sprite.Color with { A = MathUtil.Lerp(startAlpha, destAlpha, k) };
        return delayCounter < animationTime;
    }

    public override void Finish()
    {
        delayCounter = MathF.Max(delayCounter, animationTime);
        var sprite = targetActor.spriteRenderer!;
        sprite.Color = sprite.Color with { A = MathUtil.Lerp(startAlpha, destAlpha, MathUtil.Clamp01(aniCurve.Evaluate(1))) };
    }
}

/// <summary>Moves the actor's object between two world positions along a curve.</summary>
public sealed class RA_MoveTo : RemindAction
{
    public RemindActor targetActor = null!;
    public float animationTime;
    public Vector3 startPosition;
    public Vector3 endPosition;
    public bool firstExecute;
    public Vector3 destination;
    public Curve aniCurve = null!;
    public float delayCounter;

    public static RA_MoveTo Create(RemindActor actor, float aniTime, Vector3 startPos, Vector3 endPos, Curve curve)
        => new() { targetActor = actor, animationTime = aniTime, startPosition = startPos, endPosition = endPos, aniCurve = curve };

    /// <summary>From wherever the actor stands when the action's turn comes.</summary>
    public static RA_MoveTo Create(RemindActor actor, float aniTime, Vector3 destination, Curve curve)
        => new() { targetActor = actor, animationTime = aniTime, destination = destination, firstExecute = true, aniCurve = curve };

    public override bool Execute(float dt)
    {
        delayCounter += dt;
        var t = targetActor.Transform;
        if (firstExecute)
        {
            startPosition = t.Position;
            endPosition = destination;
            firstExecute = false;
        }
        var k = MathUtil.Clamp01(aniCurve.Evaluate(delayCounter / animationTime));
        t.Position = Vector3.Lerp(startPosition, endPosition, k);
        return delayCounter < animationTime;
    }

    public override void Finish()
    {
        delayCounter = MathF.Max(delayCounter, animationTime);
        var t = targetActor.Transform;
        // Not begun yet: it would have set off from wherever the earlier, finished actions left the actor.
        if (firstExecute)
        {
            startPosition = t.Position;
            endPosition = destination;
            firstExecute = false;
        }
        t.Position = Vector3.Lerp(startPosition, endPosition, MathUtil.Clamp01(aniCurve.Evaluate(1)));
    }
}

/// <summary>Moves the actor's object along a direction at a speed, for a time.</summary>
public sealed class RA_MoveBy : RemindAction
{
    public RemindActor targetActor = null!;
    public float animationTime;
    public Vector3 direction;
    public float moveSpeed;

    /// <summary>Kept for symmetry with the other moves; a move by speed has no curve to follow.</summary>
    public Curve? aniCurve;

    public float delayCounter;

    public static RA_MoveBy Create(RemindActor actor, float aniTime, Vector3 dir, float speed)
        => new() { targetActor = actor, animationTime = aniTime, direction = dir, moveSpeed = speed };

    public override bool Execute(float dt)
    {
        delayCounter += dt;
        targetActor.Transform.Position += direction * moveSpeed * dt;
        return delayCounter < animationTime;
    }

    // The rest of its time's way; a full play may go up to a frame's step further, its last frame being whole.
    public override void Finish()
    {
        var left = MathF.Max(0, animationTime - delayCounter);
        delayCounter = MathF.Max(delayCounter, animationTime);
        targetActor.Transform.Position += direction * moveSpeed * left;
    }
}

/// <summary>Sets one animator parameter of the actor, or fires a trigger.</summary>
public sealed class RA_AnimParam : RemindAction
{
    public const int IntParam = 0;
    public const int FloatParam = 1;
    public const int BoolParam = 2;
    public const int TriggerParam = 3;

    public RemindActor targetActor = null!;
    public string paramName = "";
    public int intValue;
    public float floatValue;
    public bool boolValue;
    public bool isTrigger;
    public int paramType;

    public static RA_AnimParam Create(RemindActor actor, string name, int n)
        => new() { targetActor = actor, paramName = name, intValue = n, paramType = IntParam };

    public static RA_AnimParam Create(RemindActor actor, string name, float f)
        => new() { targetActor = actor, paramName = name, floatValue = f, paramType = FloatParam };

    public static RA_AnimParam Create(RemindActor actor, string name, bool b)
        => new() { targetActor = actor, paramName = name, boolValue = b, paramType = BoolParam };

    public static RA_AnimParam Create(RemindActor actor, string name)
        => new() { targetActor = actor, paramName = name, paramType = TriggerParam };

    public override bool Execute(float dt)
    {
        var animator = targetActor.animator!;
        switch (paramType)
        {
            case IntParam: animator.SetInteger(paramName, intValue); break;
            case FloatParam: animator.SetFloat(paramName, floatValue); break;
            case BoolParam: animator.SetBool(paramName, boolValue); break;
            case TriggerParam: animator.SetTrigger(paramName); break;
        }
        return false;
    }

    // A trigger still fires: what the animator does with it is part of where the scene ends up.
    public override void Finish() => Execute(0);
}

/// <summary>Sets both flips of the actor's sprite.</summary>
public sealed class RA_FlipSprite : RemindAction
{
    public RemindActor targetActor = null!;
    public bool flipX;
    public bool flipY;

    public static RA_FlipSprite Create(RemindActor actor, bool fx, bool fy) => new() { targetActor = actor, flipX = fx, flipY = fy };

    public override bool Execute(float dt)
    {
        var sprite = targetActor.spriteRenderer!;
        sprite.FlipX = flipX;
        sprite.FlipY = flipY;
        return false;
    }

    public override void Finish() => Execute(0);
}

/// <summary>Plays a sound once on the actor's audio player, over whatever it is playing.</summary>
public sealed class RA_PlaySE : RemindAction
{
    public RemindActor targetActor = null!;
    public AudioClip? source;

    public static RA_PlaySE Create(RemindActor actor, AudioClip? src) => new() { targetActor = actor, source = src };

    public override bool Execute(float dt)
    {
        targetActor.audio!.PlayOneShot(source);
        return false;
    }

    /// <summary>A skipped sound is not heard: nothing is left of it at the end.</summary>
    public override void Finish() { }
}

/// <summary>Waits.</summary>
public sealed class RA_Delay : RemindAction
{
    public float delayTime;
    public float delayCounter;

    public static RA_Delay Create(float aniTime) => new() { delayTime = aniTime };

    public override bool Execute(float dt)
    {
        delayCounter += dt;
        return delayCounter < delayTime;
    }

    public override void Finish() => delayCounter = MathF.Max(delayCounter, delayTime);
}

/// <summary>Its members one after another; the next one starts on the call after the last one finished.</summary>
public sealed class RA_Sequence : RemindAction
{
    public RemindAction[] actions = [];
    public int index;

    /// <summary>Keeps the array itself.</summary>
    public static RA_Sequence Create(RemindAction[] acts)
    {
        if (acts.Length == 0) throw new ArgumentException("A sequence needs at least one action.", nameof(acts));
        return new RA_Sequence { actions = acts };
    }

    public override bool Execute(float dt)
    {
        // Called again once done (a cutscene played a second time), it stays done.
        if (index >= actions.Length) return false;
        if (actions[index].Execute(dt)) return true;
        index++;
        return index != actions.Length;
    }

    public override void Finish()
    {
        for (; index < actions.Length; index++) actions[index].Finish();
    }
}

/// <summary>Its members all at once, each dropped on the call it finishes; done when none is left.</summary>
public sealed class RA_Once : RemindAction
{
    public List<RemindAction> actions = [];

    /// <summary>Copies the members into a list of its own.</summary>
    public static RA_Once Create(RemindAction[] acts) => new() { actions = [.. acts] };

    public override bool Execute(float dt)
    {
        for (var i = 0; i < actions.Count;)
        {
            if (actions[i].Execute(dt)) i++;
            else actions.RemoveAt(i);
        }
        return actions.Count > 0;
    }

    // In list order, as a play walks them every frame.
    public override void Finish()
    {
        foreach (var action in actions) action.Finish();
        actions.Clear();
    }
}
