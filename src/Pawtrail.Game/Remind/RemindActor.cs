using System.Collections;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Remind;

/// <summary>
/// A figure a cutscene acts on: its sprite is faded and flipped, its animator given parameters, its audio
/// player given sounds, and its object moved. A reference its actions never use may stay empty (the
/// camera's actor is only moved).
/// </summary>
public sealed class RemindActor : Component
{
    public SpriteRenderer? spriteRenderer;
    public Animator? animator;
    public AudioSource? audio;

    [RuntimeOnly] public bool shouldExit;

    public SpriteRenderer? GetRenderer() => spriteRenderer;
    public Animator? GetAnimator() => animator;
    public AudioSource? GetAudio() => audio;

    public void Begin()
    {
        shouldExit = false;
        StartRoutine(IEActorLoop());
    }

    public void End() => shouldExit = true;

    // Keeps the actor busy, one frame at a time, until it is told to stop.
    public IEnumerator IEActorLoop()
    {
        while (!shouldExit) yield return null;
    }
}
