using Pawtrail.Engine.Input;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Tests.Chapters;
using Pawtrail.Game.Tests.Title;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Tests.Settings;

/// <summary>The settings card's tabs and its options page, in the real chapter scene.</summary>
public sealed class OptionsPageTests : IDisposable
{
    private readonly ChapterFixture _run = new(story: false);

    public OptionsPageTests() => _run.Step(3);

    public void Dispose() => _run.Dispose();

    private void Tab(string name)
    {
        _run.Named(name + " Tab").GetComponent<Button>()!.Click();
        _run.Step(1);
    }

    [Fact]
    public void The_tabs_show_one_page_at_a_time_and_the_card_opens_on_its_own_rows()
    {
        _run.Press(Key.Escape);
        var joystickRow = _run.Named("Joystick Toggle");
        var options = _run.Named("Options Page");
        var controls = _run.Named("Controls Page");
        Assert.True(joystickRow.ActiveInHierarchy);
        Assert.False(options.ActiveInHierarchy);

        Tab("Options");
        Assert.True(options.ActiveInHierarchy);
        Assert.False(joystickRow.ActiveInHierarchy);
        Assert.False(_run.Named("Back To Title").ActiveInHierarchy);
        Assert.True(_run.Named("Tabs").ActiveInHierarchy);

        Tab("Controls");
        Assert.True(controls.ActiveInHierarchy);
        Assert.False(options.ActiveInHierarchy);
        _run.Press(Key.PageDown); // round to the first
        Assert.True(joystickRow.ActiveInHierarchy);
        _run.Press(Key.PageUp);
        Assert.True(controls.ActiveInHierarchy);

        _run.Press(Key.Escape);
        _run.Press(Key.Escape);
        Assert.True(joystickRow.ActiveInHierarchy);
        Assert.False(controls.ActiveInHierarchy);
    }

    // A page brought up by its tab starts the keys on its first row, marked at once; the controls page,
    // which keeps keys of its own, handing them back on the way to another page.
    [Theory]
    [InlineData(null, "Options", "Remember Toggle")]
    [InlineData("Controls", "Options", "Remember Toggle")]
    [InlineData("Controls", "Settings", "Joystick Toggle")]
    public void A_page_brought_up_by_its_tab_has_its_first_row_marked_in_that_frame(string? from, string page, string first)
    {
        _run.Press(Key.Escape);
        var keys = _run.The<SettingsPanelKeys>();
        if (from is not null) Tab(from);
        _run.Named(page + " Tab").GetComponent<Button>()!.Click();
        Assert.True(_run.Named(first).ActiveInHierarchy, $"the {page} page is not shown");
        Assert.True(keys.Picked >= 0 && keys.rows[keys.Picked] == _run.Named(first), "its first row is not picked");
        Assert.True(keys.highlight!.GameObject.ActiveInHierarchy);
        Assert.Equal(_run.Named(first).GetComponent<UIRect>()!.AnchoredPosition, keys.highlight.AnchoredPosition);
    }

    [Fact]
    public void Options_are_written_at_once_and_shown_again_when_the_page_comes_back()
    {
        var options = GameOptions.Of(_run.World);
        _run.Press(Key.Escape);
        Tab("Options");
        _run.Named("Large Text Toggle").GetComponent<Toggle>()!.IsOn = true;
        _run.Named("Camera Shake").GetComponent<Slider>()!.Value = 0.4f;
        Assert.True(options.LargeText);
        Assert.Equal(0.4f, options.ShakeStrength, 4);
        Assert.Equal("40 %", _run.Named("Camera Shake Value").GetComponent<Text>()!.TextString);

        // The keys walk the options page's rows only, from its first, "Remember my settings", picked
        // as the page comes up; a round trip through the page's rows comes back to it.
        _run.Step(1);
        var keys = _run.The<SettingsPanelKeys>();
        Assert.Equal(_run.Named("Remember Toggle"), keys.rows[keys.Picked]);
        _run.Press(Key.Up);
        _run.Press(Key.Down);
        Assert.Equal(_run.Named("Remember Toggle"), keys.rows[keys.Picked]);
        _run.Press(Key.Enter);
        Assert.True(options.RememberSettings);

        _run.Press(Key.Escape);
        options.Captions = true; // changed elsewhere while the card was closed
        _run.Press(Key.Escape);
        Tab("Options");
        Assert.True(_run.Named("Captions Toggle").GetComponent<Toggle>()!.IsOn);
        Assert.Equal(0.4f, _run.Named("Camera Shake").GetComponent<Slider>()!.Value, 4);
    }
}
