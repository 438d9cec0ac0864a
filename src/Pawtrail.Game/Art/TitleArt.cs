using System.Numerics;
using Pawtrail.Engine.Rendering;
using static Pawtrail.Game.Art.ArtKit;

namespace Pawtrail.Game.Art;

/// <summary>
/// The title's own pieces, sized in UI pixels: the ribbon the game's name sits on, a paw print (the logo's
/// trail, the progress bar's marker), a star for the stage-clear screen and the album's padlock. The scenes
/// around them are built from the chapters' own sprites.
/// </summary>
public static class TitleArt
{
    public const string Ribbon = "ui/title-ribbon";
    public const string Paw = "ui/paw";
    public const string Star = "ui/star";
    public const string Lock = "ui/lock";
    public const string Marker = "ui/progress-marker";

    public static readonly IReadOnlyList<string> Names = [Ribbon, Paw, Star, Lock, Marker];

    public static readonly Vector2 RibbonSize = new(1100, 300);

    private static readonly Color RibbonColor = Hex("#f08a55");
    private static readonly Color Cream = Hex("#fff3da");

    public static void Paint(SpriteLibrary library)
    {
        library.Paint(Ribbon, RibbonSize, RibbonShape);
        library.Paint(Paw, new Vector2(100, 100), d => PawShape(d, Color.White, Ink));
        library.Paint(Star, new Vector2(100, 100), StarShape);
        library.Paint(Lock, new Vector2(100, 120), LockShape);
        library.Paint(Marker, new Vector2(96, 118), MarkerShape);
    }

    /// <summary>A banner with folded tails, its middle a cream band for the name.</summary>
    private static void RibbonShape(VectorDrawing d)
    {
        var w = RibbonSize.X;
        var h = RibbonSize.Y;
        var dark = Shade(RibbonColor, 0.22f);
        // The tails, behind, each notched.
        foreach (var side in new[] { -1f, 1f })
        {
            var x0 = w / 2 + side * (w / 2 - 130);
            var x1 = w / 2 + side * (w / 2 - 6);
            d.Polygon(new Vector2(x0, h * 0.22f), new Vector2(x1, h * 0.22f), new Vector2(x1 - side * 50, h * 0.42f), new Vector2(x1, h * 0.62f), new Vector2(x0, h * 0.62f))
                .Fill(dark).Outline(Ink, 6);
        }
        // The front band, gently arched.
        var left = 90f;
        var right = w - 90f;
        d.Path(new Vector2(left, h * 0.36f))
            .QuadTo(new Vector2(w / 2, h * 0.20f), new Vector2(right, h * 0.36f))
            .LineTo(new Vector2(right, h * 0.86f))
            .QuadTo(new Vector2(w / 2, h * 0.70f), new Vector2(left, h * 0.86f))
            .Close().Fill(new Vector2(0, h), Tint(RibbonColor, 0.15f), new Vector2(0, 0), RibbonColor).Outline(Ink, 6);
        d.Path(new Vector2(left + 26, h * 0.44f))
            .QuadTo(new Vector2(w / 2, h * 0.29f), new Vector2(right - 26, h * 0.44f))
            .LineTo(new Vector2(right - 26, h * 0.78f))
            .QuadTo(new Vector2(w / 2, h * 0.62f), new Vector2(left + 26, h * 0.78f))
            .Close().Fill(Cream).Outline(Hex("#f6b26b"), 4);
        // Stitches along the band's edges.
        for (var i = 0; i <= 20; i++)
        {
            var t = i / 20f;
            var x = left + 12 + (right - left - 24) * t;
            var arch = 4 * t * (1 - t);
            d.Circle(new Vector2(x, h * 0.81f - arch * h * 0.08f + 10), 3).Fill(Color.White with { A = 0.7f });
        }
    }

    /// <summary>A paw print: a round pad and four toes, in a 100-pixel box.</summary>
    internal static void PawShape(VectorDrawing d, Color fill, Color ink)
    {
        var pad = new Vector2(50, 38);
        d.Path(pad + new Vector2(-26, -6))
            .CubicTo(pad + new Vector2(-28, 22), pad + new Vector2(28, 22), pad + new Vector2(26, -6))
            .CubicTo(pad + new Vector2(24, -26), pad + new Vector2(-24, -26), pad + new Vector2(-26, -6))
            .Close().Fill(fill).Outline(ink, 5);
        foreach (var (x, y, tilt) in new[] { (-31f, 28f, 25f), (-12f, 44f, 8f), (12f, 44f, -8f), (31f, 28f, -25f) })
            d.Ellipse(pad + new Vector2(x, y), new Vector2(10, 13), tilt).Fill(fill).Outline(ink, 5);
    }

    private static void StarShape(VectorDrawing d)
    {
        var c = new Vector2(50, 50);
        d.Star(c, 5, 44, 21).Fill(c + new Vector2(0, 44), Hex("#ffe58a"), c - new Vector2(0, 44), Hex("#f7b93c")).Outline(Ink, 5);
        Shine(d, c + new Vector2(-10, 14), new Vector2(9, 5), 0.8f, 30);
    }

    private static void LockShape(VectorDrawing d)
    {
        d.Path(new Vector2(28, 58)).LineTo(new Vector2(28, 78)).CubicTo(new Vector2(28, 112), new Vector2(72, 112), new Vector2(72, 78)).LineTo(new Vector2(72, 58))
            .Stroke(Ink, 18).Cap(LineCap.Round);
        d.Path(new Vector2(28, 58)).LineTo(new Vector2(28, 78)).CubicTo(new Vector2(28, 112), new Vector2(72, 112), new Vector2(72, 78)).LineTo(new Vector2(72, 58))
            .Stroke(Hex("#d9d2e6"), 8).Cap(LineCap.Round);
        d.RoundedRect(new Vector2(50, 36), new Vector2(78, 62), 14).Fill(new Vector2(0, 66), Hex("#f7cb45"), new Vector2(0, 6), Hex("#e0a52e")).Outline(Ink, 5);
        d.Circle(new Vector2(50, 42), 8).Fill(Ink);
        d.Rect(new Vector2(50, 30), new Vector2(6, 16)).Fill(Ink);
    }

    /// <summary>The bar's marker: a round badge with a paw, on a little stem that points at the bar.</summary>
    private static void MarkerShape(VectorDrawing d)
    {
        var c = new Vector2(48, 66);
        d.Polygon(new Vector2(34, 30), new Vector2(62, 30), new Vector2(48, 4)).Fill(Hex("#f08a55")).Outline(Ink, 5);
        d.Circle(c, 42).Fill(c + new Vector2(0, 42), Hex("#ffb27a"), c - new Vector2(0, 42), Hex("#f08a55")).Outline(Ink, 5);
        d.Circle(c, 35).NoFill().Outline(Color.White with { A = 0.8f }, 5);
        d.Group(Matrix3x2.CreateTranslation(-50, -50) * Matrix3x2.CreateScale(0.5f) * Matrix3x2.CreateTranslation(c), g => PawShape(g, Color.White, Ink));
    }
}
