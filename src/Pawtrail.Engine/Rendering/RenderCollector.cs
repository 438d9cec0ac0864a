using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Rendering;

/// <summary>Fills a draw list from the visible renderers of a world's loaded scenes, then sorts it.</summary>
public static class RenderCollector
{
    public static void Collect(World world, DrawList list)
    {
        list.Clear();
        CollectScene(world, world.Scenes.Active, list);
        CollectScene(world, world.Scenes.Survivors, list);
        list.Sort();
    }

    private static void CollectScene(World world, GameScene scene, DrawList list)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Walk(world, roots[i], list);
    }

    private static void Walk(World world, GameObject go, DrawList list)
    {
        // An inactive object hides its whole subtree, so there is no need to look further down.
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Renderer { Visible: true, EmitFailed: false } r) continue;
            try
            {
                r.EmitInto(list);
            }
            catch (Exception ex)
            {
                // One broken renderer must not blank the frame; it is reported once and then left out.
                r.EmitFailed = true;
                world.Log.Error($"{r}: drawing failed and it is hidden from now on: {ex.GetType().Name}: {ex.Message}");
            }
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) Walk(world, t.GetChild(i).GameObject, list);
    }
}
