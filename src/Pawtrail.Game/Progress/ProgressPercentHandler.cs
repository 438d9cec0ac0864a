using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Services;

namespace Pawtrail.Game.Progress;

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
        prefs.SetFloat(ProgressKeys.ProgressPercent, to);
    }

    public static ProgressPercentHandler Instance => Of(World.Current);

    public static ProgressPercentHandler Of(World world)
    {
        var handler = world.Services.Find<ProgressPercentHandler>();
        if (handler is not null) return handler;
        handler = new ProgressPercentHandler(world.Prefs.GetFloat(ProgressKeys.ProgressPercent, 0f));
        world.Services.Set(handler);
        return handler;
    }
}
