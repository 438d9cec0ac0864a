using System.Collections;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Level;

/// <summary>
/// Beside a chapter exit's <see cref="FadeScene"/>: the first time the boy walks in, it waits for the
/// black screen to be fully opaque and then switches <see cref="target"/> (the stage-clear screen) on.
/// That happens once: the fade may run again on a later entry, the screen never comes up twice.
/// </summary>
[HearsTriggers(TriggerHearing.Area)]
public sealed class StageClearAtExit : Component
{
    /// <summary>The stage-clear screen, authored switched off.</summary>
    public GameObject? target;

    /// <summary>The boy has come through and the screen is on its way (or up).</summary>
    [RuntimeOnly] public bool isTriggered;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (isTriggered || !other.GameObject.CompareTag(Tags.Player)) return;
        isTriggered = true;
        StartRoutine(IEShowWhenBlack());
    }

    private IEnumerator IEShowWhenBlack()
    {
        var image = GetComponent<FadeScene>()?.blackScreen?.GetComponent<Image>();
        if (image is null || !target.Exists())
        {
            Log.Error($"{GameObject.Path}: StageClearAtExit needs a FadeScene with a black screen image beside it and a target to show.");
            yield break;
        }
        while (image.Exists() && image.Color.A < 1f) yield return null;
        if (target.Exists()) target!.SetActive(true);
    }
}
