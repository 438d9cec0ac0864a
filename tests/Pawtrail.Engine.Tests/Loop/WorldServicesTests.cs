/*
 * Checks three things a world looks after: its registry of services, which world counts as
 * current, and the order in which its systems step. Small marker classes serve as registry
 * entries, while `Probe` and `Waker` note which world was current at the moment they were called.
 * Current-world state outlives a single test, so tests that expect no current world at the start
 * first call `NoWorldCurrent`. The ordering tests put several probes on one shared list and
 * compare the names in it after a step.
 */
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;

namespace Pawtrail.Engine.Tests.Loop;

public sealed class WorldServicesTests
{
    private sealed class Flag
    {
        public bool Up;
    }

    private sealed class Kept;

    private sealed class Survivor;

    // Whatever an earlier test on this thread left current goes: a disposed world is never current.
    private static void NoWorldCurrent()
    {
        // The order matters: making this world current displaces whichever was there, and
        // disposing it on return then leaves none. Disposing it without that would leave an
        // earlier world in place.
        using var clean = new World();
        clean.MakeCurrent();
    }

    /// <summary>Notes the world current while it steps, and its slot, into a shared order.</summary>
    private sealed class Probe(string name, List<string> order) : IFrameSystem, IInputSystem, IFixedStepSystem
    {
        public World? SeenCurrent;
        public Action? OnStep;

        public void Step(GameTime time) => Note();
        public void ProcessInput() => Note();
        public void Step(float dt) => Note();

        private void Note()
        {
            SeenCurrent = World.CurrentOrNull;
            order.Add(name);
            OnStep?.Invoke();
        }
    }

    /// <summary>Notes the world current when it comes alive.</summary>
    private sealed class Waker : Component
    {
        public World? SeenCurrent;

        protected internal override void OnEnabled() => SeenCurrent = World.CurrentOrNull;
    }

    /// <summary>
    /// Returns with scene A loaded and B only registered, so a test can force an unload by loading
    /// B. The caller owns the world and must dispose it.
    /// </summary>
    private static World TwoScenes()
    {
        var world = new World();
        world.Scenes.Register("A", _ => [new GameObject("a")]);
        world.Scenes.Register("B", _ => [new GameObject("b")]);
        Assert.True(world.Scenes.LoadNow("A"));
        return world;
    }

    [Fact]
    public void A_world_entry_outlives_scene_loads_and_a_scene_entry_goes_with_its_scene()
    {
        using var world = TwoScenes();
        // `Get` makes the entry on first use, while `Find` only looks and gives null when there is
        // none. That is why the checks for a vanished entry below use `Find`.
        var flag = world.Services.Get<Flag>();
        flag.Up = true;
        var kept = new Kept();
        world.Services.SetForScene(kept, world.Scenes.Active);
        world.Services.SetForScene(new Survivor(), world.Scenes.Survivors);
        Assert.Same(kept, world.Services.Find<Kept>());
        Assert.Same(world.Scenes.Active, world.Services.SceneOf<Kept>());

        // Loading B replaces A, and the entry tied to A goes with it. The flag belongs to the
        // world itself, so it has no scene and keeps its changed value.
        Assert.True(world.Scenes.LoadNow("B"));

        Assert.Same(flag, world.Services.Get<Flag>());
        Assert.True(world.Services.Get<Flag>().Up);
        Assert.Null(world.Services.Find<Kept>());
        Assert.NotNull(world.Services.Find<Survivor>()); // the survivors' scene never unloads
        Assert.Null(world.Services.SceneOf<Flag>());
    }

    [Fact]
    public void Two_worlds_never_share_an_entry_and_a_disposed_world_keeps_none()
    {
        using var a = new World();
        var b = new World();
        Assert.NotSame(a.Services.Get<Flag>(), b.Services.Get<Flag>());
        b.Services.Set(new Kept());
        Assert.Null(a.Services.Find<Kept>());
        b.Dispose();
        // Looking into a disposed world's services gives null rather than an exception.
        Assert.Null(b.Services.Find<Kept>());
    }

    [Fact]
    public void Set_replaces_and_null_or_remove_takes_an_entry_away()
    {
        using var world = new World();
        var first = new Kept();
        world.Services.Set(first);
        var second = new Kept();
        world.Services.Set(second);
        Assert.Same(second, world.Services.Find<Kept>());
        world.Services.Set<Kept>(null);
        Assert.Null(world.Services.Find<Kept>());
        world.Services.Set(first);
        world.Services.Remove<Kept>();
        Assert.Null(world.Services.Find<Kept>());
    }

    /// <summary>
    /// Covers the two ways of being current: `MakeCurrent` lasts until something changes it,
    /// whereas a step or an `Enter` scope holds only for its duration and then restores what was
    /// there, be it null or another world.
    /// </summary>
    [Fact]
    public void A_new_world_is_not_current_a_step_is_and_gives_the_previous_one_back()
    {
        NoWorldCurrent();
        var order = new List<string>();
        using var a = new World();
        using var b = new World();
        Assert.Null(World.CurrentOrNull);

        var probe = new Probe("p", order);
        b.AddFrameSystem(SystemSlot.Audio, probe);
        b.Step(0.02f);
        Assert.Same(b, probe.SeenCurrent);
        Assert.Null(World.CurrentOrNull);

        a.MakeCurrent();
        b.Step(0.02f);
        Assert.Same(b, probe.SeenCurrent);
        Assert.Same(a, World.CurrentOrNull);

        using (b.Enter())
        {
            Assert.Same(b, World.Current);
            // Scopes nest and must be left in reverse order; each gives back the world that was
            // current when it was entered.
            using (a.Enter()) Assert.Same(a, World.Current);
            Assert.Same(b, World.Current);
        }
        Assert.Same(a, World.Current);
        // Disposing the current world leaves none current. The `using` above disposes `a` once
        // more at the end, so a second `Dispose` must do no harm.
        a.Dispose();
        Assert.Null(World.CurrentOrNull);
    }

    [Fact]
    public void A_scene_loaded_outside_a_step_comes_alive_in_its_world_which_is_current_only_meanwhile()
    {
        NoWorldCurrent();
        using var world = new World();
        Waker? waker = null;
        world.Scenes.Register("S", _ =>
        {
            // The object is built detached, so the component comes alive only when the load puts
            // it into the world. That is the moment `Waker` records.
            var go = new GameObject("w");
            waker = go.AddComponent<Waker>();
            return [go];
        });
        Assert.True(world.Scenes.LoadNow("S"));
        Assert.Same(world, waker!.SeenCurrent);
        Assert.Null(World.CurrentOrNull);
    }

    [Fact]
    public void A_step_that_throws_still_gives_the_previous_world_back()
    {
        using var a = new World();
        using var b = new World();
        // The exception passes out of `Step` to the caller, so the previous world has to be
        // restored on the failing path as well.
        b.AddFrameSystem(SystemSlot.Audio, new Probe("p", []) { OnStep = () => throw new InvalidOperationException("boom") });
        a.MakeCurrent();
        Assert.Throws<InvalidOperationException>(() => b.Step(0.02f));
        Assert.Same(a, World.Current);
    }

    [Fact]
    public void A_world_disposed_inside_its_scope_is_not_brought_back()
    {
        NoWorldCurrent();
        using var a = new World();
        var b = new World();
        a.MakeCurrent();
        using (b.Enter())
        {
            // Disposing takes effect at once, inside the scope. Leaving the scope afterwards must
            // still restore `a`.
            b.Dispose();
            Assert.Null(World.CurrentOrNull);
        }
        Assert.Same(a, World.CurrentOrNull);

        var c = new World();
        // Here the disposed world is the one the inner scope would give back. It must not become
        // current again when that scope closes.
        using (c.Enter())
        using (a.Enter())
            c.Dispose();
        Assert.Same(a, World.CurrentOrNull); // c's scope, left last, gives back the world before it: a
        Assert.Throws<ObjectDisposedException>(c.MakeCurrent);
        Assert.Throws<ObjectDisposedException>(() => c.Enter());

        a.Dispose();
        // With no world current, `Current` throws where `CurrentOrNull` gives null.
        Assert.Throws<InvalidOperationException>(() => World.Current);
    }

    [Fact]
    public void Systems_step_in_their_slots_order_whatever_order_they_were_first_used_in()
    {
        var order = new List<string>();
        // The fixed step equals the frame length used below, so exactly one fixed step falls into
        // the frame and `fixed` appears once.
        using var world = new World { Time = { FixedDeltaTime = 0.02f } };
        world.AddFrameSystem(SystemSlot.Audio, new Probe("audio", order));
        world.AddFrameSystem(SystemSlot.Animation, new Probe("animation", order));
        world.AddFixedStepSystem(SystemSlot.Physics, new Probe("fixed", order));
        world.AddInputSystem(SystemSlot.UiPointer, new Probe("input", order));
        // Shares a slot with an earlier probe; within a slot, systems keep the order in which they
        // were added.
        world.AddFrameSystem(SystemSlot.Animation, new Probe("animation 2", order));

        world.Step(0.02f);

        Assert.Equal(["input", "fixed", "animation", "animation 2", "audio"], order);
    }

    [Fact]
    public void A_system_added_while_its_phase_steps_neither_steps_twice_nor_skips_one()
    {
        var order = new List<string>();
        using var world = new World();
        var audio = new Probe("audio", order);
        var added = false;
        // The flag keeps the two systems from being added again in the second frame. Inserting
        // into the earlier slot shifts the places behind it, so a walk by plain index would meet
        // `audio` a second time.
        audio.OnStep = () =>
        {
            if (added) return;
            added = true;
            world.AddFrameSystem(SystemSlot.Animation, new Probe("animation", order)); // before the walk's place
            world.AddFrameSystem(SystemSlot.Audio, new Probe("audio 2", order)); // after it
        };
        world.AddFrameSystem(SystemSlot.Audio, audio);

        world.Step(0.02f);
        // The system added behind the walk's place still steps in this frame; the one added before
        // it waits for the next.
        Assert.Equal(["audio", "audio 2"], order);
        order.Clear();
        world.Step(0.02f);
        Assert.Equal(["animation", "audio", "audio 2"], order);
    }

    /// <summary>
    /// These slots belong to the input phase and the fixed-step phase. The refusal comes when the
    /// system is added, not at the next step.
    /// </summary>
    [Theory]
    [InlineData(SystemSlot.UiPointer)]
    [InlineData(SystemSlot.Physics)]
    public void A_frame_system_in_another_phases_slot_is_refused(SystemSlot slot)
    {
        using var world = new World();
        Assert.Throws<ArgumentOutOfRangeException>(() => world.AddFrameSystem(slot, new Probe("x", [])));
    }
}
