/*
 * Tests the soak driver, which plays seeded random input into a game, in two ways. Played runs it
 * on a bare InputState and writes down each frame as a line of text, which shows what it presses.
 * The other tests put it in a GameHost over a backend that does nothing, which shows what that
 * input does to panels and buttons, and how logged errors and observers end up in the report.
 * Seeds are fixed, so the thresholds are checked against the same input on each run.
 */
using Pawtrail.Engine.Hosting;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Engine.Tests.UI;
using Pawtrail.Engine.UI;

namespace Pawtrail.Engine.Tests.Hosting;

public class SoakDriverTests
{
    /// <summary>
    /// Polls no input and never asks to close, so what the world receives comes from the soak
    /// driver and the run ends by its Frames option.
    /// </summary>
    private sealed class HeadlessNothing : IBackend
    {
        public bool IsHeadless => true;
        public bool ShouldClose => false;
        public void PollInput(World world) { }
        public void Present(World world) { }
        public bool SaveScreenshot(string path) => false;
        public void Dispose() { }
    }

    /// <summary>
    /// Turns failed at the given frame and stays so, since Observe only ever adds to Failed.
    /// </summary>
    private sealed class FailingObserver(int atFrame) : ISoakObserver
    {
        public bool Failed { get; private set; }
        public void Observe(World world) => Failed |= world.Time.FrameCount >= atFrame;
        public IEnumerable<(string Key, string Value)> Report() { yield return ("failing", Failed ? "yes" : "no"); }
    }

    /// <summary>The keys of a game with a walk, a way back, an aim and a pause panel on Escape.</summary>
    private static readonly SoakKeys Keys = new(
        WalkOn: [(Key.Right, 3), (Key.D, 1)],
        WalkBack: [(Key.Left, 2), (Key.A, 1)],
        Taps: [(Key.B, 4), (Key.Escape, 1), (Key.Enter, 3), (Key.Space, 3)],
        Toggles: [Key.Escape],
        Aim: Key.T);

    /// <summary>What the driver held down each frame, as one line a frame.</summary>
    private static List<string> Played(int seed, int frames, SoakKeys? keys = null)
    {
        // Input state and driver are new on each call, so two calls share nothing but the seed and
        // the keys.
        var input = new InputState();
        var driver = new SoakDriver(seed, keys ?? Keys);
        var played = new List<string>();
        for (var f = 0; f < frames; f++)
        {
            input.BeginFrame();
            driver.ApplyInput(input);
            var held = Enum.GetValues<Key>().Where(k => k != Key.None && input.IsKeyHeld(k));
            // The held keys come first, joined by commas without spaces, so the tests get them
            // back with Split(' ')[0]. With no key held the line starts with a space and that part
            // is empty.
            played.Add($"{string.Join(',', held)} mouse {input.IsMouseHeld} {input.MousePosition} touches {input.TouchCount}");
        }
        return played;
    }

    [Fact]
    public void A_seed_plays_the_same_input_every_time_and_another_seed_plays_other_input()
    {
        var first = Played(7, 4000);
        Assert.Equal(first, Played(7, 4000));
        Assert.NotEqual(first, Played(8, 4000));
        // Over a few thousand frames it reaches the movement keys, the aim key, a click and a touch.
        foreach (var key in new[] { "Left", "Right", "T" })
            Assert.Contains(first, l => l.Split(' ')[0].Split(',').Contains(key));
        Assert.Contains(first, l => l.Contains("mouse True", StringComparison.Ordinal));
        Assert.Contains(first, l => !l.EndsWith("touches 0", StringComparison.Ordinal));
    }

    // The driver knows no game's keys: it presses only those it is handed, and no aim key when given none.
    [Fact]
    public void It_presses_only_the_keys_the_game_hands_it()
    {
        var keys = new SoakKeys([(Key.Up, 1)], [(Key.Down, 1)], [(Key.Q, 1), (Key.Tab, 2)], [Key.Tab]);
        // Frames with no key held would otherwise put an empty string in the set.
        var pressed = Played(7, 4000, keys).SelectMany(l => l.Split(' ')[0].Split(',', StringSplitOptions.RemoveEmptyEntries)).ToHashSet();
        // Equality works both ways: each key handed over gets pressed at some point, and no other
        // key does.
        Assert.Equal(["Down", "Q", "Tab", "Up"], pressed.Order());
    }

    /// <summary>A panel over the game: Escape opens it, stopping time, and closes it again.</summary>
    private sealed class PausePanel : Component
    {
        protected internal override void OnUpdate()
        {
            // Closing relies on OnUpdate still being called while TimeScale is 0.
            if (World.Input.WasKeyPressed(Key.Escape)) Time.TimeScale = Time.TimeScale == 0 ? 1 : 0;
        }
    }

    /// <summary>
    /// Counts the frames spent with time stopped; it never fails the soak and adds no report lines.
    /// </summary>
    private sealed class PausedFrames : ISoakObserver
    {
        public int Count { get; private set; }
        public bool Failed => false;
        public void Observe(World world) => Count += world.Time.TimeScale == 0 ? 1 : 0;
        public IEnumerable<(string Key, string Value)> Report() => [];
    }

    // The walk on outweighs the walk back so that a long soak leaves its first scene, and the key that
    // opens a panel is mostly pressed again a while later, or the panel would stand open half the soak.
    [Fact]
    public void The_walk_on_is_held_far_more_than_the_walk_back_and_a_panel_opened_is_mostly_closed_again()
    {
        // A frame with no key held stays in the list as one empty name, so it counts in the total
        // the shares are taken from.
        var played = Played(5, 40000).Select(l => l.Split(' ')[0].Split(',')).ToList();
        var on = played.Count(k => k.Contains("Right") || k.Contains("D"));
        var back = played.Count(k => k.Contains("Left") || k.Contains("A"));
        Assert.True(on > 0.6 * played.Count && on > 5 * back, $"walk on {on} frames, back {back}, of {played.Count}");

        using var ui = new UiRig();
        ui.World.CreateObject("Panel").AddComponent<PausePanel>();
        var paused = new PausedFrames();
        using var host = new GameHost(ui.World, new HeadlessNothing(), new HostOptions { Headless = true, Frames = 40000 },
            soak: new SoakDriver(5, Keys, [paused]));
        host.Run();
        // Between 1% and 20% of the frames, 400 to 8000: the lower bound proves the panel does get
        // opened, the upper one that it doesn't stay open.
        Assert.InRange(paused.Count, 400, 0.2 * 40000);
    }

    [Fact]
    public void Now_and_then_it_clicks_a_shown_button_never_one_weighted_out_nor_one_that_takes_no_press()
    {
        using var ui = new UiRig();
        // The boxes are 20 wide and stand 300 apart, so one click can't land on two of them.
        var buttons = new[] { ("Go On", 300f), ("Quit", 0f), ("Locked", -300f) }.ToDictionary(b => b.Item1, b =>
        {
            var go = ui.Box(b.Item1, new System.Numerics.Vector2(b.Item2, 0), new System.Numerics.Vector2(20, 20));
            return go.AddComponent<Button>();
        });
        // Quit and Locked are kept out for different reasons: Quit takes presses but has weight 0,
        // Locked has no weight entry but isn't interactable.
        buttons["Locked"].Interactable = false;
        var clicks = buttons.Keys.ToDictionary(k => k, _ => 0);
        foreach (var (name, button) in buttons) button.Clicked += _ => clicks[name]++;
        // Go On has no weight entry either and must still be clicked, so a button left out of the
        // dictionary is not weighted out.
        using var host = new GameHost(ui.World, new HeadlessNothing(), new HostOptions { Headless = true, Frames = 6000 },
            soak: new SoakDriver(9, Keys, buttonWeights: new Dictionary<string, int> { ["Quit"] = 0 }));
        host.Run();
        Assert.True(clicks["Go On"] >= 10, $"Go On was clicked {clicks["Go On"]} times");
        Assert.Equal((0, 0), (clicks["Quit"], clicks["Locked"]));
    }

    /// <summary>
    /// The level decides first: a warning that names an exception counts as nothing. Among error
    /// lines, one that names an exception counts as both an exception and an error, and one that
    /// doesn't, such as the screenshot row, only as an error. Either way the soak fails.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Error, "Player: Boy: NullReferenceException: Object reference not set", 1, 1, true)]
    [InlineData(LogLevel.Error, "Routine of Dog failed: InvalidOperationException: gone", 1, 1, true)]
    [InlineData(LogLevel.Error, "The screenshot could not be saved to x.png.", 0, 1, true)]
    [InlineData(LogLevel.Warning, "Door: InvalidOperationException: only a warning", 0, 0, false)]
    [InlineData(LogLevel.Info, "all well", 0, 0, false)]
    public void Error_lines_and_the_exceptions_among_them_fail_the_soak(LogLevel level, string text, int exceptions, int errors, bool failed)
    {
        using var world = new World();
        using var host = new GameHost(world, new HeadlessNothing(), new HostOptions { Headless = true, Frames = 3 }, soak: new SoakDriver(1, Keys));
        // One frame is run by hand before the line is written, which is why the report places the
        // first error at frame 1.
        host.RunFrame(1f / 45);
        world.Log.Write(level, text);
        host.Run();
        var soak = host.Soak!;
        Assert.Equal((exceptions, errors, failed), (soak.Exceptions, soak.ErrorLines, soak.Failed));
        // Counted once, however long the run goes on after it, and the first one found again by its frame.
        Assert.Contains($"exceptions: {exceptions}", soak.Report(host.FramesRun));
        Assert.Contains(errors == 0 ? "first error: (none)" : $"first error: frame 1: {text}", soak.Report(host.FramesRun));
    }

    [Fact]
    public void An_observer_adds_its_lines_and_can_fail_the_soak()
    {
        using var world = new World();
        // The observer trips at frame 5 of 10, so the failure has to last through the frames after
        // it.
        using var host = new GameHost(world, new HeadlessNothing(), new HostOptions { Headless = true, Frames = 10 },
            soak: new SoakDriver(3, Keys, [new FailingObserver(atFrame: 5)]));
        host.Run();
        var report = host.Soak!.Report(host.FramesRun);
        Assert.True(host.Soak.Failed);
        // Compares the text before each line's first colon, in order, so the observer's line must
        // sit between the scenes visited and the exceptions. A new report line has to be added
        // here too.
        Assert.Equal(["soak seed", "frames run", "scenes visited", "failing", "exceptions", "error lines",
            "first error", "managed memory at start", "managed memory at end", "managed memory at end after collection", "result"], report.Select(l => l[..l.IndexOf(':', StringComparison.Ordinal)]));
        Assert.Contains("failing: yes", report);
        Assert.Contains("frames run: 10", report);
    }
}
