using System.Numerics;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;

namespace Pawtrail.Game.Player;

/// <summary>
/// The joystick's knob. Once armed it follows the pointer that entered it, inside a circle around the
/// base, and publishes its horizontal deflection as <see cref="Direction"/>. The arithmetic is in screen
/// pixels measured from the screen's centre, the units of a screen canvas.
/// </summary>
public sealed class JoystickHeadCtrl : Component, IPointerEnterHandler
{
    /// <summary>How far the knob's centre may leave the base; the value counts heads in the clamp radius.</summary>
    public enum EJoystickHeadType
    {
        IN_BORDER = -1,
        ON_BORDER = 0,
        OUT_BORDE = 1,
    }

    /// <summary>The round base; its width is its diameter.</summary>
    public UIRect? joystickBody;

    /// <summary>The knob itself; its width is its diameter.</summary>
    public UIRect? rtTrans;

    public EJoystickHeadType headType;

    /// <summary>The settings panel, for the level designers; nothing reads it.</summary>
    public GameObject? settingUI;

    /// <summary>Horizontal deflection from −1 (left) to 1 (right); 0 at rest.</summary>
    public float Direction { get; set; }

    /// <summary>The knob's rest position, local to its parent.</summary>
    [RuntimeOnly] public Vector2 basePos;

    /// <summary>The pointer that last came over the knob; it is live, so it always says where that finger is now.</summary>
    [RuntimeOnly] public PointerEventData? point;

    /// <summary>Armed: the knob may follow <see cref="point"/>.</summary>
    [RuntimeOnly] public bool shouldJoystickMove;

    /// <summary>How far the knob's centre may go from the base's centre, in pixels.</summary>
    public float ClampRadius => (joystickBody?.Size.X ?? 0f) * 0.5f + (rtTrans?.Size.X ?? 0f) * 0.5f * (int)headType;

    private bool _warnedNoRoom;

    private Transform Head => rtTrans?.Transform ?? Transform;

    protected override void OnStart() => SetBasePos();

    protected override void OnUpdate()
    {
        if (point is null || !shouldJoystickMove) return;
        FollowPointer(point.Position);
    }

    /// <summary>
    /// Moves the knob towards a pointer at <paramref name="screenPosition"/> (logical pixels from the
    /// lower-left corner), clamped to <see cref="ClampRadius"/>, and sets <see cref="Direction"/>.
    /// </summary>
    public void FollowPointer(Vector2 screenPosition)
    {
        var screen = World.Screen;
        var c = new Vector2(screen.Width / 2, screen.Height / 2);
        var body = joystickBody is null ? Vector3.Zero : joystickBody.Transform.LocalPosition;
        Place(screenPosition - c - new Vector2(body.X, body.Y));
    }

    /// <summary>
    /// Leans the knob without a pointer (keys, a gamepad stick): <paramref name="lean"/> is how far out a
    /// finger would be, as a share of the knob's reach, so (1, 0) is a finger on the rim to the right. The
    /// knob, its clamp and <see cref="Direction"/> come out as for that finger.
    /// </summary>
    public void Lean(Vector2 lean) => Place(lean * MathF.Abs(ClampRadius));

    // v is the finger's offset from the base's centre, in pixels.
    private void Place(Vector2 v)
    {
        var r = ClampRadius;
        if (r == 0 || !float.IsFinite(r))
        {
            // No room to move: the value would be 0/0, so the knob stays at rest.
            if (!_warnedNoRoom)
            {
                _warnedNoRoom = true;
                Log.Warning($"JoystickHeadCtrl '{GameObject.Path}': the knob has no room to move (clamp radius {r}); the joystick stays at rest.");
            }
            Head.LocalPosition = new Vector3(basePos, 0f);
            Direction = 0;
            return;
        }
        // Only a longer offset is cut back: one exactly on the circle stays as it is. A head wider than an
        // IN_BORDER base gives a negative radius: every offset is longer, and the knob stands that far on
        // the other side, still with the finger's sign in Direction. A finger dead centre has no side at all.
        if (v.Length() > r && v != Vector2.Zero) v = Vector2.Normalize(v) * r;
        Head.LocalPosition = new Vector3(basePos + v, 0f);
        Direction = v.X / r;
    }

    public void SetBasePos()
    {
        var p = Head.LocalPosition;
        basePos = new Vector2(p.X, p.Y);
        Direction = 0;
    }

    /// <summary>For a UI event in the level data: arms the joystick.</summary>
    public void StartJoystick() => shouldJoystickMove = true;

    /// <summary>Back to rest: the knob at its base position, no pointer, disarmed.</summary>
    public void ResetPosition()
    {
        Head.LocalPosition = new Vector3(basePos, 0f);
        Direction = 0;
        point = null;
        shouldJoystickMove = false;
    }

    public void OnPointerEnter(PointerEventData eventData) => point = eventData;
}
