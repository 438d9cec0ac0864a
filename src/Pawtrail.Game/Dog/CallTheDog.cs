using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Dog;

/// <summary>
/// Sits on the ball: once the ball has all but stopped, it sends the dog after it, once per throw.
/// </summary>
public sealed class CallTheDog : Component
{
    // Slower than this, the ball counts as lying still.
    private const float RestingSpeed = 0.1f;

    // A thrown ball drops heavier than the world's gravity, so it lands soon after the lob.
    private const float FlightGravityScale = 2f;

    public DogCatchingCtrl? catchCtrl;
    public Rigidbody2D? rigid2D;

    /// <summary>The dog has not been called for this throw yet; set again by each activation.</summary>
    [RuntimeOnly] public bool canCallDog;

    protected override void OnEnabled()
    {
        canCallDog = true;
        if (rigid2D is not null) rigid2D.GravityScale = FlightGravityScale;
    }

    // Put away before the dog reached it (fallen in the water, a new chapter, thrown anew): nothing to run to.
    protected override void OnDisabled()
    {
        if (catchCtrl.Exists()) catchCtrl!.BallGone(Transform);
    }

    protected override void OnUpdate()
    {
        if (canCallDog && rigid2D is not null && rigid2D.Velocity.Length() < RestingSpeed) Call();
    }

    public void Call()
    {
        canCallDog = false;
        catchCtrl?.Catch(Transform);
    }
}
