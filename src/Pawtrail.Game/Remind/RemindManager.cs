using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Loop;

namespace Pawtrail.Game.Remind;

/// <summary>
/// Holds one cutscene to play: a trigger hands over its animator while the boy stands in it and takes it
/// back when he leaves. A service of the current world, kept for the world's life.
/// </summary>
public sealed class RemindManager
{
    public static RemindManager Instance => World.Current.Services.Get<RemindManager>();

    public RemindAnimator? targetAnimator { get; set; }

    public void Play()
    {
        if (targetAnimator is { } animator && animator.Exists()) animator.Play();
        else World.Current.Log.Warning("RemindManager has no cutscene to play.");
    }
}
