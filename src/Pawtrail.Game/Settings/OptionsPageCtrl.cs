using System.Globalization;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Settings;

/// <summary>
/// The settings card's options page: a toggle or slider per <see cref="GameOptions"/> choice. Each change
/// is written to the options at once, so what it does (larger text, whole-number scaling) can be judged
/// while the card is still open; the panel's own choices still wait for it to close. The widgets show the
/// options as they are each time the page is shown.
/// </summary>
public sealed class OptionsPageCtrl : Component, IContentBound
{
    public Toggle? rememberToggle;
    public Slider? shakeSlider;
    public Text? shakeValue;
    public Slider? textSpeedSlider;
    public Text? textSpeedValue;
    public Toggle? largeTextToggle;
    public Toggle? captionsToggle;
    public Toggle? keepControlsToggle;
    public Toggle? wholeScalingToggle;

    private bool _wired;

    protected override void OnEnabled()
    {
        var options = GameOptions.Of(World);
        rememberToggle?.SetIsOnWithoutNotify(options.RememberSettings);
        shakeSlider?.SetValueWithoutNotify(options.ShakeStrength);
        textSpeedSlider?.SetValueWithoutNotify(options.TextSpeed);
        largeTextToggle?.SetIsOnWithoutNotify(options.LargeText);
        captionsToggle?.SetIsOnWithoutNotify(options.Captions);
        keepControlsToggle?.SetIsOnWithoutNotify(options.KeepOnScreenControls);
        wholeScalingToggle?.SetIsOnWithoutNotify(options.WholeNumberScaling);
        ShowValues();
        if (_wired) return;
        _wired = true;
        if (rememberToggle is not null) rememberToggle.ValueChanged += v => GameOptions.Of(World).RememberSettings = v;
        if (largeTextToggle is not null) largeTextToggle.ValueChanged += v => GameOptions.Of(World).LargeText = v;
        if (captionsToggle is not null) captionsToggle.ValueChanged += v => GameOptions.Of(World).Captions = v;
        if (keepControlsToggle is not null) keepControlsToggle.ValueChanged += v => GameOptions.Of(World).KeepOnScreenControls = v;
        if (wholeScalingToggle is not null) wholeScalingToggle.ValueChanged += v => GameOptions.Of(World).WholeNumberScaling = v;
        if (shakeSlider is not null) shakeSlider.ValueChanged += v => { GameOptions.Of(World).ShakeStrength = v; ShowValues(); };
        if (textSpeedSlider is not null) textSpeedSlider.ValueChanged += v => { GameOptions.Of(World).TextSpeed = v; ShowValues(); };
    }

    private void ShowValues()
    {
        var options = GameOptions.Of(World);
        if (shakeValue.Exists()) shakeValue!.TextString = $"{MathF.Round(options.ShakeStrength * 100).ToString(CultureInfo.InvariantCulture)} %";
        if (textSpeedValue.Exists()) textSpeedValue!.TextString = $"{options.TextSpeed.ToString("0.0", CultureInfo.InvariantCulture)}×";
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (rememberToggle is null) issues.Error(nameof(rememberToggle), "rememberToggle must name the \"Remember my settings\" toggle");
    }
}
