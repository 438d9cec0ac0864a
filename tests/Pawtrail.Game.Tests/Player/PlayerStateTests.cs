/*
 * Tests the boy's animation states and his hit points. ChangeState stores a state and passes it to
 * the animator's bool parameters, HandleState passes on whatever state is stored, and the first
 * frame returns a state other than idle to idle. The constructor therefore runs no frame, which
 * leaves that first one to the test that needs it. The hit point test makes its own object and
 * shares only the world.
 */
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Loop;
using Pawtrail.Game.Core;
using Pawtrail.Game.Player;

namespace Pawtrail.Game.Tests.Player;

public sealed class PlayerStateTests : IDisposable
{
    private readonly World _world = new();
    private readonly Animator _animator;
    private readonly PlayerAnimationParamCtrl _ani;

    public PlayerStateTests()
    {
        var boy = _world.CreateObject("Player");
        _animator = boy.BoyAnimator();
        _ani = boy.AddComponent<PlayerAnimationParamCtrl>();
        _ani.animator = _animator;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The three flags are read together, so a state that sets its own parameter but also touches
    /// another one fails as well.
    /// </summary>
    private (bool Moving, bool Prepare, bool Throw) Parameters()
        => (_animator.GetBool("IsMoving"), _animator.GetBool("PrepareThrowing"), _animator.GetBool("Throwing"));

    [Theory]
    [InlineData(EEntityState.WALK, true, false, false)]
    [InlineData(EEntityState.PREPARE_THROW, false, true, false)]
    [InlineData(EEntityState.THROW, false, false, true)]
    [InlineData(EEntityState.RUN, false, false, false)]   // not one of the boy's: nothing changes
    [InlineData(EEntityState.SIT, false, false, false)]
    public void Each_state_sets_its_own_parameter(EEntityState st, bool moving, bool prepare, bool thrown)
    {
        // RUN and SIT are still stored as CurrentState even though no parameter answers to them.
        _ani.ChangeState(st);

        Assert.Equal(st, _ani.CurrentState);
        Assert.Equal((moving, prepare, thrown), Parameters());
    }

    [Fact]
    public void Idle_clears_the_walk_and_only_a_change_of_state_touches_the_animator()
    {
        _ani.ChangeState(EEntityState.WALK);
        _ani.ChangeState(EEntityState.IDLE);
        Assert.False(_animator.GetBool("IsMoving"));

        // Set behind the controller's back as a marker: if the repeated IDLE were handled again,
        // it would be cleared.
        _animator.SetBool("IsMoving", true);
        _ani.ChangeState(EEntityState.IDLE);   // the same state: nothing
        Assert.True(_animator.GetBool("IsMoving"));

        _ani.CurrentState = EEntityState.THROW; // the property alone: nothing
        Assert.False(_animator.GetBool("Throwing"));
        _ani.HandleState();
        Assert.True(_animator.GetBool("Throwing"));
    }

    [Fact]
    public void On_the_first_frame_a_state_other_than_idle_is_brought_back_to_idle()
    {
        _ani.CurrentState = EEntityState.WALK;
        _animator.SetBool("IsMoving", true);

        _world.Frame();

        Assert.Equal(EEntityState.IDLE, _ani.CurrentState);
        Assert.False(_animator.GetBool("IsMoving"));
    }

    [Theory]
    [InlineData(1f, 1f, true, 0f)]
    [InlineData(3f, 1f, false, 2f)]
    [InlineData(1f, 2.5f, true, -1.5f)]  // nothing stops it at 0
    public void Damage_takes_hit_points_and_reports_death_at_zero_or_below(float hp, float dmg, bool dead, float left)
    {
        var hpCtrl = _world.CreateObject("Player").AddComponent<PlayerHPCtrl>();
        hpCtrl.hp = hp;

        // The returned flag and IsDead must agree after the hit: 1 - 2.5 leaves -1.5, which counts
        // as dead, while 3 - 1 leaves 2.
        Assert.Equal(dead, hpCtrl.GetDamaged(dmg));
        Assert.Equal(left, hpCtrl.GetPlayerHP());
        Assert.Equal(dead, hpCtrl.IsDead());
    }
}
