using Pawtrail.Engine.Hosting;
using Pawtrail.Engine.Loop;
using Pawtrail.Game.Core;
using Pawtrail.Game.Guidance;
using Pawtrail.Game.Progress;
using Pawtrail.Game.Remind;

namespace Pawtrail.Game.DevRigs;

/// <summary>
/// The game's watch over a soak run: counts the stage-clear screens seen, and the spells where the game
/// is stuck with nothing to show for it: the cutscene flag up with no cutscene, lesson or stage-clear
/// screen holding it, or time stopped with the settings panel closed. Either, past a minute of play,
/// leaves the boy frozen for good, so it fails the soak; the first frame of each is logged as a warning
/// so that the seed can be replayed to it.
/// </summary>
public sealed class SoakObserver : ISoakObserver
{
    /// <summary>How long a spell may last before it counts as stuck, in seconds of play.</summary>
    public const double StuckAfterSeconds = 60;

    private readonly Spell _flagUp = new("the cutscene flag has been up with no cutscene, lesson or stage-clear screen holding it");
    private readonly Spell _timeStopped = new("time has stood still with the settings panel closed");
    private bool _stageClearShown;

    /// <summary>
    /// The buttons a soak aims at less often than the rest: the settings panel's way back to the title
    /// would otherwise cut every chapter short, and its links do nothing but log.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, int> ButtonWeights = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["Back To Title"] = 1, ["Facebook"] = 1, ["Twitter"] = 1, ["Youtube"] = 1,
    };

    public int ChaptersFinished { get; private set; }
    public int StuckSpells => _flagUp.Count + _timeStopped.Count;
    public bool Failed => StuckSpells > 0;

    public void Observe(World world)
    {
        var stageClear = world.FindObjectOfType<StageClearUI>() is not null;
        if (stageClear && !_stageClearShown) ChaptersFinished++;
        _stageClearShown = stageClear;

        var dt = world.Time.UnscaledDeltaTime;
        var flagHeld = stageClear
            || world.FindObjectsOfType<RemindAnimator>().Any(r => r.isPlaying)
            || world.FindObjectOfType<BarkTutorialCtrl>() is not null
            || world.FindObjectOfType<ThrowTutorialCtrl>() is not null
            || world.FindObjectOfType<SitTutorialCtrl>() is not null;
        var flagUp = world.Services.Find<CameraRemindStatus>() is { isRemindWorking: true };
        _flagUp.Track(world, flagUp && !flagHeld, dt);

        var settingsOpen = world.FindObjectsOfType<SettingUIScript>().Any(s => s.isPause);
        _timeStopped.Track(world, world.Time.TimeScale == 0 && !settingsOpen, dt);
    }

    public IEnumerable<(string Key, string Value)> Report()
    {
        yield return ("chapters finished", ChaptersFinished.ToString(System.Globalization.CultureInfo.InvariantCulture));
        yield return ("stuck spells", StuckSpells.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private sealed class Spell(string what)
    {
        private double _seconds;
        private bool _counted;

        public int Count { get; private set; }

        public void Track(World world, bool on, float dt)
        {
            if (!on)
            {
                _seconds = 0;
                _counted = false;
                return;
            }
            _seconds += dt;
            if (_counted || _seconds <= StuckAfterSeconds) return;
            _counted = true;
            Count++;
            world.Log.Warning($"Soak: stuck at frame {world.Time.FrameCount}: {what} for {StuckAfterSeconds:0} s.");
        }
    }
}
