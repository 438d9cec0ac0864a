using System.Numerics;
using Pawtrail.Engine.Rendering;
using static Pawtrail.Game.Art.ArtKit;

namespace Pawtrail.Game.Art;

/// <summary>
/// The boy and the dog as they are remembered in the cutscenes: the same poses painted pale and cool, in a
/// soft lilac line instead of the warm ink, over a faint glow. Drawn half see-through by the cutscenes,
/// they never pass for the live pair walking beside them.
/// </summary>
public static class MemoryArt
{
    public const string BoyIdle0 = "memory/boy-idle-0";
    public const string BoyIdle1 = "memory/boy-idle-1";
    public const string BoyIdle2 = "memory/boy-idle-2";
    public const string BoyWalk0 = "memory/boy-walk-0";
    public const string BoyWalk1 = "memory/boy-walk-1";
    public const string BoyWalk2 = "memory/boy-walk-2";
    public const string BoyWalk3 = "memory/boy-walk-3";
    public const string BoyWalk4 = "memory/boy-walk-4";
    public const string BoyWalk5 = "memory/boy-walk-5";
    public const string DogIdle0 = "memory/dog-idle-0";
    public const string DogIdle1 = "memory/dog-idle-1";
    public const string DogIdle2 = "memory/dog-idle-2";
    public const string DogWalk0 = "memory/dog-walk-0";
    public const string DogWalk1 = "memory/dog-walk-1";
    public const string DogWalk2 = "memory/dog-walk-2";
    public const string DogWalk3 = "memory/dog-walk-3";
    public const string DogRun0 = "memory/dog-run-0";
    public const string DogRun1 = "memory/dog-run-1";
    public const string DogRun2 = "memory/dog-run-2";
    public const string DogRun3 = "memory/dog-run-3";
    public const string DogSit0 = "memory/dog-sit-0";
    public const string DogSit1 = "memory/dog-sit-1";
    public const string DogBark0 = "memory/dog-bark-0";
    public const string DogBark1 = "memory/dog-bark-1";

    /// <summary>Each remembered sprite beside the live one it is painted from.</summary>
    public static readonly IReadOnlyList<(string Memory, string Live)> Pairs =
    [
        (BoyIdle0, BoyArt.Idle0), (BoyIdle1, BoyArt.Idle1), (BoyIdle2, BoyArt.Idle2),
        (BoyWalk0, BoyArt.Walk0), (BoyWalk1, BoyArt.Walk1), (BoyWalk2, BoyArt.Walk2),
        (BoyWalk3, BoyArt.Walk3), (BoyWalk4, BoyArt.Walk4), (BoyWalk5, BoyArt.Walk5),
        (DogIdle0, DogArt.Idle0), (DogIdle1, DogArt.Idle1), (DogIdle2, DogArt.Idle2),
        (DogWalk0, DogArt.Walk0), (DogWalk1, DogArt.Walk1), (DogWalk2, DogArt.Walk2), (DogWalk3, DogArt.Walk3),
        (DogRun0, DogArt.Run0), (DogRun1, DogArt.Run1), (DogRun2, DogArt.Run2), (DogRun3, DogArt.Run3),
        (DogSit0, DogArt.Sit0), (DogSit1, DogArt.Sit1), (DogBark0, DogArt.Bark0), (DogBark1, DogArt.Bark1),
    ];

    public static readonly IReadOnlyList<string> Names = [.. Pairs.Select(p => p.Memory)];

    // Colours drift most of the way to a pale blue-white, keeping a hint of what they were.
    private static readonly Color Haze = Hex("#eef2ff");
    private const float Paleness = 0.62f;
    private static readonly Color MemoryLine = Hex("#9d95c4");
    private const float LineScale = 0.8f;
    private static readonly Color Glow = Hex("#f4f1ff");

    public static void Paint(SpriteLibrary library)
    {
        var boyPoses = BoyArt.Poses().ToDictionary(p => p.Name, p => p.Pose);
        var dogPoses = DogArt.Poses().ToDictionary(p => p.Name, p => p.Pose);
        foreach (var (memory, live) in Pairs)
        {
            if (boyPoses.TryGetValue(live, out var boy))
                library.Paint(memory, BoyArt.SpriteSize, d => Remembered(d, BoyArt.Pivot * BoyArt.SpriteSize, 0.55f, 0.8f, x => BoyArt.Draw(x, boy)), BoyArt.Pivot);
            else
                library.Paint(memory, DogArt.SpriteSize, d => Remembered(d, DogArt.Pivot * DogArt.SpriteSize, 0.5f, 0.32f, x => DogArt.Draw(x, dogPoses[live])), DogArt.Pivot);
        }
    }

    /// <summary>A live colour as memory paints it.</summary>
    public static Color Pale(Color c) => Color.Lerp(c, Haze with { A = c.A }, Paleness);

    private static void Remembered(VectorDrawing d, Vector2 foot, float glowWidth, float glowHeight, Action<VectorDrawing> paint)
    {
        // A faint glow the figure stands in, soft at its edge.
        var center = foot + new Vector2(0, glowHeight);
        d.Ellipse(center, new Vector2(glowWidth, glowHeight + 0.06f)).Fill(Glow with { A = 0.22f }).NoOutline();
        d.Ellipse(center, new Vector2(glowWidth * 0.8f, glowHeight * 0.85f)).Fill(Glow with { A = 0.2f }).NoOutline();
        var first = d.Shapes.Count;
        paint(d);
        var shapes = d.Shapes;
        for (var i = first; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.Gradient is { } g) s.Fill(g with { FromColor = Pale(g.FromColor), ToColor = Pale(g.ToColor) });
            else s.Fill(IsInk(s.FillColor) ? MemoryLine with { A = s.FillColor.A } : Pale(s.FillColor));
            if (s.OutlineWidth > 0) s.Outline(IsInk(s.OutlineColor) ? MemoryLine with { A = s.OutlineColor.A } : Pale(s.OutlineColor), s.OutlineWidth * LineScale);
        }
    }

    // The ink and the dark marks drawn in it (eyes, brows, mouths) turn to the soft line; other strokes pale.
    private static bool IsInk(Color c) => c.R + c.G + c.B < 1.0f;
}
