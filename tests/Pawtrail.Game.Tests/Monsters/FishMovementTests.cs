using System.Globalization;
using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Art;
using Pawtrail.Game.Monsters;
using Pawtrail.Game.Tests.Player;
using static Pawtrail.Game.Tests.GameContentKit;

namespace Pawtrail.Game.Tests.Monsters;

/// <summary>The content's fish: one chaser of all, the swim between its limits, the leap and its end, the wait between leaps.</summary>
public sealed class FishMovementTests
{
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A pond from <paramref name="left"/> to <paramref name="right"/>, a target at <paramref name="targetX"/> and fish at the given places.</summary>
    private static World Rig(float left, float right, float targetX, string fishSet, params Vector3[] fish)
    {
        var placed = string.Join("\n", fish.Select((p, i) => $$$"""
              - template: Fish
                name: Fish {{{i + 1}}}
                position: [{{{F(p.X)}}}, {{{F(p.Y)}}}, {{{F(p.Z)}}}]
                set: {FishMovement: {fishMoveRangeLeft: {ref: left}, fishMoveRangeRight: {ref: right}, target: {ref: target}{{{fishSet}}}}}
            """));
        var lib = Library(null,
            ("scenes/Main.yaml", $$"""
                objects:
                  - {name: Left, id: left, position: [{{F(left)}}, -3]}
                  - {name: Right, id: right, position: [{{F(right)}}, -3]}
                  - {name: Target, id: target, position: [{{F(targetX)}}, 0]}
                {{placed}}
                """),
            ("templates/monsters/Fish.yaml", ContentFile("templates/monsters/Fish.yaml")),
            ("data/animators/Fish.yaml", ContentFile("data/animators/Fish.yaml")));
        var world = LoadScene(lib);
        GameArt.Install(world);
        return world;
    }

    private static FishMovement[] FishOf(World world)
        => [.. world.FindObjectsOfType<FishMovement>(includeInactive: true).OrderBy(f => f.Name, StringComparer.Ordinal)];

    private static Vector2 At(FishMovement f) => new(f.Transform.Position.X, f.Transform.Position.Y);

    /// <summary>Frames until the fish's leap starts; fails after <paramref name="max"/>.</summary>
    private static int UntilLeap(World world, FishMovement fish, int max = 400)
    {
        for (var n = 1; n <= max; n++)
        {
            world.Frame();
            if (fish.attackRoutine is not null) return n;
        }
        Assert.Fail("the fish never leapt");
        return -1;
    }

    [Fact]
    public void Of_two_fish_exactly_one_swims_and_a_second_world_has_its_own_chaser()
    {
        using var world = Rig(0, 20, 18.5f, "", new Vector3(4.5f, -2.5f, 0), new Vector3(8.5f, -2.5f, 0));
        using var other = Rig(0, 20, 18.5f, "", new Vector3(4.5f, -2.5f, 0), new Vector3(8.5f, -2.5f, 0));
        for (var i = 0; i < 60; i++)
        {
            world.Frame();
            other.Frame();
        }
        foreach (var w in new[] { world, other })
        {
            var fish = FishOf(w);
            Assert.Single(fish, f => f.isCurChaser);
            var idle = fish.Single(f => !f.isCurChaser);
            var chaser = fish.Single(f => f.isCurChaser);
            Assert.True(idle.isOneOfFishChasing);
            Assert.Equal(idle == fish[0] ? 4.5f : 8.5f, idle.Transform.Position.X);
            Assert.True(chaser.Transform.Position.X > (chaser == fish[0] ? 4.5f : 8.5f) + 2, "the chaser swam after the target");
        }
    }

    [Fact]
    public void A_fish_coming_alive_while_the_chaser_leaps_resets_the_flag_and_then_both_chase()
    {
        using var world = Rig(0, 20, 4.9f, "", new Vector3(4.5f, -2.5f, 0), new Vector3(8.5f, -2.5f, 0));
        var (first, late) = (FishOf(world)[0], FishOf(world)[1]);
        late.GameObject.SetActive(false);
        UntilLeap(world, first);
        late.GameObject.SetActive(true);
        world.Frame();
        Assert.True(first.isCurChaser && late.isCurChaser);
        Assert.True(late.Transform.Position.X < 8.5f, "the late fish swims after the target too");
        while (first.attackRoutine is not null) world.Frame();
        var x = first.Transform.Position.X;
        world.Frames(3);
        Assert.NotEqual(x, first.Transform.Position.X);
    }

    [Theory]
    [InlineData(30, 20, 0)]     // the target beyond the right limit: it stops short of it, facing right
    [InlineData(-10, 0, 180)]   // and beyond the left one, facing left
    public void It_swims_only_strictly_between_its_limits_and_turns_to_its_target(float targetX, float stop, float facing)
    {
        using var world = Rig(0, 20, targetX, ", speed: 3", new Vector3(10.5f, -2.5f, 0.7f));
        var fish = FishOf(world)[0];
        var last = 10.5f;
        for (var i = 0; i < 300; i++)
        {
            world.Frame();
            var x = fish.Transform.Position.X;
            Assert.InRange(x, 0.0001f, 19.9999f);
            Assert.Equal(0f, fish.Transform.Position.Z); // put at z 0 by its first swim
            last = x;
        }
        Assert.InRange(MathF.Abs(last - stop), 0, 3 * ActorKit.Dt + 1e-3f);
        Assert.Equal(facing, fish.Transform.EulerAngles.Y, 3);
        // Its column is never the target's, so it never leaps.
        Assert.Null(fish.attackRoutine);
        Assert.Equal(-2.5f, fish.Transform.Position.Y);
    }

    /// <summary>
    /// Under the target it leaps on its second chase frame: put straight at the peak, down to where it
    /// started and up again, then the fall; then it chases for attackDelay before the next. Durations that
    /// are not whole physics steps end the fall too, the fish exactly back where it leapt from.
    /// </summary>
    [Theory]
    [InlineData(0.4f)]
    [InlineData(0.3f)]
    [InlineData(0.41f)]
    [InlineData(0.333f)]
    public void The_leap_goes_straight_up_under_the_target_falls_back_and_waits_before_the_next(float duration)
    {
        using var world = Rig(0, 20, 3.9f, $", speed: 1, attackDuration: {F(duration)}, attackHeight: 3, attackDelay: 1", new Vector3(3.2f, -2.55f, 0));
        var fish = FishOf(world)[0];
        world.Frame();
        Assert.Null(fish.attackRoutine);
        world.Frame();
        Assert.NotNull(fish.attackRoutine);
        var start = fish.jumpStartPosition;
        Assert.Equal(new Vector2(start.X, -2.55f), start);
        Assert.Equal(new Vector2(start.X, -2.55f + 3), fish.jumpPeakPosition);
        Assert.Equal(fish.jumpPeakPosition, At(fish)); // at the peak at once

        var steps = 0;
        var fallTop = 0f;
        var lastJumping = true;
        var peakOnTurn = false;
        while (fish.attackRoutine is not null && steps < 500)
        {
            world.Frame();
            steps++;
            // Straight up and down; the frame it lands it swims on.
            if (fish.attackRoutine is not null) Assert.Equal(start.X, fish.Transform.Position.X);
            Assert.InRange(fish.Transform.Position.Y, start.Y, fish.jumpPeakPosition.Y);
            if (lastJumping && !fish.isJumping)
            {
                peakOnTurn = At(fish) == fish.jumpPeakPosition;
                fallTop = fish.Transform.Position.Y;
            }
            if (!fish.isJumping) Assert.True(fish.Transform.Position.Y <= fallTop, "the fall never climbs again");
            lastJumping = fish.isJumping;
        }
        Assert.Null(fish.attackRoutine);
        Assert.True(peakOnTurn, "the first part ends at the peak");
        // About three parts, one step each per physics step (one a frame here).
        var parts = (steps + 1) * ActorKit.Dt / duration;
        Assert.InRange(parts, 2.9f, 3.2f);
        // Home exactly at its swimming height (the next leap needs it), and already a swim step on.
        Assert.Equal(start.Y, fish.Transform.Position.Y);
        Assert.Equal(start.X + ActorKit.Dt, fish.Transform.Position.X, 4);
        Assert.DoesNotContain(world.Log.Lines, l => l.Level == Engine.Services.LogLevel.Error);

        // It leaps again on the chase frame after a full attackDelay of chasing (50 frames of 0.02 s), the
        // landing frame counted: the delay only runs while it swims.
        var chased = 1 + UntilLeap(world, fish);
        Assert.InRange(chased, 51, 52);
    }

    [Fact]
    public void A_multiple_of_the_physics_step_lands_its_fall_on_the_curve_to_the_last_step()
    {
        using var world = Rig(0, 20, 3.9f, ", speed: 1, attackDuration: 0.2, attackHeight: 2", new Vector3(3.2f, -2.5f, 0));
        var fish = FishOf(world)[0];
        world.Frames(2);
        while (fish.isJumping) world.Frame();
        // The fall: 1 − (1 − r)² of the way down at each step, r growing by a tenth from the peak, home at r = 1.
        var peak = fish.jumpPeakPosition.Y;
        for (var k = 0; k <= 10; k++)
        {
            world.Frame();
            var r = k / 10f;
            Assert.Equal(peak - 2 * (1 - (1 - r) * (1 - r)), fish.Transform.Position.Y, 4);
            Assert.Equal(k < 10, fish.attackRoutine is not null);
        }
        Assert.Equal(-2.5f, fish.Transform.Position.Y);
    }

    [Theory]
    [InlineData("{fishMoveRangeLeft: {ref: left}, fishMoveRangeRight: {ref: right}}", 12, 4, "fishMoveRangeLeft", "must lie left of")]
    [InlineData("{fishMoveRangeLeft: {ref: left}, fishMoveRangeRight: {ref: right}}", 6, 6, "fishMoveRangeLeft", "must lie left of")]
    [InlineData("{fishMoveRangeLeft: {ref: left}}", 4, 12, "fishMoveRangeRight", "needs both its limits")]
    public void Limits_it_could_never_swim_between_are_refused_at_the_fish_line(string set, float left, float right, string field, string problem)
    {
        var lib = Library(null,
            ("templates/chapters/Chapter.yaml", $$"""
                object:
                  name: Chapter
                  children:
                    - {name: Left, id: left, position: [{{F(left)}}, -3]}
                    - {name: Right, id: right, position: [{{F(right)}}, -3]}
                    - template: Fish
                      set: {FishMovement: SET}
                """.Replace("SET", set)),
            ("templates/monsters/Fish.yaml", ContentFile("templates/monsters/Fish.yaml")),
            ("data/animators/Fish.yaml", ContentFile("data/animators/Fish.yaml")));
        GameContentRules.Install(lib, PaintedSprites());
        var ex = Assert.Throws<ContentException>(() => lib.Template("Chapter"));
        Assert.Contains(ex.Errors, e => e.File.EndsWith("Chapter.yaml") && e.Line == 7 && e.Path.EndsWith(field) && e.Message.Contains(problem));
    }

    [Theory]
    [InlineData("attackDuration", "0", "the leap would have no length")]
    [InlineData("attackDuration", "-0.4", "the leap would have no length")]
    [InlineData("speed", ".nan", "finite")]
    public void A_value_that_would_break_the_leap_is_refused_at_its_line(string field, string value, string problem)
    {
        var lib = Library(null,
            ("templates/chapters/Chapter.yaml", $$$"""
                object:
                  name: Chapter
                  children:
                    - template: Fish
                      set: {FishMovement: {{{{field}}}: {{{value}}}}}
                """),
            ("templates/monsters/Fish.yaml", ContentFile("templates/monsters/Fish.yaml")),
            ("data/animators/Fish.yaml", ContentFile("data/animators/Fish.yaml")));
        var ex = Assert.Throws<ContentException>(() => lib.Template("Chapter"));
        Assert.Contains(ex.Errors, e => e.File.EndsWith("Chapter.yaml") && e.Line == 5 && e.Path.EndsWith(field) && e.Message.Contains(problem));
    }

    [Fact]
    public void In_the_fish_rig_one_fish_swims_after_the_boy_and_leaps_under_him()
    {
        using var world = LoadScene(RealContent(), "FishRig");
        GameArt.Install(world);
        var chaser = world.AllObjects().First(o => o.Name == "Fish Chaser").GetComponent<FishMovement>()!;
        var waiting = world.AllObjects().First(o => o.Name == "Fish Waiting").GetComponent<FishMovement>()!;
        Assert.Equal("Player", chaser.target?.Name);
        var boy = chaser.target!;
        world.Frame();
        // The boy stood over the middle of the lake.
        boy.Position = new Vector3(10.5f, -1.2f, 0);
        var start = waiting.Transform.Position;
        var leapt = false;
        for (var i = 0; i < 600 && !leapt; i++)
        {
            world.Frame();
            leapt = chaser.attackRoutine is not null;
        }
        Assert.True(leapt, "the fish never reached the boy's column");
        Assert.Equal(MathF.Truncate(boy.Position.X), MathF.Truncate(chaser.Transform.Position.X));
        Assert.Equal(start, waiting.Transform.Position);
    }

    private static Engine.Rendering.SpriteLibrary PaintedSprites()
    {
        using var world = new World();
        GameArt.Install(world);
        return world.Services.Get<Engine.Rendering.SpriteLibrary>();
    }
}
