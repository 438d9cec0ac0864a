namespace Pawtrail.Engine.Scene;

/// <summary>
/// A string member that names a sprite (or, on a list or array of strings, each element does). Content
/// naming a sprite outside <see cref="Content.ContentLibrary.SpriteNames"/> is an error at that value; an empty
/// name means none and is always fine.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SpriteNameAttribute : Attribute;

/// <summary>A string member that names a sound, checked against <see cref="Content.ContentLibrary.SoundNames"/> like <see cref="SpriteNameAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SoundNameAttribute : Attribute;

/// <summary>A string member that names a scene: content naming one the content folder has no file for is an error at that value.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneNameAttribute : Attribute;
