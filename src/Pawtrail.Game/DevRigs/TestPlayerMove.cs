using System.Numerics;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.DevRigs;

/// <summary>
/// A level-building rig: walks its body left and right by the "Horizontal" axis and jumps on "Jump",
/// with no ground test, so a level can be tried without the touch controls.
/// </summary>
public sealed class TestPlayerMove : Component
{
    /// <summary>Units per second.</summary>
    public float movePower = 5f;

    /// <summary>The upward impulse of a jump.</summary>
    public float JumpPower = 5f;

    [RuntimeOnly] public Rigidbody2D? rigid;

    /// <summary>Not read by anything.</summary>
    public Vector3 movement;

    /// <summary>A jump was asked for and waits for the next physics step.</summary>
    [RuntimeOnly] public bool isJumping;

    protected override void OnStart() => rigid = GetComponent<Rigidbody2D>();

    protected override void OnUpdate()
    {
        if (World.Input.GetButtonDown("Jump")) isJumping = true;
    }

    protected override void OnFixedUpdate()
    {
        Move();
        Jump();
    }

    public void Move()
    {
        var d = Vector3.Zero;
        var axis = World.Input.GetAxisRaw("Horizontal");
        if (axis < 0) d = -Vector3.UnitX;
        if (axis > 0) d = Vector3.UnitX;
        Transform.Position += d * movePower * Time.FixedDeltaTime;
    }

    /// <summary>Applies a waiting jump: the body's motion is dropped first, so a jump in mid-fall goes up just as high.</summary>
    public void Jump()
    {
        if (!isJumping) return;
        if (rigid is not null)
        {
            rigid.Velocity = Vector2.Zero;
            rigid.AddForce(new Vector2(0f, JumpPower), ForceMode2D.Impulse);
        }
        isJumping = false;
    }
}
