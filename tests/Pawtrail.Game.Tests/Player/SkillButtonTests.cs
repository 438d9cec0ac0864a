/*
 * Tests the bark and sit buttons: what a press does to the dog, the delayed camera shake, the
 * cool-down with its radial fill, and the keys and pad buttons that press them. The constructor
 * wires both controllers to one dog rig and binds each UI button to its controller's click method,
 * which the key driver then uses. Most tests call OnClick or OnSitClick directly and count frames
 * of 0.02 s; only the last two go through the driver. Both cool-downs last 2 s, or 100 frames, and
 * the fill is the share still left.
 */
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Camera;
using Pawtrail.Game.Core;
using Pawtrail.Game.Player;
using Pawtrail.Game.Tests.Dog;

namespace Pawtrail.Game.Tests.Player;

public sealed class SkillButtonTests : IDisposable
{
    private readonly World _world = new();
    private readonly BarkRig _rig;
    private readonly CameraShakeCtrl _shake;
    private readonly BarkButtonCtrl _bark;
    private readonly SitButtonCtrl _sit;
    private readonly SkillButtonKeyDriver _keys;

    public SkillButtonTests()
    {
        _rig = new BarkRig(_world);
        _shake = _world.FindWithTag("MainCamera")!.AddComponent<CameraShakeCtrl>();

        var canvas = _world.CreateObject("Buttons").AddComponent<Canvas>();
        _bark = Button<BarkButtonCtrl>(canvas, "Bark");
        _bark.barkCtrl = _rig.Bark;
        _bark.shakeCtrl = _shake;
        _bark.cooltimeViewer = _bark.GameObject.GetComponent<Image>();
        _sit = Button<SitButtonCtrl>(canvas, "Sit");
        _sit.dogAnim = _rig.Dog.Ani;
        _sit.cooltimeViewer = _sit.GameObject.GetComponent<Image>();
        _keys = canvas.GameObject.AddComponent<SkillButtonKeyDriver>();
        // The press is bound by method name, and nameof makes a rename of the method show up at
        // compile time.
        _keys.barkButton = Pressed(_bark, nameof(BarkButtonCtrl.OnClick));
        _keys.sitButton = Pressed(_sit, nameof(SitButtonCtrl.OnSitClick));
        _world.Frames(2);
    }

    private T Button<T>(Canvas canvas, string name) where T : Engine.Scene.Component, new()
    {
        var go = _world.CreateObject(name, canvas.Transform);
        go.AddComponent<UIRect>();
        // The fill image shares the controller's object, which is where the constructor looks it
        // up as cooltimeViewer.
        var fill = go.AddComponent<Image>();
        fill.FillMethod = FillMethod.Radial360;
        return go.AddComponent<T>();
    }

    /// <summary>The UI button on <paramref name="ctrl"/>'s object, its press bound to <paramref name="method"/> as content binds it.</summary>
    private static Button Pressed(Engine.Scene.Component ctrl, string method)
    {
        var button = ctrl.GameObject.AddComponent<Button>();
        button.OnClick.Add(ctrl.GameObject, ctrl.GetType(), method);
        return button;
    }

    public void Dispose() => _world.Dispose();

    private float BarkFill => _bark.cooltimeViewer!.FillAmount;

    [Fact]
    public void A_bark_press_barks_shakes_a_quarter_second_later_and_cools_down()
    {
        // A delay at or below 0 means ready, so a new button takes its first press without
        // waiting.
        Assert.Equal(-1f, _bark.currentDelay);
        Assert.Equal(2f, _bark.cooltime);
        Assert.Equal(0f, BarkFill);

        _bark.OnClick();
        Assert.Equal(EEntityState.BARK, _rig.Dog.Ani.CurrentState);
        // The press only schedules the shake; the dog barks within the call itself.
        Assert.True(_bark.IsInvoking(nameof(BarkButtonCtrl.CamShake)));
        _world.Frame();
        Assert.InRange(BarkFill, 0.98f, 1f);

        _world.Frames(11); // 0.24 s
        Assert.False(_shake.IsShaking);
        // That makes 14 frames, or 0.28 s, which is past the quarter second.
        _world.Frames(2);
        Assert.True(_shake.IsShaking);

        _world.Frames(37); // one second after the press
        // 51 frames have passed, so (2 - 1.02) / 2 = 0.49 is left.
        Assert.InRange(BarkFill, 0.48f, 0.52f);
        // 102 frames, or 2.04 s in all, are past the end, and the fill rests at exactly 0 instead
        // of going negative.
        _world.Frames(51);
        Assert.Equal(0f, BarkFill);
        Assert.True(_bark.currentDelay <= 0);
    }

    [Fact]
    public void A_second_bark_press_in_the_cool_down_is_dropped_and_one_after_it_is_taken()
    {
        _bark.OnClick();
        _world.Frames(60);
        // Back to idle, so that a second bark would be visible as a change of state.
        _rig.Dog.Ani.HandleState(EEntityState.IDLE);
        var shakes = _shake.IsShaking;
        Assert.False(shakes);

        _bark.OnClick(); // 1.2 s after the first
        Assert.Equal(EEntityState.IDLE, _rig.Dog.Ani.CurrentState);
        Assert.False(_bark.IsInvoking(nameof(BarkButtonCtrl.CamShake)));
        // 0.4 s would be long enough for a shake to start if the dropped press had scheduled one.
        _world.Frames(20);
        Assert.False(_shake.IsShaking);
        Assert.Equal(1, _rig.SoundsAsked);

        // 60 + 20 + 30 frames make 2.2 s since the first press, so the button is ready again.
        _world.Frames(30);
        _bark.OnClick();
        Assert.Equal(EEntityState.BARK, _rig.Dog.Ani.CurrentState);
        Assert.Equal(2, _rig.SoundsAsked);
    }

    [Fact]
    public void A_press_while_the_dog_walks_does_not_bark_but_still_shakes_and_cools_down()
    {
        _rig.Dog.Ani.CurrentState = EEntityState.WALK;
        _bark.OnClick();
        Assert.Equal(EEntityState.WALK, _rig.Dog.Ani.CurrentState);
        Assert.Equal(0, _rig.SoundsAsked);
        // The cool-down starts with the press, whether or not the dog could bark.
        Assert.Equal(2f, _bark.currentDelay);
        _world.Frames(14);
        Assert.True(_shake.IsShaking);
    }

    /// <summary>
    /// Only SIT itself counts as sitting. AUTO_SIT goes to SIT like the other states, so a dog that
    /// sat down by himself needs two presses to stand up.
    /// </summary>
    [Theory]
    [InlineData(EEntityState.SIT, EEntityState.IDLE)]
    [InlineData(EEntityState.AUTO_SIT, EEntityState.SIT)]
    [InlineData(EEntityState.IDLE, EEntityState.SIT)]
    [InlineData(EEntityState.WALK, EEntityState.SIT)]
    [InlineData(EEntityState.RUN, EEntityState.SIT)]
    [InlineData(EEntityState.CATCH, EEntityState.SIT)]
    [InlineData(EEntityState.BARK, EEntityState.SIT)]
    public void Sit_stands_a_sitting_dog_up_and_sits_any_other(EEntityState before, EEntityState after)
    {
        _rig.Dog.Ani.CurrentState = before;
        _sit.OnSitClick();
        Assert.Equal(after, _rig.Dog.Ani.CurrentState);
        // The follow flag has to match the state, so it is cleared when the dog stands up.
        Assert.Equal(after == EEntityState.SIT, _rig.Dog.Follow.ShouldSitDown);
        Assert.Equal(2f, _sit.currentDelay);
    }

    [Fact]
    public void Sit_presses_in_the_cool_down_are_dropped_and_the_fill_shows_what_is_left()
    {
        _sit.OnSitClick();
        Assert.Equal(EEntityState.SIT, _rig.Dog.Ani.CurrentState);
        _world.Frames(50);
        Assert.InRange(_sit.cooltimeViewer!.FillAmount, 0.48f, 0.52f);
        // One second in, this press is dropped; if it were taken, the dog would stand up.
        _sit.OnSitClick();
        Assert.Equal(EEntityState.SIT, _rig.Dog.Ani.CurrentState);

        // 101 frames, or 2.02 s, since the first press. The next press makes him stand, which
        // shows that the cool-down is over and that the dropped press left nothing behind.
        _world.Frames(51);
        Assert.Equal(0f, _sit.cooltimeViewer.FillAmount);
        _sit.OnSitClick();
        Assert.Equal(EEntityState.IDLE, _rig.Dog.Ani.CurrentState);
    }

    [Theory]
    [InlineData(Key.B, GamepadButton.None, true, false)]
    [InlineData(Key.None, GamepadButton.West, true, false)]
    [InlineData(Key.S, GamepadButton.None, false, true)]
    [InlineData(Key.None, GamepadButton.North, false, true)]
    [InlineData(Key.A, GamepadButton.South, false, false)]
    public void Keys_and_pad_buttons_press_the_buttons(Key key, GamepadButton pad, bool barks, bool sits)
    {
        _world.Frame(i =>
        {
            // None marks the device a case leaves out. The A and South row checks that inputs
            // bound to neither button press nothing.
            if (key != Key.None) i.SetKey(key, true);
            if (pad != GamepadButton.None)
            {
                i.SetGamepadConnected(true);
                i.SetGamepadButton(pad, true);
            }
        });
        // A running cool-down is the sign that the press was taken.
        Assert.Equal(barks, _bark.currentDelay > 0);
        Assert.Equal(sits, _sit.currentDelay > 0);
        Assert.Equal(barks ? EEntityState.BARK : sits ? EEntityState.SIT : EEntityState.IDLE, _rig.Dog.Ani.CurrentState);
    }

    [Fact]
    public void A_held_key_presses_once_and_a_hidden_button_takes_no_key()
    {
        _world.Frames(3, i => i.SetKey(Key.S, true));
        // 123 frames, or 2.46 s, outlast the 2 s cool-down. If a held key pressed again, the
        // second press would stand the dog up.
        _world.Frames(120, i => i.SetKey(Key.S, true));
        Assert.Equal(EEntityState.SIT, _rig.Dog.Ani.CurrentState);

        _world.Frame();
        // The object is switched off before B goes down, so the driver finds the button hidden
        // when the key arrives.
        _bark.GameObject.SetActive(false);
        _world.Frame(i => i.SetKey(Key.B, true));
        Assert.True(_bark.currentDelay <= 0);
    }
}
