using System.Numerics;

namespace Pawtrail.Engine.Rendering;

/// <summary>Raw pixels: red, green, blue, alpha bytes (straight alpha), rows from the top.</summary>
public sealed class RgbaImage
{
    public RgbaImage(int width, int height)
        : this(width, height, new byte[checked(Math.Max(0, width) * Math.Max(0, height) * 4)]) { }

    public RgbaImage(int width, int height, byte[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"A {width} × {height} image needs {width * height * 4} bytes, not {pixels.Length}.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public Color this[int x, int y]
    {
        get
        {
            var i = Index(x, y);
            return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
        }
        set
        {
            var i = Index(x, y);
            Pixels[i] = ToByte(value.R);
            Pixels[i + 1] = ToByte(value.G);
            Pixels[i + 2] = ToByte(value.B);
            Pixels[i + 3] = ToByte(value.A);
        }
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width} × {Height} image.");
        return (y * Width + x) * 4;
    }

    private static byte ToByte(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);
}

/// <summary>
/// A picture by name: its size in world units, its pivot, and its art, either a <see cref="VectorDrawing"/>
/// in the sprite's own units (0..Size from the lower-left corner) or raw pixels stretched over its size.
/// The backend turns the art into a texture on first use; a sprite's art must not change after it is
/// registered (register a replacement instead).
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, Vector2 size, Vector2 pivot, VectorDrawing? drawing, RgbaImage? pixels)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A sprite needs a name.", nameof(name));
        if (!(float.IsFinite(size.X) && float.IsFinite(size.Y) && size.X > 0 && size.Y > 0))
            throw new ArgumentOutOfRangeException(nameof(size), size, $"Sprite '{name}': its size must be positive.");
        if (!(float.IsFinite(pivot.X) && float.IsFinite(pivot.Y)))
            throw new ArgumentOutOfRangeException(nameof(pivot), pivot, $"Sprite '{name}': its pivot must be a finite point.");
        Name = name;
        Size = size;
        Pivot = pivot;
        Drawing = drawing;
        Pixels = pixels;
    }

    public static readonly Vector2 CenterPivot = new(0.5f, 0.5f);
    public static readonly Vector2 BottomCenterPivot = new(0.5f, 0f);

    public string Name { get; }

    /// <summary>Width and height in world units when drawn at scale 1.</summary>
    public Vector2 Size { get; }

    /// <summary>The point placed at the object's position, 0..1 from the lower-left corner.</summary>
    public Vector2 Pivot { get; }

    public VectorDrawing? Drawing { get; }
    public RgbaImage? Pixels { get; }

    public static Sprite FromDrawing(string name, Vector2 size, VectorDrawing drawing, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(drawing);
        return new Sprite(name, size, pivot ?? CenterPivot, drawing, null);
    }

    public static Sprite FromPixels(string name, Vector2 size, RgbaImage pixels, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        return new Sprite(name, size, pivot ?? CenterPivot, null, pixels);
    }

    public override string ToString() => $"Sprite({Name}, {Size.X} × {Size.Y})";
}
