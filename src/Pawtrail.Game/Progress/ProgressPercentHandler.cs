using Pawtrail.Engine.Loop;

namespace Pawtrail.Game.Progress;

/// <summary>
/// The progress fraction the lobby's bar shows. Made on first use, when it reads "ProgressPercent" once;
/// after that it lives in memory for the world's life: chapter markers set it, the lobby shows it.
/// </summary>
public sealed class ProgressPercentHandler
{
    public float percent;

    private ProgressPercentHandler(float percent) => this.percent = percent;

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
