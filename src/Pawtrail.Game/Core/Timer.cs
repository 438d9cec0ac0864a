using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Core;

/// <summary>A parameterless callback, bound to one method of one object.</summary>
public delegate void Function();

/// <summary>
/// One-shot countdown. It ticks 0.1 s of the game clock at a time, at most once a frame, so a countdown
/// lasts a whole number of ticks; when it runs out the callback is called once. A busy timer refuses a
/// new countdown, and the callback may start the next one (monsters chain their states that way).
/// </summary>
public sealed class Timer : Component, IContentBound
{
    private const float Tick = 0.1f;

    /// <summary>Time left on the running countdown; exactly 0 means idle. Leave it at 0 in content.</summary>
    public float currentTime;

    // Game-clock reading after which the next tick may come; a new countdown does not reset it.
    private float nextTime;

    // True while an expired countdown's callback runs, and after one that had none.
    private bool timeSet;

    // Kept after it has been called.
    private Function? timerFunc;

    protected override void OnUpdate()
    {
        if (currentTime != 0) ProgressTimer();
    }

    /// <summary>Starts a countdown of <paramref name="t"/> seconds; false (and nothing changes) while one runs.</summary>
    public bool StartTimer(float t, Function? func)
    {
        if (currentTime != 0) return false;
        currentTime = t;
        timeSet = false;
        timerFunc = func;
        return true;
    }

    /// <summary>One tick check: at most one tick, and none before the clock has passed the last tick by 0.1 s.</summary>
    public void ProgressTimer()
    {
        var clock = Time.Time;
        if (!(clock > nextTime)) return;
        currentTime -= Tick;
        nextTime = clock + Tick;
        if (currentTime > 0) return;

        // Idle before the callback runs, so that it may start the next countdown.
        timeSet = true;
        currentTime = 0;
        if (timerFunc is not null)
        {
            timerFunc();
            timeSet = false;
        }
    }

    public bool isTimer() => currentTime != 0;

    public bool isTimeSet() => timeSet;

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (currentTime != 0) issues.Error(nameof(currentTime), "a timer starts idle: leave currentTime at 0");
    }
}
