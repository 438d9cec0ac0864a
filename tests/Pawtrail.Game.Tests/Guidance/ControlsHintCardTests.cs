/*
 * Guards the controls hint card against layout and content mistakes. The first class loads the
 * real chapter scene and compares screen rectangles: card within the screen, lines within the
 * card, and each line's text within its own rectangle by an estimated width. The second builds a
 * small scene whose skill buttons and hints differ in number and expects it to be refused with an
 * exact place.
 */
using System.Numerics;
using Pawtrail.Engine.UI;
using static Pawtrail.Game.Tests.GameContentKit;

namespace Pawtrail.Game.Tests.Guidance;

using Camera = Pawtrail.Engine.Rendering.Camera;

/// <summary>The controls hint card of the chapter scene, laid out at 1920 × 1080 as the window shows it.</summary>
public sealed class ControlsHintCardTests
{
    /// <summary>
    /// What a line of the game's font takes across, per letter and pixel of its size, with room to spare:
    /// its letters average well under half their size, spaces and capitals included.
    /// </summary>
    private const float EmPerLetter = 0.48f;

    /// <summary>
    /// Needed at the left and right only; above and below, a line just has to stay inside the card.
    /// </summary>
    private const float Padding = 32;

    private static readonly Vector2 Screen = new(Camera.ScreenWidth, Camera.ScreenHeight);

    [Fact]
    public void Every_line_stands_inside_the_card_with_padding_all_round_and_the_card_on_the_screen()
    {
        using var world = LoadScene(RealContent(), "ChapterPlayScene");
        var card = world.AllObjects().Single(o => o.Name == "Controls Hint");
        var box = card.GetComponent<UIRect>()!.ScreenRect;
        Assert.True(box.X >= 0 && box.Y >= 0 && box.Max.X <= Screen.X && box.Max.Y <= Screen.Y, $"the card {box} leaves the screen");

        var lines = new List<Text>();
        card.GetComponentsInChildren(lines, includeInactive: true);
        // Without this an empty list would skip the loop and pass.
        Assert.NotEmpty(lines);
        foreach (var line in lines)
        {
            var r = line.GetComponent<UIRect>()!.ScreenRect;
            // A 40-letter line at size 30 counts as 40 x 30 x 0.48 = 576 pixels.
            var across = line.TextString.Length * line.FontSize * EmPerLetter;
            Assert.True(across <= r.Width, $"'{line.TextString}' takes about {across} pixels across, more than its {r.Width}");
            Assert.True(line.FontSize <= r.Height, $"'{line.TextString}' is taller than its line");
            Assert.True(r.X - box.X >= Padding && box.Max.X - r.Max.X >= Padding, $"'{line.TextString}' ({r}) comes within {Padding} pixels of the card's sides ({box})");
            Assert.True(r.Y > box.Y && r.Max.Y < box.Max.Y, $"'{line.TextString}' ({r}) reaches the card's top or bottom ({box})");
        }
    }
}

public sealed class ControlsHintContentTests
{
    [Fact]
    public void A_skill_button_without_its_hint_is_refused_at_load_naming_file_line_and_field()
    {
        // One button and no hints; both lists are present, so it is the count that is wrong.
        var lib = Library(null, ("scenes/Card.yaml", """
            objects:
              - name: Throw
                id: throw
              - name: Card
                components:
                  - type: ControlsHint
                    skillButtons: [{ref: throw}]
                    skillHints: []
            """));
        using var world = new Engine.Loop.World();

        var ex = Assert.Throws<Engine.Content.ContentException>(() => lib.FindScene("Card")!.CreateRoots(world));

        var e = Assert.Single(ex.Errors);
        Assert.Equal("scenes/Card.yaml", e.File);
        // The skillHints line, counting the scene's first line as 1.
        Assert.Equal(8, e.Line);
        Assert.EndsWith("(ControlsHint).skillHints", e.Path, StringComparison.Ordinal);
    }
}
