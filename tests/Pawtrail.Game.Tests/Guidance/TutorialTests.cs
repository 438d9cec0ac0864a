/*
 * Runs the bark, throw and sit lessons and the throw hint with the real boy, dog and camera, first
 * placed on their own in Meadow, then as the chapters' demos reach them. The lessons share one
 * flag, read through Held, that stops the boy, and each switches on its own skill button. The bark
 * and sit lessons lower the flag as they end, while the throw lesson leaves it up for the next.
 * ThrowHelperContentTests checks apart that a hint with nowhere to look is refused at load. Step
 * counts are in frames, 45 to a second.
 */
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Camera;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Guidance;

namespace Pawtrail.Game.Tests.Guidance;

/// <summary>
/// The bark, throw and sit lessons and the throw hint, placed from their real templates in Meadow next to
/// the boy (who starts at x 2 facing right) with the real actors: holds, releases and buttons.
/// </summary>
public sealed class TutorialTests
{
    /// <summary>
    /// The hold is a flag on a shared instance that lessons raise and lower and tests also set by
    /// hand.
    /// </summary>
    private static bool Held => CameraRemindStatus.Instance.isRemindWorking;

    private static GameObject Skill(ChapterFixture run, int index) => SceneSetting.Instance!.Skills[index];

    [Fact]
    public void The_boy_walking_into_the_bark_lesson_is_held_with_the_bark_button_shown_until_the_target_is_gone()
    {
        using var run = new ChapterFixture();
        var added = run.Add("""
            - {name: Hidden Thing, id: thing, position: [9, -2]}
            - {name: Lesson Sign, id: sign, position: [4, 1]}
            - {template: BarkTutorial, position: [4.5, -2], set: {BarkTutorialCtrl: {target: {ref: thing}, speech: {ref: sign}}}}
            """);
        var (thing, sign, lesson) = (added[0], added[1], added[2]);
        run.Step();
        // Hidden first, so finding it active later proves that the lesson showed it.
        Skill(run, TutorialSkills.Bark).SetActive(false);
        run.HoldUntil(45 * 2, Key.Right);

        Assert.True(Held);
        Assert.True(Skill(run, TutorialSkills.Bark).ActiveSelf);
        Assert.True(lesson.GetComponent<BarkTutorialCtrl>()!.card!.ActiveSelf, "the lesson's arrow and line show");
        var stoppedAt = run.Boy.Transform.Position.X;
        Assert.InRange(stoppedAt, 3.5f, 4.5f);
        // A full second more with no movement shows a hold, not a boy who was slow to arrive.
        run.Step(45);
        Assert.Equal(stoppedAt, run.Boy.Transform.Position.X, 3); // held, the key still down

        // Switching the target off counts as gone; it need not be destroyed.
        thing.SetActive(false);
        run.Step(2);
        Assert.False(Held);
        Assert.False(lesson.Exists());
        // The sign was placed at (4, 1), so the lesson's end has raised it to a height of 4 and
        // left x alone.
        Assert.Equal(4f, sign.Transform.Position.X, 3);
        Assert.Equal(4f, sign.Transform.Position.Y, 3);
        run.Step(20);
        Assert.True(run.Boy.Transform.Position.X > stoppedAt + 0.5f, "the boy walks on once released");
    }

    [Fact]
    public void A_bark_lesson_whose_target_is_already_gone_ends_on_its_first_frame_and_lowers_the_flag_it_never_raised()
    {
        using var run = new ChapterFixture();
        // The lesson is 28 units from the boy's start, so he cannot have walked into it in one
        // frame.
        var added = run.Add("""
            - {name: Gone Thing, id: thing, active: false, position: [30, -2]}
            - {template: BarkTutorial, position: [30, -2], set: {BarkTutorialCtrl: {target: {ref: thing}}}}
            """);
        // Raised by hand, because otherwise a lowered flag would prove nothing.
        CameraRemindStatus.Instance.isRemindWorking = true;
        run.Step();
        Assert.False(Held);
        Assert.False(added[1].Exists());
    }

    [Fact]
    public void The_sit_lesson_shows_the_sit_button_and_ends_only_once_an_idle_dog_has_sat_and_stood_up()
    {
        using var run = new ChapterFixture();
        var lesson = run.Add("- {template: SitTutorial}")[0];
        run.Step(10);
        var dog = run.Dog.GetComponent<DogAnimationParamCtrl>()!;
        Assert.Equal(EEntityState.IDLE, dog.CurrentState);
        Skill(run, TutorialSkills.Sit).SetActive(false);
        // The lesson starts with the flag up, as the throw lesson leaves it.
        CameraRemindStatus.Instance.isRemindWorking = true;
        lesson.SetActive(true);
        // Ten frames with an idle dog must not end the lesson: it has to see the dog sit first.
        run.Step(10);
        Assert.True(Skill(run, TutorialSkills.Sit).ActiveSelf);
        Assert.True(lesson.Exists() && Held, "an idle dog has not yet sat and stood up");

        run.Press(Key.S);
        run.Step(5);
        Assert.Equal(EEntityState.SIT, dog.CurrentState);
        Assert.True(lesson.Exists() && Held);
        run.Step(90); // the sit button's cool-down
        // The second press stands the dog up, and idle after a sit is what ends the lesson.
        run.Press(Key.S);
        run.Step(2);
        Assert.Equal(EEntityState.IDLE, dog.CurrentState);
        Assert.False(Held);
        Assert.False(lesson.Exists());
    }

    [Fact]
    public void The_throw_lesson_holds_until_its_block_is_gone_and_the_dog_is_idle_then_starts_the_next_and_leaves_the_flag_up()
    {
        // Sitting serves here as a state that is not idle.
        const EEntityState busy = EEntityState.SIT;
        using var run = new ChapterFixture();
        var added = run.Add("""
            - {template: TutorialCrate, id: crate, position: [12, -2]}
            - {name: Next Lesson, id: next, active: false}
            - {template: ThrowTutorial, set: {ThrowTutorialCtrl: {target: {ref: crate}, nextTutorial: {ref: next}}}}
            """);
        var (crate, next, lesson) = (added[0], added[1], added[2]);
        run.Step();
        Skill(run, TutorialSkills.Throw).SetActive(false);
        lesson.SetActive(true);
        run.Step(2);
        Assert.True(Held);
        Assert.True(Skill(run, TutorialSkills.Throw).ActiveSelf);
        // Lowered by hand to see it come back in a single frame.
        CameraRemindStatus.Instance.isRemindWorking = false;
        run.Step();
        Assert.True(Held, "it raises the flag every frame it exists");

        var dog = run.Dog.GetComponent<DogAnimationParamCtrl>()!;
        // The dog must be busy before the crate goes, or both conditions would hold at once and
        // the lesson would end.
        dog.HandleState(busy);
        run.World.Destroy(crate);
        run.Step(10);
        Assert.Equal(busy, dog.CurrentState);
        // Done with its block but still waiting for the dog, so the next lesson stays off and this
        // one stays alive.
        Assert.True(lesson.GetComponent<ThrowTutorialCtrl>()!.isExecuted);
        Assert.False(next.ActiveSelf);
        Assert.True(lesson.Exists());

        dog.HandleState(EEntityState.IDLE);
        run.Step(2);
        Assert.True(next.ActiveSelf);
        Assert.False(lesson.Exists());
        Assert.True(Held, "the throw lesson leaves the hold to the next one");
    }

    [Fact]
    public void A_throw_lesson_with_no_next_lesson_says_so_when_it_ends()
    {
        using var run = new ChapterFixture();
        // Placed with neither a target nor a next lesson set.
        var lesson = run.Add("- {template: ThrowTutorial}")[0];
        run.Step();
        lesson.SetActive(true);
        run.Step(2);
        Assert.False(lesson.Exists()); // no block to wait for, and the dog idle
        Assert.Contains(run.Lines(Engine.Services.LogLevel.Warning), l => l.Contains("no next lesson", StringComparison.Ordinal));
        Assert.True(Held);
    }

    [Fact]
    public void The_hint_button_shows_only_inside_the_helper_s_area_and_the_hint_plays_only_there()
    {
        using var run = new ChapterFixture();
        // The helper is twelve units from the boy's start, so he begins outside its area.
        var helper = run.Add("- {template: ThrowHelper, position: [14, -2]}")[0].GetComponent<TestHelper_BallThrow>()!;
        var follow = run.Camera.GetComponent<CameraFollowCtrl>()!;
        run.Step(5);
        Assert.False(helper.callButton!.ActiveSelf);
        // Called directly from outside the area, it must change nothing: no chime, the camera
        // still on the boy, its target object hidden.
        helper.ExecuteAnimation();
        run.Step();
        Assert.Equal(0, run.Sounds.Count("Helper"));
        Assert.Same(run.Boy.Transform, follow.target);
        Assert.False(helper.target!.ActiveSelf);

        run.HoldUntil(45 * 2, Key.Right); // into the area
        Assert.True(helper.CanCallAnim);
        Assert.True(helper.callButton.ActiveInHierarchy);
        run.HoldUntil(45 * 5, Key.Right); // and out past its far side
        // The helper stands at x 14, so beyond 17.5 he has passed the area and the button must be
        // off again.
        Assert.True(run.Boy.Transform.Position.X > 17.5f, $"the boy is at {run.Boy.Transform.Position.X}");
        Assert.False(helper.CanCallAnim);
        Assert.False(helper.callButton.ActiveSelf);
    }

    [Fact]
    public void The_hint_points_the_camera_at_its_look_point_for_eight_seconds_then_back_at_the_boy_from_higher_up_and_a_second_call_meanwhile_changes_nothing()
    {
        using var run = new ChapterFixture();
        // Placed at the boy's starting x, so he is inside the area from the first and the button
        // shows without a walk.
        var helper = run.Add("- {template: ThrowHelper, position: [2, -2]}")[0].GetComponent<TestHelper_BallThrow>()!;
        var follow = run.Camera.GetComponent<CameraFollowCtrl>()!;
        run.Step(5);
        Assert.True(helper.callButton!.ActiveInHierarchy);
        run.Press(Key.H);
        Assert.Equal(1, run.Sounds.Count("Helper"));
        Assert.True(helper.target!.ActiveSelf);
        Assert.Same(helper.newTarget, follow.target);
        Assert.Equal(0f, follow.distance);
        // Three seconds let the camera travel; half a unit either way is near enough.
        run.Step(45 * 3);
        Assert.InRange(run.Camera.Transform.Position.X, helper.newTarget!.Position.X - 0.5f, helper.newTarget.Position.X + 0.5f);

        run.Press(Key.H); // again while it shows: no second chime, and the way back is kept
        Assert.Equal(1, run.Sounds.Count("Helper"));
        Assert.Same(run.Boy.Transform, follow.prevTarget);
        // 135 frames before and 218 here make 353 besides the presses, just under the 360 of eight
        // seconds; five more go past it.
        run.Step(45 * 5 - 7);
        Assert.Same(helper.newTarget, follow.target);
        run.Step(5);
        Assert.False(helper.target.ActiveSelf);
        Assert.Same(run.Boy.Transform, follow.target);
        Assert.Equal(TestHelper_BallThrow.DistanceAfter, follow.distance);
    }
}

public sealed class ThrowHelperContentTests
{
    [Fact]
    public void A_throw_hint_without_a_place_to_look_is_refused_at_load_naming_file_line_and_field()
    {
        var lib = GameContentKit.Library(null, ("scenes/Hint.yaml", """
            objects:
              - name: Hint
                components:
                  - type: BoxCollider2D
                    IsTrigger: true
                  - type: TestHelper_BallThrow
            """));
        using var world = new World();

        var ex = Assert.Throws<Engine.Content.ContentException>(() => lib.FindScene("Hint")!.CreateRoots(world));

        var e = Assert.Single(ex.Errors);
        Assert.Equal(("scenes/Hint.yaml", 6), (e.File, e.Line));
        Assert.EndsWith("(TestHelper_BallThrow).newTarget", e.Path, StringComparison.Ordinal);
    }
}

/// <summary>The lessons as the chapters place them, played by the chapters' demos.</summary>
public sealed class ChapterLessonTests
{
    private static bool Held => CameraRemindStatus.Instance.isRemindWorking;

    [Fact]
    public void Meadow_s_bark_lesson_holds_the_boy_at_the_fence_shows_a_hidden_bark_button_and_lets_him_go_once_the_Sharpnie_is_gone()
    {
        using var run = new ChapterFixture();
        run.PlayDemo("walk.txt");
        run.Step(45 * 27); // through the memory in the hollow: the dog has joined, the lesson still ahead
        Assert.InRange(run.Boy.Transform.Position.X, 32, 42);
        var bark = SceneSetting.Instance!.Skills[TutorialSkills.Bark];
        bark.SetActive(false); // as a chapter that reaches the lesson without it
        // Counted from the run's start by taking off the frames already played: 45 x 29 + 18 =
        // 1323 frames.
        run.Step(45 * 29 + 18 - run.Frame); // 29.4 s: at the fence, the bark still to come
        Assert.True(Held);
        Assert.True(bark.ActiveSelf);
        Assert.InRange(run.Boy.Transform.Position.X, 43, 44.6f);
        Assert.True(run.Named("Sharpnie Gate").ActiveSelf);

        run.Step(45 * 4); // the bark at 30 s, the Sharpnie off by about 32.2 s
        Assert.False(Held);
        Assert.False(run.Named("Sharpnie Gate").ActiveSelf);
        // No object still carries the lesson's component, so it has been removed.
        Assert.DoesNotContain(run.World.AllObjects(), o => o.GetComponent<BarkTutorialCtrl>() is not null);
    }

    [Fact]
    public void Orchard_s_throw_lesson_holds_the_boy_until_the_dog_has_knocked_its_crate_over_fetching_and_the_sit_lesson_lets_him_go()
    {
        using var run = new ChapterFixture("Orchard");
        run.PlayDemo("fetch.txt");
        run.Step(2);
        var skills = SceneSetting.Instance!.Skills;
        run.Step(45 * 2);
        Assert.True(Held);
        Assert.True(skills[TutorialSkills.Throw].ActiveSelf);
        var crate = run.Named("Tutorial Crate");
        // Held short of the crate by more than a unit.
        Assert.True(run.Boy.Transform.Position.X < crate.Transform.Position.X - 1);

        // 2 + 90 + 315 frames so far, 407 in all, just past 9 s at 45 a second.
        run.Step(45 * 7); // 9 s: the ball thrown over the crate, fetched and brought back
        Assert.False(crate.Exists());
        Assert.True(Held, "the throw lesson leaves the hold up for the sit lesson");
        Assert.True(run.Named("Sit Tutorial").ActiveSelf);
        Assert.DoesNotContain(run.World.AllObjects(), o => o.GetComponent<ThrowTutorialCtrl>() is not null);

        // 158 more frames make 565, about 12.6 s, well after the dog has stood up.
        run.Step(45 * 3 + 23); // 12.5 s: sat at 9.5 s and stood up at 11.8 s
        Assert.False(Held);
        Assert.DoesNotContain(run.World.AllObjects(), o => o.GetComponent<SitTutorialCtrl>() is not null);
    }
}
