using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.UI;

// Finding: UI objects by name or path, and where an input script's clicks land.
public sealed partial class UiSystem
{
    /// <summary>
    /// The active object on a canvas with this name (or a path ending in it, "Panel/Ok"); the topmost when
    /// several match. Null when none does.
    /// </summary>
    public GameObject? FindObject(string nameOrPath)
    {
        OrderCanvases();
        for (var i = _order.Count - 1; i >= 0; i--)
        {
            var found = FindTopmost(_order[i].GameObject, nameOrPath);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindTopmost(GameObject go, string nameOrPath)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return null;
        var t = go.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var found = FindTopmost(t.GetChild(i).GameObject, nameOrPath);
            if (found is not null) return found;
        }
        return Matches(go, nameOrPath) ? go : null;
    }

    private static bool Matches(GameObject go, string nameOrPath)
    {
        if (go.Name == nameOrPath) return true;
        if (!nameOrPath.Contains('/', StringComparison.Ordinal)) return false;
        var path = go.Path;
        return path == nameOrPath || path.EndsWith("/" + nameOrPath, StringComparison.Ordinal);
    }

    /// <summary>The centre of a named UI object on the screen, in logical pixels from the lower-left corner; null when there is none, or more than one.</summary>
    public Vector2? ResolveClickPoint(string nameOrPath)
        => ResolveClick(nameOrPath) is { Found: true } t ? t.Point : null;

    /// <summary>
    /// Where an input script's "click NAME" lands: the centre of the one visible UI object with that name
    /// or path. Several visible ones, only hidden ones, or none are each a problem that says which.
    /// </summary>
    public ClickTarget ResolveClick(string nameOrPath)
    {
        var shown = new List<GameObject>();
        OrderCanvases();
        for (var i = _order.Count - 1; i >= 0; i--) CollectShown(_order[i].GameObject, nameOrPath, shown);
        if (shown.Count > 1)
            return ClickTarget.Fails($"{shown.Count} UI objects have that name: {string.Join(", ", shown.Select(o => o.Path))}; click one by its path (\"Panel/Ok\")");
        if (shown.Count == 1)
        {
            return UiLayout.TryGetScreenRect(shown[0], out var r)
                ? ClickTarget.At(r.Center)
                : ClickTarget.Fails($"{shown[0].Path} has no place on the screen (a world canvas with no main camera?)");
        }
        return WhyNotShown(_world, nameOrPath);
    }

    /// <summary>For an input script's "click NAME"; a world without UI has nothing to click.</summary>
    public static ClickTarget ResolveClick(World world, string nameOrPath)
        => Find(world) is { } ui ? ui.ResolveClick(nameOrPath) : WhyNotShown(world, nameOrPath);

    /// <summary>The click point alone: null when the world has no UI, or the name finds no single visible object.</summary>
    public static Vector2? ResolveClickPoint(World world, string nameOrPath) => Find(world)?.ResolveClickPoint(nameOrPath);

    private static void CollectShown(GameObject go, string nameOrPath, List<GameObject> found)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var t = go.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--) CollectShown(t.GetChild(i).GameObject, nameOrPath, found);
        if (Matches(go, nameOrPath)) found.Add(go);
    }

    private static ClickTarget WhyNotShown(World world, string nameOrPath)
    {
        GameObject? offCanvas = null;
        foreach (var go in world.AllObjects())
        {
            if (go.IsDestroyed || !Matches(go, nameOrPath)) continue;
            if (!go.ActiveInHierarchy)
            {
                var inactive = go;
                while (inactive.ActiveSelf && inactive.Transform.Parent is { } parent) inactive = parent.GameObject;
                return ClickTarget.Fails(inactive == go
                    ? $"{go.Path} is hidden (inactive)"
                    : $"{go.Path} is hidden ({inactive.Path} is inactive)");
            }
            offCanvas ??= go;
        }
        return offCanvas is not null
            ? ClickTarget.Fails($"{offCanvas.Path} is not on a shown canvas")
            : ClickTarget.Fails("no UI object has that name");
    }
}
