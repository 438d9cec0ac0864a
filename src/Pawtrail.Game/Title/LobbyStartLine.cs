using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Settings;

namespace Pawtrail.Game.Title;

/// <summary>By the lobby's Start button: which chapter Start goes on with, so a player sees the trail carries on.</summary>
public sealed class LobbyStartLine : Component
{
    public Text? text;

    // Written again only when the chapter or the character changes: text that changes allocates.
    private (string Character, int Chapter) _shown = ("", -1);

    protected override void OnUpdate()
    {
        if (!text.Exists() || ProgressManager.Of(World) is not { } manager) return;
        if (!manager.stageNameObjects.TryGetValue(manager.CurrentSelectCharacterName, out var stages) || stages is null) return;
        var chapter = manager.StartChapter;
        if (_shown == (stages.characterName, chapter)) return;
        _shown = (stages.characterName, chapter);
        var root = chapter < stages.chapterObjects.Count ? stages.chapterObjects[chapter] : null;
        text!.TextString = stages.chapterObjects.Count == 0 ? "No chapters to play yet" : root is null ? "" : $"From chapter {chapter + 1}, {root.Name}";
    }
}
