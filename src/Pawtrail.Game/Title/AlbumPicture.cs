using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Settings;

namespace Pawtrail.Game.Title;

/// <summary>
/// One chapter's picture, built from the chapter's own sprites: in its colours once the boy has reached
/// the chapter, before that its shapes dark against a pale sky. A chapter is reached with its first save
/// point ("1_Save" numbers them across the whole game), or once the chapter before it is cleared (the
/// character starts there then). The album and the lobby's chapter cards both show this picture, so they
/// always agree on what is reached.
/// </summary>
public sealed class AlbumPicture : Component
{
    /// <summary>The number of the chapter's first save point.</summary>
    public int firstSavePoint;

    /// <summary>The first chapter: open from the very start, before any save point.</summary>
    public bool reachedFromStart;

    /// <summary>Whose chapter this is, and its number among that character's chapters (from 0; -1 for none).</summary>
    public string characterName = "";
    public int chapter = -1;

    /// <summary>The picture's sky, which turns to plain pale paper.</summary>
    public Image? sky;

    /// <summary>The sun or the moon: a silhouette of a light makes no sense, so it stays away.</summary>
    public GameObject? light;

    /// <summary>Everything standing against the sky, which turns dark.</summary>
    public List<Image> parts = [];

    public Color paper = new(0.85f, 0.82f, 0.89f, 1f);
    public Color silhouette = new(0.29f, 0.25f, 0.36f, 1f);

    /// <summary>Shown over a chapter not reached yet.</summary>
    public GameObject? locked;

    /// <summary>The chapter's name, shown once it is reached.</summary>
    public GameObject? caption;

    // The colours authored on the parts (a tinted hill keeps its tint when it shows), and the sky's picture.
    private readonly Dictionary<Image, Color> _own = [];
    private string? _skySprite;

    public bool Reached => IsReached(World.Prefs, reachedFromStart, firstSavePoint, characterName, chapter);

    /// <summary>
    /// The one rule of what a player has reached: open from the start, its first save point touched, or the
    /// character's stored chapter (the one after the furthest cleared) at or past it.
    /// </summary>
    public static bool IsReached(PreferenceStore prefs, bool fromStart, int firstSavePoint, string characterName, int chapter)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (fromStart || prefs.GetInt(ProgressKeys.SavePoint, 0) >= firstSavePoint) return true;
        return chapter >= 0 && !string.IsNullOrEmpty(characterName) && prefs.GetInt(ProgressKeys.ProgressOf(characterName), 0) >= chapter;
    }

    protected override void OnCreated()
    {
        if (sky.Exists())
        {
            _own[sky!] = sky!.Color;
            _skySprite = sky.Sprite;
        }
        foreach (var p in parts)
            if (p.Exists()) _own[p] = p.Color;
    }

    protected override void OnEnabled() => Show();

    /// <summary>Shows the picture as reached or not; again after whoever places it has said which chapter it is.</summary>
    public void Show()
    {
        var reached = Reached;
        foreach (var (image, own) in _own)
            if (image.Exists()) image.Color = reached ? own : image == sky ? paper : silhouette with { A = own.A * silhouette.A };
        // Without its sprite an image is a plain rectangle of its colour.
        if (sky.Exists()) sky!.Sprite = reached ? _skySprite : null;
        if (light.Exists()) light!.SetActive(reached);
        if (locked.Exists()) locked!.SetActive(!reached);
        if (caption.Exists()) caption!.SetActive(reached);
    }
}
