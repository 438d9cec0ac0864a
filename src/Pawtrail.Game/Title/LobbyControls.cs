using Pawtrail.Engine.Scene;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Settings;

namespace Pawtrail.Game.Title;

/// <summary>
/// What the title's buttons call: the surviving progress manager's operations. The buttons cannot name
/// the manager placed in the title scene itself, because when the title loads again after a chapter that
/// copy gives way to the first one, and a press bound to it would go nowhere.
/// </summary>
public sealed class LobbyControls : Component
{
    public void SetCurrentCharacter(string name) => Refusable(m => m.SetCurrentCharacter(name));

    public void PlayCurrentCharacter() => Refusable(m => m.PlayCurrentCharacter());

    public void PickChapter(string s) => Refusable(m => m.PickChapter(s));

    public void LoadStageInCurrentCharacter(string s) => Refusable(m => m.LoadStageInCurrentCharacter(s));

    // A refused press (a chapter whose file has errors) leaves the player in the lobby with one clear line.
    private void Refusable(Action<ProgressManager> press)
    {
        if (Manager() is not { } manager) return;
        try
        {
            press(manager);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or KeyNotFoundException)
        {
            Log.Error($"The lobby can't do that: {ex.Message}");
            // What the player sees: the reason's first clause; the log keeps the whole of it.
            var colon = ex.Message.IndexOf(": ", StringComparison.Ordinal);
            PrefsToast.Show(World, colon < 0 ? ex.Message : ex.Message[..colon]);
        }
    }

    private ProgressManager? Manager()
    {
        var manager = ProgressManager.Of(World);
        if (manager is null) Log.Error("LobbyControls: there is no progress manager in this run.");
        return manager;
    }
}
