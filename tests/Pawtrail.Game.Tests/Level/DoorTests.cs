/*
 * Builds plates, push buttons and doors in a bare world, steps it frame by frame and reads back
 * heights and flags. Plate, Door, Button and Actor make the parts, and Frames turns seconds into
 * steps, so that a test can look just before and just after a movement should end. Actors act on a
 * mechanism only by being placed on it or moved to Away. The last two tests leave the built
 * world's physics aside and load content instead, expecting badly set or incomplete mechanisms to
 * be refused with an error that points at the spot.
 */
using System.Numerics;
using EasingFunctions;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Level;
using Pawtrail.Game.Tests.Player;

namespace Pawtrail.Game.Tests.Level;

/// <summary>
/// Plates, push buttons and doors built in code; one frame is one physics step of 1/50 s. The boy and the
/// dog are floating bodies moved by hand, so a contact begins and ends exactly where a test puts them.
/// </summary>
public sealed class DoorTests : IDisposable
{
    /// <summary>
    /// Equal to the 0.1 height at which Plate puts its button, so a fully sunk button stands at y
    /// 0.
    /// </summary>
    private const float Depth = 0.1f;
    private const float SinkTime = 0.4f;
    private const float Delay = 1f;
    private const float DoorTime = 1f;
    /// <summary>
    /// Far from the mechanisms at x 0 and x 10, so moving an actor here ends its contacts.
    /// </summary>
    private static readonly Vector3 Away = new(50, 0, 0);

    private readonly World _world = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets a world of its own, made
    /// current before any object is built and disposed afterwards.
    /// </summary>
    public DoorTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The button is a child bearing the name PressurePlate.ButtonName, parented before the
    /// component is added; no test hands it over, and ButtonY reads it back through
    /// animatingObject. The fields are set before the first frame runs, so a plate can start out
    /// pressed.
    /// </summary>
    private PressurePlate Plate(bool pressed = false)
    {
        var go = _world.Obj("Plate", 0, 0);
        go.Box(2, 0.2f);
        var button = _world.Obj(PressurePlate.ButtonName, 0, 0.1f);
        button.Transform.SetParent(go.Transform, worldPositionStays: true);
        var plate = go.AddComponent<PressurePlate>();
        plate.buttonPressAnimateDepth = Depth;
        plate.buttonPressAnimationDuration = SinkTime;
        plate.isPressed = pressed;
        return plate;
    }

    /// <summary>
    /// With a linear curve from 0 to 2 over 1 s the door moves 0.04 a frame, so its height tells
    /// how far a full run has come.
    /// </summary>
    private DoorOpenCtrl Door(PressurePlate? plate = null)
    {
        var go = _world.Obj("Door", 10, 0);
        var door = go.AddComponent<DoorOpenCtrl>();
        door.yPositionBoundary = new Vector2(0, 2);
        door.doorOpenTime = DoorTime;
        door.curve = Curve.Linear(0, 0, 1, 1);
        door.targetPlate = plate;
        return door;
    }

    /// <summary>
    /// The cap's local height runs from 0.2 when released down to 0 when pushed. The box is a
    /// trigger, so actors overlap it without being stopped by it.
    /// </summary>
    private ButtonPushCtrl Button(DoorOpenCtrl door)
    {
        var go = _world.Obj("Button", 0, 0);
        go.Box(1, 1).IsTrigger = true;
        var cap = _world.Obj("Cap", 0, 0.2f);
        cap.Transform.SetParent(go.Transform, worldPositionStays: true);
        var button = go.AddComponent<ButtonPushCtrl>();
        button.button = cap.Transform;
        button.yPositionBoundary = new Vector2(0, 0.2f);
        button.curve = Curve.Linear(0, 0, 1, 1);
        button.door = door;
        button.openCloseDelay = Delay;
        return button;
    }

    /// <summary>An actor floating at <paramref name="x"/>, 0.3 over the floor line; the boy has two colliders, as in the chapters.</summary>
    private GameObject Actor(string name, float x)
    {
        var go = _world.Obj(name, x, 0.3f);
        go.Body(gravityScale: 0);
        go.AddComponent<CircleCollider2D>().Radius = 0.2f;
        // The second collider makes the boy enter and leave the button twice over, which the
        // button's list has to keep count of.
        if (name == "Player") go.Box(0.3f, 0.6f);
        return go;
    }

    private static float Y(Component c) => c.Transform.Position.Y;

    private static float ButtonY(PressurePlate plate) => plate.animatingObject!.Transform.Position.Y;

    /// <summary>
    /// Rounds up so that a movement is not cut short: 1 s gives 50 frames and 0.4 s gives 20. Tests
    /// add or take off a few frames to stand clear of the exact end.
    /// </summary>
    private static int Frames(float seconds) => (int)MathF.Ceiling(seconds / ActorKit.Dt);

    [Theory]
    [InlineData("Dog", true)]
    [InlineData("Player", false)]
    [InlineData("dog", false)]
    [InlineData("Ball", false)]
    public void Only_the_object_named_Dog_presses_the_plate_and_sinks_its_button(string name, bool presses)
    {
        var plate = Plate();
        _world.Frame();
        // The circle's lowest point is 0.33 - 0.25 = 0.08, just under the plate's top at 0.1, so
        // each actor touches it and only the name decides. The "dog" case shows that letter case
        // counts.
        var actor = _world.Obj(name, 0, 0.33f);
        actor.Body(gravityScale: 0);
        actor.AddComponent<CircleCollider2D>().Radius = 0.25f;
        _world.Frames(Frames(SinkTime) + 10);
        Assert.Equal(presses, plate.IsPressed);
        Assert.Equal(presses ? 0.1f - Depth : 0.1f, ButtonY(plate), 5);

        actor.Transform.Position = Away;
        // The wait covers a whole run back up, and for the actors that never pressed it shows that
        // leaving moves nothing either.
        _world.Frames(Frames(SinkTime) + 10);
        Assert.False(plate.IsPressed);
        Assert.Equal(0.1f, ButtonY(plate), 5);
        Assert.False(plate.isAnimating);
    }

    [Fact]
    public void A_plate_set_pressed_sinks_on_its_curve_from_the_first_frame_and_a_change_of_mind_waits_for_the_run_to_end()
    {
        var plate = Plate(pressed: true);
        _world.Frame();
        Assert.True(plate.isAnimating);
        var sinks = new List<float>();
        while (plate.isAnimating)
        {
            // The routine set the button for the time before this frame's step was added.
            var t = (plate.animationElepseTime - ActorKit.Dt) / SinkTime;
            var sink = 0.1f - ButtonY(plate);
            Assert.Equal(Depth * Easing.PressurePlateAnimationEase(t), sink, 4);
            sinks.Add(sink / Depth);
            // Flipped while the button is still sinking. The loop goes on comparing each frame
            // with the sinking curve, so a run that broke off or turned round at once would fail
            // here.
            if (sinks.Count == 12) plate.IsPressed = false;
            _world.Frame();
        }
        // Quick to a little over half way, a rest there, then the rest of the way, put exactly at the end.
        Assert.Contains(sinks, s => s is > 0.5f and < 0.56f);
        Assert.Equal(0.1f - Depth, ButtonY(plate), 6);

        // The dog "left" half way down: the button comes back up only now, on a run of its own.
        _world.Frame();
        Assert.True(plate.isAnimating);
        _world.Frames(Frames(SinkTime) + 2);
        Assert.Equal(0.1f, ButtonY(plate), 6);
    }

    [Fact]
    public void With_the_boy_and_the_dog_on_the_button_the_door_closes_only_after_both_have_left_and_the_delay()
    {
        var door = Door();
        var button = Button(door);
        var boy = Actor("Player", 0);
        var dog = Actor("Dog", 0.2f);
        _world.Frames(Frames(DoorTime) + 2);
        Assert.True(button.isPush);
        Assert.Equal(2, Y(door), 4);
        Assert.Equal(0, button.button!.LocalPosition.Y, 4);
        // Three colliders for two actors: the boy's circle and box, and the dog's circle.
        Assert.Equal(3, button.colList.Count);

        boy.Transform.Position = Away;
        // Waits longer than the delay with the dog still on the button: the boy's leaving alone
        // must not start a release.
        _world.Frames(Frames(Delay) + 10);
        Assert.True(button.isPush);
        Assert.Equal(2, Y(door), 4);

        dog.Transform.Position = Away;
        // 47 of the delay's 50 frames, so the button must still be down; the 6 frames after that
        // carry it past the release.
        _world.Frames(Frames(Delay) - 3);
        Assert.True(button.isPush);
        Assert.Equal(2, Y(door), 4);
        _world.Frames(6);
        Assert.False(button.isPush);
        // Only a few frames into closing at 0.04 a frame, so the door has left 2 but is still near
        // it.
        Assert.InRange(Y(door), 1.5f, 1.99f);
        _world.Frames(Frames(DoorTime) + 2);
        Assert.Equal(0, Y(door), 4);
        Assert.Equal(0.2f, button.button!.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_release_pending_when_the_boy_steps_back_on_still_happens_and_his_next_step_on_pushes_again()
    {
        var door = Door();
        var button = Button(door);
        var boy = Actor("Player", 0);
        _world.Frames(5);
        boy.Transform.Position = Away;
        _world.Frames(Frames(Delay / 2));
        // Back on after 25 of the delay's 50 frames, while the release is still pending.
        boy.Transform.Position = new Vector3(0, 0.3f, 0);
        _world.Frames(Frames(Delay / 2) + 3);
        Assert.False(button.isPush);
        _world.Frames(Frames(DoorTime) + 2);
        Assert.Equal(0, Y(door), 4);
        // He is listed as standing on the button although it is up and the door shut: a push comes
        // from stepping on, not from standing there.
        Assert.NotEmpty(button.colList);

        boy.Transform.Position = Away;
        _world.Frames(3);
        boy.Transform.Position = new Vector3(0, 0.3f, 0);
        _world.Frames(Frames(DoorTime) + 2);
        // By now 55 frames have passed since he stepped off, more than the delay's 50, so this
        // also shows that leaving a button already up brings no late release that undoes the new
        // push.
        Assert.True(button.isPush);
        Assert.Equal(2, Y(door), 4);
    }

    [Fact]
    public void Open_on_a_closing_door_turns_it_back_from_where_it_stands_over_the_full_time()
    {
        var door = Door();
        // Set by hand to the top of its range, so that Close has a full run to make.
        door.Transform.Position = new Vector3(10, 2, 0);
        _world.Frame();
        door.Close();
        _world.Frames(Frames(DoorTime / 2));
        var turnedAt = Y(door);
        Assert.InRange(turnedAt, 0.9f, 1.1f);

        door.Open();
        _world.Frames(Frames(DoorTime / 2));
        // The run back takes the whole opening time for whatever distance is left: turned at about
        // 1, it is at about 1.5 after half the time. At its usual speed it would already be at 2.
        Assert.Equal(turnedAt + (2 - turnedAt) / 2, Y(door), 1);
        _world.Frames(Frames(DoorTime / 2) - 3);
        Assert.True(Y(door) < 2);
        _world.Frames(5);
        Assert.Equal(2, Y(door), 4);
    }

    [Fact]
    public void A_watched_plate_opens_its_door_for_good_and_a_door_without_one_stays_shut()
    {
        var plate = Plate();
        var watching = Door(plate);
        var other = Door();
        var dog = Actor("Dog", 0);
        _world.Frames(Frames(DoorTime) + 2);
        Assert.True(watching.isOpen);
        Assert.Equal(2, Y(watching), 4);
        Assert.Equal(0, Y(other), 4);

        dog.Transform.Position = Away;
        // Five seconds is several times the door's run, time enough for it to have shut if the
        // plate's release closed it.
        _world.Frames(Frames(5));
        Assert.False(plate.IsPressed);
        Assert.True(watching.isOpen);
        Assert.Equal(2, Y(watching), 4);
    }

    [Fact]
    public void A_closing_gate_waits_over_the_dog_under_it_instead_of_pressing_it_into_the_ground()
    {
        _world.Obj("Floor", 10, -0.5f).Box(6, 1);
        var door = Door();
        door.Transform.Position = new Vector3(10, 2, 0);
        door.GameObject.Body(RigidbodyType2D.Kinematic);
        // The offset puts the box's lower edge at the door's own y, so the door's height is also
        // the gap left under the gate.
        door.GameObject.Box(0.7f, 2).Offset = new Vector2(0, 1);
        var dog = _world.Obj("Dog", 10, 0.25f);
        dog.Body();
        dog.AddComponent<CircleCollider2D>().Radius = 0.22f;
        _world.Frames(10);

        door.Close();
        _world.Frames(Frames(DoorTime) * 2);
        Assert.True(door.IsBlocked);
        // The dog rests on the floor's top at 0 and reaches up to 2 x 0.22 = 0.44, which is about
        // where the gate has to stop.
        Assert.InRange(Y(door), 0.4f, 0.6f);
        Assert.InRange(dog.Transform.Position.Y, 0.18f, 0.26f);

        // Close is not called again: the waiting gate has to finish its run by itself once the way
        // is free.
        dog.Transform.Position = Away;
        _world.Frames(Frames(DoorTime) + 2);
        Assert.False(door.IsBlocked);
        Assert.Equal(0, Y(door), 4);
    }

    [Theory]
    [InlineData("Door", "DoorOpenCtrl", "doorOpenTime: 0", "doorOpenTime", "above 0")]
    [InlineData("Door", "DoorOpenCtrl", "doorOpenTime: -1", "doorOpenTime", "above 0")]
    [InlineData("PressurePlate", "PressurePlate", "buttonPressAnimationDuration: 0", "buttonPressAnimationDuration", "above 0")]
    [InlineData("PressurePlate", "PressurePlate", "buttonPressAnimationDuration: .nan", "buttonPressAnimationDuration", "is not a finite number")]
    public void A_movement_with_no_time_to_run_is_refused_at_load_naming_its_field(string template, string component, string fields, string field, string problem)
    {
        var lib = GameContentKit.Library(null,
            ($"templates/level/{template}.yaml", GameContentKit.ContentFile($"templates/level/{template}.yaml")),
            ("templates/Chapter.yaml", $"object:\n  name: Chapter\n  children:\n    - {{template: {template}, set: {{{component}: {{{fields}}}}}}}\n"));
        var ex = Assert.Throws<ContentException>(() => lib.Template("Chapter"));
        Assert.Contains(ex.Errors, e => e.File.EndsWith("Chapter.yaml") && e.Line == 4 && e.Path.EndsWith(field) && e.Message.Contains(problem));
    }

    [Theory]
    [InlineData("PressurePlate", "- {template: PressurePlate, name: Plate}\n    - name: Bare Plate\n      components: [{type: PressurePlate, buttonPressAnimationDuration: 1}]", 6, "PressurePlateButton")]
    [InlineData("PushButton", "- name: Bare Button\n      components: [{type: ButtonPushCtrl}]", 5, "names no button")]
    public void A_mechanism_without_its_moving_part_is_refused_at_load(string template, string children, int line, string problem)
    {
        var lib = GameContentKit.Library(null,
            ($"templates/level/{template}.yaml", GameContentKit.ContentFile($"templates/level/{template}.yaml")),
            ("scenes/Main.yaml", $"objects:\n  - name: Rig\n    children:\n    {children}\n"));
        Pawtrail.Game.Art.GameArt.Install(_world);
        // These rules are installed on the library before the scene's roots are created, which is
        // when the missing part is reported. The sprite library they need is fetched from the
        // world after GameArt.Install has run on it.
        GameContentRules.Install(lib, _world.Services.Get<Engine.Rendering.SpriteLibrary>());
        var ex = Assert.Throws<ContentException>(() => lib.FindScene("Main")!.CreateRoots(_world));
        // Exactly one such error may come up, so in the first case the complete Plate beside the
        // bare one must raise none. The line is that of the bare object's components.
        var e = Assert.Single(ex.Errors, e => e.Message.Contains(problem));
        Assert.Equal(line, e.Line);
    }
}
