/*
 * Checks the bark and sit buttons as the chapter scene connects them, along with the rings, the
 * camera shake and the alert that belong to the dog. The constructor waits for the dog to come to
 * rest, because the tests place things relative to it and expect it to start idle. Tests add
 * objects as YAML beside the dog, press keys or click the buttons, and then read the dog's state,
 * the wave pool, the sounds and the cool-downs.
 */
using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Camera;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Player;

namespace Pawtrail.Game.Tests.Player;

/// <summary>The bark as the chapter scene wires it, pressed from the keyboard and by a finger.</summary>
public sealed class BarkWiringTests : IDisposable
{
    private readonly ChapterFixture _run = new("Orchard", story: false);

    public BarkWiringTests()
    {
        // The chapter places the actors; the dog then comes to heel and stands.
        _run.Step(2);
        var dog = _run.The<DogAnimationParamCtrl>();
        // At least 30 frames run even if the dog is already idle, since it may stand for a moment
        // before it sets off. The limit of 200 lets the check below fail instead of looping
        // forever.
        for (var i = 0; i < 200 && (dog.CurrentState != EEntityState.IDLE || i < 30); i++) _run.Step();
        Assert.Equal(EEntityState.IDLE, dog.CurrentState);
    }

    public void Dispose() => _run.Dispose();

    /// <summary>Something on the default layer, <paramref name="dx"/> in front of the dog.</summary>
    private string NextToTheDog(string name, float dx, string tag, string components)
    {
        var at = _run.Dog.Transform.Position;
        // Invariant formatting keeps the decimal point whatever the machine's culture, as a
        // decimal comma would split the position into more list items. The components text goes in
        // as it is, so callers indent it by four spaces to sit under its key.
        return FormattableString.Invariant($"""
            - name: {name}
              tag: {tag}
              position: [{at.X + dx}, {at.Y}]
              components:
            {components}
            """);
    }

    [Fact]
    public void The_bark_key_barks_rings_reveal_and_the_camera_shakes_then_the_sit_key_sits()
    {
        var dog = _run.The<DogAnimationParamCtrl>();
        var pool = _run.The<CustomWavePool>();
        // The flower starts with an alpha of zero, so a visible colour later on can only come from
        // being revealed.
        var flower = _run.Add(NextToTheDog("Test Flower", 1.5f, "Untagged", """
                - type: BoxCollider2D
                  Size: [1, 1]
                  IsTrigger: true
                - type: SpriteRenderer
                  Color: "#ffffff00"
                - type: FindableEnemy
                  curve: {linear: [0, 0, 1, 1]}
            """))[0].GetComponent<SpriteRenderer>()!;
        _run.Step(2);
        Assert.Equal(4, pool.pool.Count);

        _run.Step(1, i => i.SetKey(Key.B, true));
        Assert.Equal(EEntityState.BARK, dog.CurrentState);
        // A ring leaves the pool when it is sent out, so the pool's count falls from 4 to 3 with
        // the first ring and to 1 after the third.
        Assert.Equal(3, pool.pool.Count);
        Assert.Equal(("Howling", false), _run.Sounds.Requests.Last());
        // The fill follows on the button's next step (the keys may be read after it in a frame).
        _run.Step(1, i => i.SetKey(Key.B, false));
        Assert.InRange(_run.The<BarkButtonCtrl>().cooltimeViewer!.FillAmount, 0.95f, 1f);

        _run.Step(13);
        Assert.True(_run.The<CameraShakeCtrl>().IsShaking);
        _run.Step(40);
        Assert.Single(pool.pool); // three out, one waiting
        Assert.True(flower.Color.A > 0.5f);

        _run.Step(1, i => i.SetKey(Key.S, true));
        Assert.Equal(EEntityState.SIT, dog.CurrentState);
        _run.Step(1, i => i.SetKey(Key.S, false));

        // A finger on the button runs the same handler through its bound press.
        _run.Step(100);
        // The dog is already sitting, so this second press gets it up again.
        _run.The<SitButtonCtrl>().GetComponent<Button>()!.Click();
        Assert.Equal(EEntityState.IDLE, dog.CurrentState);
        Assert.Equal(1, _run.Sounds.Count("Howling"));
    }

    [Fact]
    public void The_bark_key_presses_the_button_itself_so_every_call_bound_to_its_press_runs()
    {
        var button = _run.The<BarkButtonCtrl>().GetComponent<Button>()!;
        var pressed = 0;
        // The counter is a second listener on the same press. It would stay at 0 if the key called
        // the bark handler directly.
        button.Clicked += _ => pressed++;

        _run.Step(1, i => i.SetKey(Key.B, true));

        Assert.Equal(EEntityState.BARK, _run.The<DogAnimationParamCtrl>().CurrentState);
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void A_button_a_finger_could_not_press_takes_no_key()
    {
        var button = _run.The<BarkButtonCtrl>().GetComponent<Button>()!;
        button.Interactable = false;
        _run.Step(1, i => i.SetKey(Key.B, true));
        _run.Step(1, i => i.SetKey(Key.B, false));
        Assert.Equal(EEntityState.IDLE, _run.The<DogAnimationParamCtrl>().CurrentState);

        // The button is made pressable again first, so that only the disabled canvas can stop the
        // next press.
        button.Interactable = true;
        button.GetComponentInParent<Canvas>()!.Enabled = false;
        _run.Step(1, i => i.SetKey(Key.B, true));
        Assert.Equal(EEntityState.IDLE, _run.The<DogAnimationParamCtrl>().CurrentState);
        Assert.True(_run.The<BarkButtonCtrl>().currentDelay <= 0);
    }

    [Fact]
    public void A_monster_in_range_shows_the_alert_over_the_dog()
    {
        _run.Add(NextToTheDog("Critter", 1, "Monster", """
                - type: BoxCollider2D
            """));
        var alert = _run.The<DogFeelingCtrl>().alert!;
        _run.Step(3);

        Assert.True(alert.GameObject.ActiveSelf);
        // The type is written with its namespace because plain Camera would mean the
        // Pawtrail.Game.Camera namespace here.
        var camera = _run.Camera.GetComponent<Engine.Rendering.Camera>()!;
        // Screen points count from the corner and the alert's local position from the canvas
        // centre, so half of the 1920 by 1080 screen is taken off.
        var overTheDog = camera.WorldToScreenPoint(_run.Dog.Transform.Position) - new Vector3(960, 540, 0);
        var offset = alert.GetComponent<UIAttachToWorld>()!.offset;
        Assert.Equal(overTheDog + offset, alert.Transform.LocalPosition);
    }
}
