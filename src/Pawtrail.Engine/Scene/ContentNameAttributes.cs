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

/// <summary>
/// On a field that holds template references (a list of a character's chapters): a template whose file has
/// errors does not fail the file holding the field. Its place holds a stand-in instead, an empty object
/// named after the template with a <see cref="BrokenTemplate"/> that says why, and the library warns, so
/// that one broken piece leaves the others (and whatever lists them) usable. The template's own file still
/// reports its errors wherever it is loaded and in a check of the whole folder.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class StandInForBrokenTemplatesAttribute : Attribute;

/// <summary>The stand-in's mark: the template it stands in for, and the first of its errors.</summary>
public sealed class BrokenTemplate : Component
{
    public string templateName = "";
    public string problem = "";
}

/// <summary>
/// On a member holding templates that are only ever cloned in one scene (a character's chapters, in the
/// chapter scene): a window bakes their art when that scene loads, not with every scene whose objects
/// happen to hold the list.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ClonedInSceneAttribute(string scene) : Attribute
{
    public string Scene { get; } = scene;
}

/// <summary>
/// Holds a <see cref="ClonedInSceneAttribute"/> list whose templates are cloned in one at a time (a
/// character's chapters): says which of them can be cloned in before its choice changes, so that a window
/// holds the art of those alone. When the choice changes, it calls <c>SpritePreload.Renew</c>.
/// </summary>
public interface IClonedInChoice
{
    /// <summary>Whether entry <paramref name="index"/> of the list <paramref name="member"/> may be cloned into the world's active scene soon.</summary>
    bool MayCloneSoon(string member, int index, Loop.World world);
}

