/*
 * Exercises the scene layer through a World: swapping scenes by name, cloning objects from
 * templates, and finding them by tag, type or place in the hierarchy. Linker supplies the fields
 * that the clone tests inspect and the type that the lookups search for. The load test instead
 * gives its objects Journal components that write to one shared list, so the order of events
 * across several objects can be compared as one sequence. Objects made with new GameObject stay
 * outside the world until a scene build returns them or Instantiate clones them, while
 * world.CreateObject puts them in directly.
 */
using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Tests.Loop;

namespace Pawtrail.Engine.Tests.Scene;

internal sealed class Linker : Component
{
    public GameObject? target;
    public Linker? peer;
    public Transform? anchor;
    public List<GameObject> group = [];
    public float speed = 1;
    /// <summary>
    /// A clone has to carry this over although it is private: the clone test sets 42, so a copy
    /// that skipped the field would show the initial 3.
    /// </summary>
    [SerializeField] private int _secret = 3;
    /// <summary>
    /// Copied by a clone in spite of its name, because being public is what counts.
    /// </summary>
    public int runtimeCounter;
    public int Secret => _secret;
    public void SetSecret(int v) => _secret = v;
}

public sealed class SceneTests
{
    /// <summary>
    /// One Step of this length gives each running Journal exactly one fixed and one update line,
    /// which the expected list in the load test relies on.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// Returns a root that no world owns yet. The Journal gets its list and label after it is
    /// added, which is early enough because its created and enabled lines are written only when the
    /// scene takes the root in.
    /// </summary>
    private static IReadOnlyList<GameObject> Build(string label, List<string> log, bool survivor = false)
    {
        var root = new GameObject(label) { Tag = survivor ? "Keeper" : "Untagged" };
        var j = root.AddComponent<Journal>();
        j.Lines = log;
        j.Label = label;
        return [root];
    }

    [Fact]
    public void Loading_replaces_the_scene_and_survivors_get_the_after_load_step()
    {
        var log = new List<string>();
        using var world = new World();
        world.Scenes.Register("One", _ => Build("one", log));
        world.Scenes.Register("Two", _ => Build("two", log));
        Assert.True(world.Scenes.LoadNow("One"));
        var keeper = world.CreateObject("keeper");
        var kj = keeper.AddComponent<Journal>();
        kj.Lines = log;
        kj.Label = "keep";
        // Moves the keeper from scene One to the Survivors scene, so unloading One does not
        // destroy it.
        world.DontDestroyOnLoad(keeper);
        // Lets the start-up lines of the first frame pass, then empties the log so that it holds
        // the swap frame alone.
        world.Step(Dt);
        log.Clear();

        world.Scenes.Load("Two");
        Assert.Equal("One", world.Scenes.ActiveName); // completes at the end of the frame
        world.Step(Dt);
        Assert.Equal("Two", world.Scenes.ActiveName);
        // The old scene still gets its whole frame, then is disabled and destroyed before the new
        // one is created; survivors hear of the load last. The filter drops any start line of the
        // keeper, so its timing does not matter here.
        Assert.Equal(["one:fixed", "keep:fixed", "one:update", "keep:update",
            "one:disabled", "one:destroyed", "two:created", "two:enabled", "keep:loaded"],
            log.Where(l => !l.StartsWith("keep:start", StringComparison.Ordinal)).ToList());
        Assert.True(keeper.Exists());
        Assert.Same(world.Scenes.Survivors, keeper.Scene);
        // The exact list above has no two:start, so a new scene's objects start in the step after
        // the swap.
        world.Step(Dt);
        Assert.Contains("two:start", log);
    }

    [Fact]
    public void A_scene_that_fails_to_build_leaves_the_current_one_running()
    {
        using var world = new World();
        world.Scenes.Register("Good", _ => [new GameObject("g")]);
        world.Scenes.Register("Bad", _ => throw new InvalidDataException("broken file"));
        world.Scenes.LoadNow("Good");
        // A builder that throws and a name never registered both give false instead of an
        // exception, and together they account for the two logged errors.
        Assert.False(world.Scenes.LoadNow("Bad"));
        Assert.False(world.Scenes.LoadNow("Missing"));
        Assert.Equal("Good", world.Scenes.ActiveName);
        Assert.Single(world.Scenes.Active.Roots);
        Assert.Equal(2, world.Log.ErrorCount);
    }

    [Fact]
    public void Clone_copies_authored_values_and_points_inner_references_at_the_clones()
    {
        using var world = new World();
        var outside = world.CreateObject("outside");
        var template = new GameObject("T") { Tag = "Monster", Layer = 13 };
        template.Transform.LocalPosition = new Vector3(1, 2, 0);
        var child = new GameObject("child");
        child.Transform.SetParent(template.Transform, false);
        child.SetActive(false);
        var a = template.AddComponent<Linker>();
        var b = child.AddComponent<Linker>();
        a.target = child;
        a.peer = b;
        a.anchor = child.Transform;
        // Mixes an object inside the template with one outside it: the first must be swapped for
        // its clone, the second kept as it is.
        a.group = [child, outside];
        a.speed = 7;
        a.runtimeCounter = 99;
        a.SetSecret(42);
        b.target = outside;

        var clone = world.Instantiate(template);
        var ca = clone.GetComponent<Linker>()!;
        var cchild = clone.Transform.GetChild(0).GameObject;
        var cb = cchild.GetComponent<Linker>();

        Assert.NotSame(template, clone);
        Assert.Equal(("T", "Monster", 13), (clone.Name, clone.Tag, clone.Layer));
        Assert.Equal(new Vector3(1, 2, 0), clone.Transform.Position);
        Assert.Same(cchild, ca.target);
        Assert.Same(cb, ca.peer);
        Assert.Same(cchild.Transform, ca.anchor);
        Assert.Equal([cchild, outside], ca.group);
        // The list itself must be new, or adding to the clone's group would change the template's
        // too.
        Assert.NotSame(a.group, ca.group);
        Assert.Same(outside, cb!.target);
        Assert.Equal(7, ca.speed);
        Assert.Equal(42, ca.Secret);
        Assert.Equal(99, ca.runtimeCounter); // public fields are authored data
        Assert.False(cchild.ActiveSelf);
        // Cloning brings only the copy into the world; the template stays outside and can serve
        // again.
        Assert.True(clone.IsLive);
        Assert.False(template.IsLive);
        Assert.True(ca.IsActiveAndEnabled);
    }

    [Fact]
    public void Clone_under_a_parent_keeps_the_local_placement()
    {
        using var world = new World();
        var parent = world.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = new GameObject("T");
        template.Transform.LocalPosition = new Vector3(1, 1, 0);
        var clone = world.Instantiate(template, parent.Transform);
        // The template's local (1, 1, 0) is kept under a parent at (10, 0, 0), which gives (11, 1,
        // 0).
        Assert.Equal(new Vector3(11, 1, 0), clone.Transform.Position);
        Assert.Same(parent.Transform, clone.Transform.Parent);
    }

    [Fact]
    public void Find_by_tag_and_type_sees_only_active_objects()
    {
        using var world = new World();
        var a = world.CreateObject("a");
        a.Tag = "Player";
        a.AddComponent<Linker>();
        var b = world.CreateObject("b");
        b.Tag = "Player";
        b.SetActive(false);
        b.AddComponent<Linker>();
        Assert.Same(a, world.FindWithTag("Player"));
        Assert.Single(world.FindAllWithTag("Player"));
        Assert.Single(world.FindObjectsOfType<Linker>());
        Assert.Equal(2, world.FindObjectsOfType<Linker>(includeInactive: true).Count);
        // With the last active match gone, the single lookups return null rather than throw.
        a.SetActive(false);
        Assert.Null(world.FindWithTag("Player"));
        Assert.Null(world.FindObjectOfType<Linker>());
    }

    [Fact]
    public void Component_lookups_on_children_and_parents()
    {
        using var world = new World();
        var root = world.CreateObject("root");
        var mid = world.CreateObject("mid", root.Transform);
        var leaf = world.CreateObject("leaf", mid.Transform);
        var l = leaf.AddComponent<Linker>();
        Assert.Same(l, root.GetComponentInChildren<Linker>());
        // The upward search starts at the object itself, which is why leaf finds its own
        // component; mid finds nothing because the component sits below it.
        Assert.Same(l, leaf.GetComponentInParent<Linker>());
        Assert.Null(mid.GetComponentInParent<Linker>());
        // Leaf's own active flag is untouched, yet an inactive ancestor is enough to hide its
        // components from the default search.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Linker>());
        Assert.Same(l, root.GetComponentInChildren<Linker>(includeInactive: true));
        // Find takes a path relative to the transform, with a slash for each level; a bare name
        // matches direct children and does not search deeper.
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
        Assert.Null(root.Transform.Find("leaf"));
    }
}
