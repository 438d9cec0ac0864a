using System.Collections;
using System.Numerics;
using EasingFunctions;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Level;

/// <summary>
/// A floor plate only the dog is heavy enough for: its button part, the child "PressurePlateButton",
/// sinks while the dog stands on it and rises when it steps off. A door may watch it.
/// </summary>
public sealed class PressurePlate : Component, IContentBound
{
    public const string ButtonName = "PressurePlateButton";

    public GameObject? animatingObject;
    public Vector2 originPosition;
    public Vector2 pressedPosition;
    public Vector2 animationStartPosition;
    public bool isAnimating;
    public float animationElepseTime;

    /// <summary>How far the button sinks, in units.</summary>
    public float buttonPressAnimateDepth;

    /// <summary>Seconds of one sink or rise.</summary>
    public float buttonPressAnimationDuration;

    public bool isPressed;

    public bool IsPressed
    {
        get => isPressed;
        set => isPressed = value;
    }

    /// <summary>The button rests at the end that no longer matches the dog being on it or not.</summary>
    public bool IsAnimationNeed
    {
        get
        {
            if (animatingObject is null) return false;
            var at = animatingObject.Transform.Position.XY();
            return MathUtil.Approximately(at, isPressed ? originPosition : pressedPosition);
        }
    }

    protected override void OnStart()
    {
        animatingObject = Transform.Find(ButtonName)?.GameObject;
        if (animatingObject is null)
        {
            Log.Error($"{GameObject.Path}: a pressure plate needs a child named \"{ButtonName}\"");
            return;
        }
        originPosition = animatingObject.Transform.Position.XY();
        pressedPosition = new Vector2(originPosition.X, originPosition.Y - buttonPressAnimateDepth);
        isAnimating = false;
    }

    protected override void OnUpdate()
    {
        if (!isAnimating && IsAnimationNeed) AnimateButton();
    }

    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (collision.GameObject.Name == ObjectNames.Dog) isPressed = true;
    }

    protected override void OnCollisionExit(Collision2D collision)
    {
        if (collision.GameObject.Name == ObjectNames.Dog) isPressed = false;
    }

    public void AnimateButton()
    {
        if (isAnimating) return;
        isAnimating = true;
        animationElepseTime = 0;
        StartRoutine(DoAnimation());
    }

    public IEnumerator DoAnimation()
    {
        var button = animatingObject!.Transform;
        var start = button.Position.XY();
        // Where it was going when it set off: a change of mind waits for the next run.
        var destination = isPressed ? pressedPosition : originPosition;
        while (true)
        {
            var t = animationElepseTime / buttonPressAnimationDuration;
            if (t > 1) break;
            button.Position = MathUtil.LerpUnclamped(start, destination, Easing.PressurePlateAnimationEase(t)).WithZ();
            animationElepseTime += Time.DeltaTime;
            yield return null;
        }
        isAnimating = false;
        button.Position = destination.WithZ();
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (!(buttonPressAnimationDuration > 0) || !float.IsFinite(buttonPressAnimationDuration))
            issues.Error(nameof(buttonPressAnimationDuration), $"buttonPressAnimationDuration must be above 0 seconds, not {buttonPressAnimationDuration}");
        if (!float.IsFinite(buttonPressAnimateDepth))
            issues.Error(nameof(buttonPressAnimateDepth), $"buttonPressAnimateDepth must be a number, not {buttonPressAnimateDepth}");
    }
}
