using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Core;

/// <summary>Holds the place of a sound switch on the settings panel; it does nothing yet.</summary>
public sealed class SoundOnOffSetting : Component;
