using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;

namespace Pawtrail.Game.Progress;

/// <summary>
/// One chapter's picture in the album: in colour once the boy has reached the chapter, a dark silhouette
/// before. Reaching a chapter is reaching its first save point ("1_Save" counts them across the game).
/// </summary>
public sealed class AlbumPicture : Component
{
    /// <summary>The number of the chapter's first save point.</summary>
    public int firstSavePoint;

    /// <summary>The first chapter: open from the very start, before any save point.</summary>
    public bool reachedFromStart;

    public Image? picture;
    public Color silhouette = new(0.22f, 0.19f, 0.28f, 1f);

    /// <summary>Shown over a chapter not reached yet.</summary>
    public GameObject? locked;

    /// <summary>The chapter's name, shown once it is reached.</summary>
    public GameObject? caption;

    public bool Reached => reachedFromStart || World.Prefs.GetInt(ProgressKeys.SavePoint, 0) >= firstSavePoint;

    protected override void OnEnabled()
    {
        var reached = Reached;
        if (picture.Exists()) picture!.Color = reached ? Color.White : silhouette;
        if (locked.Exists()) locked!.SetActive(!reached);
        if (caption.Exists()) caption!.SetActive(reached);
    }
}
