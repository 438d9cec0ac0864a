using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Chapters;

/// <summary>
/// The progress fraction the lobby's bar shows. Made on first use, when it reads "ProgressPercent" once;
/// after that it lives in memory for the world's life: chapter markers raise it, the lobby shows it, and
/// each raise is stored, so the trail a player walked is still there after a restart.
/// </summary>
public sealed class ProgressPercentHandler
{
    public float percent;

    private ProgressPercentHandler(float percent) => this.percent = percent;

    /// <summary>
    /// Moves the fraction up to <paramref name="to"/> and stores it; a lower one (a chapter played again)
    /// changes nothing, so the trail never shrinks. A value a hand-edited file made unreadable gives way.
    /// </summary>
    public void Raise(float to, PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (!float.IsFinite(to) || (float.IsFinite(percent) && to <= percent)) return;
        percent = to;
        // Text where the fraction should be is kept in a copy of the file before it is replaced.
        if (prefs.HasKey(ProgressKeys.ProgressPercent) && !prefs.TryGetNumber(ProgressKeys.ProgressPercent, out _)) prefs.KeepAside();
        prefs.SetFloat(ProgressKeys.ProgressPercent, to);
        prefs.RefreshBackup();
    }

    public static ProgressPercentHandler Instance => Of(World.Current);

    public static ProgressPercentHandler Of(World world)
    {
        var handler = world.Services.Find<ProgressPercentHandler>();
        if (handler is not null) return handler;
        handler = new ProgressPercentHandler(Read(world));
        world.Services.Set(handler);
        return handler;
    }

    /// <summary>The stored fraction; out of 0 to 1 it is brought to the nearer end, and text reads as 0, each with a warning naming the key.</summary>
    private static float Read(World world)
    {
        var prefs = world.Prefs;
        const string key = ProgressKeys.ProgressPercent;
        if (!prefs.HasKey(key)) return 0f;
        var number = prefs.TryGetNumber(key, out var stored);
        if (number && stored is >= 0 and <= 1) return (float)stored;
        var read = number ? Math.Clamp((float)stored, 0f, 1f) : 0f;
        world.Log.Warning($"Preference \"{key}\" holds {prefs.Describe(key)}, which is not a fraction from 0 to 1; the lobby's trail shows {read.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)}{(number ? ", and nothing smaller is written over it" : "; the file is copied aside before a chapter's trail replaces it")}.");
        return read;
    }
}
