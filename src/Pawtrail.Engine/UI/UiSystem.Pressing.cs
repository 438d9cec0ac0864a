using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.UI;

// Pressing from code: a pointer put down on an object and lifted as a finger would.
public sealed partial class UiSystem
{
    /// <summary>
    /// Puts a pointer down on <paramref name="target"/> as a finger would (a key standing in for it): the
    /// target, or its nearest ancestor with a handler, gets the down event, and the up and click later go
    /// where a finger's would. Null, and nothing sent, when no finger could reach it: inactive, destroyed,
    /// or on no live canvas. Keep the pointer and hand it to <see cref="ReleasePointer"/>; the frame's
    /// routing never touches it.
    /// </summary>
    public PointerEventData? PressPointer(GameObject target, int pointerId)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed || !target.ActiveInHierarchy || !OnLiveCanvas(target)) return null;
        var data = new PointerEventData(pointerId);
        if (UiLayout.TryGetScreenRect(target, out var r)) data.Position = r.Center;
        data.Hovered = target;
        Press(data);
        return data;
    }

    /// <summary>
    /// Lifts a pointer put down by <see cref="PressPointer"/>: the up event, then the click when the
    /// pressed object is still there to take it. A pointer already lifted does nothing.
    /// </summary>
    public void ReleasePointer(PointerEventData pointer)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        if (!pointer.IsPressed) return;
        var over = pointer.PressHit;
        pointer.Hovered = over is not null && !over.IsDestroyed && over.ActiveInHierarchy ? over : null;
        Release(pointer, click: true);
        pointer.IsAlive = false;
        pointer.Hovered = null;
    }

    private static bool OnLiveCanvas(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }

    /// <summary>The object itself or its nearest ancestor with an enabled component handling <typeparamref name="T"/>.</summary>
    private static GameObject? FindHandler<T>(GameObject go) where T : class
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var o = t.GameObject;
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            var comps = o.ComponentList;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    private void Send<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try
            {
                call(handler, data);
            }
            catch (Exception ex)
            {
                _world.Log.Error($"{c}: {typeof(T).Name}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }
}
