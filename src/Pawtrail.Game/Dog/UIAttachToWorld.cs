using System.Collections;
using System.Numerics;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Dog;

using Camera = Pawtrail.Engine.Rendering.Camera;

/// <summary>Keeps a UI object over a world object: at the main camera's screen point of it, plus an offset in UI pixels.</summary>
public sealed class UIAttachToWorld : Component
{
    public bool shouldFollowEveryTick;

    public Transform? target;

    /// <summary>UI pixels.</summary>
    public Vector3 offset;

    /// <summary>Half the screen, in whole pixels: the canvas's origin is the screen's centre.</summary>
    [RuntimeOnly] public Vector3 screenDiv2;

    // Taken here too, so that an icon switched on for the first time is placed right in that very frame.
    protected override void OnCreated() => TakeScreenHalf();

    protected override void OnStart()
    {
        TakeScreenHalf();
        Attach(null);
        SetFollowEveryTick(shouldFollowEveryTick, null);
    }

    public void Attach(Transform? newTarget)
    {
        if (newTarget is not null) target = newTarget;
        Place();
    }

    public void SetFollowEveryTick(bool b, Transform? newTarget)
    {
        if (newTarget is not null) target = newTarget;
        shouldFollowEveryTick = b;
        // One placement routine at a time: asking again restarts it rather than adding a second.
        StopAllRoutines();
        if (b) StartRoutine(IEFollow());
    }

    public void Refresh()
    {
        Attach(null);
        SetFollowEveryTick(shouldFollowEveryTick, null);
    }

    private void TakeScreenHalf()
    {
        var screen = World.Screen;
        screenDiv2 = new Vector3(screen.Width / 2, screen.Height / 2, 0);
    }

    private void Place()
    {
        if (target is null || !target.GameObject.Exists()) return;
        var camera = Camera.FindMain(World);
        if (camera is null) return;
        Transform.LocalPosition = camera.WorldToScreenPoint(target.Position) - screenDiv2 + offset;
    }

    private IEnumerator IEFollow()
    {
        while (true)
        {
            Place();
            yield return null;
        }
    }
}
