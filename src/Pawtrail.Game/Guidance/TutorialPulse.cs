using System.Numerics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;

namespace Pawtrail.Game.Guidance;

/// <summary>
/// Nudges a lesson's arrow back and forth towards what it points at and swells it a little in time, so
/// the eye finds the button to press.
/// </summary>
public sealed class TutorialPulse : Component, ISpriteUser
{
    /// <summary>The way it nudges, in its parent's units (UI pixels on a canvas).</summary>
    public Vector2 nudge = new(18, 0);

    public float beatsPerSecond = 1.4f;
    public float swell = 0.08f;

    private Vector3 _home;
    private Vector3 _scale;
    private float _t;

    /// <summary>The arrow is seen at its fullest swell.</summary>
    void ISpriteUser.AddSpriteNeeds(SpriteNeeds needs)
    {
        var grow = 1 + MathF.Max(0, swell);
        needs.AddFor(this, GetComponent<Image>()?.Sprite, grow);
        needs.AddFor(this, GetComponent<SpriteRenderer>()?.Sprite, grow);
    }

    protected override void OnStart()
    {
        _home = Transform.LocalPosition;
        _scale = Transform.LocalScale;
    }

    protected override void OnUpdate()
    {
        _t += Time.UnscaledDeltaTime;
        var k = 0.5f - 0.5f * MathF.Cos(_t * beatsPerSecond * 2 * MathF.PI);
        Transform.LocalPosition = _home + new Vector3(nudge * k, 0);
        Transform.LocalScale = _scale * (1 + swell * k);
    }
}
