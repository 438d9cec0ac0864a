/*
 * Checks that the bark, sit and attack buttons refuse a cooltime their fill cannot be divided by.
 * Each test writes the value into a small YAML scene and creates its roots, because that is when a
 * bad value is reported, as a ContentException. The refused cases also pin down where the error
 * points, so that an author can find the field.
 */
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;

namespace Pawtrail.Game.Tests.Player;

public sealed class SkillButtonContentTests
{
    /// <summary>
    /// NaN and infinity need a check of their own: a comparison with 0 alone would let infinity
    /// through, and NaN is neither above nor below it.
    /// </summary>
    [Theory]
    [InlineData("BarkButtonCtrl", "0", "greater than 0")]
    [InlineData("BarkButtonCtrl", "-1", "greater than 0")]
    [InlineData("BarkButtonCtrl", ".nan", "is not a finite number")]
    [InlineData("SitButtonCtrl", "0", "greater than 0")]
    [InlineData("SitButtonCtrl", "-0.5", "greater than 0")]
    [InlineData("SitButtonCtrl", ".nan", "is not a finite number")]
    [InlineData("SitButtonCtrl", ".inf", "is not a finite number")]
    [InlineData("AttackButtonCtrl", "0", "greater than 0")]
    [InlineData("AttackButtonCtrl", ".inf", "is not a finite number")]
    public void A_cooltime_the_fill_cannot_be_divided_by_is_refused_at_load_naming_file_line_and_field(string type, string cooltime, string problem)
    {
        var lib = GameContentKit.Library(null, ("scenes/Buttons.yaml", $"""
            objects:
              - name: Canvas
                children:
                  - name: Button
                    components:
                      - type: {type}
                        cooltime: {cooltime}
            """));
        using var world = new World();

        var ex = Assert.Throws<ContentException>(() => lib.FindScene("Buttons")!.CreateRoots(world));

        var e = Assert.Single(ex.Errors);
        Assert.Equal("scenes/Buttons.yaml", e.File);
        Assert.Equal(7, e.Line);
        Assert.EndsWith($"({type}).cooltime", e.Path, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        // The refused scene must leave no root behind, not even the Canvas above the faulty
        // button.
        Assert.Empty(world.Scenes.Active.Roots);
    }

    /// <summary>
    /// Shows that the limit is 0 itself: even a hundredth of a second is accepted.
    /// </summary>
    [Theory]
    [InlineData("BarkButtonCtrl")]
    [InlineData("SitButtonCtrl")]
    [InlineData("AttackButtonCtrl")]
    public void A_small_positive_cooltime_loads(string type)
    {
        var lib = GameContentKit.Library(null, ("scenes/Buttons.yaml", $"""
            objects:
              - name: Button
                components:
                  - type: {type}
                    cooltime: 0.01
            """));
        using var world = new World();
        Assert.Single(lib.FindScene("Buttons")!.CreateRoots(world));
    }
}
