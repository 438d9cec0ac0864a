using Pawtrail.Engine.Loop;

namespace Pawtrail.Game.Core;

/// <summary>
/// The whole numbers the player's progress is kept in (the save point reached, a character's chapter): read
/// with a warning naming the key when a hand-edited or damaged file holds something else, and raised only,
/// so a value that could not be read is never replaced by a smaller one and never lost.
/// </summary>
public static class StoredProgress
{
    /// <summary>
    /// The whole number under <paramref name="key"/> (9, 9.0 or "9"); <paramref name="fallback"/> when there is
    /// none, and with a warning that names the key when it holds anything else.
    /// </summary>
    public static int Read(World world, string key, int fallback, string what, string instead)
    {
        ArgumentNullException.ThrowIfNull(world);
        var prefs = world.Prefs;
        if (prefs.TryGetInt(key, out var n)) return n;
        if (prefs.HasKey(key))
        {
            var then = prefs.TryGetNumber(key, out _)
                ? "It stays in the file, and nothing smaller is written over it."
                : "The file is copied aside before a save replaces it.";
            world.Log.Warning($"Preference \"{key}\" holds {prefs.Describe(key)}, which is not {what}; {instead}. {then}");
        }
        return fallback;
    }

    /// <summary>
    /// Stores <paramref name="n"/> under <paramref name="key"/> unless a larger number is stored; a value that
    /// is no number at all is first kept in a copy of the file. The backup is brought up to the file at once,
    /// so a damaged file later gives back this progress. False when the stored number stays.
    /// </summary>
    public static bool Raise(World world, string key, int n)
    {
        ArgumentNullException.ThrowIfNull(world);
        var prefs = world.Prefs;
        var was = prefs.Describe(key);
        if (!prefs.RaiseInt(key, n, out var aside)) return false;
        if (aside is not null) world.Log.Warning($"Preference \"{key}\" held {was}, not a number; the file was kept as {aside} before {n} was stored.");
        prefs.RefreshBackup();
        return true;
    }
}
