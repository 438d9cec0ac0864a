using Pawtrail.Game.Guidance;

namespace Pawtrail.Game.Remind;

/// <summary>The boy says a line in his speech bubble; the bubble types it and hides by itself.</summary>
public sealed class RA_Say : RemindAction
{
    public SpeechBubbleNotifier speaker = null!;
    public string line = "";

    public static RA_Say Create(SpeechBubbleNotifier speaker, string line) => new() { speaker = speaker, line = line };

    public override bool Execute(float dt)
    {
        speaker.Show(line);
        return false;
    }

    /// <summary>A skipped line is not said: a bubble coming up as the skip lands would only be in the way.</summary>
    public override void Finish() { }
}
