using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Settings;

/// <summary>
/// "Remember my settings": while it is on, the panel's choices (music and effects volumes, joystick and
/// skill buttons shown), every <see cref="GameOptions"/> choice and the window the player chose are kept
/// under keys of their own and given to each new scene's panel, sliders and sound pool as it starts, and to
/// the next run. Off (the default) nothing is stored and every scene starts from its authored values;
/// turning it off removes those keys. The progress keys are never touched.
/// <para>
/// A key of the wrong type (a file edited by hand, another build) is ignored with a warning naming it;
/// keys this build does not know stay in the file.
/// </para>
/// </summary>
public sealed class SettingsMemory : IFrameSystem
{
    public const string RememberKey = "Settings.RememberSettings";
    public const string MusicVolumeKey = "Settings.MusicVolume";
    public const string EffectsVolumeKey = "Settings.EffectsVolume";
    public const string ShowJoystickKey = "Settings.ShowJoystick";
    public const string ShowSkillsKey = "Settings.ShowSkills";
    public const string ShakeStrengthKey = "Settings.ShakeStrength";
    public const string TextSpeedKey = "Settings.TextSpeed";
    public const string LargeTextKey = "Settings.LargeText";
    public const string CaptionsKey = "Settings.Captions";
    public const string KeepOnScreenControlsKey = "Settings.KeepOnScreenControls";
    public const string WholeNumberScalingKey = "Settings.WholeNumberScaling";
    public const string WindowWidthKey = "Settings.WindowWidth";
    public const string WindowHeightKey = "Settings.WindowHeight";
    public const string FullScreenKey = "Settings.FullScreen";

    /// <summary>The range a remembered window's sides are read in.</summary>
    public const int MinWindowWidth = 320, MinWindowHeight = 180, MaxWindowSide = 16384;

    /// <summary>Every key this keeps; turning remembering off removes exactly these.</summary>
    public static readonly string[] Keys =
    [
        RememberKey, MusicVolumeKey, EffectsVolumeKey, ShowJoystickKey, ShowSkillsKey, ShakeStrengthKey, TextSpeedKey,
        LargeTextKey, CaptionsKey, KeepOnScreenControlsKey, WholeNumberScalingKey, WindowWidthKey, WindowHeightKey, FullScreenKey,
    ];

    private World? _world;
    private GameOptions? _options;
    private bool _loaded;
    private bool _remembering;
    private int _seenRevision = -1;

    /// <summary>Seconds kept between two writes of options that keep changing.</summary>
    public const double SaveGapSeconds = 0.25;

    private bool _savePending;
    private double _savedAt = double.NegativeInfinity;
    private bool _told;

    // The panel's choices as last applied; null until a panel (or the file) said.
    private float? _music, _effects;
    private bool? _joystick, _skills;

    public static SettingsMemory Of(World world) => world.Services.Get<SettingsMemory>();

    /// <summary>Hooks the memory into a world before its first scene; the program and the game's tests call it through the game's set-up.</summary>
    public static void Install(World world)
    {
        var memory = Of(world);
        if (memory._world is not null) return;
        memory._world = world;
        memory._options = GameOptions.Of(world);
        world.Scenes.SceneLoaded += memory.OnSceneLoaded;
        world.Screen.PlayerChose += memory.OnWindowChosen;
        world.AddFrameSystem(SystemSlot.Audio, memory);
    }

    /// <summary>The choices now held for the panel (for tests and the options page).</summary>
    public (float? Music, float? Effects, bool? Joystick, bool? Skills) PanelChoices => (_music, _effects, _joystick, _skills);

    /// <summary>The panel closed and applied its choices: they are what the next scene starts from.</summary>
    public void PanelClosed(SettingUIScript panel)
    {
        Remember(panel);
        if (_remembering) Save();
    }

    /// <summary>Notices a changed option (from the options page, or anyone): stored, or the keys removed when remembering was switched off.</summary>
    void IFrameSystem.Step(GameTime time)
    {
        Watch();
        // A slider dragged on the options page changes an option every frame: the first change is written
        // at once, the ones that follow at most a few times a second, and the last as soon as the gap is up,
        // rather than a synced file write a frame.
        if (!_savePending || time.UnscaledTimeAsDouble - _savedAt < SaveGapSeconds) return;
        _savePending = false;
        _savedAt = time.UnscaledTimeAsDouble;
        if (_remembering) Save();
    }

    private void Watch()
    {
        var options = _options!;
        if (options.Revision == _seenRevision) return;
        _seenRevision = options.Revision;
        _world!.Screen.WholeNumberScaling = options.WholeNumberScaling;
        if (options.RememberSettings)
        {
            if (!_remembering)
            {
                // Switched on: keep what is in force right now, the panel's applied choices included.
                _remembering = true;
                foreach (var panel in _world.FindObjectsOfType<SettingUIScript>(includeInactive: true)) Remember(panel);
            }
            _savePending = true;
        }
        else if (_remembering)
        {
            _remembering = false;
            using (_world.Prefs.DeferSaves())
                foreach (var key in Keys) _world.Prefs.DeleteKey(key);
        }
    }

    /// <summary>What the panel has applied: a slider moved on the open panel counts only once it closes.</summary>
    private void Remember(SettingUIScript panel)
    {
        _joystick = panel.showJoystick;
        _skills = panel.showSkill;
        // The panel's own world: a panel closes in a world that never hooked the memory in too.
        if (panel.World.FindObjectsOfType<MusicPool>().FirstOrDefault() is { } pool)
        {
            _music = pool.BgMusicVolume;
            _effects = pool.EffMusicVolume;
        }
    }

    private void OnWindowChosen(WindowChoice choice)
    {
        if (_remembering) Save();
    }

    private void OnSceneLoaded(GameScene scene)
    {
        if (!_loaded)
        {
            _loaded = true;
            Load();
        }
        TellOfRecovery();
        if (!_remembering) return;
        var world = _world!;
        foreach (var panel in world.FindObjectsOfType<SettingUIScript>(includeInactive: true)) ApplyTo(panel);
        foreach (var pool in world.FindObjectsOfType<MusicPool>(includeInactive: true))
        {
            if (_music is { } m) pool.BgMusicVolume = m;
            if (_effects is { } e) pool.EffMusicVolume = e;
        }
    }

    private void ApplyTo(SettingUIScript panel)
    {
        if (_joystick is { } joystick)
        {
            panel.showJoystick = joystick;
            panel.ShowJutstickUI?.SetIsOnWithoutNotify(joystick);
            // As the panel's closing leaves it: see-through, still under the thumb.
            if (!joystick && panel.JoystickUI.Exists()) panel.JoystickUI!.GetComponent<ImageCheck>()?.ImageChecking(false);
        }
        if (_skills is { } skills)
        {
            panel.showSkill = skills;
            panel.ShowSkillUI?.SetIsOnWithoutNotify(skills);
        }
        if (_music is { } music && panel.BgMusicUI.Exists()) panel.BgMusicUI!.SetValueWithoutNotify(music);
        if (_effects is { } effects && panel.EffMusicUI.Exists()) panel.EffMusicUI!.SetValueWithoutNotify(effects);
    }

    private void TellOfRecovery()
    {
        if (_told || _world!.Prefs.RecoveryNotice is not { } notice) return;
        _told = true;
        PrefsToast.Show(_world, notice);
    }

    private void Load()
    {
        var world = _world!;
        var prefs = world.Prefs;
        var options = _options!;
        if (Flag(RememberKey) != true)
        {
            _seenRevision = options.Revision;
            return;
        }
        _music = Number(MusicVolumeKey, 0, 1);
        _effects = Number(EffectsVolumeKey, 0, 1);
        _joystick = Flag(ShowJoystickKey);
        _skills = Flag(ShowSkillsKey);
        if (Number(ShakeStrengthKey, 0, 1) is { } shake) options.ShakeStrength = shake;
        if (Number(TextSpeedKey, 0.5f, 2) is { } speed) options.TextSpeed = speed;
        if (Flag(LargeTextKey) is { } large) options.LargeText = large;
        if (Flag(CaptionsKey) is { } captions) options.Captions = captions;
        if (Flag(KeepOnScreenControlsKey) is { } keep) options.KeepOnScreenControls = keep;
        if (Flag(WholeNumberScalingKey) is { } whole) options.WholeNumberScaling = whole;
        if (WindowSide(WindowWidthKey, MinWindowWidth) is { } w && WindowSide(WindowHeightKey, MinWindowHeight) is { } h)
            world.Screen.RestorePlayerChoice(new WindowChoice(w, h, Flag(FullScreenKey) ?? false));
        options.RememberSettings = true;
        _remembering = true;
        _seenRevision = options.Revision;
        world.Screen.WholeNumberScaling = options.WholeNumberScaling;

        bool? Flag(string key)
        {
            if (!prefs.HasKey(key)) return null;
            if (prefs.TryGetNumber(key, out var v) && (v == 0 || v == 1)) return v == 1;
            world.Log.Warning($"Preference \"{key}\" is not 0 or 1; ignored, the scene's own value stays.");
            return null;
        }

        // X11 crashes on a window side of 32768 or more, and none smaller than the window's least size is
        // of use; the backend fits what is left to the monitor.
        int? WindowSide(string key, int min)
        {
            if (Number(key, float.MinValue, float.MaxValue) is not { } v) return null;
            var side = (int)Math.Clamp(MathF.Round(v), min, MaxWindowSide);
            if (side != v) world.Log.Warning($"Preference \"{key}\" is {v}, outside {min} to {MaxWindowSide}; {side} is used.");
            return side;
        }

        float? Number(string key, float min, float max)
        {
            if (!prefs.HasKey(key)) return null;
            if (prefs.TryGetNumber(key, out var v) && double.IsFinite(v)) return Math.Clamp((float)v, min, max);
            world.Log.Warning($"Preference \"{key}\" is not a number; ignored, the scene's own value stays.");
            return null;
        }
    }

    private void Save()
    {
        var world = _world!;
        var prefs = world.Prefs;
        var options = _options!;
        using var batch = prefs.DeferSaves();
        prefs.SetInt(RememberKey, 1);
        if (_music is { } music) prefs.SetFloat(MusicVolumeKey, music);
        if (_effects is { } effects) prefs.SetFloat(EffectsVolumeKey, effects);
        if (_joystick is { } joystick) prefs.SetInt(ShowJoystickKey, joystick ? 1 : 0);
        if (_skills is { } skills) prefs.SetInt(ShowSkillsKey, skills ? 1 : 0);
        prefs.SetFloat(ShakeStrengthKey, options.ShakeStrength);
        prefs.SetFloat(TextSpeedKey, options.TextSpeed);
        prefs.SetInt(LargeTextKey, options.LargeText ? 1 : 0);
        prefs.SetInt(CaptionsKey, options.Captions ? 1 : 0);
        prefs.SetInt(KeepOnScreenControlsKey, options.KeepOnScreenControls ? 1 : 0);
        prefs.SetInt(WholeNumberScalingKey, options.WholeNumberScaling ? 1 : 0);
        if (world.Screen.PlayerChoice is { } window)
        {
            prefs.SetInt(WindowWidthKey, window.Width);
            prefs.SetInt(WindowHeightKey, window.Height);
            prefs.SetInt(FullScreenKey, window.FullScreen ? 1 : 0);
        }
    }
}
