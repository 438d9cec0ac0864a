using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Progress;

/// <summary>One playable character: its name and its chapters, as templates, in play order.</summary>
public sealed class CharacterStageData : DataAsset, IContentBound
{
    /// <summary>The character's name; also the prefix of its preference key.</summary>
    public string characterName = "";

    /// <summary>Chapter roots (tagged "StageData"), cloned into the chapter scene one at a time.</summary>
    public List<GameObject> chapterObjects = [];

    /// <summary>The chapter index read from the preference store.</summary>
    public int CurrentChapterProgress { get; private set; }

    public int MaxChapterProgress => chapterObjects.Count;

    public string CharacterName => characterName;

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (string.IsNullOrEmpty(characterName)) issues.Error(nameof(characterName), "a character needs a name");
        for (var i = 0; i < chapterObjects.Count; i++)
            if (chapterObjects[i] is null) issues.Error(nameof(chapterObjects), $"chapterObjects[{i}] is empty; name a chapter template");
    }
}
