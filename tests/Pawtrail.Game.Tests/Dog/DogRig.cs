/*
 * Builds a dog that can be driven without any scene content, for the follow, state and fetch
 * tests. The constructor first creates a tagged camera carrying the SceneSetting that names the
 * boy, then the dog object, and finally links the animation and follow components to each other.
 * It runs no frame, so a test can still change fields before the components see their first one.
 * Each rig adds its own main camera, so a world should hold one rig.
 */
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Tests.Player;

namespace Pawtrail.Game.Tests.Dog;

/// <summary>A dog with its animator, following <paramref name="target"/>; the scene's registry names the boy.</summary>
internal sealed class DogRig
{
    public DogRig(World world, GameObject boy, float x, float y, EDirection firstFacing = EDirection.RIGHT)
    {
        var camera = world.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        var registry = camera.AddComponent<SceneSetting>();
        registry.player = boy;

        Go = world.Obj("Dog", x, y);
        Sprite = Go.AddComponent<SpriteRenderer>();
        Animator = Go.AnimatorWith(
            ("ShouldSitDown", AnimatorParameterType.Bool),
            ("IsWalking", AnimatorParameterType.Bool),
            ("IsRunning", AnimatorParameterType.Bool),
            ("IsReturningWithBall", AnimatorParameterType.Bool),
            ("Bark", AnimatorParameterType.Trigger));
        // Both components are added before either is configured, because each holds a reference to
        // the other.
        Ani = Go.AddComponent<DogAnimationParamCtrl>();
        Follow = Go.AddComponent<DogFollowCtrl>();
        Ani.animator = Animator;
        Ani.ctrl = Follow;
        Follow.target = boy.Transform;
        // Tests compute expected positions from these three numbers, and the fetch tests expect
        // the distance to return to 1.5.
        Follow.acceptableDistance = 1.5f;
        Follow.followSpeed = 2f;
        Follow.runSpeed = 6f;
        Follow.shouldFollow = true;
        Follow.firstFacingDir = firstFacing;
        Follow.spriteRenderer = Sprite;
        Follow.aniCtrl = Ani;
    }

    public GameObject Go { get; }
    public SpriteRenderer Sprite { get; }
    public Animator Animator { get; }
    public DogAnimationParamCtrl Ani { get; }
    public DogFollowCtrl Follow { get; }
    public Transform Transform => Go.Transform;
}
