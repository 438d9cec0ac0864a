/*
 * The chapter scene runs with simulated mouse and key input, and the tests check what the settings
 * panel does to game time, music, the joystick, the controls card and scene changes. Input set for
 * a frame takes effect when the fixture steps it, so each test alternates between input and checks
 * on the world. The gear and Escape both open and close the panel; the slider volumes reach the
 * sound pool only on closing. Tests read MusicPool and CameraRemindStatus through their static
 * instances, which belong to the run in progress.
 */
using System.Diagnostics;
using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Tests.Chapters;
using Pawtrail.Game.Tests.Title;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Tests.Settings;

/// <summary>The settings panel of the real chapter scene, worked by mouse and keys as a player would.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    private readonly ChapterFixture _run = new(story: false);
    private readonly SettingUIScript _settings;

    public SettingsPanelTests()
    {
        // The scene needs a few frames to start before its objects are looked up and used.
        _run.Step(3);
        _settings = _run.The<SettingUIScript>();
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Looked up by name on each use, and found when inactive too, which the checks on a closed
    /// panel rely on.
    /// </summary>
    private GameObject Panel => _run.Named("Panel");
    private GameObject Joystick => _run.Named("Joystick");

    private static Vector2 CentreOf(GameObject go) => go.GetComponent<UIRect>()!.ScreenRect.Center;

    /// <summary>A press and release of the mouse over the object, one frame each.</summary>
    private void Tap(GameObject go) => Tap(CentreOf(go));

    /// <summary>
    /// Press and release go into separate frames so that each is seen as a change of the button;
    /// both at the same point make a click.
    /// </summary>
    private void Tap(Vector2 at)
    {
        _run.Step(1, i => i.SetMouse(at, true));
        _run.Step(1, i => i.SetMouse(at, false));
    }

    private void TapGear() => Tap(_run.Named("SettingsButton"));

    /// <summary>
    /// Searches under the panel's card only, by direct path, so an object elsewhere in the scene
    /// with the same name is not picked up.
    /// </summary>
    private GameObject InCard(string name) => Panel.Transform.Find("Card/" + name)!.GameObject;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_gear_pauses_the_game_behind_the_panel_and_Escape_closes_it_with_the_joystick_shown_or_see_through(bool joystickShown)
    {
        TapGear();
        Assert.True(_settings.isPause);
        Assert.Equal(0, _run.World.Time.TimeScale);
        Assert.True(Panel.ActiveInHierarchy);
        Assert.False(Joystick.ActiveSelf);
        // Game time must stand still while frames go on being stepped.
        var clock = _run.World.Time.Time;
        _run.Step(10);
        Assert.Equal(clock, _run.World.Time.Time);

        var toggle = InCard("Joystick Toggle");
        // The cross is the mark for "off", so it is active exactly when the toggle is not on.
        var cross = toggle.Transform.Find("Box/Cross")!.GameObject;
        Assert.False(cross.ActiveSelf);
        // The toggle starts on, so only the see-through case needs a tap.
        if (!joystickShown) Tap(toggle);
        Assert.Equal(joystickShown, toggle.GetComponent<Toggle>()!.IsOn);
        Assert.Equal(!joystickShown, cross.ActiveSelf);

        _run.Press(Key.Escape);
        Assert.False(_settings.isPause);
        Assert.Equal(1, _run.World.Time.TimeScale);
        Assert.False(Panel.ActiveSelf);
        // The joystick object comes back in both cases. Hiding it changes only the alpha of its
        // two images, which stay enabled so that it can still be used.
        Assert.True(Joystick.ActiveInHierarchy);
        Assert.Equal(joystickShown, _settings.showJoystick);
        var images = Joystick.GetComponent<ImageCheck>()!.ImagePool;
        Assert.Equal(2, images.Length);
        Assert.All(images, i => Assert.Equal(joystickShown ? 1f : 0f, i.Color.A));
        Assert.All(images, i => Assert.True(i.IsActiveAndEnabled));
    }

    [Fact]
    public void Leaving_the_chapter_with_the_panel_open_closes_it_so_the_next_chapter_does_not_run_behind_it()
    {
        TapGear();
        Assert.True(_settings.isPause);
        // Leave is called directly, with no frame stepped after it, so the panel must be closed
        // and time running again by the time it returns.
        using (_run.World.Enter()) ChapterExit.Leave(_run.World);
        Assert.False(_settings.isPause);
        Assert.False(Panel.ActiveSelf);
        Assert.True(Joystick.ActiveInHierarchy);
        Assert.Equal(1, _run.World.Time.TimeScale);
    }

    [Fact]
    public void A_see_through_joystick_still_steers_the_boy()
    {
        TapGear();
        Tap(InCard("Joystick Toggle"));
        // The second tap on the gear closes the panel, which is when the toggle's choice reaches
        // the joystick.
        TapGear();
        Assert.Equal(0f, Joystick.GetComponent<Image>()!.Color.A);

        var x0 = _run.Boy.Transform.Position.X;
        var centre = CentreOf(Joystick);
        _run.Step(1, i => i.SetMouse(centre, true));
        // The press starts at the centre and is then held 120 to the right of it, which steers
        // right; 40 frames are enough for the boy to move more than one unit.
        _run.Step(40, i => i.SetMouse(centre + new Vector2(120, 0), true));
        Assert.True(_run.Boy.Transform.Position.X > x0 + 1, $"the boy stayed at {_run.Boy.Transform.Position.X} (from {x0})");
    }

    /// <summary>The loop the output is playing: the chapter's music.</summary>
    private (string Name, bool Loop, float Volume) Music => Assert.Single(_run.Sounds.Sounding, v => v.Loop);

    [Fact]
    public void Closing_the_panel_sets_the_music_playing_to_the_music_slider_and_leaves_the_effects_playing_alone()
    {
        var pool = MusicPool.Instance!;
        // The volume authored for the entry. The music slider starts at 1, so the loop plays at
        // exactly this.
        var row = pool.GetMusicName("Bgm")!.volume;
        Assert.Equal(row, Music.Volume, 4);

        TapGear();
        // A bell still ringing when the panel closes keeps the volume it started with.
        pool.PlayMusic("Bell", false);
        var bell = pool.GetMusicName("Bell")!.volume;
        var music = InCard("Music").GetComponent<UIRect>()!.ScreenRect;
        var effects = InCard("Effects").GetComponent<UIRect>()!.ScreenRect;
        // A tap on a slider sets it by its place along the width: a quarter of the way gives 0.25,
        // and the tap on the effects below gives 0.5.
        Tap(new Vector2(music.X + music.Width * 0.25f, music.Center.Y));
        Tap(new Vector2(effects.X + effects.Width * 0.5f, effects.Center.Y));
        Assert.Equal(1f, pool.BgMusicVolume); // nothing changes until the panel closes
        TapGear();

        Assert.Equal(0.25f, pool.BgMusicVolume, 3);
        Assert.Equal(0.5f, pool.EffMusicVolume, 3);
        _run.Step();
        // What is heard is the entry's own volume times the music volume, changed on the loop that
        // is already playing.
        Assert.Equal(row * 0.25f, Music.Volume, 3);
        Assert.Equal(bell, Assert.Single(_run.Sounds.Sounding, v => v.Name == "Bell").Volume, 4);
        pool.PlayMusic("Bark", false);
        _run.Step();
        // A sound started after closing does take the new effects volume: 0.7 x 0.5 = 0.35.
        Assert.Equal(0.7f * 0.5f, _run.Sounds.Heard.Last(p => p.Name == "Bark").Volume, 3);
        Assert.Single(_run.Sounds.Sounding, v => v.Loop); // the same loop, not a second one
    }

    [Fact]
    public void The_music_plays_lower_while_the_panel_is_open_and_comes_back_when_it_closes()
    {
        var full = Music.Volume;
        TapGear();
        _run.Step();
        // Lowered by a factor on top of the current volume, so closing can bring back exactly what
        // was there before.
        Assert.Equal(full * _settings.musicWhileOpen, Music.Volume, 4);
        Assert.True(Music.Volume < full);
        _run.Press(Key.Escape);
        _run.Step();
        Assert.Equal(full, Music.Volume, 4);
    }

    [Fact]
    public void A_paused_game_takes_no_skill_keys()
    {
        _run.Press(Key.Escape);
        _run.Press(Key.B);
        _run.Step(5);
        Assert.Equal(0, _run.Sounds.Count("Howling"));
        _run.Press(Key.Escape);
        _run.Press(Key.B);
        _run.Step(30);
        // The count is still exactly one: the key pressed during the pause was dropped, not kept
        // for later.
        Assert.Equal(1, _run.Sounds.Count("Howling"));
    }

    [Fact]
    public void The_arrow_keys_pick_a_row_move_a_slider_and_Enter_flips_a_toggle()
    {
        _run.Press(Key.Escape);
        var keys = _run.The<SettingsPanelKeys>();
        var highlight = keys.highlight!.GameObject;
        AssertMarked(keys, "Joystick Toggle"); // the panel opens on its first row, marked
        _run.Press(Key.Down);
        _run.Press(Key.Down);
        Assert.Equal(InCard("Music"), keys.rows[keys.Picked]);
        Assert.True(highlight.ActiveInHierarchy);
        Assert.Equal(InCard("Music").GetComponent<UIRect>()!.AnchoredPosition, keys.highlight.AnchoredPosition);
        // Three steps left take the music from 1 to 0.7. Two rows up is the joystick toggle again,
        // which Enter switches off.
        _run.Press(Key.Left);
        _run.Press(Key.Left);
        _run.Press(Key.Left);
        _run.Press(Key.Up);
        _run.Press(Key.Up);
        _run.Press(Key.Enter);
        _run.Press(Key.Up);         // round from the first row to the last: back to the title
        Assert.Equal(InCard("Back To Title"), keys.rows[keys.Picked]);
        _run.Press(Key.Escape);

        // Checked after Escape, since the choices are applied on closing. The effects row was
        // never picked, so its volume stays at 1.
        Assert.False(_settings.showJoystick);
        Assert.Equal(0.7f, MusicPool.Instance!.BgMusicVolume, 3);
        Assert.Equal(1f, MusicPool.Instance.EffMusicVolume);
        // A new opening starts on the first row again, marked in the very frame it opens.
        _run.Step(1, i => i.SetKey(Key.Escape, true));
        AssertMarked(keys, "Joystick Toggle");
    }

    private void AssertMarked(SettingsPanelKeys keys, string row)
    {
        // Checked first because a negative index would throw at the next line instead of giving
        // this message.
        Assert.True(keys.Picked >= 0, "no row is picked");
        Assert.Equal(InCard(row), keys.rows[keys.Picked]);
        Assert.True(keys.highlight!.GameObject.ActiveInHierarchy, "the picked row is not marked");
        Assert.Equal(InCard(row).GetComponent<UIRect>()!.AnchoredPosition, keys.highlight.AnchoredPosition);
    }

    /// <summary>
    /// A held left or right moves the picked slider once at once, then, after a short wait, on and on:
    /// by the real clock, the open panel having stopped the game's.
    /// </summary>
    [Fact]
    public void A_held_arrow_goes_on_moving_a_slider_after_a_short_wait()
    {
        _run.Press(Key.Escape);
        _run.Press(Key.Down);
        _run.Press(Key.Down);
        var music = InCard("Music").GetComponent<Slider>()!;
        var keys = _run.The<SettingsPanelKeys>();
        var start = music.Value;
        // sliderStep is a share of the slider's range, so it is turned into a value before
        // comparing.
        var step = keys.sliderStep * (music.MaxValue - music.MinValue);
        _run.Step(1, i => i.SetKey(Key.Left, true));
        Assert.Equal(start - step, music.Value, 4);
        // Two frames short of the delay: one was already used by the press and one is left for
        // rounding.
        var framesIn = (int)(keys.repeatDelay / ChapterFixture.Dt) - 2;
        _run.Step(framesIn);
        Assert.Equal(start - step, music.Value, 4); // not yet: a press is one step
        // Half a second more: six steps or so at one every 0.08 s, fewer than a step a frame.
        var frames = (int)(0.5f / ChapterFixture.Dt);
        _run.Step(frames);
        // The number of repeats is worked out from the distance moved after the first step,
        // rounded to absorb float error.
        var repeats = (int)Math.Round((start - step - music.Value) / step);
        // At 0.08 s a repeat, 0.5 / 0.08 cuts down to 6, so 5 to 8 repeats are allowed. The margin
        // covers where the frames fall around the end of the delay.
        Assert.InRange(repeats, (int)(0.5f / keys.repeatInterval) - 1, (int)(0.5f / keys.repeatInterval) + 2);
        Assert.Equal(0, _run.World.Time.TimeScale);
        _run.Step(1, i => i.SetKey(Key.Left, false));
        var letGo = music.Value;
        _run.Step(45);
        // Exact equality: once the key is let go, not even one late repeat may come.
        Assert.Equal(letGo, music.Value);
    }

    /// <summary>
    /// The controls card of the chapter's start is not drawn while the panel is open, from the frame it
    /// opens, and its showing time waits meanwhile: closed again, the card is back for the rest of it.
    /// </summary>
    [Fact]
    public void The_controls_card_hides_while_the_panel_is_open_and_its_time_waits()
    {
        var card = _run.Named("Controls Hint");
        var hint = card.GetComponent<Pawtrail.Game.Guidance.ControlsHint>()!;
        var graphics = new List<UIGraphic>();
        card.GetComponentsInChildren(graphics);
        // Each graphic's own alpha is kept, to check that the card comes back as it was and not
        // simply fully opaque. At least one must be above 0, or the hidden checks would pass on a
        // card that never showed.
        var authored = graphics.Select(g => g.Color.A).ToArray();
        Assert.Contains(authored, a => a > 0);

        _run.Step(1, i => i.SetKey(Key.Escape, true));
        Assert.True(Panel.ActiveInHierarchy);
        Assert.All(graphics, g => Assert.Equal(0, g.Color.A));
        _run.Step(1, i => i.SetKey(Key.Escape, false));
        // Longer than the card's whole life. If its time ran on behind the panel, it would be gone
        // when the panel closes.
        _run.Step((int)((hint.showSeconds + hint.fadeSeconds + 1) / ChapterFixture.Dt));
        Assert.All(graphics, g => Assert.Equal(0, g.Color.A));

        _run.Press(Key.Escape);
        Assert.False(Panel.ActiveInHierarchy);
        Assert.True(card.ActiveInHierarchy);
        Assert.Equal(authored, graphics.Select(g => g.Color.A).ToArray());
        // With time running again the rest of its life passes. No extra second is needed, as part
        // of it was used before the panel opened.
        _run.Step((int)((hint.showSeconds + hint.fadeSeconds) / ChapterFixture.Dt));
        Assert.False(card.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Going_to_the_background_leaves_the_game_paused_behind_the_panel_and_coming_back_closes_it(bool openedByThePlayer)
    {
        // With the panel already open, going to the background must leave it open and not switch
        // it over to closed.
        if (openedByThePlayer) TapGear();
        _run.World.SetApplicationPaused(true);
        // Checked before any frame is stepped: the pause has to be in place when the call returns.
        Assert.True(_settings.isPause);
        Assert.True(Panel.ActiveSelf);
        Assert.Equal(0, _run.World.Time.TimeScale);
        _run.Step(5);

        _run.World.SetApplicationPaused(false);
        Assert.False(_settings.isPause);
        Assert.False(Panel.ActiveSelf);
        Assert.Equal(1, _run.World.Time.TimeScale);
    }

    [Fact]
    public void Back_to_the_title_from_the_open_panel_runs_the_title_at_full_speed_out_of_any_cutscene()
    {
        var titleLoaded = 0;
        // An empty scene takes the title's place and counts its loads, so a second load from one
        // click would show.
        _run.World.Scenes.Register(SettingUIScript.TitleScene, _ => { titleLoaded++; return []; });
        // Sets the state of a running cutscene, which leaving the chapter has to clear as the
        // title must not start inside one.
        CameraRemindStatus.Instance.isRemindWorking = true;
        TapGear();
        Tap(InCard("Back To Title"));
        Assert.Equal(1, titleLoaded);
        Assert.Equal(SettingUIScript.TitleScene, _run.World.Scenes.ActiveName);
        Assert.Equal(1, _run.World.Time.TimeScale);
        Assert.False(CameraRemindStatus.Instance.isRemindWorking);
    }

    [Fact]
    public void Back_to_the_title_without_a_title_scene_says_so_and_keeps_the_game_paused_in_the_chapter()
    {
        // Content without the title scene.
        var resolve = _run.World.Scenes.Resolver;
        // Only the title is reported as unknown; other names still go to the resolver that was
        // there before.
        _run.World.Scenes.Resolver = name => name == SettingUIScript.TitleScene ? null : resolve?.Invoke(name);
        TapGear();
        Tap(InCard("Back To Title"));
        Assert.Contains(_run.Lines(LogLevel.Error), l => l.Contains("'StartScene'", StringComparison.Ordinal));
        Assert.Equal(ChapterFixture.Scene, _run.World.Scenes.ActiveName);
        // The failed change must leave things as they were: the panel still open and time still
        // stopped, so the player can carry on from it.
        Assert.True(_settings.isPause);
        Assert.Equal(0, _run.World.Time.TimeScale);
    }

    [Theory]
    [InlineData("Facebook", "https://www.facebook.com/")]
    [InlineData("Twitter", "https://twitter.com/")]
    [InlineData("Youtube", "https://www.youtube.com/")]
    public void Each_link_opens_its_services_home_page_as_one_argument_of_the_system_opener(string button, string url)
    {
        var opened = new List<ProcessStartInfo>();
        // The launcher is replaced, so nothing is opened on the machine; the start information is
        // collected, and true reports success.
        _run.The<URLCtrl>().Launcher = psi => { opened.Add(psi); return true; };
        TapGear();
        Tap(InCard(button));
        var psi = Assert.Single(opened);
        // Without the shell, and with the address as the only entry of ArgumentList, it reaches
        // the opener whole and is not split or interpreted on the way.
        Assert.False(psi.UseShellExecute);
        Assert.Equal([url], psi.ArgumentList);
    }

    // Back to the title, and in that same frame the panel opened again (Escape as the button is let go):
    // the stopped time went with the chapter into the title and on into the next chapter, whose boy
    // never moved (found by soak seed 205 of Meadow).
    [Theory]
    [InlineData("called")]
    [InlineData("keys")]
    public void A_panel_opened_in_the_frame_the_chapter_is_left_does_not_stop_time_in_the_next_scene(string how)
    {
        TapGear();
        Assert.True(_settings.isPause);
        if (how == "called")
        {
            // Both calls come before the next frame, so the panel opens after the change to the
            // title was asked for but before it is carried out. The check that follows confirms
            // that the panel really is open again.
            _settings.GoToMain();
            _settings.SettingBtnDown();
            Assert.True(_settings.isPause);
            _run.Step(1);
        }
        else
        {
            var back = CentreOf(_run.Named("Back To Title"));
            _run.Step(1, i => i.SetMouse(back, true));
            // The button's release, which makes the click, and the Escape press arrive in the same
            // frame, giving the same clash through real input.
            _run.Step(1, i =>
            {
                i.SetMouse(back, false);
                i.SetKey(Key.Escape, true);
            });
        }
        _run.Step(2);
        Assert.Equal("StartScene", _run.World.Scenes.ActiveName);
        // The pause must not outlive the chapter, though the panel was open when the scene
        // changed.
        Assert.Equal(1f, _run.World.Time.TimeScale);
    }
}
