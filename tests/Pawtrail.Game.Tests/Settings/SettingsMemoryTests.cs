/*
 * Chapter runs follow one another on the same temporary preference folder, to check what the
 * settings leave behind and what a later run picks up. Run opens a new PreferenceStore on the
 * folder each time, so a value reaches the next run only through the file. Choices are made
 * through the panel's widgets or through GameOptions, and frames are then stepped before the
 * stored keys are looked at. Where a test starts a second run, the first is disposed before it.
 */
using Pawtrail.Engine.Services;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Tests.Chapters;
using Pawtrail.Game.Tests.Title;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Tests.Settings;

/// <summary>"Remember my settings": two runs of the chapter on one preference folder.</summary>
public sealed class SettingsMemoryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's
    /// preferences.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("pawtrail-settings-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when the runs it held in using declarations are
    /// already disposed.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Three frames let the scene start before a test looks at its panel. The caller owns the run
    /// and must dispose it.
    /// </summary>
    private ChapterFixture Run()
    {
        var run = new ChapterFixture(story: false, prefs: PreferenceStore.Open(_dir));
        run.Step(3);
        return run;
    }

    /// <summary>Opens the panel, sets the music to 0.3, effects to 0.6 and the joystick off, and closes it.</summary>
    private static void ChooseInPanel(ChapterFixture run)
    {
        var panel = run.The<SettingUIScript>();
        panel.SettingBtnDown();
        run.Step(1);
        // The widgets are set while the panel is open; closing it is what passes the volumes on to
        // the sound pool.
        panel.BgMusicUI!.Value = 0.3f;
        panel.EffMusicUI!.Value = 0.6f;
        panel.ShowJutstickUI!.IsOn = false;
        run.Step(1);
        panel.SettingBtnDown();
        run.Step(1);
    }

    /// <summary>
    /// Progress keys such as "1_Save" and other prefixes such as "Controls." are left out, so an
    /// empty result means no settings are stored, not an empty file.
    /// </summary>
    private static string[] SettingsKeys(PreferenceStore prefs) => [.. prefs.Keys.Where(k => k.StartsWith("Settings.", StringComparison.Ordinal)).Order(StringComparer.Ordinal)];

    [Fact]
    public void Off_by_default_nothing_is_stored_and_the_next_run_starts_from_the_authored_values()
    {
        using (var first = Run())
        {
            Assert.False(GameOptions.Of(first.World).RememberSettings);
            ChooseInPanel(first);
            // This option is set directly, not through the panel, so both ways of changing a
            // setting are covered.
            GameOptions.Of(first.World).ShakeStrength = 0.2f;
            first.Step(2);
            Assert.Equal(0.3f, MusicPool.Instance!.BgMusicVolume); // this scene plays with the choice
            Assert.Empty(SettingsKeys(first.World.Prefs));
        }
        using var next = Run();
        var panel = next.The<SettingUIScript>();
        Assert.Equal((1f, 1f, true), (panel.BgMusicUI!.Value, panel.EffMusicUI!.Value, panel.showJoystick));
        Assert.Equal((1f, 1f), (MusicPool.Instance!.BgMusicVolume, MusicPool.Instance.EffMusicVolume));
        Assert.Equal(1f, GameOptions.Of(next.World).ShakeStrength);
        Assert.Empty(SettingsKeys(next.World.Prefs));
    }

    [Fact]
    public void Remembered_settings_survive_a_restart_into_the_panel_the_sliders_the_sound_pool_and_the_window()
    {
        using (var first = Run())
        {
            // A progress key is put in first, to show that saving the settings leaves it alone.
            first.World.Prefs.SetInt("1_Save", 2);
            var options = GameOptions.Of(first.World);
            options.RememberSettings = true;
            ChooseInPanel(first);
            options.ShakeStrength = 0.4f;
            options.TextSpeed = 1.5f;
            options.LargeText = true;
            options.WholeNumberScaling = true;
            first.World.Screen.ToggleFullScreen(1600, 900);
            // The store is looked at only after frames have run, as the settings are not expected
            // in it in the same call that changes them.
            first.Step(2);
            Assert.Contains(SettingsMemory.MusicVolumeKey, SettingsKeys(first.World.Prefs));
            Assert.Equal(2, first.World.Prefs.GetInt("1_Save")); // the progress keys stay as they are
        }

        using var next = Run();
        var again = GameOptions.Of(next.World);
        Assert.True(again.RememberSettings);
        // Captions and KeepOnScreenControls were not touched in the first run, so their false
        // shows that the stored values do not get mixed up between options.
        Assert.Equal((0.4f, 1.5f, true, false, false, true),
            (again.ShakeStrength, again.TextSpeed, again.LargeText, again.Captions, again.KeepOnScreenControls, again.WholeNumberScaling));
        var panel = next.The<SettingUIScript>();
        Assert.Equal(0.3f, panel.BgMusicUI!.Value, 4);
        Assert.Equal(0.6f, panel.EffMusicUI!.Value, 4);
        Assert.False(panel.showJoystick);
        Assert.False(panel.ShowJutstickUI!.IsOn);
        Assert.Equal(0.3f, MusicPool.Instance!.BgMusicVolume, 4);
        Assert.Equal(0.6f, MusicPool.Instance.EffMusicVolume, 4);
        // A hidden joystick is see-through, with alpha 0 on each of its images, and not switched
        // off.
        Assert.All(next.Named("Joystick").GetComponent<ImageCheck>()!.ImagePool, image => Assert.Equal(0f, image.Color.A));
        Assert.True(next.World.Screen.WholeNumberScaling);
        Assert.Equal(new WindowChoice(1600, 900, true), next.World.Screen.PlayerChoice);
        // The chapter's own request for a 1920 x 1080 window does not undo the player's.
        Assert.True(next.World.Screen.WindowFullScreen);
    }

    [Fact]
    public void Turning_it_off_removes_its_keys_and_nothing_else()
    {
        using var run = Run();
        var prefs = run.World.Prefs;
        prefs.SetString("Controls.Throw", "T"); // somebody else's key
        prefs.SetInt("1_Save", 2);
        var options = GameOptions.Of(run.World);
        options.RememberSettings = true;
        run.Step(1);
        // Without keys stored at this point, the empty check further down would pass for nothing.
        Assert.NotEmpty(SettingsKeys(prefs));
        options.RememberSettings = false;
        run.Step(1);
        Assert.Empty(SettingsKeys(prefs));
        Assert.True(prefs.HasKey("Controls.Throw"));
        Assert.True(prefs.HasKey("1_Save"));
        // A second store reads the folder afresh while the run is still open, so the removal must
        // have reached the disk and not just the run's memory.
        Assert.Empty(SettingsKeys(PreferenceStore.Open(_dir)));
    }

    [Fact]
    public void An_older_file_and_a_newer_one_load_what_they_know_and_keep_the_rest()
    {
        // An older build's file: the progress keys only. It loads as a plain run.
        File.WriteAllText(Path.Combine(_dir, PreferenceStore.FileName),
            "{\"1_Save\": 3, \"CurrentSelectCharacterName\": \"Boy\", \"BoyProgress\": 0, \"ProgressPercent\": 0.5}");
        using (var older = Run())
        {
            Assert.False(GameOptions.Of(older.World).RememberSettings);
            Assert.Equal(3, older.World.Prefs.GetInt("1_Save"));
            // Missing settings keys are normal and must not be reported.
            Assert.Empty(older.Lines(Engine.Services.LogLevel.Warning));
        }

        // A newer build's: keys this one does not know, and one of a type it does not expect.
        File.WriteAllText(Path.Combine(_dir, PreferenceStore.FileName),
            "{\"1_Save\": 3, \"Settings.RememberSettings\": 1, \"Settings.MusicVolume\": \"loud\", \"Settings.EffectsVolume\": 0.5, " +
            "\"Settings.ColourFilter\": \"warm\", \"Achievements.Bark\": 7}");
        using (var newer = Run())
        {
            Assert.True(GameOptions.Of(newer.World).RememberSettings);
            var panel = newer.The<SettingUIScript>();
            // "loud" is text where a number is expected: the slider stays at 1, while the valid
            // effects volume beside it is still used.
            Assert.Equal(1f, panel.BgMusicUI!.Value); // ignored: the scene's own value
            Assert.Equal(0.5f, panel.EffMusicUI!.Value);
            var warning = Assert.Single(newer.Lines(Engine.Services.LogLevel.Warning));
            Assert.Contains("\"Settings.MusicVolume\"", warning);
            // Changing an option makes this run write the file again, which is the moment unknown
            // keys could be lost.
            GameOptions.Of(newer.World).Captions = true; // a save
            newer.Step(1);
        }
        var file = PreferenceStore.Open(_dir);
        Assert.Equal("warm", file.GetString("Settings.ColourFilter"));
        Assert.Equal(7, file.GetInt("Achievements.Bark"));
        // Switches are stored as whole numbers, 1 for on.
        Assert.Equal(1, file.GetInt(SettingsMemory.CaptionsKey));
    }

    [Fact]
    public void A_dragged_slider_is_written_a_few_times_a_second_and_its_last_value_once_it_stops()
    {
        using var run = Run();
        var options = GameOptions.Of(run.World);
        options.RememberSettings = true;
        run.Step(15);
        // Opens the folder anew on each call to see the file and not the run's memory. The
        // fallback of -1 lies outside the values used here, so a missing key cannot pass for one.
        float OnDisk() => PreferenceStore.Open(_dir).GetFloat(SettingsMemory.ShakeStrengthKey, -1);
        Assert.Equal(1f, OnDisk());

        // A drag: a new value every frame for a fifth of a second.
        var last = 0f;
        // The values go 0.9, 0.85 and so on down to 0.5, one a frame, so nearly all of them fall
        // inside the gap between two writes.
        for (var i = 0; i < 9; i++)
        {
            last = 0.9f - i * 0.05f;
            options.ShakeStrength = last;
            run.Step(1);
        }
        Assert.Equal(0.9f, OnDisk(), 4); // its first step went out at once; the rest wait for the gap
        // No more changes are made from here: the waiting value, 0.5, must be written without
        // another one to set it off.
        run.Step(15);
        Assert.Equal(last, OnDisk(), 4);
    }
}
