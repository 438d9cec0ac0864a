using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Level;

/// <summary>
/// The chapter's exit: the boy walking in shows the black screen, fades it to opaque over 51 frames and
/// plays the door sound. Walking in again starts the fade and the sound again.
/// </summary>
[HearsTriggers(TriggerHearing.Area)]
public sealed class FadeScene : Component
{
    public const string DoorSound = "ClearDoor In";

    /// <summary>The fade's length in tween steps of 0.01 a frame: 51 frames.</summary>
    public const float FadeTime = 0.5f;

    /// <summary>A screen-covering object with a UI image, authored switched off.</summary>
    public GameObject? blackScreen;

    public Curve curve = new();

    // The boy brings two colliders; he has come in when the first of them does, and only then.
    private readonly List<Collider2D> _boyInside = [];

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.GameObject.CompareTag(Tags.Player)) return;
        _boyInside.RemoveAll(static c => !c.Exists() || !c.IsActiveAndEnabled);
        var first = _boyInside.Count == 0;
        if (!_boyInside.Contains(other)) _boyInside.Add(other);
        if (first) Enter();
    }

    protected override void OnTriggerExit(Collider2D other) => _boyInside.Remove(other);

    private void Enter()
    {
        if (!blackScreen.Exists())
        {
            Log.Error($"{GameObject.Path}: FadeScene has no blackScreen to fade in.");
            return;
        }
        blackScreen!.SetActive(true);
        AnimationFunction.GetInstance().FadeImg(blackScreen, 1, 0, FadeTime, curve);
        MusicPool.Instance?.PlayMusic(DoorSound, false);
    }
}
