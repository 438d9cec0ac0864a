using Pawtrail.Engine.Scene;
using Pawtrail.Game.Level;

namespace Pawtrail.Game.DevRigs;

/// <summary>
/// A rig for the preference file's crash safety: every frame it saves one more save point than the store
/// holds ("1_Save" through <see cref="PlayerSaveData"/>) and then a character name carrying the same
/// number, so a run killed at any moment leaves a file whose two values tell whether a write was torn.
/// </summary>
public sealed class PrefsChurn : Component
{
    public const string NameKey = "CurrentSelectCharacterName";
    public const string NamePrefix = "Churn ";

    protected override void OnUpdate()
    {
        var save = PlayerSaveData.Instance;
        var next = save.SavePointNum + 1;
        save.SavePointNum = next;
        World.Prefs.SetString(NameKey, NamePrefix + next.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
