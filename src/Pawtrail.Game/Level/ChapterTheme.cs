using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Level;

/// <summary>
/// Gives a chapter its own tune: while the chapter is in the scene, the scene's music ("Bgm") plays this
/// chapter's theme, starting over on it if another tune was already looping. The scene's pool keeps its
/// row as authored; the next chapter brings its own theme in.
/// </summary>
public sealed class ChapterTheme : Component, IContentBound
{
    /// <summary>The sound name the scene's music is asked for by.</summary>
    public const string MusicName = "Bgm";

    /// <summary>The chapter's theme: a looping clip of the sound bank.</summary>
    public AudioClip? theme;

    protected override void OnEnabled()
    {
        if (theme is not null) MusicPool.Instance?.UseClip(MusicName, theme, this);
    }

    protected override void OnDisabled()
    {
        // A scene without a pool any more (leaving for the title) has no music to give back.
        if (World.FindObjectOfType<MusicPool>() is { } pool) pool.GiveBackClip(MusicName, this);
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (theme is null) issues.Error(nameof(theme), "theme must name the chapter's music, one of the sound bank's themes");
    }
}
