/*
 * Checks captions from two sides: what CaptionBoard reports about its captions and arrow, and
 * which objects really exist in the world. Each test builds its own ChapterFixture, settles the
 * captions option, and steps frames so that the chapter is cloned before anything in it is looked
 * up. It then plays a cue, adds a caption or plants a sensed monster, and steps again before
 * asserting. The cue tests draw on a table keyed by name, while the edge and arrow tests place
 * objects at offsets from the camera. Disposing the fixture disposes its world and ends the case.
 */
using System.Numerics;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Captions;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Guidance;
using Pawtrail.Game.Level;
using Pawtrail.Game.Monsters;

namespace Pawtrail.Game.Tests.Captions;

/// <summary>
/// Captions in the real chapters: each cue that means something says its words over its source while
/// captions are on and leaves the scene untouched while they are off; a source off screen keeps its
/// caption on the screen's edge; a sensed monster off screen gets an arrow pointing at it.
/// </summary>
public sealed class CaptionBoardTests
{
    /// <summary>
    /// The theory receives the key and looks the row up here, so test cases carry plain strings
    /// instead of delegates. Each Play runs after the chapter is cloned, because The throws when
    /// the component is not in the scene.
    /// </summary>
    private static readonly Dictionary<string, (string Chapter, Action<ChapterFixture> Play, string Words)> Cues = new()
    {
        ["bark"] = ("Meadow", f => f.The<DogBarkCtrl>().Bark(), "Woof!"),
        ["reveal"] = ("Meadow", f => f.The<MobSharpnie>().Dog_Howling(), MonsterObject.Stirs),
        ["siren"] = ("Orchard", f => f.The<Siren>().StartSiren(), "Siren wails"),
        ["bridge"] = ("Lakeside", f => f.The<BridgeCollision>().BreakHere(), "Crack!"),
        ["door opens"] = ("Orchard", f => f.The<DoorOpenCtrl>().Open(), "Door opens"),
        ["door closes"] = ("Orchard", f => f.The<DoorOpenCtrl>().Close(), "Door closes"),
        ["hint"] = ("Orchard", f =>
        {
            var helper = f.The<TestHelper_BallThrow>();
            helper.CanCallAnim = true;
            helper.ExecuteAnimation();
        }, "Hint chimes"),
    };

    public static TheoryData<string, bool> CueCases()
    {
        // Both option values run for each cue, so a row added to the table gets its silent case as
        // well.
        var data = new TheoryData<string, bool>();
        foreach (var cue in Cues.Keys)
        {
            data.Add(cue, true);
            data.Add(cue, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CueCases))]
    public void A_cue_is_captioned_over_its_source_while_captions_are_on_and_never_while_off(string cue, bool on)
    {
        var (chapter, play, words) = Cues[cue];
        using var f = new ChapterFixture(chapter, story: false);
        GameOptions.Of(f.World).Captions = on;
        // The chapter appears in the first frame, so the cue's component cannot be found before
        // stepping.
        f.Step(30);
        play(f);
        f.Step(2);

        var board = CaptionBoard.Of(f.World);
        if (!on)
        {
            Assert.Empty(board.Shown);
            // An empty list alone would not show that the scene is untouched, so the objects are
            // searched for by name too.
            Assert.DoesNotContain(f.World.AllObjects(), o => o.Name is "Captions" or "Caption");
            return;
        }
        // Exactly one caption may carry these words: a cue captioned twice fails here, while
        // captions with other words are tolerated.
        var caption = Assert.Single(board.Shown, c => c.Text == words);
        var label = caption.Label!;
        Assert.True(label.ActiveInHierarchy);
        Assert.Equal(words, label.GetComponentInChildren<Text>()!.TextString);
        Assert.Equal(caption.ScreenPosition, new Vector2(label.Transform.LocalPosition.X, label.Transform.LocalPosition.Y));

        // Gone, object and all, once shown and faded (the siren's next bell may have said it again by then).
        f.Step((int)((CaptionBoard.ShowSeconds + CaptionBoard.FadeSeconds) / ChapterFixture.Dt) + 2);
        Assert.DoesNotContain(caption, board.Shown);
        // The label has to be destroyed, not just deactivated, or spent captions would pile up in
        // the world.
        Assert.True(label.IsDestroyed);
    }

    [Fact]
    public void Switching_captions_off_takes_every_label_and_the_arrow_away()
    {
        using var f = new ChapterFixture("Meadow", story: false);
        var options = GameOptions.Of(f.World);
        options.Captions = true;
        f.Step(5);
        CaptionBoard.Say(f.The<DogBarkCtrl>(), "Woof!");
        f.Step();
        // Proves a label existed first, otherwise the absence checked below would mean nothing.
        Assert.Contains(f.World.AllObjects(), o => o.Name == "Caption");
        options.Captions = false;
        f.Step(2);
        Assert.Empty(CaptionBoard.Of(f.World).Shown);
        Assert.DoesNotContain(f.World.AllObjects(), o => o.Name is "Captions" or "Caption");
    }

    /// <summary>
    /// Offsets are in world units from the camera. The last case is off screen on both axes, so its
    /// caption must touch two edges and sit in a corner.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f)]
    [InlineData(-40f, 0f)]
    [InlineData(0f, 30f)]
    [InlineData(25f, -20f)]
    public void A_source_off_screen_keeps_its_caption_inside_the_screen_at_the_edge_towards_it(float dx, float dy)
    {
        using var f = new ChapterFixture("Meadow", story: false);
        GameOptions.Of(f.World).Captions = true;
        f.Step(5);
        var source = f.World.CreateObject("Far Away");
        var cam = f.Camera.Transform.Position;
        source.Transform.Position = new Vector3(cam.X + dx, cam.Y + dy, 0);
        var near = f.World.CreateObject("Near");
        near.Transform.Position = new Vector3(cam.X, cam.Y - 2, 0);
        CaptionBoard.Of(f.World).Add(source.Transform, "Door opens");
        CaptionBoard.Of(f.World).Add(near.Transform, "Woof!");
        f.Step();

        var board = CaptionBoard.Of(f.World);
        var far = board.Shown.Single(c => c.Text == "Door opens");
        Assert.True(far.AtEdge);
        // Positions count from the screen's centre, so this is the furthest a label's outer side
        // may reach on each axis.
        var half = UiLayout.ScreenCenter - new Vector2(CaptionBoard.EdgeMargin);
        var rect = far.Label!.GetComponent<UIRect>()!;
        var p = far.ScreenPosition;
        // Distance from the centre plus half the label's size gives its outer side, so the whole
        // label must fit, not just its middle.
        Assert.InRange(MathF.Abs(p.X) + rect.Size.X / 2, 0, half.X + 0.01f);
        Assert.InRange(MathF.Abs(p.Y) + rect.Size.Y / 2, 0, half.Y + 0.01f);
        // On the side of the source: against that edge, and on its way.
        if (dx != 0) Assert.Equal(half.X, MathF.Abs(p.X) + rect.Size.X / 2, 0.01f);
        if (dy != 0) Assert.Equal(half.Y, MathF.Abs(p.Y) + rect.Size.Y / 2, 0.01f);
        Assert.True(MathF.Sign(p.X) == MathF.Sign(dx) || dx == 0);
        Assert.True(MathF.Sign(p.Y) == MathF.Sign(dy) || dy == 0);

        // One on screen stands over its source instead.
        var close = board.Shown.Single(c => c.Text == "Woof!");
        Assert.False(close.AtEdge);
        Assert.InRange(close.ScreenPosition.X, -1f, 1f);
        // The source stands 2 units below the camera, and its caption must be higher than -200.
        Assert.True(close.ScreenPosition.Y > -2 * 100, $"{close.ScreenPosition}");
    }

    [Theory]
    [InlineData(30f, 0f, 0f)]
    [InlineData(-30f, 0f, 180f)]
    [InlineData(0f, 20f, 90f)]
    [InlineData(20f, -20f, -45f)]
    public void An_arrow_at_the_screen_s_edge_points_at_a_sensed_monster_off_screen(float dx, float dy, float angle)
    {
        using var f = new ChapterFixture("Meadow", story: false);
        GameOptions.Of(f.World).Captions = true;
        f.Step(5);
        var monster = f.World.CreateObject("Lurker");
        monster.Tag = Tags.Monster;
        var cam = f.Camera.Transform.Position;
        monster.Transform.Position = new Vector3(cam.X + dx, cam.Y + dy, 0);
        // Put straight into the list, so the test does not depend on how the dog comes to sense a
        // monster.
        f.The<DogFeelingCtrl>().DetectedList.Add(monster);
        f.Step();

        var board = CaptionBoard.Of(f.World);
        Assert.True(board.ArrowShown);
        Assert.Same(monster, board.ArrowTarget);
        var toMonster = new Vector2(monster.Transform.Position.X - f.Camera.Transform.Position.X, monster.Transform.Position.Y - f.Camera.Transform.Position.Y);
        // Measured from where the camera stands after the step, so this holds tightly even if the
        // camera moved. The case's nominal angle gets 3 degrees of slack below.
        Assert.Equal(MathF.Atan2(toMonster.Y, toMonster.X) * 180 / MathF.PI, board.ArrowAngle, 0.01f);
        // Compares angles around the circle: an arrow at -179 against an expected 180 gives -359,
        // and the shorter way round is 1 degree.
        var off = (board.ArrowAngle - angle) % 360;
        Assert.InRange(MathF.Min(MathF.Abs(off), 360 - MathF.Abs(off)), 0, 3f);
        // On the edge the monster lies beyond, and drawn there, turned towards it.
        var reach = UiLayout.ScreenCenter - new Vector2(CaptionBoard.EdgeMargin + CaptionBoard.ArrowSize / 2);
        var p = board.ArrowPosition;
        // One axis at its limit is enough, since an arrow on a side edge may have any height.
        Assert.True(MathF.Abs(MathF.Abs(p.X) - reach.X) < 0.01f || MathF.Abs(MathF.Abs(p.Y) - reach.Y) < 0.01f, $"{p}");
        Assert.True(Vector2.Dot(p, toMonster) > 0);
        var arrow = f.World.AllObjects().Single(o => o.Name == "Sensed Monster Arrow");
        Assert.True(arrow.ActiveInHierarchy);
        Assert.Equal(board.ArrowAngle, arrow.Transform.LocalEulerAngles.Z, 0.01f);

        // On screen, or no longer sensed: no arrow.
        monster.Transform.Position = new Vector3(f.Camera.Transform.Position.X + 1, f.Camera.Transform.Position.Y, 0);
        f.Step();
        Assert.False(board.ArrowShown);
        // The arrow object is kept and switched off, unlike a caption's label, which is destroyed.
        Assert.False(arrow.ActiveInHierarchy);
        // Back off screen, so that leaving the list is the one reason left for the arrow to stay
        // hidden.
        monster.Transform.Position = new Vector3(cam.X + dx, cam.Y + dy, 0);
        f.The<DogFeelingCtrl>().DetectedList.Remove(monster);
        f.Step();
        Assert.False(board.ArrowShown);
    }

    [Fact]
    public void Captions_off_show_no_arrow_for_a_sensed_monster_off_screen()
    {
        // The option is not set here, so the test also relies on a new fixture starting with
        // captions off.
        using var f = new ChapterFixture("Meadow", story: false);
        f.Step(5);
        var monster = f.World.CreateObject("Lurker");
        monster.Tag = Tags.Monster;
        monster.Transform.Position = f.Camera.Transform.Position + new Vector3(30, 0, 10);
        f.The<DogFeelingCtrl>().DetectedList.Add(monster);
        f.Step();
        Assert.False(CaptionBoard.Of(f.World).ArrowShown);
        // The arrow must not exist at all, which is stricter than being hidden.
        Assert.DoesNotContain(f.World.AllObjects(), o => o.Name is "Captions" or "Sensed Monster Arrow");
    }
}
