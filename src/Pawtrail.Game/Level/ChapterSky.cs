using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Loop;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Level;

/// <summary>
/// Gives a chapter its own light: while the chapter is in the scene, the sky and the sun that ride with
/// the main camera (its children "Sky" and "Sun") show this chapter's paint, and the sun stands where
/// the chapter puts it, and the actors (the boy, the dog, the ball and the monsters) stand in
/// the chapter's <see cref="light"/>. The scene's own sky and the daylight come back when the chapter goes; a chapter cloned in while
/// the last one is still on its way out takes the sky over from it, scene's sky to give back and all.
/// </summary>
public sealed class ChapterSky : Component, IContentBound, ISpriteUser
{
    [SpriteName] public string sky = "";
    [SpriteName] public string sun = "";

    /// <summary>The sun's place in the view, from the camera's centre, in units.</summary>
    public Vector2 sunPosition;

    /// <summary>
    /// The light on the actors, multiplied into their paint: a dusk chapter's characters in dusk colours.
    /// White is daylight, as painted; the scenery takes the chapter's colours from its own tints.
    /// </summary>
    public Color light = Color.White;

    private const string SkyName = "Sky";
    private const string SunName = "Sun";

    private SpriteRenderer? _sky;
    private SpriteRenderer? _sun;
    private string _sceneSky = "";
    private string _sceneSun = "";
    private Vector3 _sceneSunAt;

    protected override void OnEnabled()
    {
        var camera = World.FindWithTag(Tags.MainCamera);
        if (camera is null) return;
        _sky = camera.Transform.Find(SkyName)?.GameObject.GetComponent<SpriteRenderer>();
        _sun = camera.Transform.Find(SunName)?.GameObject.GetComponent<SpriteRenderer>();
        var before = World.FindObjectsOfType<ChapterSky>().FirstOrDefault(c => c != this && c.Holds(_sky, _sun));
        if (before is not null)
        {
            (_sceneSky, _sceneSun, _sceneSunAt) = (before._sceneSky, before._sceneSun, before._sceneSunAt);
            before._sky = null;
            before._sun = null;
        }
        else
        {
            _sceneSky = _sky?.Sprite ?? "";
            _sceneSun = _sun?.Sprite ?? "";
            _sceneSunAt = _sun?.Transform.LocalPosition ?? Vector3.Zero;
        }
        if (_sky is not null) _sky.Sprite = sky;
        if (_sun is not null)
        {
            _sun.Sprite = sun;
            _sun.Transform.LocalPosition = new Vector3(sunPosition, _sceneSunAt.Z);
        }
        Light(World, light);
    }

    protected override void OnDisabled()
    {
        if (_sky.Exists()) _sky!.Sprite = _sceneSky;
        if (_sun.Exists())
        {
            _sun!.Sprite = _sceneSun;
            _sun.Transform.LocalPosition = _sceneSunAt;
        }
        _sky = null;
        _sun = null;
        // A chapter cloned in while this one leaves has lit the actors already: leave them in its light.
        var next = World.FindObjectsOfType<ChapterSky>().FirstOrDefault(c => c != this);
        Light(World, next?.light ?? Color.White);
    }

    /// <summary>Puts every actor of the scene, shown or not yet, in <paramref name="colour"/>.</summary>
    private static void Light(World world, Color colour)
    {
        // The actors go by the tags and names the game already knows them by: the boy, the ball and the
        // monsters by tag, the dog by name, the fish by what it says of itself. What is walked on (a
        // bridge's planks) is scenery, in its own tints.
        foreach (var sprite in world.FindObjectsOfType<SpriteRenderer>(includeInactive: true))
            if (IsActor(sprite.GameObject)) sprite.Light = colour;
    }

    private static bool IsActor(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var o = t.GameObject;
            if (o.Tag == Tags.Background) return false;
            if (o.Tag is Tags.Player or Tags.Ball or Tags.Monster || o.Name == ObjectNames.Dog) return true;
            if (o.GetComponent<IChapterLitActor>() is not null) return true;
        }
        return false;
    }

    /// <summary>The chapter's sky and sun are drawn as large as the scene's own, on the camera's pieces.</summary>
    void ISpriteUser.AddSpriteNeeds(SpriteNeeds needs)
    {
        var camera = needs.World?.FindWithTag(Tags.MainCamera);
        var skyPart = camera?.Transform.Find(SkyName)?.GameObject.GetComponent<SpriteRenderer>();
        var sunPart = camera?.Transform.Find(SunName)?.GameObject.GetComponent<SpriteRenderer>();
        if (skyPart is not null) needs.AddFor(skyPart, sky);
        else needs.AddFor(this, sky);
        if (sunPart is not null) needs.AddFor(sunPart, sun);
        else needs.AddFor(this, sun);
    }

    private bool Holds(SpriteRenderer? skyPart, SpriteRenderer? sunPart)
        => (_sky is not null && _sky == skyPart) || (_sun is not null && _sun == sunPart);

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (string.IsNullOrEmpty(sky)) issues.Error(nameof(sky), "a chapter's sky needs a sprite");
        if (string.IsNullOrEmpty(sun)) issues.Error(nameof(sun), "a chapter's sun needs a sprite");
        if (!float.IsFinite(sunPosition.X) || !float.IsFinite(sunPosition.Y))
            issues.Error(nameof(sunPosition), $"sunPosition must be finite, not {sunPosition}");
    }
}
