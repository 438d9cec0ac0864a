using System.Collections;
using System.Globalization;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Settings;

namespace Pawtrail.Game.Title;

/// <summary>
/// One of the lobby's chapter cards. Its picture is the album's, so a card is locked exactly when the album
/// calls the chapter not reached yet (its padlock shows over the dark picture); a press on a locked card,
/// by click, number key or d-pad, shakes it and says so instead of starting the chapter.
/// </summary>
public sealed class LobbyChapterCard : Component
{
    /// <summary>The card's picture: which chapter it is, and whether it is reached.</summary>
    public AlbumPicture? picture;

    public LobbyControls? controls;

    /// <summary>Shown for a moment over a locked card when it is pressed.</summary>
    public GameObject? refusal;

    /// <summary>How long the refusal shows, and how far and how long the card shakes, in seconds and pixels.</summary>
    public float refusalSeconds = 1.8f;
    public float shakeSeconds = 0.4f;
    public float shakePixels = 14f;

    // Where the card rests, taken as a shake starts: the shelf places the card after it is made.
    private float _homeX;
    private bool _shaking;

    /// <summary>True while the card's chapter can't be started from here.</summary>
    public bool Locked => picture.Exists() && !picture!.Reached;

    protected override void OnDisabled()
    {
        // A refusal cut short by leaving the lobby must not leave the card off its place.
        if (_shaking) Transform.LocalPosition = Transform.LocalPosition with { X = _homeX };
        _shaking = false;
        if (refusal.Exists()) refusal!.SetActive(false);
    }

    /// <summary>The card's press: plays its chapter when reached, else refuses.</summary>
    public void Pick()
    {
        if (!picture.Exists() || !controls.Exists()) return;
        if (!Locked)
        {
            controls!.PickChapter(picture!.chapter.ToString(CultureInfo.InvariantCulture));
            return;
        }
        Log.Info($"The lobby: chapter {picture!.chapter + 1} is not reached yet, so it can't be started here.");
        StopAllRoutines();
        if (!_shaking) _homeX = Transform.LocalPosition.X;
        _shaking = true;
        StartRoutine(IERefuse());
    }

    private IEnumerator IERefuse()
    {
        if (refusal.Exists()) refusal!.SetActive(true);
        // Counted in real time: the lobby's clock is never stopped, but the press must answer whatever it is.
        for (var t = 0f; t < refusalSeconds; t += Time.UnscaledDeltaTime)
        {
            var x = _homeX;
            if (t < shakeSeconds) x += shakePixels * MathF.Sin(t * 40f) * (1f - t / shakeSeconds);
            Transform.LocalPosition = Transform.LocalPosition with { X = x };
            yield return null;
        }
        Transform.LocalPosition = Transform.LocalPosition with { X = _homeX };
        _shaking = false;
        if (refusal.Exists()) refusal!.SetActive(false);
    }
}
