using Pawtrail.Engine.Scene;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Settings;

namespace Pawtrail.Game.Title;

/// <summary>On a character's button in the lobby: shows its mark while that character is the selected one.</summary>
public sealed class SelectedCharacterMark : Component
{
    public string characterName = "";
    public GameObject? mark;

    protected override void OnUpdate()
    {
        if (!mark.Exists()) return;
        var selected = ProgressManager.Of(World)?.CurrentSelectCharacterName == characterName;
        if (mark!.ActiveSelf != selected) mark.SetActive(selected);
    }
}
