using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Remind;

/// <summary>
/// A rig's sample cutscene, built and played in its first frame: the boy starts and stops walking, he and
/// the dog fade away, the camera glides up to the right, and the two come back one after the other.
/// </summary>
public sealed class TestRemindExecuter : Component, IDrivesAnimator
{
    /// <summary>The animator parameters this sets, by the names its code uses.</summary>
    public static class Params
    {
        public const string IsMoving = "IsMoving";
    }

    public RemindAnimator? remindAni;

    /// <summary>With a sprite and an animator that has an "IsMoving" bool.</summary>
    public RemindActor? player;

    /// <summary>With a sprite.</summary>
    public RemindActor? dog;

    public RemindActor? cam;

    /// <summary>The camera's glide.</summary>
    public Curve curve = new();

    protected override void OnStart()
    {
        if (remindAni is null || player is null || dog is null || cam is null)
        {
            Log.Error($"{this} needs remindAni, player, dog and cam to play its cutscene.");
            return;
        }
        remindAni!.Begin([])
            .Delay(1)
            .StartOnce()
                .AnimParamBool(player!, Params.IsMoving, true)
            .EndOnce()
            .AnimParamBool(player!, Params.IsMoving, false)
            .Delay(0.5f)
            .StartOnce()
                .Fade(player!, 0.5f, 1, 0)
                .Fade(dog!, 0.5f, 1, 0)
            .EndOnce()
            .Delay(2)
            .MoveTo(cam!, 2, new Vector3(0, 0, -10), new Vector3(5.5f, 3.85f, -10), curve)
            .StartSequence()
                .Fade(player!, 0.5f, 0, 1)
                .Delay(1)
                .Fade(dog!, 0.5f, 0, 1)
                .Delay(0.5f)
            .EndSequence()
            .End();
        remindAni.Play();
    }

    IEnumerable<AnimatorParameterUse> IDrivesAnimator.ParametersSet
        => AnimatorParameterUse.Named(player?.animator, (Params.IsMoving, AnimatorParameterType.Bool));
}
