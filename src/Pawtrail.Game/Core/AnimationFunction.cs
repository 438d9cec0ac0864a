using System.Collections;
using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Engine.UI;

namespace Pawtrail.Game.Core;

// Inside the namespace: Pawtrail.Game.Camera would hide an alias written above it.
using Camera = Pawtrail.Engine.Rendering.Camera;

/// <summary>
/// Simple tweens run as routines on a hidden host: fades of sprites, UI images and UI texts, moves,
/// scales, spins, camera zooms, delayed activation and a fade-to-black scene change. A tween's length is
/// counted in steps of 0.01, one a frame, not in seconds.
/// <para>
/// The instance is a service of the current world, kept for the world's life; its host is a service of
/// the scene it was made in, so a scene load takes the host and its tweens away and the next
/// <see cref="GetInstance"/> makes a new one in the new scene.
/// </para>
/// </summary>
public sealed class AnimationFunction
{
    /// <summary>Owns and runs the tween routines; made by code, never placed in a scene.</summary>
    public sealed class CRT_Object : Component;

    public const string HostName = "_Created_by_AnimationFunction_";
    private const float Step = 0.01f;

    private readonly World _world;
    private readonly List<Routine> _rotations = [];

    private AnimationFunction(World world) => _world = world;

    public static AnimationFunction GetInstance()
    {
        var world = World.Current;
        var instance = world.Services.Find<AnimationFunction>();
        if (instance is null)
        {
            instance = new AnimationFunction(world);
            world.Services.Set(instance);
        }
        var host = world.Services.Find<CRT_Object>();
        // Destroyed on its own while its scene stays: make another.
        if (!host.Exists() || !host!.GameObject.IsLive)
        {
            host = world.CreateObject(HostName).AddComponent<CRT_Object>();
            world.Services.SetForScene(host, world.Scenes.Active);
        }
        return instance;
    }

    private CRT_Object? crtObj => _world.Services.Find<CRT_Object>();

    private CRT_Object Host => crtObj ?? throw new InvalidOperationException("AnimationFunction is used before GetInstance() in this scene.");

    public void StopAll()
    {
        if (crtObj.Exists()) crtObj!.StopAllRoutines();
        _rotations.Clear();
    }

    public void SetObjectActive(GameObject obj, float delay, bool act) => Host.StartRoutine(IESetObjectActive(obj, delay, act));

    public void FadeObj(GameObject obj, float destA, float delay, float time, Curve curve)
        => Host.StartRoutine(IEFadeObj(obj, destA, delay, time, curve));

    public void FadeImg(GameObject obj, float destA, float delay, float time, Curve curve)
        => Host.StartRoutine(IEFadeImg(obj, destA, delay, time, curve));

    public void FadeText(GameObject obj, float destA, float delay, float time, Curve curve)
        => Host.StartRoutine(IEFadeText(obj, destA, delay, time, curve));

    public void MoveTo(GameObject obj, Vector3 dest, float delay, float time, Curve curve)
        => Host.StartRoutine(IEMoveTo(obj, dest, delay, time, curve));

    public void ScaleTo(GameObject obj, Vector3 dest, float delay, float time, Curve curve)
        => Host.StartRoutine(IEScaleTo(obj, dest, delay, time, curve));

    public void Rotate(GameObject obj, int dir, float speed, float delay)
    {
        _rotations.RemoveAll(static r => !r.IsRunning);
        _rotations.Add(Host.StartRoutine(IERotate(obj, dir, speed, delay)));
    }

    public void StopRotate()
    {
        var host = crtObj;
        foreach (var r in _rotations)
            if (host.Exists()) host!.StopRoutine(r);
        _rotations.Clear();
    }

    public void CameraZoom(GameObject obj, float destZ, float delay, float time, Curve curve)
        => Host.StartRoutine(IECameraZoom(obj, destZ, delay, time, curve));

    public void ChangeScene(string sceneName, GameObject screen, float delay, float time, Curve curve)
        => Host.StartRoutine(IEChangeScene(sceneName, screen, delay, time, curve));

    // ---- routines ----

    private IEnumerator IESetObjectActive(GameObject obj, float delay, bool act)
    {
        yield return new WaitForSeconds(delay);
        if (obj.Exists()) obj.SetActive(act);
    }

    private IEnumerator IEFadeObj(GameObject obj, float destA, float delay, float time, Curve curve)
        => IECurve<SpriteRenderer>(obj, destA, delay, time, curve, "FadeObj", "sprite",
            static s => s.Color.A, static (s, a) => s.Color = s.Color with { A = a });

    private IEnumerator IEFadeImg(GameObject obj, float destA, float delay, float time, Curve curve)
        => IECurve<Image>(obj, destA, delay, time, curve, "FadeImg", "UI image",
            static i => i.Color.A, static (i, a) => i.Color = i.Color with { A = a });

    private IEnumerator IEFadeText(GameObject obj, float destA, float delay, float time, Curve curve)
        => IECurve<Text>(obj, destA, delay, time, curve, "FadeText", "UI text",
            static t => t.Color.A, static (t, a) => t.Color = t.Color with { A = a });

    private IEnumerator IECameraZoom(GameObject obj, float destZ, float delay, float time, Curve curve)
        => IECurve<Camera>(obj, destZ, delay, time, curve, "CameraZoom", "camera",
            static c => c.OrthographicSize, static (c, z) => c.OrthographicSize = z);

    /// <summary>
    /// The common curve tween on one float of a component: after the delay, fetch the component and its
    /// start value; then one step a frame, the test before the increment, so the last step may pass
    /// <paramref name="time"/>. Only the value is written: other code's changes to the rest of a colour stay.
    /// </summary>
    private IEnumerator IECurve<T>(GameObject obj, float dest, float delay, float time, Curve curve,
        string tween, string what, Func<T, float> get, Action<T, float> set) where T : Component
    {
        yield return new WaitForSeconds(delay);
        var target = Need<T>(obj, tween, what);
        if (target is null) yield break;
        var start = get(target);
        var t = 0f;
        while (t <= time)
        {
            t += Step;
            if (Gone(target, tween)) yield break;
            set(target, Blend(start, dest, curve.Evaluate(t / time)));
            yield return null;
        }
    }

    private IEnumerator IEMoveTo(GameObject obj, Vector3 dest, float delay, float time, Curve curve)
    {
        yield return new WaitForSeconds(delay);
        if (Gone(obj, "MoveTo")) yield break;
        var startPos = obj.Transform.LocalPosition;
        var t = 0f;
        while (t <= time)
        {
            t += Step;
            if (Gone(obj, "MoveTo")) yield break;
            obj.Transform.LocalPosition = MathUtil.Lerp(startPos, dest, curve.Evaluate(t / time));
            yield return null;
        }
    }

    private IEnumerator IEScaleTo(GameObject obj, Vector3 dest, float delay, float time, Curve curve)
    {
        yield return new WaitForSeconds(delay);
        if (Gone(obj, "ScaleTo")) yield break;
        var startScale = obj.Transform.LocalScale;
        var t = 0f;
        while (t <= time)
        {
            t += Step;
            if (Gone(obj, "ScaleTo")) yield break;
            obj.Transform.LocalScale = MathUtil.Lerp(startScale, dest, curve.Evaluate(t / time));
            yield return null;
        }
    }

    private IEnumerator IERotate(GameObject obj, int dir, float speed, float delay)
    {
        yield return new WaitForSeconds(delay);
        var perFrame = new Vector3(0, 0, dir * speed);
        while (obj.Exists())
        {
            obj.Transform.LocalEulerAngles += perFrame;
            yield return null;
        }
    }

    private IEnumerator IEChangeScene(string sceneName, GameObject screen, float delay, float time, Curve curve)
    {
        Host.StartRoutine(IEFadeImg(screen, 1, delay, time, curve));
        while (true)
        {
            var image = screen.Exists() ? screen.GetComponent<Image>() : null;
            if (image is null)
            {
                _world.Log.Error($"AnimationFunction.ChangeScene: '{screen.Name}' has no UI image to fade.");
                yield break;
            }
            if (image.Color.A >= 1.0f)
            {
                _world.Scenes.Load(sceneName);
                yield break;
            }
            yield return null;
        }
    }

    // ---- helpers ----

    /// <summary>start + (dest − start) × clamp(c, 0, 1): the clamp keeps an overshooting curve between the two.</summary>
    private static float Blend(float start, float dest, float c) => start + (dest - start) * MathUtil.Clamp01(c);

    private T? Need<T>(GameObject obj, string tween, string what) where T : Component
    {
        var c = obj.Exists() ? obj.GetComponent<T>() : null;
        if (c is null) _world.Log.Error($"AnimationFunction.{tween}: '{obj.Name}' has no {what}.");
        return c;
    }

    private bool Gone(EngineObject thing, string tween)
    {
        if (thing.Exists()) return false;
        _world.Log.Error($"AnimationFunction.{tween}: the object went away during the tween.");
        return true;
    }
}
