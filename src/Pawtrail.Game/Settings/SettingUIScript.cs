using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Settings;

/// <summary>
/// The in-chapter settings panel. One button opens it, pausing the game (time scale 0), and closes it
/// again, applying what the player chose: the joystick shown or see-through, and the music and effects
/// volumes for the sounds started from then on; the music already playing takes the new music volume
/// at once, so the slider is heard. While the panel is open the music plays lower. Going to the background opens it; coming back closes it.
/// Nothing is stored unless the player turned "Remember my settings" on (see SettingsMemory): every
/// scene starts from the values authored in it.
/// </summary>
public sealed class SettingUIScript : Component, IContentBound
{
    /// <summary>The title scene that "back to the title" leaves for.</summary>
    public const string TitleScene = "StartScene";

    public bool isPause;
    public bool showJoystick = true;

    /// <summary>Read from its toggle on closing, and kept: which skill buttons a chapter shows is the chapter's call.</summary>
    public bool showSkill = true;

    /// <summary>The joystick's root; its ImageCheck hides it by alpha.</summary>
    public GameObject? JoystickUI;

    public GameObject[] SkillUI = [];

    /// <summary>What makes up the open panel, switched on in this order.</summary>
    public GameObject[] SettingUI = [];

    public Toggle? ShowJutstickUI;
    public Toggle? ShowSkillUI;
    public Slider? BgMusicUI;
    public Slider? EffMusicUI;

    /// <summary>The music's level while the panel is open, as a share of its own (0 to 1): the game waits, hushed.</summary>
    public float musicWhileOpen = 1f;

    protected override void OnApplicationPause(bool pause)
    {
        // Away, the game waits behind the open panel, whether or not the player had opened it; back,
        // it is closed and the game runs again.
        if (pause ? !isPause : isPause) SettingBtnDown();
    }

    protected override void OnDestroyed()
    {
        // The stopped time is this panel's: a panel that goes with its scene while open (opened in the
        // very frame "back to the title" left the chapter, say) must not leave the next scene frozen.
        if (isPause) World.Time.TimeScale = 1;
    }

    /// <summary>Opens the panel when it is closed, closes it when it is open.</summary>
    public void SettingBtnDown()
    {
        if (!isPause) Open();
        else Close();
    }

    /// <summary>Leaves the chapter for the title; the game runs on there, out of any cutscene.</summary>
    public void GoToMain()
    {
        if (!World.Scenes.Exists(TitleScene))
        {
            // Stay paused in the chapter rather than run on behind the open panel.
            Log.Error($"Scene '{TitleScene}' couldn't be loaded: no scene has that name.");
            return;
        }
        ChapterExit.Leave(World);
        World.Scenes.Load(TitleScene);
    }

    private void Open()
    {
        if (JoystickUI.Exists()) JoystickUI!.SetActive(false);
        foreach (var part in SettingUI)
            if (part.Exists()) part.SetActive(true);
        Time.TimeScale = 0;
        isPause = true;
        MusicPool.Instance?.SetPlayingMusicLevel(Math.Clamp(musicWhileOpen, 0f, 1f));
    }

    private void Close()
    {
        if (ShowJutstickUI.Exists()) showJoystick = ShowJutstickUI!.IsOn;
        if (ShowSkillUI.Exists()) showSkill = ShowSkillUI!.IsOn;
        if (MusicPool.Instance is { } pool)
        {
            // Effects already playing keep their volume; the next ones take these.
            if (BgMusicUI.Exists()) pool.BgMusicVolume = BgMusicUI!.Value;
            if (EffMusicUI.Exists()) pool.EffMusicVolume = EffMusicUI!.Value;
            // The music loops for the whole chapter and never starts again: left at its old volume, the
            // music slider would change nothing anyone hears. This also lifts it back from its hush.
            pool.SetPlayingMusicLevel();
        }
        foreach (var part in SettingUI)
            if (part.Exists()) part.SetActive(false);
        if (JoystickUI.Exists())
        {
            JoystickUI!.SetActive(true);
            // A hidden joystick is only see-through: a thumb on its place still steers.
            JoystickUI.GetComponent<ImageCheck>()?.ImageChecking(showJoystick);
        }
        Time.TimeScale = 1;
        isPause = false;
        // Kept for the next scenes and runs only while "Remember my settings" is on.
        SettingsMemory.Of(World).PanelClosed(this);
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (SettingUI.Length == 0) issues.Error(nameof(SettingUI), "SettingUI must list the objects of the open panel");
        for (var i = 0; i < SettingUI.Length; i++)
            if (SettingUI[i] is null) issues.Error(nameof(SettingUI), $"SettingUI[{i}] names nothing");
        if (ShowJutstickUI is null) issues.Error(nameof(ShowJutstickUI), "ShowJutstickUI must name the joystick toggle");
        if (ShowSkillUI is null) issues.Error(nameof(ShowSkillUI), "ShowSkillUI must name the skill buttons toggle");
        if (BgMusicUI is null) issues.Error(nameof(BgMusicUI), "BgMusicUI must name the music volume slider");
        if (EffMusicUI is null) issues.Error(nameof(EffMusicUI), "EffMusicUI must name the effects volume slider");
        if (!(musicWhileOpen is >= 0f and <= 1f)) issues.Error(nameof(musicWhileOpen), $"musicWhileOpen is a share of the music's level, 0 to 1, not {musicWhileOpen}");
    }
}
