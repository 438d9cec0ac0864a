using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.DevRigs;

/// <summary>
/// Holds the animator next to it in one pose for the art gallery: the bools named in <c>trueBools</c> are
/// kept set, and <c>trigger</c>, when given, fires at once and then every <c>triggerEvery</c> seconds.
/// </summary>
public sealed class GalleryPuppet : Component
{
    public List<string> trueBools = [];
    public string trigger = "";
    public float triggerEvery = 2f;

    private Animator? _animator;
    private float _untilTrigger;

    protected override void OnStart()
    {
        _animator = GetComponent<Animator>();
        Hold();
        _untilTrigger = 0;
        OnUpdate();
    }

    protected override void OnUpdate()
    {
        if (_animator is null || trigger.Length == 0) return;
        _untilTrigger -= Time.DeltaTime;
        if (_untilTrigger > 0) return;
        _untilTrigger += MathF.Max(0.1f, triggerEvery);
        _animator.SetTrigger(trigger);
    }

    private void Hold()
    {
        if (_animator is null) return;
        foreach (var name in trueBools) _animator.SetBool(name, true);
    }
}
