using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Core;

/// <summary>
/// One pooled audio player. It is busy while its object is switched on and switches itself off once
/// its clip has played and stopped, which hands it back to the <see cref="MusicPool"/>.
/// </summary>
public sealed class MusicObject : Component
{
    /// <summary>The audio player on this same object.</summary>
    public AudioSource? musicPlayer;

    /// <summary>
    /// Up once playback has been seen under way. Without it a player would look finished in the frame it
    /// was started, before its position has moved.
    /// </summary>
    public bool isPlay;

    protected override void OnStart() => musicPlayer = GetComponent<AudioSource>();

    protected override void OnUpdate()
    {
        if (musicPlayer is null) return;
        if (musicPlayer.Time != 0) isPlay = true;
        if (!musicPlayer.IsPlaying && isPlay)
        {
            isPlay = false;
            GameObject.SetActive(false);
        }
    }

    /// <summary>Plays <paramref name="clip"/> from its start at <paramref name="volume"/>.</summary>
    public void Play(AudioClip? clip, float volume, bool loop)
    {
        // A clone switched on this frame has not had its first frame yet.
        musicPlayer ??= GetComponent<AudioSource>();
        if (musicPlayer is null)
        {
            Log.Error($"{GameObject.Path} has no AudioSource to play '{clip?.Name}' on.");
            return;
        }
        musicPlayer.Clip = clip;
        musicPlayer.Loop = loop;
        musicPlayer.Volume = volume;
        musicPlayer.Time = 0;
        musicPlayer.Play();
    }
}
