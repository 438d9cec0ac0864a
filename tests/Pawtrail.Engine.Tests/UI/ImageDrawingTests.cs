/*
 * Checks the draw commands that images produce for their shapes, fills, outlines, shadows and
 * sprites. Most tests get a rig and an image from Dial, set properties, call Draw and inspect the
 * resulting list, either command by command or by summing polygon areas. Positions are in screen
 * pixels with y pointing up and the centre at (960, 540). Each Draw reflects the properties as
 * they are at that moment, so one test can change the image and draw again.
 */
using System.Numerics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.UI;
using static Pawtrail.Engine.Tests.UI.UiRig;

namespace Pawtrail.Engine.Tests.UI;

public sealed class ImageDrawingTests : IDisposable
{
    // Every rig a helper makes goes with the test.
    private readonly List<UiRig> _rigs = [];

    public void Dispose()
    {
        // Tests that wrap their rig in a using have already disposed it by now, so UiRig.Dispose
        // has to accept a second call.
        foreach (var r in _rigs) r.Dispose();
    }

    /// <summary>
    /// Makes an image centred on the screen, 200 by 200 unless a size is given, and remembers its
    /// rig for Dispose.
    /// </summary>
    private (UiRig Ui, Image Image) Dial(ImageShape shape, float fill, FillMethod method = FillMethod.Radial360, Vector2? size = null)
    {
        var ui = new UiRig();
        _rigs.Add(ui);
        var image = ui.Box("Dial", Vector2.Zero, size ?? new Vector2(200, 200), journal: false).GetComponent<Image>()!;
        image.Shape = shape;
        image.FillMethod = method;
        image.FillAmount = fill;
        return (ui, image);
    }

    /// <summary>
    /// Copies the commands into an ordinary list so that Assert.Single, Assert.All and LINQ can
    /// work on them. Points are not copied: they are still read through the DrawList with PointsOf.
    /// </summary>
    private static List<DrawCommand> Commands(DrawList list)
    {
        var all = new List<DrawCommand>();
        for (var i = 0; i < list.Count; i++) all.Add(list[i]);
        return all;
    }

    /// <summary>The area of a polygon by the shoelace formula, whichever way round it goes.</summary>
    private static float Area(ReadOnlySpan<Vector2> p)
    {
        var sum = 0f;
        // The modulo joins the last point back to the first. The sign of the sum depends on the
        // winding, hence the absolute value below.
        for (var i = 0; i < p.Length; i++) sum += p[i].X * p[(i + 1) % p.Length].Y - p[(i + 1) % p.Length].X * p[i].Y;
        return MathF.Abs(sum) * 0.5f;
    }

    /// <summary>
    /// Adds up the pieces of a fill and fails on any command that is not a polygon. Overlapping
    /// pieces would count twice, so a correct total also speaks against overlaps.
    /// </summary>
    private static float PolygonArea(DrawList list)
    {
        var area = 0f;
        for (var i = 0; i < list.Count; i++)
        {
            Assert.Equal(DrawKind.Polygon, list[i].Kind);
            area += Area(list.PointsOf(list[i]));
        }
        return area;
    }

    [Fact]
    public void An_empty_radial_fill_draws_nothing_and_a_full_one_a_whole_circle()
    {
        var (ui, image) = Dial(ImageShape.Circle, 0);
        using (ui)
        {
            Assert.Equal(0, ui.Draw().Count);
            // A full fill is expected as one true circle command, not as a polygon with many
            // points.
            image.FillAmount = 1;
            var circle = Assert.Single(Commands(ui.Draw()));
            Assert.Equal(DrawKind.Circle, circle.Kind);
            Assert.Equal(UiLayout.ScreenCenter, circle.Position);
            Assert.Equal(200, circle.Size.X);
        }
    }

    [Fact]
    public void A_quarter_fill_from_twelve_o_clock_clockwise_is_the_upper_right_quarter()
    {
        var (ui, image) = Dial(ImageShape.Circle, 0.25f);
        using (ui)
        {
            var list = ui.Draw();
            var pie = Assert.Single(Commands(list));
            Assert.Equal(DrawKind.Polygon, pie.Kind);
            var points = list.PointsOf(pie).ToArray();
            // The pie starts at the centre and its other points follow the rim, so the quarter's
            // two straight edges meet here.
            Assert.Equal(UiLayout.ScreenCenter, points[0]);
            foreach (var p in points)
            {
                var d = p - UiLayout.ScreenCenter;
                Assert.True(d.X >= -1e-3f && d.Y >= -1e-3f, $"{d} is outside the upper-right quarter");
                Assert.True(d.Length() <= 100.01f);
            }
            // A quarter of a circle of radius 100 covers about 7854 square pixels. The rim is made
            // of straight chords, which cut off a little, so one percent is allowed.
            Assert.Equal(MathF.PI * 100 * 100 / 4, Area(points), 0.01f * MathF.PI * 100 * 100 / 4);

            // Counter-clockwise from the right: the upper-right quarter again, reached the other way.
            image.FillClockwise = false;
            image.FillOrigin = FillOrigin.Right;
            Assert.Equal(MathF.PI * 100 * 100 / 4, PolygonArea(ui.Draw()), 0.01f * MathF.PI * 100 * 100 / 4);
            image.FillOrigin = FillOrigin.Left;
            // Draw runs before DrawList[0] is read, so the command and its points both belong to
            // the new drawing.
            foreach (var p in ui.Draw().PointsOf(ui.Ui.DrawList[0]))
                Assert.True(p.X - 960 <= 1e-3f && p.Y - 540 <= 1e-3f, "counter-clockwise from nine o'clock is the lower-left quarter");
        }
    }

    /// <summary>
    /// The eighths work for a rectangle because the sweep is stretched to its sides. In the 300 by
    /// 200 box below, an eighth ends at the corner: a triangle 150 wide and 100 high, 7500 of
    /// 60000. A true 45 degree cut would give only 5000.
    /// </summary>
    public static TheoryData<ImageShape, float, float> PieAreas => new()
    {
        // shape, fill, expected area as a share of the whole (a rectangle's pie is only proportional at the eighths)
        { ImageShape.Circle, 0.6f, 0.6f },
        { ImageShape.Circle, 0.999f, 0.999f },
        { ImageShape.Rectangle, 0.5f, 0.5f },
        { ImageShape.Rectangle, 0.125f, 0.125f },
        { ImageShape.Rectangle, 0.75f, 0.75f },
        { ImageShape.RoundedRectangle, 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(PieAreas))]
    public void A_radial_fill_covers_its_share_of_the_shape_in_convex_pieces(ImageShape shape, float fill, float share)
    {
        var (ui, image) = Dial(shape, fill, size: new Vector2(300, 200));
        using (ui)
        {
            image.CornerRadius = 40;
            // In a box that is not square the circle becomes an ellipse with half-axes 150 and
            // 100. Each rounded corner loses its 40 by 40 square less a quarter disc, so the four
            // together lose (4 - pi) * 1600, about 1373.
            var full = shape switch
            {
                ImageShape.Circle => MathF.PI * 150 * 100,
                ImageShape.RoundedRectangle => 300 * 200 - (4 - MathF.PI) * 40 * 40,
                _ => 300 * 200f,
            };
            var list = ui.Draw();
            // At least one piece is expected for each quarter turn begun, and never more than
            // four: 0.6 needs 3 and 0.125 needs 1. The small subtraction keeps rounding from
            // pushing an exact quarter such as 0.75 up to the next count.
            Assert.InRange(list.Count, (int)MathF.Ceiling(fill * 4 - 1e-3f), 4);
            Assert.Equal(full * share, PolygonArea(list), full * 0.01f);
        }
    }

    [Fact]
    public void A_ring_fills_as_an_arc_of_its_band()
    {
        var (ui, image) = Dial(ImageShape.Ring, 0.5f);
        using (ui)
        {
            image.Thickness = 20;
            var arc = Assert.Single(Commands(ui.Draw()));
            Assert.Equal(DrawKind.Polyline, arc.Kind);
            Assert.Equal(20, arc.LineWidth, 1e-3f);
            var points = ui.Ui.DrawList.PointsOf(arc);
            foreach (var p in points)
            {
                Assert.Equal(90, (p - UiLayout.ScreenCenter).Length(), 0.01f); // the middle of the band
                Assert.True(p.X >= 960 - 1e-3f, "clockwise from the top for half a turn is the right half");
            }
            image.FillAmount = 1;
            var whole = Assert.Single(Commands(ui.Draw()));
            // A closed ring is a circle command with a transparent fill, and its band is drawn as
            // the outline.
            Assert.Equal((DrawKind.Circle, 0f, 20f), (whole.Kind, whole.Color.A, whole.OutlineWidth));
        }
    }

    /// <summary>
    /// The box spans x 860 to 1060 and y 490 to 590. A fill of 0.375 leaves 75 of the width or 37.5
    /// of the height; from the right the bar starts at 1060 - 75 = 985, from the top at 590 - 37.5
    /// = 552.5. Default means left or bottom.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Default, 860, 490, 75, 100)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 985, 490, 75, 100)]
    [InlineData(FillMethod.Vertical, FillOrigin.Default, 860, 490, 200, 37.5f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 860, 552.5f, 200, 37.5f)]
    public void A_linear_fill_shortens_the_rectangle_from_its_origin(FillMethod method, FillOrigin origin, float x, float y, float w, float h)
    {
        var (ui, image) = Dial(ImageShape.Rectangle, 0.375f, method, new Vector2(200, 100));
        using (ui)
        {
            image.FillOrigin = origin;
            var bar = Assert.Single(Commands(ui.Draw()));
            Assert.Equal(DrawKind.Rectangle, bar.Kind);
            var r = Rect.FromCenter(bar.Position, bar.Size);
            Assert.Equal((x, y, w, h), (r.X, r.Y, r.Width, r.Height));
        }
    }

    [Fact]
    public void A_linearly_filled_circle_is_cut_along_a_straight_edge()
    {
        var (ui, _) = Dial(ImageShape.Circle, 0.5f, FillMethod.Horizontal);
        using (ui)
        {
            var list = ui.Draw();
            // Half of the disc must remain, and the loop below shows that it is the left half,
            // ending at the centre line.
            Assert.Equal(MathF.PI * 100 * 100 / 2, PolygonArea(list), MathF.PI * 100 * 100 * 0.01f);
            foreach (var p in list.PointsOf(list[0])) Assert.True(p.X <= 960 + 1e-3f);
        }
    }

    [Fact]
    public void Widgets_draw_in_hierarchy_order_with_canvases_by_sorting_order_and_the_canvas_tint()
    {
        using var ui = new UiRig();
        // This canvas is made first but has the higher order, so its popup must still come last.
        // Every box has a different width, which lets the widths alone identify the drawing order.
        var over = ui.World.CreateObject("Over").AddComponent<Canvas>();
        over.SortingOrder = 2;
        over.Color = new Color(1, 1, 1, 0.5f);
        ui.Box("Popup", Vector2.Zero, new Vector2(10, 10), over.GameObject, journal: false);
        var panel = ui.Box("Panel", Vector2.Zero, new Vector2(100, 100), journal: false);
        ui.Box("Child", Vector2.Zero, new Vector2(50, 50), panel, journal: false);
        ui.Box("Sibling", Vector2.Zero, new Vector2(20, 20), journal: false).GetComponent<Image>()!.Color = new Color(1, 0, 0, 0.8f);

        var sizes = Commands(ui.Draw()).Select(c => c.Size.X).ToList();
        Assert.Equal([100f, 50f, 20f, 10f], sizes);
        var list = ui.Ui.DrawList;
        Assert.Equal(new Color(1, 0, 0, 0.8f), list[2].Color);
        // The popup takes its canvas's alpha of 0.5, while the sibling on the other canvas keeps
        // its own colour unchanged.
        Assert.Equal(0.5f, list[3].Color.A);
    }

    [Fact]
    public void An_image_hidden_by_its_alpha_hides_its_outline_and_shadow_too()
    {
        var (ui, image) = Dial(ImageShape.RoundedRectangle, 1, FillMethod.None);
        using (ui)
        {
            image.OutlineWidth = 4;
            image.OutlineColor = Color.Black;
            image.ShadowOffset = new Vector2(0, -6);
            var shown = Commands(ui.Draw());
            Assert.Equal(2, shown.Count);
            Assert.Equal(new Vector2(960, 534), shown[0].Position); // the shadow, below and behind
            Assert.True(shown[1].HasOutline);
            image.SetAlpha(0);
            // Commands may still be listed as long as they paint nothing, so this checks their
            // fill and outline and not their number.
            Assert.All(Commands(ui.Draw()), c => Assert.False(c.HasFill || c.HasOutline));
        }
    }

    [Fact]
    public void A_named_sprite_is_drawn_as_that_sprite_and_a_linear_fill_crops_its_texture()
    {
        var (ui, image) = Dial(ImageShape.Rectangle, 0.25f, FillMethod.Horizontal, new Vector2(400, 100));
        using (ui)
        {
            image.Sprite = "Paw";
            var sprite = Assert.Single(Commands(ui.Draw()));
            // No sprite called Paw has been painted into the library, so the command carries the
            // name and the number -1.
            Assert.Equal((DrawKind.Sprite, "Paw", -1), (sprite.Kind, sprite.SpriteName, sprite.SpriteId));
            // The quarter fill cuts texture and rectangle alike, 400 * 0.25 = 100 pixels wide, so
            // the picture is cropped and not squeezed.
            Assert.Equal(new Rect(0, 0, 0.25f, 1), sprite.Uv);
            Assert.Equal(new Vector2(100, 100), sprite.Size);
        }
    }

    [Fact]
    public void A_sprite_names_its_number_in_the_library_so_the_backend_can_draw_it_and_a_missing_one_is_reported_once()
    {
        var (ui, image) = Dial(ImageShape.Circle, 1, FillMethod.None);
        using (ui)
        {
            image.Sprite = "Knob";
            Assert.Equal(-1, Assert.Single(Commands(ui.Draw())).SpriteId);
            // A second drawing with the sprite still missing must not add another log line.
            _ = ui.Draw();
            Assert.Single(ui.World.Log.Lines, l => l.Text.Contains("'Knob'"));

            // Knob is painted second and so gets number 1, counting from 0. The next drawing finds
            // it, so an earlier miss must not be remembered as final.
            var library = ui.World.Services.Get<SpriteLibrary>();
            library.Paint("Other", new Vector2(2, 2), d => d.Circle(new Vector2(1, 1), 1));
            library.Paint("Knob", new Vector2(2, 2), d => d.Circle(new Vector2(1, 1), 1));
            Assert.Equal(1, Assert.Single(Commands(ui.Draw())).SpriteId);
        }
    }
}
