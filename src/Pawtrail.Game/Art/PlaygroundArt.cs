/*
 * Draws four small sprites of one critter and stores them in the sprite library under the four
 * name constants. Paint picks the numbers for each frame, and Critter turns them into shapes, so
 * the frames differ only in squash and twirl. The shapes are laid down back to front: sparkles,
 * body, belly, face.
 */
using System.Numerics;
using Pawtrail.Engine.Rendering;

namespace Pawtrail.Game.Art;

/// <summary>A little round critter with two clips (hop and twirl) for trying out animators.</summary>
internal static class PlaygroundArt
{
    public const string CritterHop0 = "playground/critter-hop-0";
    public const string CritterHop1 = "playground/critter-hop-1";
    public const string CritterTwirl0 = "playground/critter-twirl-0";
    public const string CritterTwirl1 = "playground/critter-twirl-1";

    private static readonly Color Ink = new(0.30f, 0.22f, 0.18f);
    private static readonly Color Body = new(0.98f, 0.72f, 0.45f);
    private static readonly Color Belly = new(1f, 0.90f, 0.74f);
    private static readonly Color Cheek = new(0.96f, 0.55f, 0.55f, 0.7f);

    public static void Paint(SpriteLibrary library)
    {
        var size = new Vector2(1.2f, 1.2f);
        library.Paint(CritterHop0, size, d => Critter(d, squash: 1f, twirl: 0), Sprite.BottomCenterPivot);
        library.Paint(CritterHop1, size, d => Critter(d, squash: 0.82f, twirl: 0), Sprite.BottomCenterPivot);
        library.Paint(CritterTwirl0, size, d => Critter(d, squash: 1f, twirl: 1), Sprite.BottomCenterPivot);
        library.Paint(CritterTwirl1, size, d => Critter(d, squash: 1f, twirl: 2), Sprite.BottomCenterPivot);
    }

    private static void Critter(VectorDrawing d, float squash, int twirl)
    {
        // Width grows by the square root of what height loses. At squash 0.82 the radii become
        // about 0.53 and 0.39, so the hop frame looks flattened and still fits the 1.2 canvas.
        var r = new Vector2(0.48f / MathF.Sqrt(squash), 0.48f * squash);
        // The centre follows the vertical radius, which keeps the body's lowest point at 0.04
        // however squashed it is, so the feet do not jump between hop frames.
        var c = new Vector2(0.6f, r.Y + 0.04f);
        if (twirl > 0)
        {
            // A ribbon of sparkles around the critter while it twirls.
            var angle = twirl == 1 ? 20f : 65f;
            d.Star(c + new Vector2(-0.42f, 0.38f), 5, 0.11f, 0.05f, angle).Fill(new Color(1f, 0.86f, 0.35f)).Outline(Ink, 0.015f);
            d.Star(c + new Vector2(0.44f, 0.30f), 5, 0.08f, 0.035f, -angle).Fill(new Color(1f, 0.86f, 0.35f)).Outline(Ink, 0.015f);
        }
        d.Ellipse(c, r).Fill(new Vector2(0, c.Y + r.Y), Body, new Vector2(0, c.Y - r.Y), new Color(0.93f, 0.58f, 0.34f)).Outline(Ink, 0.035f);
        d.Ellipse(c + new Vector2(0, -0.16f * squash), new Vector2(0.28f, 0.22f * squash)).Fill(Belly).NoOutline();
        // The second twirl frame glances the other way by moving both eyes, while cheeks and mouth
        // stay put.
        var look = twirl == 2 ? -0.05f : 0.05f;
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = c + new Vector2(side * 0.16f + look, 0.10f * squash);
            d.Ellipse(eye, new Vector2(0.055f, 0.075f)).Fill(Ink).NoOutline();
            d.Circle(eye + new Vector2(0.018f, 0.025f), 0.018f).Fill(Color.White).NoOutline();
            d.Ellipse(c + new Vector2(side * 0.30f, -0.02f), new Vector2(0.07f, 0.045f)).Fill(Cheek).NoOutline();
        }
        d.Arc(c + new Vector2(0, -0.02f * squash), 0.07f, 200, 340).Stroke(Ink, 0.03f);
    }
}
