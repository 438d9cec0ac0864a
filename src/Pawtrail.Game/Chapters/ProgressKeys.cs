using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Chapters;

/// <summary>The preference keys the title and the chapters keep progress under.</summary>
public static class ProgressKeys
{
    /// <summary>The selected character's name (a string).</summary>
    public const string CurrentSelectCharacterName = "CurrentSelectCharacterName";

    /// <summary>Appended to a character's name: the chapter it starts at (an int), the one after the furthest it cleared.</summary>
    public const string ProgressSuffix = "Progress";

    /// <summary>The fraction the lobby's bar shows (a float); raised as the boy passes a chapter's marks, never lowered.</summary>
    public const string ProgressPercent = "ProgressPercent";

    /// <summary>The highest save point reached, counted across the whole game (an int).</summary>
    public const string SavePoint = "1_Save";

    /// <summary>Put before a chapter's name: the fastest it was cleared in, in seconds of play (a float).</summary>
    public const string BestTimePrefix = "BestTime.";

    public static string ProgressOf(string characterName) => characterName + ProgressSuffix;

    public static string BestTimeOf(string chapterName) => BestTimePrefix + chapterName;
}
