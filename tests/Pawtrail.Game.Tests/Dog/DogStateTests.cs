/*
 * Pins down which animator parameters and which sit flag each dog state leaves behind, and when a
 * state change is refused or ignored. The table test forces a known start with Preset, calls
 * HandleState once and reads the result back through Flags as a string of five digits. The other
 * tests cover ChangeState, the bare CurrentState property and the first frame. One rig is shared
 * by the helpers and rebuilt for each case, since xUnit constructs the class anew every time.
 */
using Pawtrail.Engine.Loop;
using Pawtrail.Game.Core;
using Pawtrail.Game.Tests.Player;

namespace Pawtrail.Game.Tests.Dog;

public sealed class DogStateTests : IDisposable
{
    private readonly World _world = new();
    private readonly DogRig _dog;

    public DogStateTests()
    {
        var boy = _world.Obj("Player", 0, 0, "Player");
        _dog = new DogRig(_world, boy, 0, 0);
        // With following off, the controller has no approach to make, so the states seen here come
        // from the calls under test or from the first frame.
        _dog.Follow.shouldFollow = false;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Writes the state through the property, which does not touch the parameters, then forces the
    /// four bools. Bark is not preset, so a 1 in its place can come only from HandleState.
    /// </summary>
    private void Preset(EEntityState current, bool flags)
    {
        _dog.Ani.CurrentState = current;
        _dog.Follow.ShouldSitDown = flags;
        foreach (var name in new[] { "ShouldSitDown", "IsWalking", "IsRunning", "IsReturningWithBall" })
            _dog.Animator.SetBool(name, flags);
    }

    /// <summary>
    /// One digit per parameter, in the order of the table's strings: after a catch from all-false,
    /// only the ball flag is set and the result is 00010. GetBool on the trigger tells whether it
    /// is pending.
    /// </summary>
    private string Flags()
    {
        var a = _dog.Animator;
        static char F(bool b) => b ? '1' : '0';
        return $"{F(a.GetBool("ShouldSitDown"))}{F(a.GetBool("IsWalking"))}{F(a.GetBool("IsRunning"))}{F(a.GetBool("IsReturningWithBall"))}{F(a.GetBool("Bark"))}";
    }

    /// <summary>
    /// Presetting true shows what a state clears, presetting false what it sets. CATCH gives 00010
    /// from false and 01110 from true: the sit flag is cleared and the ball flag set in both, while
    /// the two middle digits simply keep their preset.
    /// </summary>
    [Theory]
    // current, handled, every bool preset to, then: the state kept, and the flags
    // ShouldSitDown, IsWalking, IsRunning, IsReturningWithBall and the Bark trigger, in that order
    [InlineData(EEntityState.WALK, EEntityState.IDLE, true, EEntityState.IDLE, "00000")]
    [InlineData(EEntityState.IDLE, EEntityState.WALK, true, EEntityState.WALK, "01010")]   // the ball flag is left alone
    [InlineData(EEntityState.IDLE, EEntityState.WALK, false, EEntityState.WALK, "01000")]
    [InlineData(EEntityState.IDLE, EEntityState.RUN, true, EEntityState.RUN, "00110")]
    [InlineData(EEntityState.RUN, EEntityState.CATCH, false, EEntityState.CATCH, "00010")]
    [InlineData(EEntityState.RUN, EEntityState.CATCH, true, EEntityState.CATCH, "01110")]  // walking and running untouched
    [InlineData(EEntityState.IDLE, EEntityState.SIT, false, EEntityState.SIT, "10000")]
    [InlineData(EEntityState.IDLE, EEntityState.SIT, true, EEntityState.SIT, "10010")]
    [InlineData(EEntityState.WALK, EEntityState.AUTO_SIT, true, EEntityState.AUTO_SIT, "10010")]
    [InlineData(EEntityState.IDLE, EEntityState.PREPARE_THROW, true, EEntityState.PREPARE_THROW, "01110")]
    [InlineData(EEntityState.IDLE, EEntityState.THROW, true, EEntityState.THROW, "01110")]
    [InlineData(EEntityState.IDLE, EEntityState.BARK, true, EEntityState.BARK, "01101")]
    [InlineData(EEntityState.WALK, EEntityState.BARK, true, EEntityState.BARK, "01101")]
    // A bark is refused outside idle and walking: the state stays, no trigger; only the sit flag has
    // already followed the request.
    [InlineData(EEntityState.RUN, EEntityState.BARK, true, EEntityState.RUN, "01110")]
    [InlineData(EEntityState.CATCH, EEntityState.BARK, true, EEntityState.CATCH, "01110")]
    [InlineData(EEntityState.SIT, EEntityState.BARK, true, EEntityState.SIT, "01110")]
    [InlineData(EEntityState.BARK, EEntityState.BARK, true, EEntityState.BARK, "01110")]
    public void HandleState_sets_the_parameters_of_each_state(EEntityState current, EEntityState st, bool preset, EEntityState kept, string flags)
    {
        Preset(current, preset);

        _dog.Ani.HandleState(st);

        Assert.Equal(kept, _dog.Ani.CurrentState);
        Assert.Equal(flags, Flags());
        // The sit flag exists twice, in the animator and on the follow controller, and the two
        // must agree even when a bark is refused.
        Assert.Equal(flags[0] == '1', _dog.Follow.ShouldSitDown);
    }

    [Fact]
    public void ChangeState_handles_only_a_different_state_and_the_property_alone_changes_nothing()
    {
        _dog.Ani.ChangeState(EEntityState.WALK);
        Assert.True(_dog.Animator.GetBool("IsWalking"));

        // Clearing the flag by hand makes a repeated call visible: had the second ChangeState to
        // WALK been handled, the flag would be true again.
        _dog.Animator.SetBool("IsWalking", false);
        _dog.Ani.ChangeState(EEntityState.WALK);
        Assert.False(_dog.Animator.GetBool("IsWalking"));

        _dog.Ani.CurrentState = EEntityState.SIT;
        Assert.False(_dog.Follow.ShouldSitDown);
    }

    [Fact]
    public void On_its_first_frame_the_dog_is_brought_to_idle()
    {
        // Puts state and parameter out of step with a resting dog. The first frame must reset
        // both, even though following is switched off.
        _dog.Ani.CurrentState = EEntityState.RUN;
        _dog.Animator.SetBool("IsRunning", true);

        _world.Frame();

        Assert.Equal(EEntityState.IDLE, _dog.Ani.CurrentState);
        Assert.False(_dog.Animator.GetBool("IsRunning"));
    }
}
