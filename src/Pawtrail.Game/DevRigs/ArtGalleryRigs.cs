using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.DevRigs;

/// <summary>
/// Holds the animator next to it in one pose for the art gallery: the bools named in <c>trueBools</c> are
/// kept set, and <c>trigger</c>, when given, fires at once and then every <c>triggerEvery</c> seconds.
/// </summary>
public sealed class GalleryPuppet : Component, IDrivesAnimator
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

    IEnumerable<AnimatorParameterUse> IDrivesAnimator.ParametersSet
        => [.. trueBools.Select(b => new AnimatorParameterUse(GetComponent<Animator>(), nameof(trueBools), b, AnimatorParameterType.Bool)),
            new(GetComponent<Animator>(), nameof(trigger), trigger, AnimatorParameterType.Trigger)];
}

/// <summary>
/// Turns the art gallery's pages: the camera it sits on steps one page width to the right or left on the
/// arrow keys (or a gamepad's d-pad), between the first page and the last.
/// </summary>
public sealed class GalleryPages : Component
{
    public float pageWidth = 26;
    public int pages = 1;
    public Key nextKey = Key.Right;
    public Key previousKey = Key.Left;

    private int _page;

    /// <summary>The page shown, from 0.</summary>
    public int Page => _page;

    protected override void OnUpdate()
    {
        var input = World.Input;
        var step = 0;
        if (input.WasKeyPressed(nextKey) || input.WasGamepadButtonPressed(GamepadButton.DpadRight)) step++;
        if (input.WasKeyPressed(previousKey) || input.WasGamepadButtonPressed(GamepadButton.DpadLeft)) step--;
        var page = Math.Clamp(_page + step, 0, Math.Max(0, pages - 1));
        if (page == _page) return;
        Transform.Position += new System.Numerics.Vector3((page - _page) * pageWidth, 0, 0);
        _page = page;
    }
}
