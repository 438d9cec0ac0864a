namespace Pawtrail.Game.Progress;

/// <summary>The preference keys the title and the chapters keep progress under.</summary>
public static class ProgressKeys
{
    /// <summary>The selected character's name (a string).</summary>
    public const string CurrentSelectCharacterName = "CurrentSelectCharacterName";

    /// <summary>Appended to a character's name: the chapter it starts at (an int).</summary>
    public const string ProgressSuffix = "Progress";

    /// <summary>The fraction the lobby's bar shows (a float); chapters never write it.</summary>
    public const string ProgressPercent = "ProgressPercent";

    /// <summary>The highest save point reached, counted across the whole game (an int).</summary>
    public const string SavePoint = "1_Save";

    public static string ProgressOf(string characterName) => characterName + ProgressSuffix;
}
