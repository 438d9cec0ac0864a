using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Progress;

/// <summary>
/// The stage-clear screen, switched on by the chapter at its end: it holds the game still while it is up
/// (as a cutscene does) and its one button goes on to the next chapter, or back to the title after the last.
/// It belongs to the chapter, so it goes with it, and lets the game move again as it goes.
/// </summary>
public sealed class StageClearUI : Component
{
    protected override void OnEnabled() => World.Services.Get<CameraRemindStatus>().isRemindWorking = true;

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
}
