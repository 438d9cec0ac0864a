using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;

namespace Pawtrail.Engine.Rendering;

/// <summary>
/// A component that knows better than its object's scale how large it shows its sprites (a sprite sized
/// by a field, particles that grow, a picture that fills the view): it adds them itself.
/// </summary>
public interface ISpriteUser
{
    void AddSpriteNeeds(SpriteNeeds needs);
}

/// <summary>
/// Extra objects and sprites a scene may draw that no object of it reaches: templates cloned by code, art
/// named in code. One per world (<c>world.Services.Get&lt;SpritePreload&gt;()</c>), kept across loads.
/// </summary>
public sealed class SpritePreload
{
    private readonly List<GameObject> _templates = [];
    private readonly List<string> _sprites = [];

    public IReadOnlyList<GameObject> Templates => _templates;
    public IReadOnlyList<string> Sprites => _sprites;

    /// <summary>Counts the calls of <see cref="Renew"/>: a window looks at the scenes' needs again when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// What the loaded scenes can draw has changed without a load (an <see cref="IClonedInChoice"/> chose
    /// again): what is needed now is baked, and what no longer is, let go.
    /// </summary>
    public void Renew() => Version++;

    public void AddTemplate(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_templates.Contains(template)) _templates.Add(template);
    }

    /// <summary>A sprite drawn at its own size in the world.</summary>
    public void AddSprite(string name)
    {
        if (!string.IsNullOrEmpty(name) && !_sprites.Contains(name)) _sprites.Add(name);
    }
}

/// <summary>
/// Every sprite a scene can draw, each with the density it is seen at (texels per sprite unit, before any
/// rounding): what the loaded objects show, what their animations, particles and effects show, and what
/// the templates and data they name can clone in later, followed through every authored field. A window
/// bakes these while the scene loads, so that no frame of play stalls on first sight of a sprite.
/// </summary>
public sealed class SpriteNeeds
{
    private readonly Dictionary<Sprite, Vector2> _density = [];
    // Only sprites shown on the screen: the world's are counted from the camera's scale.
    private readonly Dictionary<Sprite, float> _unit = [];
    private readonly HashSet<object> _visited = new(ReferenceEqualityComparer.Instance);
    // Shared data (an animator's clips) names sprites for whichever object uses it: once per user.
    private readonly HashSet<(object, object?)> _followed = new(PairComparer.Instance);
    private Component? _context;

    public SpriteNeeds(SpriteLibrary library, float pixelsPerUnit)
    {
        Library = library ?? throw new ArgumentNullException(nameof(library));
        PixelsPerUnit = pixelsPerUnit > 0 && float.IsFinite(pixelsPerUnit) ? pixelsPerUnit : 1f;
    }

    public SpriteLibrary Library { get; }

    /// <summary>The world whose scenes are looked through, for a template that draws on a scene's objects.</summary>
    public World? World { get; init; }

    /// <summary>The main camera's scale: screen pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    public IReadOnlyDictionary<Sprite, Vector2> Densities => _density;

    /// <summary>
    /// Those the next frames are likeliest to show: needed by objects active in a loaded scene now, or by
    /// what a <see cref="ClonedInSceneAttribute"/> member holds (cloned in as the scene starts).
    /// </summary>
    public IReadOnlySet<Sprite> ShownSoon => _shownSoon;
    private readonly HashSet<Sprite> _shownSoon = [];
    private int _inClonedList;

    public int Count => _density.Count;

    /// <summary>The longest side of a baked sprite, in texels.</summary>
    public const int MaxSide = 2048;

    /// <summary>The fewest texels a baked sprite has along its longer side, however small it is seen.</summary>
    public const float MinSide = 32;

    /// <summary>
    /// The density a sprite seen at <paramref name="density"/> is baked at: rounded up in steps of √2 from
    /// <paramref name="unit"/>, the density it shows at when drawn at its own size (the camera's pixels per
    /// unit in the world, 1 on the screen), so that a zoom does not bake it over and over while a sprite
    /// drawn at its size is baked at just that; and kept between a floor and a cap on its size.
    /// </summary>
    public static float Bucket(float density, Sprite sprite, float unit = 1f)
    {
        var longest = MathF.Max(sprite.Size.X, sprite.Size.Y);
        // A floor on the texture's size, not on texels per unit: a UI sprite is measured in pixels, and a
        // per-unit floor would bake a 180-pixel button eight times over.
        return Step(density, MinSide / longest, MaxSide / longest, unit);
    }

    /// <summary>
    /// Texels per sprite unit along each side at which the sprite's texture is made: <see cref="Bucket(float, Sprite, float)"/>
    /// on each side, the cap on each side's own length.
    /// </summary>
    public static Vector2 Bucket(Vector2 density, Sprite sprite, float unit = 1f)
    {
        var longest = MathF.Max(sprite.Size.X, sprite.Size.Y);
        var floor = MinSide / longest;
        return new Vector2(Step(density.X, floor, MaxSide / sprite.Size.X, unit), Step(density.Y, floor, MaxSide / sprite.Size.Y, unit));
    }

    private static float Step(float density, float floor, float cap, float unit)
    {
        if (!(unit > 0) || !float.IsFinite(unit)) unit = 1f;
        if (!(density > floor)) density = floor;
        // A few percent over a step still counts as that step: a picture shown at exactly its size that
        // swells a little must not bake twice as large for it.
        var step = unit * MathF.Pow(2, MathF.Ceiling(MathF.Log2(density / unit) * 2 - 0.1f) / 2);
        return MathF.Min(step, cap);
    }

    /// <summary>The density a sprite is needed at along each side, or zero when the scene never shows it.</summary>
    public Vector2 DensityOf(Sprite sprite) => _density.GetValueOrDefault(sprite);

    /// <summary>
    /// The density the sprite shows at when drawn at its own size where it is needed: the camera's
    /// <see cref="PixelsPerUnit"/> in the world, 1 on the screen. Its steps are counted from there.
    /// </summary>
    public float UnitOf(Sprite sprite) => _unit.TryGetValue(sprite, out var u) ? u : PixelsPerUnit;

    /// <summary>What the world's loaded scenes (and its <see cref="SpritePreload"/>) can draw, for its main camera.</summary>
    public static SpriteNeeds Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var ppu = Camera.FindMain(world)?.PixelsPerUnit ?? Camera.ScreenHeight / (2 * Camera.DefaultOrthographicSize);
        var needs = new SpriteNeeds(world.Services.Get<SpriteLibrary>(), ppu) { World = world };
        foreach (var scene in world.Scenes.Loaded)
            foreach (var root in scene.Roots) needs.AddObject(root);
        if (world.Services.Find<SpritePreload>() is { } extra)
        {
            foreach (var t in extra.Templates) needs.AddObject(t);
            foreach (var name in extra.Sprites) needs.AddWorld(name, 1f);
        }
        return needs;
    }

    /// <summary>A sprite seen at <paramref name="density"/> texels per sprite unit (screen pixels, for the UI).</summary>
    public void Add(string? name, float density)
    {
        if (!Library.TryGet(name, out var sprite)) return;
        Add(sprite, density);
    }

    public void Add(Sprite sprite, float density) => Add(sprite, new Vector2(density));

    /// <summary>A sprite seen at different densities across and up (a picture stretched to a size of its own) in the world.</summary>
    public void Add(Sprite sprite, Vector2 density) => Add(sprite, density, onScreen: false);

    /// <summary>A sprite drawn on the screen (the UI, a screen-space renderer), <paramref name="density"/> in pixels per sprite unit.</summary>
    public void AddOnScreen(Sprite sprite, Vector2 density) => Add(sprite, density, onScreen: true);

    private void Add(Sprite sprite, Vector2 density, bool onScreen)
    {
        if (!(density.X > 0 && density.Y > 0) || !float.IsFinite(density.X) || !float.IsFinite(density.Y)) return;
        var had = _density.TryGetValue(sprite, out var old);
        _density[sprite] = had ? Vector2.Max(old, density) : density;
        // Needed both ways (rare): the larger need says whose steps it is baked in.
        if (!had || density.X > old.X || density.Y > old.Y)
        {
            if (onScreen) _unit[sprite] = 1f;
            else _unit.Remove(sprite);
        }
        if (_inClonedList > 0 || _context is Component { GameObject: { ActiveInHierarchy: true, Scene: not null } }) _shownSoon.Add(sprite);
    }

    /// <summary>A sprite drawn in the world at <paramref name="scale"/> times its own size.</summary>
    public void AddWorld(string? name, float scale) => Add(name, PixelsPerUnit * scale);

    /// <summary>A sprite drawn in the world stretched by <paramref name="scale"/> across and up.</summary>
    public void AddWorld(string? name, Vector2 scale)
    {
        if (Library.TryGet(name, out var sprite)) Add(sprite, PixelsPerUnit * scale);
    }

    /// <summary>
    /// A sprite drawn by <paramref name="component"/>'s object as the object's sprite renderer draws (its
    /// size field and its object's scale), or at the object's scale when it has none.
    /// </summary>
    /// <remarks><paramref name="grow"/>: the most the object swells beyond its scale now (a pulse, a pop).</remarks>
    public void AddFor(Component component, string? name, float grow = 1f)
    {
        if (!Library.TryGet(name, out var sprite)) return;
        if (component.GetComponent<UIGraphic>() is not null && component.GetComponent<Renderer>() is null)
        {
            var (density, inWorld) = ScreenDensity(component.GameObject, sprite);
            if (inWorld) Add(sprite, density * grow);
            else AddOnScreen(sprite, density * grow);
            return;
        }
        var k = new Vector2(ScaleOf(component.Transform) * grow);
        var renderer = component as SpriteRenderer ?? component.GetComponent<SpriteRenderer>();
        if (renderer is not null && renderer.Size is var size && size != Vector2.Zero)
            k *= Vector2.Abs(size) / sprite.Size;
        var screen = component is Renderer { IsScreenSpace: true } || component.GetComponent<Renderer>() is { IsScreenSpace: true };
        if (screen) AddOnScreen(sprite, k);
        else Add(sprite, PixelsPerUnit * k);
    }

    /// <summary>The larger of an object's world scale's two sides.</summary>
    public static float ScaleOf(Transform transform)
    {
        var s = transform.LossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    /// <summary>A UI picture fills its rectangle: its size on the screen over the sprite's; and whether it is on a canvas in the world.</summary>
    private (Vector2 Density, bool InWorld) ScreenDensity(GameObject go, Sprite sprite)
    {
        Vector2 px;
        var inWorld = false;
        if (UiLayout.TryGetScreenRect(go, out var rect)) px = rect.Size;
        else
        {
            px = UiLayout.LocalRectOf(go).Size * ScaleOf(go.Transform);
            // A canvas in the world is measured in units, seen through the camera.
            for (var t = go.Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { IsScreenSpace: false })
                {
                    px *= PixelsPerUnit;
                    inWorld = true;
                    break;
                }
        }
        var d = px / sprite.Size;
        return (d.X > 0 && d.Y > 0 ? d : Vector2.One, inWorld);
    }

    /// <summary>An object, its children and everything their authored fields name, active or not.</summary>
    public void AddObject(GameObject? go)
    {
        if (go is null || !_visited.Add(go)) return;
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++) AddComponent(comps[i]);
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) AddObject(t.GetChild(i).GameObject);
    }

    private void AddComponent(Component c)
    {
        if (!_visited.Add(c)) return;
        var before = _context;
        _context = c;
        try
        {
            if (c is ISpriteUser user) user.AddSpriteNeeds(this);
            Follow(c);
        }
        finally
        {
            _context = before;
        }
    }

    /// <summary>
    /// The authored members of an object: sprite names are needed as the current component shows them,
    /// and objects, components, data and lists are followed. A component that adds its own needs still
    /// has its references followed, but its sprite names are its own business.
    /// </summary>
    private void Follow(object target)
    {
        var own = target is ISpriteUser;
        foreach (var m in SerializedMembers.Of(target.GetType()))
        {
            object? value;
            try
            {
                value = SerializedMembers.Get(m, target);
            }
            catch (TargetInvocationException)
            {
                continue;
            }
            if (value is null) continue;
            var cloned = m.GetCustomAttribute<ClonedInSceneAttribute>();
            if (cloned is not null && World is not null
                && !string.Equals(World.Scenes.ActiveName, cloned.Scene, StringComparison.Ordinal)) continue;
            if (m.IsDefined(typeof(SpriteNameAttribute)))
            {
                if (!own && _context is not null) AddNames(value);
                continue;
            }
            if (cloned is not null) _inClonedList++;
            try
            {
                if (cloned is not null && World is not null && target is IClonedInChoice choice && value is IList entries)
                {
                    for (var i = 0; i < entries.Count; i++)
                        if (entries[i] is { } entry && choice.MayCloneSoon(m.Name, i, World)) FollowValue(entry);
                }
                else FollowValue(value);
            }
            finally
            {
                if (cloned is not null) _inClonedList--;
            }
        }
    }

    private void AddNames(object value)
    {
        if (value is string s) AddFor(_context!, s);
        else if (value is IEnumerable<string> names)
            foreach (var n in names) AddFor(_context!, n);
    }

    private void FollowValue(object value)
    {
        switch (value)
        {
            case string:
                return;
            case GameObject go:
                AddObject(go);
                return;
            case Component c:
                AddObject(c.GameObject);
                return;
            case IDictionary dict:
                foreach (var v in dict.Values)
                    if (v is not null) FollowValue(v);
                return;
            case IEnumerable items:
                if (!IsOurs(value.GetType()) && !value.GetType().IsArray && !IsCollection(value.GetType())) return;
                foreach (var v in items)
                    if (v is not null) FollowValue(v);
                return;
        }
        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(KeyValuePair<,>))
        {
            if (type.GetProperty("Value")!.GetValue(value) is { } v) FollowValue(v);
            return;
        }
        if (type.IsValueType || !IsOurs(type) || !_followed.Add((value, _context))) return;
        Follow(value);
    }

    private sealed class PairComparer : IEqualityComparer<(object, object?)>
    {
        public static readonly PairComparer Instance = new();

        public bool Equals((object, object?) a, (object, object?) b) => ReferenceEquals(a.Item1, b.Item1) && ReferenceEquals(a.Item2, b.Item2);

        public int GetHashCode((object, object?) p)
            => HashCode.Combine(RuntimeHelpers.GetHashCode(p.Item1), p.Item2 is null ? 0 : RuntimeHelpers.GetHashCode(p.Item2));
    }

    private static bool IsOurs(Type type)
        => type.Assembly.GetName().Name?.StartsWith("Pawtrail", StringComparison.Ordinal) == true;

    private static bool IsCollection(Type type)
        => type.IsGenericType && type.Namespace == "System.Collections.Generic";
}
