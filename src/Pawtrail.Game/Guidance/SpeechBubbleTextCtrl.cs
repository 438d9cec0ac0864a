using System.Collections;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Guidance;

/// <summary>
/// A speech bubble: shown with a line, it types it out a character at a time, holds the whole line three
/// seconds and hides itself. A new line in any state starts typing afresh.
/// </summary>
public sealed class SpeechBubbleTextCtrl : Component, IContentBound
{
    /// <summary>What a caller passes to have the bubble say its own <see cref="speech"/>.</summary>
    public const string OwnLine = "NULL";

    public const float HoldSeconds = 3f;

    public Text? bubbleText;

    /// <summary>Seconds after each typed character.</summary>
    public float textOutDelay = 0.05f;

    public string speech = "";

    [RuntimeOnly] public bool isShowing;

    // A bubble placed showing holds its own line until it is given another.
    protected override void OnCreated()
    {
        if (bubbleText is not null && bubbleText.TextString.Length == 0) bubbleText.TextString = speech;
    }

    public void Show(string text)
    {
        isShowing = true;
        GameObject.SetActive(true);
        StopAllRoutines();
        if (text == OwnLine) text = speech;
        // The player's text speed: 2 types twice as fast; the three seconds of holding stay.
        StartRoutine(IETextAni(text, textOutDelay / GameOptions.Of(World).TextSpeed));
    }

    public void Hide()
    {
        StopAllRoutines();
        GameObject.SetActive(false);
    }

    public IEnumerator IETextAni(string targetText, float delta)
    {
        var current = "";
        while (current.Length != targetText.Length)
        {
            current += targetText[current.Length];
            if (bubbleText is not null) bubbleText.TextString = current;
            yield return new WaitForSeconds(delta);
        }
        yield return new WaitForSeconds(HoldSeconds);
        Hide();
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (!(textOutDelay >= 0) || !float.IsFinite(textOutDelay))
            issues.Error(nameof(textOutDelay), $"textOutDelay must be 0 seconds or more, not {textOutDelay}");
    }
}
