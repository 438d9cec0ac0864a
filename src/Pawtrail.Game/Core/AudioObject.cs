using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Core;

/// <summary>One row of a scene's clip table: a sound's name, its clip and its own volume.</summary>
[Serializable]
public sealed class AudioObject
{
    /// <summary>The name callers ask for, matched exactly (ordinal, case-sensitive): one of the sounds the game plays.</summary>
    [SoundName] public string poolItemName = "";

    public AudioClip? clip;

    /// <summary>The clip's own loudness, 0 to 1, before the music or effects factor.</summary>
    public float volume = 0.5f;
}
