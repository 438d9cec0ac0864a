using System.Globalization;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Core;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Chapters;

/// <summary>
/// The stage-clear screen, switched on by the chapter at its end: it holds the game still while it is up
/// (as a cutscene does) and its one button goes on to the next chapter, or back to the title after the last.
/// It belongs to the chapter, so it goes with it, and lets the game move again as it goes. As it comes up
/// the chapter counts as cleared: the character will start at the next one, and the card names the chapter
/// and tells how long it took, beside the best time so far.
/// </summary>
public sealed class StageClearUI : Component
{
    /// <summary>The headline (and its shadow): they get the chapter's name.</summary>
    public List<Text> titles = [];

    /// <summary>The line under the headline: the time it took and the best so far.</summary>
    public Text? timeLine;

    /// <summary>Seconds of play the chapter took (paused time not counted), or NaN when it is not known.</summary>
    public double Seconds { get; private set; } = double.NaN;

    // The screen counts a chapter once, however often it is switched on.
    private bool _recorded;

    protected override void OnEnabled()
    {
        World.Services.Get<CameraRemindStatus>().isRemindWorking = true;
        if (_recorded) return;
        _recorded = true;
        Record();
    }

    protected override void OnDestroyed() => World.Services.Get<CameraRemindStatus>().isRemindWorking = false;

    /// <summary>The button's press.</summary>
    public void InvokeButton()
    {
        var manager = ProgressManager.Of(World);
        if (manager is null)
        {
            Log.Error("StageClearUI: there is no progress manager to go on with (start from the title, or with --chapter).");
            return;
        }
        try
        {
            if (manager.CurrentStageProgress + 1 >= manager.MaxStageProgress) manager.GotoTitle();
            else manager.PlayNextChapter();
        }
        catch (InvalidOperationException ex)
        {
            // The next chapter's file has errors: the screen stays, and says why in the log.
            Log.Error($"StageClearUI: {ex.Message}");
        }
    }

    /// <summary>A time as minutes and seconds ("2:05"), the seconds cut, not rounded, as a stopwatch shows them.</summary>
    public static string Clock(double seconds)
    {
        var whole = double.IsFinite(seconds) ? (long)Math.Max(0, Math.Floor(seconds)) : 0;
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }

    private void Record()
    {
        var chapter = ChapterRoot();
        // One write for the chapter reached and the time.
        using var _ = World.Prefs.DeferSaves();
        ProgressManager.Of(World)?.ChapterCleared();
        if (chapter is null) return;
        foreach (var title in titles)
            if (title.Exists()) title.TextString = $"{chapter.Name} cleared!";
        if (chapter.GetComponent<ChapterSetting>() is not { } setting) return;
        Seconds = Time.TimeAsDouble - setting.StartedAt;

        var key = ProgressKeys.BestTimeOf(chapter.Name);
        double? best = World.Prefs.TryGetNumber(key, out var stored) && double.IsFinite(stored) && stored > 0 ? stored : null;
        var isBest = best is null || Seconds < best;
        if (isBest) World.Prefs.SetFloat(key, (float)Seconds);
        if (!timeLine.Exists()) return;
        timeLine!.TextString = best is null ? $"Walked in {Clock(Seconds)}."
            : isBest ? $"Walked in {Clock(Seconds)}: a new best time!"
            : $"Walked in {Clock(Seconds)}. Best so far {Clock(best.Value)}.";
    }

    // The chapter this screen belongs to: the nearest object above it tagged as a chapter.
    private GameObject? ChapterRoot()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.Tag == ChapterCatalog.StageDataTag) return t.GameObject;
        return null;
    }
}
