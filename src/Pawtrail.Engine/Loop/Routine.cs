using System.Collections;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Loop;

/// <summary>
/// A resumable task owned by a component. A routine yields null (next frame), a <see cref="WaitForSeconds"/>,
/// <see cref="Wait.PhysicsStep"/>, another <see cref="Routine"/> (waits for it to end) or an
/// <see cref="IEnumerator"/> (runs it nested, starting at once).
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { NextFrame, Seconds, PhysicsStep, OtherRoutine }

    // The body running now; the ones it was started from wait below it. Most routines never nest, so the
    // list is made only for the first nested body.
    internal IEnumerator? Top;
    private List<IEnumerator>? _below;
    internal WaitKind Kind;
    internal double ResumeAt;
    internal Routine? WaitingFor;
    internal int LastStepFrame;

    internal Routine(Component? owner) => Owner = owner;

    public Component? Owner { get; }
    public bool IsRunning { get; internal set; }

    internal static readonly Routine Finished = new(null);

    internal void Push(IEnumerator body)
    {
        if (Top is not null) (_below ??= new List<IEnumerator>(2)).Add(Top);
        Top = body;
    }

    /// <summary>Ends the body on top; false when none is left.</summary>
    internal bool Pop()
    {
        if (_below is { Count: > 0 } below)
        {
            Top = below[^1];
            below.RemoveAt(below.Count - 1);
            return true;
        }
        Top = null;
        return false;
    }

    internal void Clear()
    {
        Top = null;
        _below?.Clear();
    }
}

/// <summary>Runs the routines of one world: first step at once, later steps once a frame after the per-frame steps.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _running = [];
    private List<Routine> _afterPhysics = [];
    private List<Routine> _afterPhysicsSwap = [];

    internal RoutineScheduler(World world) => _world = world;

    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var r in _running) if (r.IsRunning) n++;
            return n;
        }
    }

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.Live)
        {
            _world.Log.Warning($"Routine not started: {owner} is not active.");
            return Routine.Finished;
        }
        var r = new Routine(owner) { IsRunning = true };
        r.Push(body);
        _running.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine? r)
    {
        if (r is null || !r.IsRunning) return;
        Finish(r);
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _running)
            if (r.IsRunning && r.Owner == owner) Finish(r);
    }

    private static void Finish(Routine r)
    {
        r.IsRunning = false;
        r.Clear();
        r.WaitingFor = null;
    }

    /// <summary>The routine pass of a frame: every routine not already stepped this frame whose wait is over.</summary>
    internal void RunFramePass()
    {
        _running.RemoveAll(static r => !r.IsRunning);
        var frame = _world.Time.FrameCount;
        var now = _world.Time.TimeAsDouble;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || r.LastStepFrame == frame) continue;
            switch (r.Kind)
            {
                case Routine.WaitKind.NextFrame:
                    Advance(r);
                    break;
                case Routine.WaitKind.Seconds when now >= r.ResumeAt:
                    Advance(r);
                    break;
                case Routine.WaitKind.OtherRoutine when r.WaitingFor is not { IsRunning: true }:
                    Advance(r);
                    break;
            }
        }
    }

    /// <summary>Resumes the routines that waited for the physics step just made.</summary>
    internal void RunAfterPhysicsStep()
    {
        if (_afterPhysics.Count == 0) return;
        (_afterPhysics, _afterPhysicsSwap) = (_afterPhysicsSwap, _afterPhysics);
        foreach (var r in _afterPhysicsSwap)
            if (r.IsRunning && r.Kind == Routine.WaitKind.PhysicsStep) Advance(r);
        _afterPhysicsSwap.Clear();
    }

    private void Advance(Routine r)
    {
        r.LastStepFrame = _world.Time.FrameCount;
        while (r.IsRunning)
        {
            var top = r.Top!;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                _world.Log.Error($"Routine of {r.Owner} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
                Finish(r);
                return;
            }
            if (!r.IsRunning) return; // stopped from inside its own step
            if (!moved)
            {
                if (!r.Pop()) { Finish(r); return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.Kind = Routine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    r.Kind = Routine.WaitKind.Seconds;
                    r.ResumeAt = _world.Time.TimeAsDouble + w.Seconds;
                    return;
                case WaitForPhysicsStep:
                    r.Kind = Routine.WaitKind.PhysicsStep;
                    _afterPhysics.Add(r);
                    return;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.Kind = Routine.WaitKind.OtherRoutine;
                    r.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                default:
                    r.Kind = Routine.WaitKind.NextFrame;
                    return;
            }
        }
    }
}
