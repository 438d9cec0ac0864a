using Pawtrail.Engine.Hosting;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Guidance;
using Pawtrail.Game.Remind;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.DevRigs;

/// <summary>
/// The game's watch over a soak run: counts the stage-clear screens seen, and the spells where the game
/// is stuck with nothing to show for it: the cutscene flag up with no cutscene, lesson or stage-clear
/// screen holding it past a minute of play, or time stopped with the settings panel closed past two
/// seconds (only the open panel stops time, and the soak's next Escape would hide the fault by opening
/// and closing the panel). Either leaves the boy frozen for good, so it fails the soak; the first frame
/// of each is logged as a warning so that the seed can be replayed to it. The boy or the dog falling
/// under the world for more than three seconds is a stuck spell too: nothing brings either back.
/// </summary>
public sealed class SoakObserver : ISoakObserver
{
    /// <summary>How long the cutscene flag may stand up unheld before it counts as stuck, in seconds of play.</summary>
    public const double FlagStuckAfterSeconds = 60;

    /// <summary>How long time may stand still with the panel closed before it counts as stuck, in seconds.</summary>
    public const double TimeStuckAfterSeconds = 2;

    /// <summary>Far under every chapter's ground and the catchers below its gaps: the boy or the dog there has fallen out of the world.</summary>
    public const float FallenBelowY = -30;

    private readonly Spell _fallen = new("the boy or the dog has been falling under the world", 3);
    private readonly Spell _flagUp = new("the cutscene flag has been up with no cutscene, lesson or stage-clear screen holding it", FlagStuckAfterSeconds);
    private readonly Spell _timeStopped = new("time has stood still with the settings panel closed", TimeStuckAfterSeconds);
    private bool _stageClearShown;

    /// <summary>
    /// The keys a player of this game reaches for, as the soak presses them: the walk on (Right, D) outweighs
    /// the walk back (Left, A), so a soak goes on through the chapters instead of pacing to and fro; Escape
    /// opens the settings panel and closes it; T aims the ball.
    /// </summary>
    public static readonly SoakKeys Keys = new(
        WalkOn: [(Key.Right, 3), (Key.D, 1)],
        WalkBack: [(Key.Left, 2), (Key.A, 1)],
        Taps: [(Key.B, 4), (Key.S, 3), (Key.F, 4), (Key.Escape, 1), (Key.Enter, 3), (Key.Space, 3), (Key.D1, 1), (Key.D2, 1), (Key.D3, 1), (Key.H, 1)],
        Toggles: [Key.Escape],
        Aim: Key.T);

    /// <summary>
    /// The buttons a soak aims at less often than the rest: the settings panel's way back to the title
    /// would otherwise cut every chapter short, and its links do nothing but log.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, int> ButtonWeights = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["Back To Title"] = 1, ["Facebook"] = 1, ["Twitter"] = 1, ["Youtube"] = 1,
        ["SettingsButton"] = 2, // opens the panel, which then waits for Escape or its own click to close
    };

    public int ChaptersFinished { get; private set; }
    public int StuckSpells => _flagUp.Count + _timeStopped.Count + _fallen.Count;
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

        var fallen = world.FindWithTag(Tags.Player) is { } boy && boy.Transform.Position.Y < FallenBelowY
            || world.FindObjectsOfType<DogFollowCtrl>().Any(d => d.Transform.Position.Y < FallenBelowY);
        _fallen.Track(world, fallen, dt);
    }

    public IEnumerable<(string Key, string Value)> Report()
    {
        yield return ("chapters finished", ChaptersFinished.ToString(System.Globalization.CultureInfo.InvariantCulture));
        yield return ("stuck spells", StuckSpells.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private sealed class Spell(string what, double stuckAfter)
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
            if (_counted || _seconds <= stuckAfter) return;
            _counted = true;
            Count++;
            world.Log.Warning($"Soak: stuck at frame {world.Time.FrameCount}: {what} for {stuckAfter:0} s.");
        }
    }
}
