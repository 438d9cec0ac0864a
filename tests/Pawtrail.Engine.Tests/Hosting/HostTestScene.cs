/*
 * Supplies a small world and a headless host for the host tests. MakeWorld registers and loads a
 * scene whose ScriptedWalker turns input, time and random numbers into public fields and a
 * position, and Headless wraps such a world in a GameHost with a frame limit. The state dump
 * writes a component's simple public fields, so a replay that goes differently shows up in the
 * dump.
 */
using System.Numerics;
using Pawtrail.Engine.Hosting;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Tests.Hosting;

/// <summary>
/// StateDumpTests uses this enum too and expects the text "Eager" in the dump, so renaming a value
/// breaks that test.
/// </summary>
public enum WalkMood { Calm, Eager }

/// <summary>Walks right while Right is held and remembers what the pointer and keys did, frame by frame.</summary>
public sealed class ScriptedWalker : Component
{
    public float speed = 2.5f;
    public int clicks;
    public Vector2 lastMouse;
    public WalkMood mood;
    /// <summary>
    /// -1 means not seen yet. OnUpdate sets each of these three once and then leaves it alone, so
    /// later presses don't move it.
    /// </summary>
    public int firstSpaceFrame = -1;
    public int firstClickFrame = -1;
    public int firstReleaseFrame = -1;
    public float wobble;

    protected internal override void OnUpdate()
    {
        var input = World.Input;
        if (input.IsKeyHeld(Key.Right)) Transform.Position += new Vector3(speed * Time.DeltaTime, 0, 0);
        if (input.WasKeyPressed(Key.Space) && firstSpaceFrame < 0) firstSpaceFrame = Time.FrameCount;
        if (input.WasMousePressed)
        {
            clicks++;
            if (firstClickFrame < 0) firstClickFrame = Time.FrameCount;
        }
        if (input.WasMouseReleased && firstReleaseFrame < 0) firstReleaseFrame = Time.FrameCount;
        if (input.TouchCount > 0) mood = WalkMood.Eager;
        lastMouse = input.MousePosition;
        // Draws a number in every update, so the sum depends on the seed and on how many updates
        // have run, and a dump shows if either differs.
        wobble += World.Random.Range(-1f, 1f) * Time.DeltaTime;
    }
}

internal static class HostTestScene
{
    public const string Name = "HostTest";

    /// <summary>A world with a small in-code scene loaded: Boy (with a walker) holding Hat, and a Ground.</summary>
    public static World MakeWorld()
    {
        // The fixed seed gives each world the same random sequence, which the test that compares
        // two dumps relies on.
        var world = new World(seed: 7);
        world.Scenes.Register(Name, static _ =>
        {
            var boy = new GameObject("Boy") { Tag = "Player", Layer = 13 };
            boy.Transform.LocalPosition = new Vector3(1, 2, 0);
            boy.AddComponent<ScriptedWalker>();
            var hat = new GameObject("Hat");
            hat.Transform.SetParent(boy.Transform, false);
            hat.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            var ground = new GameObject("Ground") { Tag = "Background" };
            // Only the roots are returned. Hat comes along as Boy's child.
            return [boy, ground];
        });
        Assert.True(world.Scenes.LoadNow(Name));
        return world;
    }

    public static ScriptedWalker Walker(World world) => world.FindObjectOfType<ScriptedWalker>()!;

    /// <summary>
    /// The caller disposes both the world and the host, and the host disposes its backend. A null
    /// dump path means no dump.
    /// </summary>
    public static GameHost Headless(World world, int frames, InputScript? script = null, int fps = 45, string? dump = null)
        => new(world, new HeadlessBackend(), new HostOptions { Headless = true, Frames = frames, Fps = fps, DumpStateFile = dump }, script);
}
