using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Remind;
using Pawtrail.Game.Tests.Player;

namespace Pawtrail.Game.Tests.Remind;

/// <summary>A bare world, current, with one empty scene loaded: actors and animators are made in code.</summary>
internal sealed class RemindStage : IDisposable
{
    public RemindStage()
    {
        World = new World();
        World.Scenes.Register("S", _ => []);
        World.Scenes.LoadNow("S");
        World.MakeCurrent();
    }

    public World World { get; }

    public void Dispose() => World.Dispose();

    /// <summary>An actor with a tinted sprite, an animator with a "Bark" trigger and an "IsMoving" bool, and an audio player.</summary>
    public RemindActor Actor(string name, float alpha = 1)
    {
        var go = World.CreateObject(name);
        var actor = go.AddComponent<RemindActor>();
        actor.spriteRenderer = go.AddComponent<SpriteRenderer>();
        actor.spriteRenderer.Color = new Color(0.2f, 0.4f, 0.6f, alpha);
        actor.animator = go.AnimatorWith(("Bark", AnimatorParameterType.Trigger), ("IsMoving", AnimatorParameterType.Bool));
        actor.audio = go.AddComponent<AudioSource>();
        return actor;
    }

    public RemindAnimator Animator() => World.CreateObject("Remind").AddComponent<RemindAnimator>();

    public static AudioClip Clip(string name) => AudioClip.FromSamples(name, new float[4410]);
}
