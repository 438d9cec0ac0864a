/*
 * Loads the Playground scene from the real content folder and checks physics, animation, sound and
 * repeatability without a window. Load builds a new World per call, so runs share no world state,
 * and Named finds the scene objects that the tests then watch or operate. Time advances in fixed
 * steps of 1/45 s.
 */
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.UI;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Game.DevRigs;

namespace Pawtrail.Game.Tests.DevRigs;

/// <summary>The playground scene runs headless with the same logic the window shows.</summary>
public sealed class PlaygroundTests
{
    private static World Load()
    {
        var root = ContentLibrary.FindContentRoot(AppContext.BaseDirectory)!;
        var lib = new ContentLibrary(root, new ComponentTypes(typeof(TriggerLamp).Assembly));
        var world = new World();
        lib.Install(world);
        GameSetup.Install(world, lib);
        // The library and the game setup are installed before the scene is loaded; if loading
        // fails, the log lines become the assertion message.
        Assert.True(world.Scenes.LoadNow("Playground"), string.Join("\n", world.Log.Lines.Select(l => l.Text)));
        return world;
    }

    /// <summary>
    /// Single throws when the name is missing or used twice, so the objects looked up here need
    /// unique names in the scene.
    /// </summary>
    private static GameObject Named(World world, string name)
        => world.AllObjects().Single(o => o.Name == name);

    [Fact]
    public void Bodies_roll_into_the_lamp_the_pulse_reaches_the_bulb_and_the_critter_changes_clip()
    {
        using var world = Load();
        var lamp = Named(world, "Lamp Area").GetComponent<TriggerLamp>()!;
        var bulb = Named(world, "Bulb").GetComponent<TriggerLamp>()!;
        var critter = Named(world, "Critter").GetComponent<Animator>()!;
        var link3 = Named(world, "Link 3");
        var linkStart = link3.Transform.Position;
        // These events come and go at different moments of the 8 s run, so each is sampled after
        // every step and latched once seen.
        bool lampLit = false, bulbLit = false, bulbDark = false, twirled = false;
        for (var frame = 0; frame < 45 * 8; frame++)
        {
            world.Step(1f / 45);
            lampLit |= lamp.Inside > 0;
            bulbLit |= bulb.Inside > 0;
            // Darkness counts only after the bulb has been lit; otherwise its unlit start would
            // already satisfy the check.
            bulbDark |= bulbLit && bulb.Inside == 0;
            twirled |= critter.CurrentStateName == "Twirl";
        }
        Assert.True(lampLit, "nothing rolled into the lamp area");
        Assert.True(bulbLit && bulbDark, "the growing circle should reach the bulb and shrink away from it");
        Assert.True(twirled);
        Assert.True((link3.Transform.Position - linkStart).Length() < 0.05f, "the welded chain should hold");
        // Stricter than checking for errors: a single warning fails the test too.
        Assert.DoesNotContain(world.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void The_bell_button_and_the_number_keys_play_the_game_sounds()
    {
        using var world = Load();
        world.StepFrames(2, 1f / 45);
        // Sorted so that the result does not depend on object order, and not made distinct, so a
        // sound playing on two sources would show up twice.
        string[] Playing() => world.FindObjectsOfType<AudioSource>().Where(a => a.IsPlaying).Select(a => a.Clip!.Name).Order().ToArray();

        world.MakeCurrent(); // the click's handler plays through the pool
        Named(world, "Bell Button").GetComponent<Button>()!.Click();
        world.Input.BeginFrame();
        world.Input.SetKey(Key.D4, true);
        world.Step(1f / 45);
        world.Input.BeginFrame();
        world.Step(1f / 45);
        Assert.Equal(["Bark", "Bell"], Playing());
    }

    [Fact]
    public void Two_headless_runs_agree()
    {
        float Run()
        {
            using var world = Load();
            world.StepFrames(120, 1f / 45);
            return Named(world, "Ball A").GetComponent<Rigidbody2D>()!.Position.X;
        }
        // Compared without tolerance: 120 frames in two separate worlds must give the identical
        // float, so any randomness or real-time dependence that reaches the ball breaks this.
        Assert.Equal(Run(), Run());
    }
}
