using System.Globalization;
using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Chapters;

/// <summary>
/// Lays out one card (the lobby's) or one page (the album's) for every chapter of a character's stage
/// data, in play order, with the chapter's picture on it: a chapter added to the stage data shows up here
/// with nothing else to edit. The row is centred on <see cref="center"/> and shrinks to fit
/// <see cref="width"/>; the lobby's number keys (1 to 9) and d-pad picks follow the cards, and the
/// heading names the range.
/// </summary>
public sealed class ChapterShelf : Component, IContentBound
{
    public CharacterStageData? stages;

    /// <summary>The card or page, with a "Picture" child where the chapter's picture goes.</summary>
    public GameObject? card;

    /// <summary>What each card is called, {0} its number from 1 (tests and scripts find "Chapter 2").</summary>
    public string cardName = "Chapter {0}";

    public Vector2 center;
    public float width = 800f;

    /// <summary>Room between two cards at full size, in pixels.</summary>
    public float gap = 30f;

    /// <summary>The picture's size on the card.</summary>
    public float pictureScale = 1f;

    /// <summary>The lobby's: started by a card's press, so the cards are chapter cards.</summary>
    public LobbyControls? controls;

    /// <summary>The screen's keys, which gain a number key (and the first ones a d-pad pick) for each card.</summary>
    public MenuKeys? keys;

    /// <summary>The heading over the cards, {0} the last card's number ("Or pick a chapter: 1 to {0}").</summary>
    public Text? heading;
    public string headingText = "";

    private static readonly GamepadButton[] s_pads = [GamepadButton.DpadLeft, GamepadButton.DpadUp, GamepadButton.DpadRight, GamepadButton.DpadDown];

    /// <summary>The cards laid out, in play order.</summary>
    public List<GameObject> Cards { get; } = [];

    protected override void OnCreated()
    {
        if (stages is null || card is null) return;
        var entries = stages.stages;
        var n = entries.Count;
        if (n == 0) return;
        var cardWidth = card.GetComponent<UIRect>()?.Size.X ?? 250f;
        var pitch = cardWidth + gap;
        var scale = MathF.Min(1f, width / (n * pitch - gap));
        for (var i = 0; i < n; i++)
        {
            var entry = entries[i];
            var go = World.Instantiate(card, Transform);
            go.Name = string.Format(CultureInfo.InvariantCulture, cardName, i + 1);
            go.Transform.LocalPosition = new Vector3(center.X + (i - (n - 1) / 2f) * pitch * scale, center.Y, 0f);
            go.Transform.LocalScale = new Vector3(scale, scale, 1f);
            Cards.Add(go);
            Dress(go, entry, i);
        }
        if (heading.Exists() && headingText.Length > 0) heading!.TextString = string.Format(CultureInfo.InvariantCulture, headingText, Math.Min(n, 9));
    }

    private void Dress(GameObject go, StageEntry entry, int i)
    {
        var slot = go.Transform.Find("Picture") ?? go.Transform;
        AlbumPicture? picture = null;
        if (entry.picture is not null)
        {
            var art = World.Instantiate(entry.picture, slot);
            art.Transform.LocalScale = new Vector3(pictureScale, pictureScale, 1f);
            picture = art.GetComponent<AlbumPicture>();
        }
        if (picture is not null)
        {
            // Which chapter it is comes from its place in the list, so a copied picture is right where it is put.
            picture.characterName = stages!.characterName;
            picture.chapter = i;
            picture.reachedFromStart = i == 0;
            picture.locked = (go.Transform.Find("Lock") ?? go.Transform.Find("Locked"))?.GameObject;
            picture.caption = go.Transform.Find("Caption")?.GameObject;
            if (picture.IsActiveAndEnabled) picture.Show();
        }
        foreach (var text in new[] { "Caption", "Name" })
            if (go.Transform.Find(text)?.GameObject.GetComponent<Text>() is { } label)
                label.TextString = controls is null ? entry.Title : $"{i + 1}  {entry.Title}";
        if (controls is null || go.GetComponent<LobbyChapterCard>() is not { } chapterCard) return;
        chapterCard.picture = picture;
        chapterCard.controls = controls;
        chapterCard.refusal = go.Transform.Find("Refusal")?.GameObject;
        if (go.GetComponent<Button>() is not { } button) return;
        button.Clicked += _ => chapterCard.Pick();
        if (keys is not null && i < 9)
            keys.keys.Add(new MenuKey { key = Key.D1 + i, padButton = i < s_pads.Length ? s_pads[i] : GamepadButton.None, button = button });
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (stages is null) issues.Error(nameof(stages), "a chapter shelf needs the stage data whose chapters it shows");
        if (card is null) issues.Error(nameof(card), "a chapter shelf needs the card template it lays out for each chapter");
        if (width <= 0) issues.Error(nameof(width), "the shelf needs room: width must be above 0");
    }
}
