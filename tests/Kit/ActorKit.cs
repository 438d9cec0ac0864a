using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Core;
using Pawtrail.Game.Player;

namespace Pawtrail.Tests.Kit;

/// <summary>Scenes built in code for the boy, the joystick and the dog, on <see cref="SceneKit"/>; one frame is one physics step.</summary>
internal static class ActorKit
{
    public const float Dt = SceneKit.Dt;

    /// <summary>An animator whose controller has just these parameters (and one still state).</summary>
    public static Animator AnimatorWith(this GameObject go, params (string Name, AnimatorParameterType Type)[] parameters)
    {
        var controller = new AnimatorController();
        foreach (var (name, type) in parameters) controller.Parameters.Add(new AnimatorParameter { Name = name, Type = type });
        controller.States.Add(new AnimatorState { Name = "Still", Clip = new AnimationClip { Frames = ["still"] } });
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    public static Animator BoyAnimator(this GameObject go) => go.AnimatorWith(
        ("IsMoving", AnimatorParameterType.Bool),
        ("PrepareThrowing", AnimatorParameterType.Trigger),
        ("Throwing", AnimatorParameterType.Trigger));

    public static Vector2 Xy(this Transform t) => new(t.Position.X, t.Position.Y);
}

/// <summary>The boy's components, with a joystick head whose value the test sets.</summary>
internal sealed class BoyRig
{
    public BoyRig(World world, float x, float y, EDirection firstFacing = EDirection.RIGHT, bool body = false)
    {
        Joystick = world.CreateObject("Head").AddComponent<JoystickHeadCtrl>();
        Go = world.Obj("Player", x, y, "Player");
        Go.Layer = 13;
        Sprite = Go.AddComponent<SpriteRenderer>();
        Animator = Go.BoyAnimator();
        Ani = Go.AddComponent<PlayerAnimationParamCtrl>();
        Ani.animator = Animator;
        Move = Go.AddComponent<PlayerMoveCtrl>();
        Move.joystick = Joystick;
        Move.firstFacingDir = firstFacing;
        Move.spriteRenderer = Sprite;
        Move.aniCtrl = Ani;
        if (!body) return;
        Rigidbody = Go.Body();
        Collider = Go.Box(0.6f, 1.6f);
    }

    public GameObject Go { get; }
    public PlayerMoveCtrl Move { get; }
    public PlayerAnimationParamCtrl Ani { get; }
    public Animator Animator { get; }
    public SpriteRenderer Sprite { get; }
    public JoystickHeadCtrl Joystick { get; }
    public Rigidbody2D? Rigidbody { get; }
    public BoxCollider2D? Collider { get; }
    public Transform Transform => Go.Transform;

    /// <summary>The joystick's value from now on (the head zeroes it on its first frame, so set it after that).</summary>
    public float Stick
    {
        get => Joystick.Direction;
        set => Joystick.Direction = value;
    }
}

/// <summary>
/// A screen canvas holding the joystick: a 200-pixel base 600 left of and 250 below the screen's centre,
/// and an 80-pixel head on it, so the head's centre is at (360, 290) on the screen.
/// </summary>
internal sealed class JoystickRig
{
    public static readonly Vector2 HeadOnScreen = new(360, 290);

    public JoystickRig(World world, JoystickHeadCtrl.EJoystickHeadType headType = JoystickHeadCtrl.EJoystickHeadType.IN_BORDER,
        float bodyWidth = 200, float headWidth = 80)
    {
        World = world;
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        var body = world.CreateObject("Joystick", canvas.Transform);
        body.Transform.LocalPosition = new Vector3(-600, -250, 0);
        Body = body.AddComponent<UIRect>();
        Body.Size = new Vector2(bodyWidth, bodyWidth);
        body.AddComponent<Image>().RaycastTarget = false;
        var head = world.CreateObject("Head", body.Transform);
        HeadRect = head.AddComponent<UIRect>();
        HeadRect.Size = new Vector2(headWidth, headWidth);
        head.AddComponent<Image>();
        Head = head.AddComponent<JoystickHeadCtrl>();
        Head.joystickBody = Body;
        Head.rtTrans = HeadRect;
        Head.headType = headType;
        Pos = body.AddComponent<JoystickPosCtrl>();
        Pos.joystick = Body;
        Pos.joystickHead = Head;
    }

    public World World { get; }
    public UIRect Body { get; }
    public UIRect HeadRect { get; }
    public JoystickHeadCtrl Head { get; }
    public JoystickPosCtrl Pos { get; }

    public Vector2 HeadLocal => new(HeadRect.Transform.LocalPosition.X, HeadRect.Transform.LocalPosition.Y);

    public void Touch(TouchPhase phase, Vector2 at, int id = 1) => World.Frame(i => i.SetTouch(id, phase, at));
}
