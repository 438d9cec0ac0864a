using System.Globalization;
using System.Numerics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.UI;

/// <summary>
/// A line (or lines, split at '\n') of text placed in its rectangle by its alignment: left, centre or
/// right edge, top, middle or bottom. It takes no pointers unless made a raycast target, so that labels
/// never stand between a finger and their button.
/// </summary>
public sealed class Text : UIGraphic
{
    private string _text = "";
    private int _shownNumber;
    private bool _showsNumber;

    public Text() => RaycastTarget = false;

    /// <summary>The string shown. Setting the string it already shows changes nothing, so it may be set every frame.</summary>
    [SerializeField]
    public string TextString
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            _showsNumber = false;
        }
    }

    /// <summary>Line height in pixels.</summary>
    [SerializeField]
    public float FontSize { get; set; } = 36;

    [SerializeField]
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    [SerializeField]
    public TextVerticalAlignment VerticalAlignment { get; set; } = TextVerticalAlignment.Middle;

    [SerializeField]
    public bool Bold { get; set; }

    /// <summary>Shows a whole number; the string is only made again when the number changes.</summary>
    public void SetNumber(int value)
    {
        if (_showsNumber && value == _shownNumber) return;
        _text = value.ToString(CultureInfo.InvariantCulture);
        _shownNumber = value;
        _showsNumber = true;
    }

    /// <summary>Sets the alpha, keeping red, green and blue.</summary>
    public void SetAlpha(float alpha) => Color = Color with { A = alpha };

    protected internal override void Draw(UiDrawContext ui)
    {
        if (_text.Length == 0 || FontSize <= 0) return;
        var r = ui.Rect;
        var x = Alignment switch
        {
            TextAlignment.Left => r.X,
            TextAlignment.Right => r.X + r.Width,
            _ => r.X + r.Width * 0.5f,
        };
        var y = VerticalAlignment switch
        {
            TextVerticalAlignment.Top => r.Y + r.Height,
            TextVerticalAlignment.Bottom => r.Y,
            _ => r.Y + r.Height * 0.5f,
        };
        var color = Multiply(Multiply(Color, StateTint), ui.Tint);
        ui.List.AddText(_text, ui.ToList(new Vector2(x, y)), FontSize * ui.Scale.Y, color, Alignment, VerticalAlignment,
            ui.Rotation, Bold ? FontStyle.Bold : FontStyle.Regular);
    }
}
