using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;

namespace Pawtrail.Game.Player;

/// <summary>
/// Arms the joystick when a finger lands on the left half of the screen (or the mouse goes down on the
/// left half, below the top fifth), and re-centres it when the finger or the button comes up.
/// </summary>
public sealed class JoystickPosCtrl : Component
{
    /// <summary>The joystick's base.</summary>
    public UIRect? joystick;

    public JoystickHeadCtrl? joystickHead;

    /// <summary>The base's rest position, local to its parent.</summary>
    [RuntimeOnly] public Vector2 basePos;

    protected override void OnStart()
    {
        if (joystick is null) return;
        var p = joystick.Transform.LocalPosition;
        basePos = new Vector2(p.X, p.Y);
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        var width = World.Screen.Width;
        var height = World.Screen.Height;

        var touches = input.Touches;
        for (var i = 0; i < touches.Length; i++)
        {
            var touch = touches[i];
            if (touch.Position.X > width / 2) continue;
            if (touch.Phase == TouchPhase.Began) Arm();
            else if (touch.Phase == TouchPhase.Ended) ReleaseJoystick();
        }

        // The top of the left half is kept free for the menu buttons a mouse reaches there.
        if (input.WasMousePressed && input.MousePosition.X < width / 2 && input.MousePosition.Y < height / 5 * 4)
        {
            Arm();
            return;
        }
        if (input.WasMouseReleased) ReleaseJoystick();
    }

    /// <summary>What a finger lifting does: the base back at its rest position, then the knob re-centred.</summary>
    public void ReleaseJoystick()
    {
        if (joystick is not null) joystick.Transform.LocalPosition = new Vector3(basePos, 0f);
        joystickHead?.ResetPosition();
    }

    private void Arm()
    {
        if (joystickHead is null) return;
        joystickHead.SetBasePos();
        joystickHead.shouldJoystickMove = true;
    }
}
