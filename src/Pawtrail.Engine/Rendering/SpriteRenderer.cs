using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Rendering;

/// <summary>
/// Draws a sprite of the world's <see cref="SpriteLibrary"/> by name at its object, tinted by
/// <see cref="Renderer.Color"/> (alpha included) and by the <see cref="Light"/> falling on it, and optionally mirrored about the sprite's pivot. An
/// animator on the same object sets the sprite of each frame. An unknown name draws nothing and is
/// reported once.
/// </summary>
public sealed class SpriteRenderer : Renderer, ISpriteFrameTarget
{
    private string _sprite = "";
    private SpriteLibrary? _library;
    private string? _resolvedName;
    private int _resolvedId = -1;
    private int _resolvedVersion = -1;

    /// <summary>The name of the sprite drawn; empty draws nothing.</summary>
    [SerializeField, SpriteName]
    public string Sprite
    {
        get => _sprite;
        set => _sprite = value ?? "";
    }

    /// <summary>Mirrors left to right.</summary>
    [SerializeField]
    public bool FlipX { get; set; }

    /// <summary>Mirrors top to bottom.</summary>
    [SerializeField]
    public bool FlipY { get; set; }

    /// <summary>
    /// The light on the sprite, multiplied into <see cref="Renderer.Color"/> when it is drawn; white leaves
    /// it as painted. Kept apart from the colour, which fades and flashes write, so neither undoes the other.
    /// </summary>
    public Color Light { get; set; } = Color.White;

    /// <summary>Width and height in the object's local units; zero uses the sprite's own size.</summary>
    [SerializeField]
    public Vector2 Size { get; set; }

    /// <summary>The sprite now named, or null when the name is empty or unknown.</summary>
    public Sprite? CurrentSprite
    {
        get
        {
            var id = Resolve();
            return id >= 0 ? _library![id] : null;
        }
    }

    public void ShowAnimationFrame(string spriteName) => Sprite = spriteName;

    public override void Emit(DrawList list)
    {
        if (_sprite.Length == 0) return;
        var id = Resolve();
        if (id < 0)
        {
            _library!.WarnMissing(_sprite, World.Log, this);
            return;
        }
        var sprite = _library![id];
        var p = WorldPlacement.Of(Transform);
        var size = (Size == Vector2.Zero ? sprite.Size : Size) * p.Scale;
        var flip = (FlipX ? SpriteFlip.X : SpriteFlip.None) | (FlipY ? SpriteFlip.Y : SpriteFlip.None);
        // A mirrored transform reads as a turn plus a negative y scale: one more flip top to bottom.
        if (size.Y < 0) flip ^= SpriteFlip.Y;
        if (size.X < 0) flip ^= SpriteFlip.X;
        list.AddSprite(id, sprite.Name, p.Position, Vector2.Abs(size), p.Rotation, Rect.Unit, Light == Color.White ? Color : Color * Light, flip, sprite.Pivot);
    }

    private int Resolve()
    {
        _library ??= World.Services.Get<SpriteLibrary>();
        // Names are looked up again only when the name or the library changes.
        if (!ReferenceEquals(_resolvedName, _sprite) || _resolvedVersion != _library.Version)
        {
            _resolvedName = _sprite;
            _resolvedVersion = _library.Version;
            _resolvedId = _library.IdOf(_sprite);
        }
        return _resolvedId;
    }
}
