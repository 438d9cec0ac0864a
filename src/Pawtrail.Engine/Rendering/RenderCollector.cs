using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Rendering;

/// <summary>
/// Fills the frame's draw lists from the visible renderers of a world's loaded scenes, then sorts them: the
/// world list (world units, seen through the camera) and the UI list (logical pixels, 1920 × 1080 from the
/// lower-left corner, drawn after the world) for renderers that are <see cref="Renderer.IsScreenSpace"/>.
/// </summary>
public static class RenderCollector
{
    /// <summary>The world pass only.</summary>
    public static void Collect(World world, DrawList list) => Collect(world, list, null);

    /// <summary>Both passes in one walk; screen-space renderers are left out when <paramref name="uiList"/> is null.</summary>
    public static void Collect(World world, DrawList worldList, DrawList? uiList)
    {
        worldList.Clear();
        uiList?.Clear();
        CollectScene(world, world.Scenes.Active, worldList, uiList);
        CollectScene(world, world.Scenes.Survivors, worldList, uiList);
        worldList.Sort();
        uiList?.Sort();
    }

    private static void CollectScene(World world, GameScene scene, DrawList worldList, DrawList? uiList)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Walk(world, roots[i], worldList, uiList);
    }

    private static void Walk(World world, GameObject go, DrawList worldList, DrawList? uiList)
    {
        // An inactive object hides its whole subtree, so there is no need to look further down.
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Renderer { Visible: true, EmitFailed: false } r) continue;
            var list = r.IsScreenSpace ? uiList : worldList;
            if (list is null) continue;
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
        for (var i = 0; i < t.ChildCount; i++) Walk(world, t.GetChild(i).GameObject, worldList, uiList);
    }
}
