/*
 * Checks the attack button from the key or pad press through to the dog's attack and the cool-down
 * fill. The constructor adds a DogAttackCtrl to a BarkRig's dog, then builds a canvas with the
 * button, its radial fill and a key driver, and places one enemy for the dog to target. Tests
 * press either through input written for a frame or by calling the click handler directly, then
 * read the attack flag, the delay and the fill.
 */
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Camera;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Player;
using Pawtrail.Game.Tests.Dog;

namespace Pawtrail.Game.Tests.Player;

public sealed class AttackButtonTests : IDisposable
{
    private const float Dt = ActorKit.Dt;
    private readonly World _world = new();
    private readonly BarkRig _rig;
    private readonly DogAttackCtrl _attack;
    private readonly AttackButtonCtrl _button;

    public AttackButtonTests()
    {
        // The rig comes first, because the lines below take its dog, its bark and the object
        // tagged MainCamera from the same world.
        _rig = new BarkRig(_world);
        _attack = _rig.Dog.Go.AddComponent<DogAttackCtrl>();
        _attack.feeling = _rig.Feeling;
        _attack.followCtrl = _rig.Dog.Follow;
        _attack.barkCtrl = _rig.Bark;
        _attack.aniCtrl = _rig.Dog.Ani;
        _attack.camShake = _world.FindWithTag("MainCamera")!.AddComponent<CameraShakeCtrl>();

        var canvas = _world.CreateObject("Buttons").AddComponent<Canvas>();
        var go = _world.CreateObject("AttackButton", canvas.Transform);
        go.AddComponent<UIRect>();
        var fill = go.AddComponent<Image>();
        fill.FillMethod = FillMethod.Radial360;
        _button = go.AddComponent<AttackButtonCtrl>();
        _button.attackCtrl = _attack;
        _button.cooltimeViewer = fill;
        var click = go.AddComponent<Button>();
        click.OnClick.Add(go, typeof(AttackButtonCtrl), nameof(AttackButtonCtrl.OnAttackClick));
        canvas.GameObject.AddComponent<SkillButtonKeyDriver>().attackButton = click;

        var enemy = _rig.Thing("Reapie", 4, 0).AddComponent<AttackableEnemy>();
        enemy.hp = 1;
        _world.Frames(2);
    }

    public void Dispose() => _world.Dispose();

    private static Action<InputState> Down(Key key, GamepadButton pad) => i =>
    {
        // None is skipped, so a row can try the keyboard or the pad alone.
        if (key != Key.None) i.SetKey(key, true);
        if (pad != GamepadButton.None)
        {
            i.SetGamepadConnected(true);
            i.SetGamepadButton(pad, true);
        }
    };

    [Theory]
    [InlineData(Key.F, GamepadButton.None, true)]
    [InlineData(Key.None, GamepadButton.East, true)]
    [InlineData(Key.B, GamepadButton.West, false)]
    [InlineData(Key.S, GamepadButton.North, false)]
    public void F_and_the_pad_s_east_button_press_the_attack_button(Key key, GamepadButton pad, bool attacks)
    {
        _world.Frame(Down(key, pad));

        Assert.Equal(attacks, _attack.shouldAttack);
        Assert.Equal(attacks, _button.currentDelay > 0);
        // A refused press leaves the dog following the player, while an accepted one turns its
        // target to the enemy.
        Assert.Equal(attacks ? "Reapie" : "Player", _rig.Dog.Follow.target!.GameObject.Name);
    }

    [Fact]
    public void A_press_cools_the_button_down_and_presses_in_the_cool_down_are_dropped()
    {
        Assert.Equal(2f, _button.cooltime);
        Assert.Equal(0f, _button.cooltimeViewer!.FillAmount);
        _button.OnAttackClick();
        _world.Frame();
        // One frame uses 0.02 s of the 2 s, so the fill stands near 0.99.
        Assert.InRange(_button.cooltimeViewer.FillAmount, 0.98f, 1f);
        // 25 frames less the one already run bring the total to 0.5 s, which leaves the fill near
        // 0.75.
        _world.Frames((int)(0.5f / Dt) - 1);
        // Ending the first attack clears the flag, so it would show if the next press were
        // accepted.
        _attack.DoneAttack();

        _button.OnAttackClick();
        Assert.False(_attack.shouldAttack);
        Assert.InRange(_button.cooltimeViewer.FillAmount, 0.73f, 0.77f);

        // 76 more frames end the first cool-down at 2.02 s. Had the dropped press restarted it,
        // about a quarter of the fill would be left.
        _world.Frames((int)(1.5f / Dt) + 1);
        Assert.Equal(0f, _button.cooltimeViewer.FillAmount);
        _button.OnAttackClick();
        Assert.True(_attack.shouldAttack);
    }

    [Fact]
    public void A_hidden_attack_button_takes_no_key()
    {
        // Only the button's object is switched off. The key driver sits on the canvas and stays
        // active, so it still sees the press.
        _button.GameObject.SetActive(false);
        _world.Frame(Down(Key.F, GamepadButton.East));

        Assert.False(_attack.shouldAttack);
        Assert.True(_button.currentDelay <= 0);
    }
}
