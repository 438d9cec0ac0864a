using Pawtrail.Engine.UI;

namespace Pawtrail.Game.Guidance;

/// <summary>
/// A small card that shows the controls once, at the chapter's start, then fades away and switches off.
/// </summary>
public sealed class ControlsHint : Pawtrail.Engine.Scene.Component
{
    public float showSeconds = 6f;
    public float fadeSeconds = 1f;

    private readonly List<UIGraphic> _graphics = [];
    private readonly List<float> _alphas = [];
    private float _t;

    protected override void OnStart()
    {
        GameObject.GetComponentsInChildren(_graphics, includeInactive: true);
        foreach (var g in _graphics) _alphas.Add(g.Color.A);
    }

    protected override void OnUpdate()
    {
        _t += Time.UnscaledDeltaTime;
        if (_t < showSeconds) return;
        var k = fadeSeconds > 0 ? Math.Clamp(1 - (_t - showSeconds) / fadeSeconds, 0, 1) : 0;
        for (var i = 0; i < _graphics.Count; i++)
            _graphics[i].Color = _graphics[i].Color with { A = _alphas[i] * k };
        if (k <= 0) GameObject.SetActive(false);
    }
}
