using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Engine.UI;

namespace Pawtrail.Game.Core;

/// <summary>
/// The cool-down every skill button shares. The button keeps its own <c>cooltime</c>, <c>currentDelay</c>
/// and <c>cooltimeViewer</c> (the level designers know them by those names) and hands them in here:
/// a press starts <c>currentDelay</c> at <c>cooltime</c>, presses while it is above 0 are dropped, and the
/// viewer's fill shows the share left.
/// </summary>
public static class SkillCooldown
{
    /// <summary>The field the load-time check names.</summary>
    public const string CooltimeField = "cooltime";

    /// <summary>A press now would be dropped.</summary>
    public static bool IsCooling(float currentDelay) => currentDelay > 0;

    /// <summary>Starts a cool-down of <paramref name="cooltime"/> seconds.</summary>
    public static void Start(ref float currentDelay, float cooltime) => currentDelay = cooltime;

    /// <summary>Takes a press: false (and nothing changed) while cooling, else the cool-down starts.</summary>
    public static bool TryPress(ref float currentDelay, float cooltime)
    {
        if (IsCooling(currentDelay)) return false;
        Start(ref currentDelay, cooltime);
        return true;
    }

    /// <summary>
    /// A button's per-frame step: counts down (it may end a little below 0, which still reads as ready)
    /// and fills the viewer, full right after a press and empty when ready.
    /// </summary>
    public static void Tick(ref float currentDelay, float cooltime, Image? cooltimeViewer, float deltaTime)
    {
        if (currentDelay > 0) currentDelay -= deltaTime;
        if (cooltimeViewer.Exists()) cooltimeViewer!.FillAmount = MathUtil.Clamp01(currentDelay / cooltime);
    }

    /// <summary>Refuses a length the fill can't be divided by.</summary>
    public static void CheckCooltime(float cooltime, ContentIssues issues)
    {
        ArgumentNullException.ThrowIfNull(issues);
        if (!(cooltime > 0) || !float.IsFinite(cooltime))
            issues.Error(CooltimeField, $"cooltime must be a number of seconds greater than 0, not {cooltime}");
    }
}
