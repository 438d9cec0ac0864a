using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Rendering;

/// <summary>A line (or lines) of text in the world, anchored at its object's position.</summary>
public sealed class TextRenderer : Renderer
{
    [SerializeField]
    public string Text { get; set; } = "";

    /// <summary>Line height in the object's local units.</summary>
    [SerializeField]
    public float FontSize { get; set; } = 0.5f;

    [SerializeField]
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    [SerializeField]
    public TextVerticalAlignment VerticalAlignment { get; set; } = TextVerticalAlignment.Middle;

    [SerializeField]
    public FontStyle FontStyle { get; set; } = FontStyle.Regular;

    public override void Emit(DrawList list)
    {
        if (string.IsNullOrEmpty(Text) || FontSize <= 0) return;
        var p = WorldPlacement.Of(Transform);
        list.AddText(Text, p.Position, FontSize * MathF.Abs(p.Scale.Y), Color, Alignment, VerticalAlignment, p.Rotation, FontStyle);
    }
}
