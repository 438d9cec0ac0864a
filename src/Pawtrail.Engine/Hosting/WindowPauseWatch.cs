using Pawtrail.Engine.Loop;

namespace Pawtrail.Engine.Hosting;

/// <summary>
/// Turns a window's focus and minimised state, read once a frame by a backend, into the application
/// going to the background (<see cref="World.SetApplicationPaused"/> true) and coming back (false).
/// <para>
/// Losing focus only counts once the window has had it: a window on a bare X server (no window manager,
/// as under Xvfb) never gets focus at all and must not sit paused for it. A replaying input script owns the
/// run, so a replay never pauses, whatever the window does.
/// </para>
/// </summary>
public sealed class WindowPauseWatch
{
    private bool _hadFocus;

    public void Observe(World world, bool focused, bool minimized)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Input.LiveDevicesIgnored) return;
        if (focused && !minimized) _hadFocus = true;
        world.SetApplicationPaused(minimized || (_hadFocus && !focused));
    }
}
