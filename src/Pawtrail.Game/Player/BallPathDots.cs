using System.Collections;
using System.Numerics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Player;

/// <summary>
/// Shows the aim's preview as a trail of soft dots, one on each of its points, fading as the curve goes out
/// and left out once it has dropped below the boy's feet: a solid line would read as a rope, and the far
/// end of the curve, deep under the ground, says nothing a player can use.
/// </summary>
public sealed class BallPathDots : Component
{
    /// <summary>The preview's points, in this object's space (its own drawing is switched off).</summary>
    public PolylineRenderer? path;

    /// <summary>A dot, kept switched off: each shown dot is a copy of it.</summary>
    public SpriteRenderer? dot;

    /// <summary>The first point with a dot: the first two are the hand itself.</summary>
    public int firstDot = 2;

    /// <summary>Points below this height (in this object's space) get no dot.</summary>
    public float lowest = -1.3f;

    /// <summary>The last dot's alpha, the first being opaque.</summary>
    public float endAlpha = 0.25f;

    private readonly List<SpriteRenderer> _dots = [];

    protected override void OnEnabled() => StartRoutine(IELayDots());

    // After every component's frame step, so the dots show the curve the button drew this frame.
    private IEnumerator IELayDots()
    {
        while (true)
        {
            LayDots();
            yield return null;
        }
    }

    private void LayDots()
    {
        if (!path.Exists() || !dot.Exists()) return;
        var count = path!.PositionCount;
        var last = firstDot - 1;
        for (var i = Math.Max(0, firstDot); i < count && path.GetPosition(i).Y >= lowest; i++) last = i;
        var shown = Math.Max(0, last - firstDot + 1);
        while (_dots.Count < shown) _dots.Add(Instantiate(dot!.GameObject, Transform).GetComponent<SpriteRenderer>()!);
        for (var k = 0; k < _dots.Count; k++)
        {
            var d = _dots[k];
            var on = k < shown;
            if (d.GameObject.ActiveSelf != on) d.GameObject.SetActive(on);
            if (!on) continue;
            var p = path.GetPosition(firstDot + k);
            d.Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
            var t = shown > 1 ? k / (float)(shown - 1) : 0;
            d.Color = dot!.Color with { A = dot.Color.A * (1 + (endAlpha - 1) * t) };
        }
    }
}
