using System.Collections;
using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;

namespace Pawtrail.Game.Dog;

/// <summary>
/// One sound ring of the bark: a circle drawn as a closed polyline that grows and fades out. A second,
/// narrower line along the same points (<see cref="coreRender"/>) lays a bright core over the dark
/// ring, which then reads as its outline: a ring a player sees on a dark sky and a light one alike.
/// </summary>
public sealed class CustomWaveCreator : Component, IContentBound
{
    private const float Deg2Rad = 0.017453292f;
    private const float StartPause = 0.3f;
    private static readonly WaitForSeconds s_startPause = new(StartPause);
    private const float PointDepth = 10f;

    /// <summary>Set by the pool that cloned this ring.</summary>
    public CustomWavePool? parentPool { get; set; }

    /// <summary>Its points are in this object's local space.</summary>
    public PolylineRenderer? lineRender;

    public int vertexCount;

    /// <summary>The ring's bright core, in this object's local space like the ring itself; none draws the dark ring alone.</summary>
    public PolylineRenderer? coreRender;

    /// <summary>The core's colour at the ring's start; it fades with the ring.</summary>
    public Color coreColor = Color.White;

    /// <summary>Progress 0..1 to how far the ring has grown and faded.</summary>
    public Curve outCurve = new();

    [RuntimeOnly] public float currentRad;

    public void CreateWave(float radius, float totalAngle, float rotationZ)
    {
        if (lineRender is null) return;
        lineRender.Loop = totalAngle > 359;
        currentRad = radius;
        lineRender.PositionCount = vertexCount;
        var (cos, sin) = UnitRing(totalAngle);
        for (var i = 0; i < vertexCount; i++)
            lineRender.SetPosition(i, new Vector3(cos[i] * radius, sin[i] * radius, PointDepth));
        if (coreRender is not null)
        {
            coreRender.Loop = lineRender.Loop;
            coreRender.PositionCount = vertexCount;
            for (var i = 0; i < vertexCount; i++) coreRender.SetPosition(i, lineRender.GetPosition(i));
        }
        Transform.LocalEulerAngles = new Vector3(0, 0, rotationZ);
    }

    // The ring's shape only scales as it grows: its unit points are worked out once, not every frame.
    private float[] _cos = [], _sin = [];
    private float _unitAngle = float.NaN;

    private (float[] Cos, float[] Sin) UnitRing(float totalAngle)
    {
        if (_cos.Length == vertexCount && _unitAngle.Equals(totalAngle)) return (_cos, _sin);
        _cos = new float[vertexCount];
        _sin = new float[vertexCount];
        _unitAngle = totalAngle;
        var step = totalAngle / vertexCount;
        var a = 0f;
        for (var i = 0; i < vertexCount; i++)
        {
            _cos[i] = MathF.Cos(a * Deg2Rad);
            _sin[i] = MathF.Sin(a * Deg2Rad);
            a += step;
        }
        return (_cos, _sin);
    }

    public void WaveOut(float time, float startRad, float endRad, float startAngle, float endAngle, int direction)
        => StartRoutine(IEWaveOut(time, startRad, endRad, startAngle, endAngle, direction));

    public IEnumerator IEWaveOut(float time, float startRad, float endRad, float startAngle, float endAngle, int direction)
    {
        yield return s_startPause;
        var t = 0f;
        while (true)
        {
            if (t > time)
            {
                parentPool?.Push(this);
                yield break;
            }
            // The rate is times `time`, so t reaches `time` after about a second whatever it is.
            t += Time.DeltaTime * time;
            var k = outCurve.Evaluate(t / time);
            var radius = MathUtil.Lerp(startRad, endRad, k);
            var alpha = MathUtil.Lerp(1f, 0f, k);
            if (lineRender is not null)
            {
                var color = new Color(0, 0, 0, alpha);
                lineRender.EndColor = color;
                lineRender.StartColor = color;
            }
            if (coreRender is not null)
            {
                var core = coreColor with { A = coreColor.A * alpha };
                coreRender.EndColor = core;
                coreRender.StartColor = core;
            }
            CreateWave(radius, endAngle - startAngle, (direction + 1) * 90 - 30);
            yield return null;
        }
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (vertexCount < 3) issues.Error(nameof(vertexCount), $"vertexCount must be at least 3 points to draw a ring, not {vertexCount}");
    }
}
