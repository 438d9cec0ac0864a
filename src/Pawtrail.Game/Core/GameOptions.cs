using Pawtrail.Engine.Loop;

namespace Pawtrail.Game.Core;

/// <summary>
/// The player's comfort and presentation choices beyond the panel's joystick, skills and volumes: how hard
/// the camera shakes, how fast speech bubbles type, larger text, captions for the sounds that mean
/// something, on-screen controls kept while a pad or the keys are in use, whole-number scaling, and
/// whether all of this (and the panel's own choices) is remembered across scenes and runs.
/// <para>
/// Every default plays the game exactly as authored. A service of the world, made on first use and kept
/// for the world's life, so a scene load keeps the choices; whatever stores them writes only when
/// <see cref="RememberSettings"/> is on.
/// </para>
/// </summary>
public sealed class GameOptions
{
    private float _shake = 1f;
    private float _textSpeed = 1f;
    private bool _remember, _largeText, _captions, _keepControls, _wholeScaling;

    public static GameOptions Of(World world) => world.Services.Get<GameOptions>();

    /// <summary>Bumped by every change, so that a reader can notice one without comparing every field.</summary>
    public int Revision { get; private set; }

    /// <summary>Keep the panel's choices and these across scenes and runs; off, each scene starts from its authored values.</summary>
    public bool RememberSettings { get => _remember; set => Change(ref _remember, value); }

    /// <summary>0 to 1: every camera shake's power is scaled by it.</summary>
    public float ShakeStrength { get => _shake; set => Change(ref _shake, Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f)); }

    /// <summary>How fast speech bubbles show their text, 1 as authored (0.5 to 2).</summary>
    public float TextSpeed { get => _textSpeed; set => Change(ref _textSpeed, Math.Clamp(float.IsFinite(value) ? value : 1f, 0.5f, 2f)); }

    public bool LargeText { get => _largeText; set => Change(ref _largeText, value); }

    /// <summary>Captions for the bark, a monster's reveal, the siren, the bridge, the door and the helper's hint, and an arrow to a sensed monster off screen.</summary>
    public bool Captions { get => _captions; set => Change(ref _captions, value); }

    /// <summary>The on-screen joystick and buttons stay when a pad or the keys are in use instead of fading out.</summary>
    public bool KeepOnScreenControls { get => _keepControls; set => Change(ref _keepControls, value); }

    /// <summary>The frame is scaled to the window by whole numbers only, for crisp pixels.</summary>
    public bool WholeNumberScaling { get => _wholeScaling; set => Change(ref _wholeScaling, value); }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Revision++;
    }
}
