/*
 * Checks the title's screen switching, the lobby's progress bar and the markers in a chapter that
 * raise the progress percentage. Each test builds a ProgressFixture, which supplies the world and
 * the title controller, and steps it by hand. The screen tests compare which screens are active
 * and, through ScreenSpy, how often each was switched on and off. The progress tests share one
 * value, the percent of ProgressPercentHandler: it comes from the preference store, the bar draws
 * it, and a marker raises it and writes it back.
 */
using System.Numerics;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Tests.Chapters;
using Pawtrail.Game.Tests.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Tests.Title;

using State = StartUIStateController.State;

public sealed class TitleScreenTests
{
    /// <summary>
    /// Counts how often the screen was switched on and off, which ActiveSelf can't show: a screen
    /// turned off and on again looks the same afterwards.
    /// </summary>
    private static (int On, int Off) Spy(ProgressFixture run, string screen)
    {
        var spy = run.Screen(screen).GetComponent<ScreenSpy>()!;
        return (spy.enables, spy.disables);
    }

    [Fact]
    public void The_title_starts_on_the_logo_and_asks_for_a_1920_by_1080_window()
    {
        using var run = new ProgressFixture();
        // Taken before the first step, so that the later comparison proves exactly one window
        // request whatever the count was at the start.
        var before = run.World.Screen.RequestVersion;
        run.Title.currentState = State.Album; // whatever the scene says, the first frame starts on the logo
        run.Step();
        Assert.Equal(State.Logo, run.Title.CurrentState);
        Assert.Equal((1920, 1080, false), (run.World.Screen.RequestedWidth, run.World.Screen.RequestedHeight, run.World.Screen.FullScreen));
        Assert.Equal(before + 1, run.World.Screen.RequestVersion);
        Assert.Equal([true, false, false], new[] { "Logo", "Lobby", "Album" }.Select(s => run.Screen(s).ActiveSelf));
    }

    [Fact]
    public void Changing_screens_by_name_and_by_the_property()
    {
        using var run = new ProgressFixture();
        // The first frame sets the state to Logo whatever it was before, so the changes under test
        // must come after it.
        run.Step();
        run.Title.ChangeStateTo("Album");
        Assert.Equal(State.Album, run.Title.CurrentState);
        Assert.Equal([false, false, true], new[] { "Logo", "Lobby", "Album" }.Select(s => run.Screen(s).ActiveSelf));

        run.Title.CurrentState = State.Lobby;
        // The lobby was off until now, so this is its first switching on and it has not been
        // switched off yet.
        Assert.Equal((1, 0), Spy(run, "Lobby"));
        // Set to what is shown: nothing happens.
        run.Title.CurrentState = State.Lobby;
        Assert.Equal((1, 0), Spy(run, "Lobby"));
        // Asked by name: the screen goes off and on again.
        run.Title.ChangeStateTo("Lobby");
        // One more of each than before: the lobby was switched off once and on once, though it was
        // already showing.
        Assert.Equal((2, 1), Spy(run, "Lobby"));
        Assert.True(run.Screen("Lobby").ActiveSelf);
    }

    /// <summary>
    /// Enum parsing in .NET would by itself accept "Lobby " with its space, a number such as "1"
    /// and a list such as "Logo, Lobby", and would accept other casing when told to ignore case.
    /// These cases hold ChangeStateTo to the exact names.
    /// </summary>
    [Theory]
    [InlineData("lobby")]
    [InlineData("LOBBY")]
    [InlineData("Lobby ")]
    [InlineData("1")]
    [InlineData("Logo, Lobby")]
    [InlineData("")]
    public void A_screen_name_that_is_not_exactly_a_state_is_refused_and_nothing_changes(string name)
    {
        using var run = new ProgressFixture();
        run.Step();
        var ex = Assert.Throws<ArgumentException>(() => run.Title.ChangeStateTo(name));
        // Only the start is compared, because ArgumentException can add the parameter's name to
        // the end of its message.
        Assert.StartsWith($"'{name}' is not a title screen; the screens are Logo, Lobby, Album", ex.Message, StringComparison.Ordinal);
        Assert.Equal(State.Logo, run.Title.CurrentState);
        Assert.Equal([true, false, false], new[] { "Logo", "Lobby", "Album" }.Select(s => run.Screen(s).ActiveSelf));
    }

    [Fact]
    public void A_state_without_a_screen_is_refused_before_anything_is_switched()
    {
        using var run = new ProgressFixture();
        run.Step();
        run.Title.stateObjects.Remove(State.Album);
        var ex = Assert.Throws<KeyNotFoundException>(() => run.Title.ChangeStateTo("Album"));
        Assert.Equal("Key Album has no matched value! Did you miss add State Object in inspector?", ex.Message);
        Assert.Equal(State.Logo, run.Title.CurrentState);
        Assert.True(run.Screen("Logo").ActiveSelf);
        // Still on since its first switching on and not once switched off. This shows that the
        // missing screen is noticed before the current one is hidden; otherwise the title could be
        // left with nothing showing.
        Assert.Equal((1, 0), Spy(run, "Logo"));
    }

    [Fact]
    public void The_marker_of_the_progress_bar_rides_from_its_offset_start_and_stops_at_the_ends()
    {
        using var run = new ProgressFixture();
        var bar = run.World.CreateObject("Bar");
        var fill = bar.AddComponent<Image>();
        var marker = run.World.CreateObject("Marker", bar.Transform);
        var rect = marker.AddComponent<UIRect>();
        marker.Transform.LocalPosition = new Vector3(0, 7, 2);
        var ctrl = bar.AddComponent<LobbyProgressBarCtrl>();
        ctrl.xPosBoundary = new Vector2(-100, 100);
        ctrl.rt = rect;
        ctrl.slider = fill;

        // The expected places fit 12.85 + 200 × percent, with the percent held to 0 to 1 and 200
        // the distance between the two bounds. So 0.25 gives 62.85, 2 stops at 212.85 and −1 stays
        // at 12.85. The marker's y and z must come through unchanged. Percent is written directly
        // here, so unlike with a marker in a chapter it may also fall.
        foreach (var (percent, x) in new[] { (0.5f, 112.85f), (2f, 212.85f), (0f, 12.85f), (-1f, 12.85f), (0.25f, 62.85f) })
        {
            ProgressPercentHandler.Of(run.World).percent = percent;
            run.Step();
            Assert.Equal(x, marker.Transform.LocalPosition.X, 3);
            Assert.Equal((7f, 2f), (marker.Transform.LocalPosition.Y, marker.Transform.LocalPosition.Z));
            Assert.Equal(Math.Clamp(percent, 0, 1), fill.FillAmount, 4);
        }
    }

    [Fact]
    public void The_percentage_is_read_from_the_store_once()
    {
        var prefs = Engine.Services.PreferenceStore.InMemory();
        // Must be stored before the percentage is first read, since the handler keeps that first
        // reading. The later change to 0.1 therefore doesn't reach it.
        prefs.SetFloat("ProgressPercent", 0.6f);
        using var run = new ProgressFixture(prefs);
        Assert.Equal(0.6f, ProgressPercentHandler.Instance.percent, 4);
        prefs.SetFloat("ProgressPercent", 0.1f);
        Assert.Equal(0.6f, ProgressPercentHandler.Instance.percent, 4);
        Assert.Same(ProgressPercentHandler.Instance, ProgressPercentHandler.Of(run.World));
    }

    /// <summary>A percent marker with <paramref name="percent"/>, and a walker named <paramref name="name"/> sent through it.</summary>
    private static GameObject WalkThroughMark(ProgressFixture run, float percent, string name = "Player", string tag = "Untagged")
    {
        // The marker is 1 wide around x = 0, so it spans −0.5 to 0.5. The walker starts at −3 and
        // its widest collider reaches 0.3 to each side, so nothing touches at first.
        var mark = run.World.CreateObject("Percent Mark");
        mark.AddComponent<BoxCollider2D>().IsTrigger = true;
        mark.GetComponent<BoxCollider2D>()!.Size = new Vector2(1, 4);
        mark.AddComponent<PercentSetter>().percent = percent;

        // Two colliders, as the boy has: both cross the marker in the same step.
        var walker = run.World.CreateObject(name);
        walker.Tag = tag;
        walker.Transform.Position = new Vector3(-3, 0, 0);
        var body = walker.AddComponent<Rigidbody2D>();
        // Without gravity the walker keeps its height and crosses the marker on a straight line.
        body.GravityScale = 0;
        walker.AddComponent<CircleCollider2D>().Radius = 0.3f;
        walker.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.9f);
        run.Step();
        body.Velocity = new Vector2(6, 0);
        run.Step(45);
        // Beyond x = 1 the walker's rear edge is past 0.7, clear of the marker's edge at 0.5.
        // Without this check, the cases where nothing should fire would also pass if the walker
        // never got there.
        Assert.True(walker.Transform.Position.X > 1, $"the walker is at {walker.Transform.Position}");
        // The marker may already be destroyed here; callers only ask whether it is.
        return mark;
    }

    // The boy is known by his name: a thing tagged "Player" but named otherwise passes without a word.
    [Theory]
    [InlineData("Player", "Untagged", true)]
    [InlineData("Player", "Player", true)]
    [InlineData("Boy", "Player", false)]
    [InlineData("Dog", "Untagged", false)]
    public void A_percent_marker_fires_once_for_the_object_named_Player(string name, string tag, bool fires)
    {
        using var run = new ProgressFixture();
        // A start below the marker's 0.3333, so that firing shows as a rise and not firing leaves
        // 0.1.
        ProgressPercentHandler.Of(run.World).percent = 0.1f;
        var mark = WalkThroughMark(run, 0.3333f, name, tag);
        Assert.Equal(fires ? 0.3333f : 0.1f, ProgressPercentHandler.Of(run.World).percent);
        Assert.Equal(fires, mark.IsDestroyed);
    }

    // The trail is kept for the next run as it grows, and a chapter played again never shortens it.
    [Theory]
    [InlineData(null, 0.3333f, 0.3333f)]
    [InlineData(0.3333f, 0.6667f, 0.6667f)]
    [InlineData(0.6667f, 0.3333f, 0.6667f)]
    [InlineData(1f, 1f, 1f)]
    public void A_percent_marker_raises_the_trail_and_stores_it_but_never_lowers_it(float? stored, float marker, float after)
    {
        var prefs = Engine.Services.PreferenceStore.InMemory();
        // Stored before the fixture is built, because the percentage is read from the store only
        // once. The null case leaves the store without an entry.
        if (stored is { } s) prefs.SetFloat("ProgressPercent", s);
        using var run = new ProgressFixture(prefs);
        WalkThroughMark(run, marker);
        Assert.Equal(after, ProgressPercentHandler.Of(run.World).percent);
        // The fallback of −1 is none of the expected values, so a percentage that was raised but
        // not stored fails here.
        Assert.Equal(after, prefs.GetFloat("ProgressPercent", -1f));
    }
}
