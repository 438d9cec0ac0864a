using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Guidance;

/// <summary>On the boy: hands the lines his trigger areas give him to his bubble.</summary>
public sealed class SpeechBubbleNotifier : Component
{
    public SpeechBubbleTextCtrl? speechBubble;

    public void Show(string text)
    {
        if (speechBubble.Exists()) speechBubble!.Show(text);
        else Log.Warning($"{this} has no speech bubble to say \"{text}\".");
    }
}
