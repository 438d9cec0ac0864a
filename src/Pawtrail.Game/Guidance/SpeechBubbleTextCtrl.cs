using System.Collections;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Guidance;

/// <summary>
/// A speech bubble: shown with a line, it types it out a character at a time, holds the whole line three
/// seconds and hides itself. A new line never cuts one still typing or shown whole for less than a second:
/// it waits its turn (lines are said in the order given) and starts as soon as the one before has had its
/// second; after that second a new line starts typing at once.
/// </summary>
public sealed class SpeechBubbleTextCtrl : Component, IContentBound
{
    /// <summary>What a caller passes to have the bubble say its own <see cref="speech"/>.</summary>
    public const string OwnLine = "NULL";

    public const float HoldSeconds = 3f;

    /// <summary>The least a whole line is shown before the next one may take its place.</summary>
    public const float WholeAtLeastSeconds = 1f;

    public Text? bubbleText;

    /// <summary>Seconds after each typed character.</summary>
    public float textOutDelay = 0.05f;

    public string speech = "";

    [RuntimeOnly] public bool isShowing;

    // Lines given while the one up may not yet be cut, oldest first.
    private readonly Queue<string> _waiting = new();
    private bool _mayCut = true;

    // A bubble placed showing holds its own line until it is given another.
    protected override void OnCreated()
    {
        if (bubbleText is not null && bubbleText.TextString.Length == 0) bubbleText.TextString = speech;
    }

    /// <summary>Lines waiting for the one up to have had its time.</summary>
    public int WaitingLines => _waiting.Count;

    public void Show(string text)
    {
        isShowing = true;
        if (text == OwnLine) text = speech;
        if (!_mayCut && GameObject.ActiveSelf)
        {
            _waiting.Enqueue(text);
            return;
        }
        Say(text);
    }

    private void Say(string text)
    {
        GameObject.SetActive(true);
        StopAllRoutines();
        _mayCut = false;
        // The player's text speed: 2 types twice as fast; the three seconds of holding stay.
        StartRoutine(IETextAni(text, textOutDelay / GameOptions.Of(World).TextSpeed));
    }

    public void Hide()
    {
        StopAllRoutines();
        _waiting.Clear();
        _mayCut = true;
        GameObject.SetActive(false);
    }

    public IEnumerator IETextAni(string targetText, float delta)
    {
        while (true)
        {
            var current = "";
            while (current.Length != targetText.Length)
            {
                current += targetText[current.Length];
                if (bubbleText is not null) bubbleText.TextString = current;
                yield return new WaitForSeconds(delta);
            }
            yield return new WaitForSeconds(WholeAtLeastSeconds);
            _mayCut = true;
            if (_waiting.Count == 0) break;
            // The next line waiting takes over at once, typed from its first letter.
            targetText = _waiting.Dequeue();
            delta = textOutDelay / GameOptions.Of(World).TextSpeed;
            _mayCut = false;
        }
        yield return new WaitForSeconds(HoldSeconds - WholeAtLeastSeconds);
        Hide();
    }

    // Switched off from outside (its speaker gone from view), it has nothing up to protect.
    protected override void OnDisabled()
    {
        _waiting.Clear();
        _mayCut = true;
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (!(textOutDelay >= 0) || !float.IsFinite(textOutDelay))
            issues.Error(nameof(textOutDelay), $"textOutDelay must be 0 seconds or more, not {textOutDelay}");
    }
}
