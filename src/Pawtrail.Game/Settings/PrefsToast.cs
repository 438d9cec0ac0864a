using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Settings;

/// <summary>
/// A short line low on the screen, above the title's prompt, that tells the player something about their saved game (the
/// settings were restored from the backup), then fades. Made in code on the scene's canvas, so any scene
/// can show it; it counts real seconds, so an open settings panel does not hold it.
/// </summary>
public sealed class PrefsToast : Component
{
    public float shownFor = 5f;
    public float fadeFor = 0.8f;

    private float _age;
    private Image? _card;
    private Text? _text;

    /// <summary>Shows <paramref name="message"/> on the active scene's first screen canvas; nothing when it has none.</summary>
    public static PrefsToast? Show(World world, string message)
    {
        var canvas = world.FindObjectsOfType<Canvas>().FirstOrDefault(static c => c.IsScreenSpace);
        if (canvas is null) return null;
        var go = world.CreateObject("Prefs Toast", canvas.GameObject.Transform);
        var rect = go.AddComponent<UIRect>();
        rect.Size = new Vector2(1080, 84);
        rect.AnchoredPosition = new Vector2(0, -330);
        var card = go.AddComponent<Image>();
        card.Shape = ImageShape.RoundedRectangle;
        card.CornerRadius = 42;
        card.Color = Hex("#fff7e8f0");
        card.OutlineColor = Hex("#4a3428");
        card.OutlineWidth = 4;
        card.ShadowOffset = new Vector2(0, -8);
        card.RaycastTarget = false;
        var line = world.CreateObject("Text", go.Transform);
        line.AddComponent<UIRect>().Size = new Vector2(1020, 60);
        var text = line.AddComponent<Text>();
        text.TextString = message;
        text.FontSize = 34;
        text.Color = Hex("#5b4636");
        var toast = go.AddComponent<PrefsToast>();
        toast._card = card;
        toast._text = text;
        return toast;
    }

    private static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : Color.White;

    protected override void OnUpdate()
    {
        // The first frames of a scene can be long while its pictures are made: they must not use the message up unseen.
        _age += MathF.Min(Time.UnscaledDeltaTime, 0.1f);
        var alpha = Math.Clamp((shownFor + fadeFor - _age) / fadeFor, 0f, 1f);
        if (_card.Exists()) _card!.Color = _card.Color with { A = 0.94f * alpha };
        if (_text.Exists()) _text!.SetAlpha(alpha);
        if (_age >= shownFor + fadeFor) World.Destroy(GameObject);
    }
}
