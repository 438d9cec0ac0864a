using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Settings;

/// <summary>Shows or hides a group of UI images by their alpha alone: hidden, they still take pointers.</summary>
public sealed class ImageCheck : Component
{
    public Image[] ImagePool = [];

    public void ImageChecking(bool b)
    {
        foreach (var image in ImagePool)
            if (image.Exists()) image.SetAlpha(b ? 1 : 0);
    }
}
