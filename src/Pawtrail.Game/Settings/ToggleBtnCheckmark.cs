using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Settings;

/// <summary>
/// Mirrors a toggle on a marker that shows while it is off (the toggle's own checkmark shows while it is
/// on). The marker is the image on the second child of the toggle's first child, its box.
/// </summary>
public sealed class ToggleBtnCheckmark : Component
{
    public bool isToggle;

    private Toggle? _toggle;
    private Image? _checkmark;

    /// <summary>The marker found on the first frame; null before it, or when the toggle has none.</summary>
    public Image? Checkmark => _checkmark;

    protected override void OnStart()
    {
        _toggle = GetComponent<Toggle>();
        _checkmark = MarkerOf(GameObject);
        if (_toggle is null || _checkmark is null)
            Log.Warning($"{GameObject.Path}: ToggleBtnCheckmark needs a Toggle on its object and an Image on the second child of its first child.");
    }

    protected override void OnUpdate()
    {
        if (!_toggle.Exists() || !_checkmark.Exists() || _toggle!.IsOn == isToggle) return;
        // Until the toggle is first seen on, the marker keeps the visibility it was authored with.
        isToggle = _toggle.IsOn;
        _checkmark!.GameObject.SetActive(!isToggle);
    }

    /// <summary>The image on the second child of the first child of <paramref name="go"/>, or null.</summary>
    public static Image? MarkerOf(GameObject go)
    {
        var t = go.Transform;
        if (t.ChildCount < 1) return null;
        var box = t.GetChild(0);
        return box.ChildCount < 2 ? null : box.GetChild(1).GameObject.GetComponent<Image>();
    }
}
