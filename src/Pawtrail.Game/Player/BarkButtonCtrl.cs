using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Camera;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;

namespace Pawtrail.Game.Player;

/// <summary>
/// The bark button: asks the dog to bark and shakes the camera a moment later, then cools down. The
/// shake and the cool-down come whether or not the dog was free to bark.
/// </summary>
public sealed class BarkButtonCtrl : Component, IContentBound
{
    private const float ShakeDelay = 0.25f;

    public DogBarkCtrl? barkCtrl;
    public CameraShakeCtrl? shakeCtrl;

    /// <summary>Full right after a press, empty when ready.</summary>
    public Image? cooltimeViewer;

    public float cooltime = 2;

    /// <summary>Seconds of cool-down left; ready at 0 or below.</summary>
    [RuntimeOnly] public float currentDelay = -1;

    protected override void OnUpdate() => SkillCooldown.Tick(ref currentDelay, cooltime, cooltimeViewer, Time.DeltaTime);

    public void OnClick()
    {
        if (!SkillCooldown.TryPress(ref currentDelay, cooltime)) return;
        barkCtrl?.Bark();
        Invoke(nameof(CamShake), ShakeDelay);
    }

    public void CamShake() => shakeCtrl?.Shake(CameraShakeCtrl.EShakeShape.CIRCLE, 1);

    void IContentBound.OnContentBound(ContentIssues issues) => SkillCooldown.CheckCooltime(cooltime, issues);
}
