/*
 * Runs the Orchard chapter in a simulated world and checks what can be read from it afterwards.
 * Every test builds its own ChapterFixture, so nothing carries over from one to the next; it then
 * steps a few frames, plays a demo or holds a key, and asserts on positions, sprites, sounds and
 * log lines. Durations are written as 45 * seconds, 45 frames being one second. The walking
 * surface at y -2 is the level that the ground, gate and Blockie checks measure from. SkyPart
 * reads the sky's parts under the camera, and AssertFerried takes over where the ground check
 * meets a gap.
 */
using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Services;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Tests.Level;

using Camera = Pawtrail.Engine.Rendering.Camera;

/// <summary>The real chapter scene with Orchard cloned in: its set-up, its light, its ground and its gate.</summary>
public sealed class OrchardChapterTests
{
    private const string Chapter = "Orchard";

    // A body's half width on screen, in units (the boy's and the dog's drawn shapes, not their padded sprites).
    private const float HalfBody = 0.55f;

    /// <summary>
    /// Sky and sun are children of the camera, found by name. A missing child or renderer is not
    /// reported as such: the test ends in a null reference here or at the caller.
    /// </summary>
    private static SpriteRenderer SkyPart(ChapterFixture run, string name)
        => run.Camera.Transform.Find(name)!.GameObject.GetComponent<SpriteRenderer>()!;

    [ChapterFact("Orchard")]
    public void The_chapter_places_its_actors_shows_every_skill_button_and_lights_its_own_sky()
    {
        using var run = new ChapterFixture(Chapter);
        run.Step(2);
        var cam = run.Camera.Transform.Position;
        // The camera rests on the lower x boundary asserted below, 3.6 to the right of the boy at
        // x 2, rather than centred on him.
        Assert.Equal(5.6f, cam.X, 3);
        // One decimal is enough here, where x is held to three.
        Assert.Equal(0.8f, cam.Y, 1);
        Assert.Equal(-10f, cam.Z);
        Assert.Equal(2f, run.Boy.Transform.Position.X, 3);
        Assert.Equal(-1.2f, run.Boy.Transform.Position.Y, 2);
        // The type is written out in full because Camera alone means the rendering camera in this
        // file. The upper limit, 118.4, is the x at which the full walk later finds the view held.
        Assert.Equal(new Vector2(5.6f, 118.4f), run.Camera.GetComponent<Pawtrail.Game.Camera.CameraFollowCtrl>()!.xPosBoundary);
        // Compared in order, so it is the fourth entry that must be off. The full walk measures
        // the boy and the dog against the three that are on.
        Assert.Equal([true, true, true, false], SceneSetting.Instance!.Skills.Select(s => s.ActiveSelf));
        Assert.Equal("orchard/sky", SkyPart(run, "Sky").Sprite);
        Assert.Equal("orchard/sun", SkyPart(run, "Sun").Sprite);
        // Warnings fail this test as well as errors, so a set-up that merely grumbles does not
        // pass.
        Assert.DoesNotContain(run.World.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [ChapterFact("Orchard")]
    public void When_the_chapter_goes_the_scene_gets_its_own_sky_and_sun_back()
    {
        using var run = new ChapterFixture(Chapter);
        var sun = run.Camera.Transform.Find("Sun")!;
        // Read before the first step, because the chapter moves the sun during the frames that
        // follow; read any later, it would be the chapter's position and not the scene's.
        var sceneSunAt = sun.LocalPosition;
        run.Step(2);
        // Proves that the chapter did move the sun. Without this the last assertion would also
        // hold for a sun that was never touched.
        Assert.NotEqual(sceneSunAt, sun.LocalPosition);
        run.World.Destroy(run.Chapter);
        run.Step(1);
        Assert.Equal("level/sky", SkyPart(run, "Sky").Sprite);
        Assert.Equal("level/sun", SkyPart(run, "Sun").Sprite);
        Assert.Equal(sceneSunAt, sun.LocalPosition);
    }

    /// <summary>
    /// Follows the sky through an overlap: level/sky, then orchard/sky, then level/cloud-0 from the
    /// newcomer. Orchard's going must leave level/cloud-0 in place, and the newcomer's going must
    /// bring back level/sky.
    /// </summary>
    [ChapterFact("Orchard")]
    public void A_chapter_cloned_in_before_this_one_goes_keeps_its_own_sky_and_gives_the_scene_its_sky_back_when_it_goes()
    {
        using var run = new ChapterFixture(Chapter);
        var sceneSunAt = run.Camera.Transform.Find("Sun")!.LocalPosition;
        run.Step(2);
        // Added while Orchard is still there, so the newcomer finds Orchard's sky showing and not
        // the scene's. That order is the point of the test: destroying Orchard first would make it
        // a plain hand-over.
        var next = run.Add("""
            - name: Next Chapter
              components: [{type: ChapterSky, sky: level/cloud-0, sun: level/cloud-1, sunPosition: [-3, 2]}]
            """).Single();
        run.World.Destroy(run.Chapter);
        run.Step(1);
        Assert.Equal("level/cloud-0", SkyPart(run, "Sky").Sprite);
        Assert.Equal("level/cloud-1", SkyPart(run, "Sun").Sprite);
        run.World.Destroy(next);
        run.Step(1);
        // The newcomer never saw the scene's sky on screen, so putting back what it found on
        // arrival would give orchard/sky here and fail.
        Assert.Equal("level/sky", SkyPart(run, "Sky").Sprite);
        Assert.Equal("level/sun", SkyPart(run, "Sun").Sprite);
        Assert.Equal(sceneSunAt, run.Camera.Transform.Find("Sun")!.LocalPosition);
    }

    [ChapterFact("Orchard")]
    public void The_ground_runs_flat_from_beyond_one_wall_to_beyond_the_other_broken_only_where_the_platform_ferries_across()
    {
        using var run = new ChapterFixture(Chapter);
        run.Step(2);
        // Sorted by centre so that neighbours in the list are neighbours on the ground; the gap
        // check below compares each piece with the one before it.
        var pieces = run.World.AllObjects()
            .Where(o => o.CompareTag(Tags.Background) && o.GetComponent<BoxCollider2D>() is not null)
            .Select(o => (Centre: o.Transform.Position, o.GetComponent<BoxCollider2D>()!.Size, o.Layer))
            .OrderBy(g => g.Centre.X)
            .ToList();
        Assert.NotEmpty(pieces);
        for (var i = 0; i < pieces.Count; i++)
        {
            var (c, size, layer) = pieces[i];
            Assert.Equal(8, layer);
            Assert.Equal(-2f, c.Y + size.Y / 2, 3); // every top is the walking surface
            if (i > 0)
            {
                var (p, prev, _) = pieces[i - 1];
                // From the right edge of the previous piece to the left edge of this one. A piece
                // centred at 10 and 4 wide ends at 12; the next, centred at 17 and 6 wide, starts
                // at 14, leaving a gap of 2. The sizes are used as they stand, with no scale or
                // rotation applied.
                var (gapFrom, gapTo) = (p.X + prev.X / 2, c.X - size.X / 2);
                // A gap wider than a thousandth needs a platform. Otherwise the edges must meet,
                // which also rejects overlaps: a gap of -0.5 lands in the else branch and fails
                // there.
                if (gapTo - gapFrom > 0.001f) AssertFerried(run, gapFrom, gapTo);
                else Assert.Equal(gapFrom, gapTo, 3);
            }
        }
        // The x of a wall's side, half a unit from its centre: side 1 gives the right face, -1 the
        // left. The calls below ask for the faces that look into the chapter.
        float Face(string wall, float side) => run.Named(wall).Transform.Position.X + side * 0.5f;
        Assert.True(pieces[0].Centre.X - pieces[0].Size.X / 2 < Face("Wall Start", 1), "the ground reaches under the start wall");
        Assert.True(pieces[^1].Centre.X + pieces[^1].Size.X / 2 > Face("Wall End", -1), "the ground reaches under the end wall");
    }

    // A platform rides in the gap between two markers that turn it with its ends just over the edges.
    private static void AssertFerried(ChapterFixture run, float from, float to)
    {
        // Single makes this an assertion too: no platform in the gap, or two of them, throws. The
        // platform's centre has to be strictly between the edges.
        var platform = run.World.AllObjects().Single(o => o.GetComponent<Pawtrail.Game.Level.DirectinalMovingGround>() is not null
            && o.Transform.Position.X > from && o.Transform.Position.X < to);
        // Gathers the markers of the whole chapter; the two range checks at the end pick out the
        // ones beside this gap.
        var faces = run.World.AllObjects()
            .Where(o => o.GetComponent<Pawtrail.Game.Level.MovingGroundDirectionChangeInfo>() is not null)
            .Select(o => (X: o.Transform.Position.X, Half: o.GetComponent<BoxCollider2D>()!.Size.X / 2))
            .ToList();
        // At the walking surface or at most 0.3 below it.
        Assert.InRange(platform.Transform.Position.Y, -2.3f, -2f);
        // The marker's face towards the gap must lie on the ground, less than half a unit back
        // from the edge. With the edge at 50 and a half width of 0.25, a marker at 49.5 has its
        // face at 49.75 and passes; one at 49.2 has it at 49.45 and does not.
        Assert.Contains(faces, m => m.X + m.Half <= from && m.X + m.Half > from - 0.5f);
        Assert.Contains(faces, m => m.X - m.Half >= to && m.X - m.Half < to + 0.5f);
    }

    [ChapterFact("Orchard")]
    public void Through_the_gate_the_doors_and_the_gap_the_boy_crosses_the_whole_chapter_and_ends_in_the_held_view_clear_of_the_buttons()
    {
        using var run = new ChapterFixture(Chapter);
        run.PlayDemo("doors.txt");
        var lowest = float.MaxValue;
        // Stepped one frame at a time for 78 seconds, so that a brief dip into the gap is caught
        // even if he is back up by the end.
        for (var i = 0; i < 45 * 78; i++)
        {
            run.Step();
            lowest = MathF.Min(lowest, run.Boy.Transform.Position.Y);
        }
        Assert.True(lowest > -1.3f, $"the boy stays on the ground and the platform, yet he sank to {lowest}");
        var camera = run.Camera.GetComponent<Camera>()!;
        Assert.Equal(118.4f, camera.Transform.Position.X, 3); // the view is held at its last x
        // Both rows of hills, 24 across a tile, still fill the view from edge to edge.
        var halfView = 5.4f * Camera.ScreenWidth / Camera.ScreenHeight;
        foreach (var row in new[] { "FarHills", "NearHills" })
        {
            var tiles = run.World.AllObjects().Where(o => o.Name == row).Select(o => o.Transform.Position.X).Order().ToList();
            // Starts at the view's left edge and is pushed right by each tile that begins at or
            // before it. The Where runs lazily and reads the updated reach for each tile, so it
            // must not be turned into a list first. With a half view of 9.6 the view spans 108.8
            // to 128: a tile at 96 ends at 108 and adds nothing, one at 120 starts at 108 and
            // carries reach to 132.
            var reach = camera.Transform.Position.X - halfView;
            foreach (var x in tiles.Where(x => x - 12f <= reach)) reach = MathF.Max(reach, x + 12f);
            Assert.True(reach >= camera.Transform.Position.X + halfView, $"the {row} end at {reach}, inside the view");
        }
        var boy = run.Boy;
        Assert.InRange(boy.Transform.Position.X, 121.5f, 122.8f); // against the end wall
        var buttons = SceneSetting.Instance!.Skills.Where(s => s.ActiveInHierarchy).Select(s => s.GetComponent<UIRect>()!.ScreenRect).ToList();
        Assert.Equal(3, buttons.Count);
        foreach (var actor in new[] { boy, run.Dog })
        {
            // Compared in pixels, since the button rectangles are in screen space. Height is left
            // out: the body must end to the left of the buttons even where it would pass above or
            // below them.
            var x = camera.WorldToScreenPoint(actor.Transform.Position).X;
            var reach = HalfBody * camera.PixelsPerUnit;
            Assert.InRange(x, reach, Camera.ScreenWidth - reach);
            Assert.All(buttons, b => Assert.True(x + reach < b.X, $"{actor.Name} at {x} px reaches under a button starting at {b.X} px"));
        }
        Assert.DoesNotContain(run.World.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The gate: the Blockie stops the boy short of it, and at every height of its bob its box leaves room
    /// under it for the dog (0.44 tall) but not for the boy (1.45).
    /// </summary>
    [ChapterFact("Orchard")]
    public void At_the_gate_the_Blockie_stops_the_boy_and_hovers_high_enough_for_the_dog_to_run_under()
    {
        using var run = new ChapterFixture(Chapter);
        run.Step(2);
        // The gate alone, without the lessons before it.
        run.Named("Throw Lesson Area").SetActive(false);
        // Like the lesson area, the crate lies before the gate and has to go, for the boy here
        // does nothing but walk right.
        run.World.Destroy(run.Named("Tutorial Crate"));
        var blockie = run.Named("Gate Blockie");
        var box = blockie.GetComponent<BoxCollider2D>()!;
        var (low, high) = (float.MaxValue, float.MinValue);
        // The number is a frame to reach, not a count to add: Right is held until frame 540, with
        // the two frames above included.
        run.HoldUntil(45 * 12, Key.Right);
        for (var i = 0; i < 45 * 3; i++)
        {
            // Right stays pressed while the bob is measured, so the boy keeps pushing at the
            // Blockie. The lambda's i is the input, not the loop's counter.
            run.Step(1, i => i.SetKey(Key.Right, true));
            // Centre less half the scaled height, then lifted by 2. A centre at -0.5 with a scaled
            // height of 1.4 gives an underside 0.8 above the ground.
            var bottom = blockie.Transform.Position.Y - box.Size.Y * blockie.Transform.LossyScale.Y / 2 + 2; // above the ground at y -2
            (low, high) = (MathF.Min(low, bottom), MathF.Max(high, bottom));
        }
        var face = blockie.Transform.Position.X - box.Size.X * blockie.Transform.LossyScale.X / 2;
        Assert.InRange(run.Boy.Transform.Position.X, face - 0.6f, face);
        // The lowest point of the bob decides for the dog and the highest for the boy. With 0.05
        // to spare on both sides, the underside has to stay between 0.49 and 1.40.
        Assert.True(low > 0.44f + 0.05f, $"the dog would not fit under a box {low} above the ground");
        Assert.True(high < 1.45f - 0.05f, $"the boy could walk under a box {high} above the ground");
    }

    [ChapterFact("Orchard")]
    public void The_siren_demo_throws_past_the_siren_and_its_wave_sends_the_Blockie_off_so_the_boy_walks_through()
    {
        using var run = new ChapterFixture(Chapter);
        run.PlayDemo("siren.txt");
        run.Step(45 * 40);
        var siren = run.Named("Gate Siren").Transform.Position;
        Assert.Contains(run.Lines(LogLevel.Info), l => l == "Dog::Howling-Blockie"); // the bark showed it
        Assert.Contains(run.Lines(LogLevel.Info), l => l == "Siren Start");
        Assert.Contains(run.Lines(LogLevel.Info), l => l == "Dog::Switch-Blockie");
        Assert.Equal(3, run.Sounds.Count("Bell"));
        // Looks at Blockies by where they are at the end, within 8 of the siren, so others farther
        // along the chapter may still be active.
        Assert.All(run.World.AllObjects().Where(o => o.GetComponent<Pawtrail.Game.Monsters.MobBlockie>() is not null
            && Vector3.Distance(o.Transform.Position, siren) < 8), b => Assert.False(b.ActiveSelf, $"{b.Name} is still about"));
        Assert.True(run.Boy.Transform.Position.X > siren.X + 5, $"the boy is at {run.Boy.Transform.Position.X}, not past the siren");
        Assert.DoesNotContain(run.World.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// A boy who just walks on through the button gate and up to the plate gate keeps the dog behind him,
    /// short of the plate: that gate waits for a dog sent on.
    /// </summary>
    [ChapterFact("Orchard")]
    public void Walking_up_to_the_plate_gate_leaves_the_dog_off_its_plate_and_the_gate_shut()
    {
        using var run = new ChapterFixture(Chapter);
        run.PlayDemo("siren.txt");
        run.StepPlaying(45 * 50);
        var gate = run.Named("Plate Gate").Transform;
        var plate = run.Named("Gate Plate");
        Assert.InRange(run.Boy.Transform.Position.X, gate.Position.X - 1f, gate.Position.X - 0.5f); // stopped by it
        // Takes the dog's front as 0.22 ahead of its centre and wants it short of the plate's left
        // edge.
        Assert.True(run.Dog.Transform.Position.X + 0.22f < plate.Transform.Position.X - plate.GetComponent<BoxCollider2D>()!.Size.X / 2,
            $"the dog at {run.Dog.Transform.Position.X} reaches the plate");
        Assert.False(plate.GetComponent<Pawtrail.Game.Level.PressurePlate>()!.isPressed);
        Assert.Equal(-2f, gate.Position.Y, 3);
        Assert.Equal(-2f, run.Named("Button Gate").Transform.Position.Y, 3); // shut again behind them
    }

    /// <summary>
    /// Past the open ground: the button gate is up whenever the boy or the dog goes through it and shut
    /// again behind them; the plate gate stays shut for a boy waiting at it, until the ball thrown over it
    /// sends the dog onto the plate, and then stays open for good; the boy rides the platform over the gap.
    /// </summary>
    [ChapterFact("Orchard")]
    public void The_doors_demo_opens_the_button_gate_and_the_plate_gate_and_rides_the_platform_to_the_end()
    {
        using var run = new ChapterFixture(Chapter);
        run.PlayDemo("doors.txt");
        run.Step(2);
        var buttonGate = run.Named("Button Gate").Transform;
        var plateGate = run.Named("Plate Gate").Transform;
        var plate = run.Named("Gate Plate").GetComponent<Pawtrail.Game.Level.PressurePlate>()!;
        var rider = run.Boy.GetComponent<IMovingGroundRider>()!;
        // The first two latch to true once seen in any frame. The third is settled by a single
        // reading during the wait.
        var (rode, plateDownUnderDog, shutWhileWaiting) = (false, false, true);
        // Taken before the loop so that the first frame already has a position to compare with.
        var prev = (Boy: run.Boy.Transform.Position.X, Dog: run.Dog.Transform.Position.X);
        for (var i = 0; i < 45 * 76; i++)
        {
            run.Step();
            var now = (Boy: run.Boy.Transform.Position.X, Dog: run.Dog.Transform.Position.X);
            // Catches the frame in which someone passes a gate's x going right, as from 79.9 to
            // 80.02 with a gate at 80. In that frame the gate's foot must be higher than the one
            // passing is tall: above -0.55 for the boy, above -1.56 for the dog.
            foreach (var gate in new[] { buttonGate, plateGate })
                foreach (var (was, @is, tall, who) in new[] { (prev.Boy, now.Boy, 1.45f, "boy"), (prev.Dog, now.Dog, 0.44f, "dog") })
                    if (was < gate.Position.X && @is >= gate.Position.X)
                        Assert.True(gate.Position.Y > -2f + tall, $"the {who} went through {gate.GameObject.Name} with its foot at {gate.Position.Y}");
            // Waiting short of the plate gate with the dog behind him, before the throw.
            if (run.PlayFrames == 45 * 44 && run.MemoryFrames > 0) shutWhileWaiting = plateGate.Position.Y == -2f && !plate.isPressed;
            // Both have to hold in the same frame, so a plate pressed while the dog is elsewhere
            // does not count.
            plateDownUnderDog |= plate.isPressed && MathF.Abs(run.Dog.Transform.Position.X - plate.Transform.Position.X) < 0.7f;
            rode |= rider.movingGround is not null;
            // Kept last: set before the crossing check, it would equal the new position and no
            // crossing would ever be seen.
            prev = now;
        }
        Assert.True(shutWhileWaiting, "the plate gate opened before the dog was sent onto its plate");
        Assert.True(plateDownUnderDog, "the dog never pressed the plate");
        Assert.True(rode, "the boy never rode the platform");
        Assert.Equal(-2f, buttonGate.Position.Y, 3); // shut again behind them
        // Two units above its shut position of -2, which clears the boy's 1.45.
        Assert.Equal(0f, plateGate.Position.Y, 3); // open for good, the dog long off its plate
        Assert.False(plate.isPressed);
        Assert.True(run.Dog.Transform.Position.X > plateGate.Position.X + 10, "the dog came along over the gap");
        Assert.InRange(run.Boy.Transform.Position.X, 121.5f, 122.8f);
        Assert.Equal(3, run.Sounds.Count("Throw Ball")); // over the lesson's crate, the Blockie and the plate gate
        ChapterExitAssert.Cleared(run);
        Assert.DoesNotContain(run.World.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [ChapterFact("Orchard")]
    public void The_fetch_demo_throws_the_dog_fetches_and_is_back_at_the_boy_with_the_ball_put_away()
    {
        using var run = new ChapterFixture(Chapter);
        run.PlayDemo("fetch.txt");
        run.Step(45 * 12);
        var ball = run.Named("Ball");
        var catching = run.Dog.GetComponent<DogCatchingCtrl>()!;
        Assert.Equal(1, run.Sounds.Count("Throw Ball"));
        Assert.False(ball.ActiveSelf);
        // The ball, though put away, keeps the position where it was last, and that shows how far
        // the throw went.
        Assert.True(ball.Transform.Position.X > run.Boy.Transform.Position.X + 4, "the ball was thrown ahead and fetched from there");
        Assert.False(catching.isStartCatching || catching.isReturning);
        // The dog may end on either side of the boy, hence the absolute distance.
        Assert.InRange(MathF.Abs(run.Dog.Transform.Position.X - run.Boy.Transform.Position.X), 0, 2.5f);
        Assert.DoesNotContain(run.World.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
