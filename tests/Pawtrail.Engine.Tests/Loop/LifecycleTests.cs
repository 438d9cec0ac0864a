/*
 * Fixes the order in which a World calls the lifecycle hooks of components, and when activation,
 * destruction, pausing and physics steps take effect. A Journal component writes "label:step" into
 * a list, and the tests compare that list with the expected sequence. Adding an object to the
 * active scene runs its created and enabled hooks at once, while World.Step brings start, fixed
 * and update, and carries out pending destruction at the end. Make builds the usual world with one
 * journalled object, whereas tests that need a special setup build their own.
 */
using System.Collections;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Tests.Loop;

/// <summary>Writes every lifecycle step it receives into a shared journal.</summary>
internal sealed class Journal : Component
{
    /// <summary>
    /// Starts as a private list; a test swaps in its own to read the notes. Anything noted before
    /// the swap is lost to the test.
    /// </summary>
    public List<string> Lines = [];
    public string Label = "";
    /// <summary>
    /// Lets a test act from within the update phase, for example to destroy or activate an object
    /// in mid-frame.
    /// </summary>
    public Action<Journal>? WhenUpdated;

    private void Note(string step) => Lines.Add($"{Label}:{step}");
    protected internal override void OnCreated() => Note("created");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnFixedUpdate() => Note("fixed");
    /// <summary>
    /// The note comes first, so the update is recorded even if the callback throws.
    /// </summary>
    protected internal override void OnUpdate() { Note("update"); WhenUpdated?.Invoke(this); }
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnDestroyed() => Note("destroyed");
    protected internal override void OnSceneLoaded() => Note("loaded");
    protected internal override void OnApplicationPause(bool paused) => Note(paused ? "pause" : "resume");
}

public sealed class LifecycleTests : IDisposable
{
    // Every world a helper makes goes with the test.
    private readonly List<World> _worlds = [];

    /// <summary>
    /// xUnit creates a new instance for each test and disposes it afterwards, so the list holds the
    /// worlds of one test.
    /// </summary>
    public void Dispose()
    {
        foreach (var w in _worlds) w.Dispose();
    }

    private const float Dt = 1f / 50f; // one physics step a frame

    private (World, GameObject, Journal) Make(List<string> journal, string label = "a", bool active = true)
    {
        var world = new World();
        _worlds.Add(world);
        var go = new GameObject(label);
        var j = go.AddComponent<Journal>();
        // The list and label must be set before the object joins the world, because joining fires
        // the first hooks.
        j.Lines = journal;
        j.Label = label;
        // Set before joining too: an object that starts inactive must not be created on the way
        // in.
        go.SetActive(active);
        world.Scenes.Active.Add(go);
        return (world, go, j);
    }

    [Fact]
    public void Created_enabled_then_start_before_the_first_physics_and_frame_steps()
    {
        var log = new List<string>();
        var (world, _, _) = Make(log);
        Assert.Equal(["a:created", "a:enabled"], log);
        world.Step(Dt);
        Assert.Equal(["a:created", "a:enabled", "a:start", "a:fixed", "a:update"], log);
        world.Step(Dt);
        // The second frame has no start, which comes once in a component's life.
        Assert.Equal(["a:fixed", "a:update"], log[^2..]);
    }

    [Fact]
    public void Every_component_of_a_tree_is_created_before_any_is_enabled()
    {
        var log = new List<string>();
        using var world = new World();
        var root = new GameObject("root");
        var child = new GameObject("child");
        // The child is not added itself; it enters the world with its root.
        child.Transform.SetParent(root.Transform);
        foreach (var (go, label) in new[] { (root, "r"), (child, "c") })
        {
            var j = go.AddComponent<Journal>();
            j.Lines = log;
            j.Label = label;
        }
        world.Scenes.Active.Add(root);
        // Both are created before either is enabled, so a component's OnEnabled can count on the
        // others in its tree having run OnCreated. Within each pass the parent comes first.
        Assert.Equal(["r:created", "c:created", "r:enabled", "c:enabled"], log);
    }

    [Fact]
    public void Inactive_object_is_created_only_when_first_activated()
    {
        var log = new List<string>();
        var (world, go, _) = Make(log, active: false);
        world.Step(Dt);
        Assert.Empty(log);
        go.SetActive(true);
        Assert.Equal(["a:created", "a:enabled"], log);
        // Switching off and on again repeats enabled but not created.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(["a:created", "a:enabled", "a:disabled", "a:enabled"], log);
    }

    [Fact]
    public void Disabled_component_is_created_but_gets_no_steps_until_enabled()
    {
        var log = new List<string>();
        using var world = new World();
        var go = new GameObject("a");
        var j = go.AddComponent<Journal>();
        j.Lines = log;
        j.Label = "a";
        j.Enabled = false;
        world.Scenes.Active.Add(go);
        world.Step(Dt);
        // A disabled component on an active object still gets created; start waits until it is
        // enabled.
        Assert.Equal(["a:created"], log);
        j.Enabled = true;
        world.Step(Dt);
        Assert.Equal(["a:created", "a:enabled", "a:start", "a:fixed", "a:update"], log);
    }

    [Fact]
    public void Parent_deactivation_disables_children_and_reactivation_restores_only_active_ones()
    {
        var log = new List<string>();
        using var world = new World();
        var root = world.CreateObject("root");
        var on = world.CreateObject("on", root.Transform);
        var off = world.CreateObject("off", root.Transform);
        off.SetActive(false);
        foreach (var (go, label) in new[] { (on, "on"), (off, "off") })
        {
            // These journals join a live world, so the first hooks of "on" go to its private list
            // under an empty label. That is why the expected log has no "on:created".
            var j = go.AddComponent<Journal>();
            j.Lines = log;
            j.Label = label;
        }
        root.SetActive(false);
        Assert.False(on.ActiveInHierarchy);
        // ActiveSelf keeps the object's own switch while the parent is off, and this is what
        // reactivation goes by.
        Assert.True(on.ActiveSelf);
        root.SetActive(true);
        Assert.Equal(["on:disabled", "on:enabled"], log); // "off" was never active, so never created
        Assert.False(off.ActiveInHierarchy);
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame()
    {
        var log = new List<string>();
        var (world, go, j) = Make(log);
        var child = world.CreateObject("child", go.Transform);
        var seenAlive = false;
        j.WhenUpdated = self =>
        {
            // Acts in the second frame only, so the object has a normal first frame behind it.
            if (self.World.Time.FrameCount != 2) return;
            self.Destroy(self.GameObject);
            // Taken right after the Destroy call: the object and its child must stay usable until
            // the frame ends.
            seenAlive = self.GameObject.Exists() && child.Exists();
        };
        world.Step(Dt);
        world.Step(Dt);
        Assert.True(seenAlive);
        Assert.False(go.Exists());
        Assert.False(child.Exists());
        Assert.True(go.IsDestroyed);
        Assert.Equal(["a:update", "a:disabled", "a:destroyed"], log[^3..]);
        Assert.Empty(world.Scenes.Active.Roots);
        // One more step shows that a destroyed component gets no further calls.
        world.Step(Dt);
        Assert.Equal("a:destroyed", log[^1]);
    }

    [Fact]
    public void Destroying_a_component_keeps_its_object()
    {
        var log = new List<string>();
        var (world, go, j) = Make(log);
        world.Destroy(j);
        // Destroy only marks the component, even between frames; the next step removes it.
        Assert.Same(j, go.GetComponent<Journal>());
        world.Step(Dt);
        Assert.Null(go.GetComponent<Journal>());
        Assert.True(go.Exists());
        Assert.Equal(["a:disabled", "a:destroyed"], log[^2..]);
    }

    [Fact]
    public void Gone_entries_drop_out_of_lists()
    {
        using var world = new World();
        var a = world.CreateObject("a");
        var b = world.CreateObject("b");
        List<GameObject?> list = [a, null, b];
        world.Destroy(a);
        // Destruction waits for a step, so without this one "a" would still exist and stay in the
        // list.
        world.Step(Dt);
        list.RemoveGone();
        Assert.Equal([b], list);
        // Exists can be called on a null reference and answers false, so callers need no null
        // check first.
        Assert.False(((GameObject?)null).Exists());
    }

    [Fact]
    public void An_object_activated_during_the_frame_starts_in_the_next_frame_before_its_update()
    {
        var log = new List<string>();
        using var world = new World();
        var late = new GameObject("late");
        late.SetActive(false);
        var lj = late.AddComponent<Journal>();
        lj.Lines = log;
        lj.Label = "late";
        world.Scenes.Active.Add(late);
        var trigger = world.CreateObject("trigger");
        var tj = trigger.AddComponent<Journal>();
        // The trigger's journal keeps its private list, so the log holds the notes of "late"
        // alone.
        tj.WhenUpdated = _ => late.SetActive(true);
        world.Step(Dt);
        // Activation in the update phase comes after this frame's starts, so the object is created
        // and enabled now but must not be updated before it has started.
        Assert.Equal(["late:created", "late:enabled"], log);
        world.Step(Dt);
        Assert.Equal(["late:created", "late:enabled", "late:start", "late:fixed", "late:update"], log);
    }

    [Fact]
    public void Time_scale_zero_stops_physics_steps_and_the_clock_but_not_frames()
    {
        var log = new List<string>();
        var (world, _, _) = Make(log);
        world.Time.TimeScale = 0;
        world.StepFrames(3, Dt);
        Assert.DoesNotContain("a:fixed", log);
        Assert.Equal(3, log.Count(l => l == "a:update"));
        Assert.Equal(0f, world.Time.Time);
        // The unscaled clock still adds up the real frame times: 3 / 50 = 0.06 s.
        Assert.Equal(3 * Dt, world.Time.UnscaledTime, 5);
    }

    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.04f, 2)]
    [InlineData(0.01f, 0)]
    [InlineData(5f, 16)] // a stall counts for at most a third of a second
    public void Physics_steps_follow_the_fixed_rate(float dt, int expectedSteps)
    {
        var log = new List<string>();
        var (world, _, _) = Make(log);
        // The count is the whole number of 0.02 s steps that fit: 0.04 gives 2 and 0.01 gives
        // none. A frame of 5 s is cut to a third of a second, and 0.333 / 0.02 = 16.7 leaves 16.
        world.Step(dt);
        Assert.Equal(expectedSteps, log.Count(l => l == "a:fixed"));
    }

    [Fact]
    public void Half_frames_make_a_physics_step_every_other_frame()
    {
        var log = new List<string>();
        var (world, _, _) = Make(log);
        world.StepFrames(10, 0.01f);
        // Time too short for a step is carried over: ten frames of 0.01 s make 0.1 s, or five
        // steps. Dropping the remainder would give none.
        Assert.Equal(5, log.Count(l => l == "a:fixed"));
    }

    [Fact]
    public void Application_pause_and_resume_reach_live_components()
    {
        var log = new List<string>();
        var (world, _, _) = Make(log);
        world.SetApplicationPaused(true);
        world.SetApplicationPaused(true);
        world.SetApplicationPaused(false);
        // No step is taken here; the calls reach the components directly, even when no frames are
        // running.
        Assert.Equal(["a:pause", "a:resume"], log[^2..]);
    }

    [Fact]
    public void A_failing_step_is_logged_and_the_others_go_on()
    {
        var log = new List<string>();
        var (world, _, j) = Make(log);
        j.WhenUpdated = _ => throw new InvalidOperationException("boom");
        // Created after the failing component, so its update shows that the exception did not end
        // the loop.
        var other = world.CreateObject("b").AddComponent<Journal>();
        other.Lines = log;
        other.Label = "b";
        world.Step(Dt);
        Assert.Contains("b:update", log);
        Assert.Equal(1, world.Log.ErrorCount);
    }

    [Fact]
    public void Components_added_at_run_time_come_alive_at_once_on_active_objects()
    {
        var log = new List<string>();
        using var world = new World();
        var go = world.CreateObject("x");
        var j = go.AddComponent<Journal>();
        // Holds with no step taken, since the object is already active in a world.
        Assert.True(j.IsActiveAndEnabled);
        var detached = new GameObject("d");
        var dj = detached.AddComponent<Journal>();
        // An object that was never added to a world has nothing to run in, so its component is not
        // live although neither was switched off.
        Assert.False(dj.IsActiveAndEnabled);
        _ = log;
    }
}
