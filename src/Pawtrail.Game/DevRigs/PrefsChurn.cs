using System.Globalization;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Level;

namespace Pawtrail.Game.DevRigs;

/// <summary>
/// A rig for the preference file's crash safety: every frame it saves one more save point than the store
/// holds ("1_Save" through <see cref="PlayerSaveData"/>) and then a character name carrying the same
/// number. Around each write it logs the whole file it is writing ("Prefs churn writing: …") and, once
/// the store has it, that it is saved ("Prefs churn saved: …"), so whoever kills the run knows the two
/// files the disk may hold: the last one saved, or the one being written.
/// </summary>
public sealed class PrefsChurn : Component
{
    public const string NameKey = "CurrentSelectCharacterName";
    public const string NamePrefix = "Churn ";
    public const string WritingLine = "Prefs churn writing: ";
    public const string SavedLine = "Prefs churn saved: ";

    protected override void OnUpdate()
    {
        var save = PlayerSaveData.Instance;
        var next = save.SavePointNum + 1;
        Write(next, World.Prefs.GetString(NameKey), () => save.SavePointNum = next);
        var name = NamePrefix + next.ToString(CultureInfo.InvariantCulture);
        Write(next, name, () => World.Prefs.SetString(NameKey, name));
    }

    private void Write(int savePoint, string name, Action write)
    {
        Log.Info(WritingLine + Describe(savePoint, name));
        write();
        Log.Info(SavedLine + Describe(World.Prefs.GetInt(PlayerSaveData.Key), World.Prefs.GetString(NameKey)));
    }

    /// <summary>"1_Save=12 CurrentSelectCharacterName=Churn 11": the file's two keys, the name last (it may hold spaces).</summary>
    public static string Describe(int savePoint, string name)
        => $"{PlayerSaveData.Key}={savePoint.ToString(CultureInfo.InvariantCulture)} {NameKey}={name}";
}
