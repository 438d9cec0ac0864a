using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Progress;

/// <summary>
/// What the title's buttons call: the surviving progress manager's operations. The buttons cannot name
/// the manager placed in the title scene itself, because when the title loads again after a chapter that
/// copy gives way to the first one, and a press bound to it would go nowhere.
/// </summary>
public sealed class LobbyControls : Component
{
    public void SetCurrentCharacter(string name) => Manager()?.SetCurrentCharacter(name);

    public void PlayCurrentCharacter() => Manager()?.PlayCurrentCharacter();

    public void PickChapter(string s) => Manager()?.PickChapter(s);

    public void LoadStageInCurrentCharacter(string s) => Manager()?.LoadStageInCurrentCharacter(s);

    private ProgressManager? Manager()
    {
        var manager = ProgressManager.Of(World);
        if (manager is null) Log.Error("LobbyControls: there is no progress manager in this run.");
        return manager;
    }
}
