/*
 * Finds a regular and a bold font file, rasterises each into a raylib font, and hands both out
 * with the paths they came from. Load is the way in: for each weight Find picks a path, asking
 * fc-match first and a fixed list second, and TryLoad turns it into a font or null. A font that
 * cannot be had is not an error: bold falls back to regular, and regular to the built-in font. The
 * ownership flags set along the way tell Dispose what to unload. Loading creates textures, so both
 * Load and Dispose need raylib's window to be open.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Pawtrail.Engine.RaylibBackend;

/// <summary>
/// The fonts text is drawn with: a scalable TTF rasterised large and filtered, so that titles stay sharp,
/// found through fontconfig, then in the usual places, else raylib's small built-in font.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>
    /// Pixel height of the glyphs, and also how TryLoad recognises success: it must differ from the
    /// built-in font's base size of 10, or a failed load would pass for a good one.
    /// </summary>
    public const int BakeSize = 96;

    /// <summary>
    /// Order is priority: Find takes the first path that exists.
    /// </summary>
    private static readonly string[] s_regularPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    private static readonly string[] s_boldPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    ];

    /// <summary>
    /// True only for a font this set loaded itself. The built-in font belongs to raylib, and a bold
    /// that merely repeats the regular shares its texture, so neither may be unloaded through these
    /// flags.
    /// </summary>
    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    private FontSet(Font regular, bool ownsRegular, Font bold, bool ownsBold, string? regularPath, string? boldPath)
    {
        Regular = regular;
        Bold = bold;
        _ownsRegular = ownsRegular;
        _ownsBold = ownsBold;
        RegularPath = regularPath;
        BoldPath = boldPath;
    }

    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>Null when the built-in font is used.</summary>
    public string? RegularPath { get; }
    /// <summary>
    /// Equals RegularPath when regular stands in for bold.
    /// </summary>
    public string? BoldPath { get; }

    /// <summary>Loads the fonts; anything that had to fall back is described in <paramref name="notes"/>.</summary>
    public static FontSet Load(List<string> notes)
    {
        var codepoints = Codepoints();
        var regularPath = Find("DejaVu Sans", s_regularPaths);
        var regular = TryLoad(regularPath, codepoints, notes);
        if (regular is null)
        {
            notes.Add("No TTF font could be loaded; text uses raylib's built-in font and will look blurry when large.");
            var builtIn = Raylib.GetFontDefault();
            return new FontSet(builtIn, false, builtIn, false, null, null);
        }
        var boldPath = Find("DejaVu Sans:bold", s_boldPaths);
        // fc-match answers with the nearest font it has, so the bold pattern can yield the regular
        // file; the same path is not rasterised twice.
        var bold = boldPath == regularPath ? null : TryLoad(boldPath, codepoints, notes);
        return bold is null
            ? new FontSet(regular.Value, true, regular.Value, false, regularPath, regularPath)
            : new FontSet(regular.Value, true, bold.Value, true, regularPath, boldPath);
    }

    private static Font? TryLoad(string? path, int[] codepoints, List<string> notes)
    {
        // No path adds no note here: Load reports a missing regular itself, and a missing bold
        // quietly becomes regular.
        if (path is null) return null;
        var font = Raylib.LoadFontEx(path, BakeSize, codepoints, codepoints.Length);
        // LoadFontEx hands back the built-in font when it cannot read the file; its size gives it away.
        if (font.BaseSize != BakeSize || font.GlyphCount == 0)
        {
            notes.Add($"Font '{path}' could not be loaded (got a {font.BaseSize}px font instead).");
            return null;
        }
        // Text is rarely drawn at exactly 96 px; at 48, say, the glyphs are halved, and filtering
        // smooths that.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static string? Find(string pattern, string[] fallbacks)
    {
        var matched = FontConfigMatch(pattern);
        // The match may be another family or a format other than TTF or OTF, hence the extension
        // check before it is preferred to the list.
        if (matched is not null && File.Exists(matched) && IsTrueType(matched)) return matched;
        foreach (var path in fallbacks)
            if (File.Exists(path)) return path;
        return null;
    }

    private static bool IsTrueType(string path)
        => path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    private static string? FontConfigMatch(string pattern)
    {
        // A missing fc-match makes Process.Start throw Win32Exception; like a non-zero exit or
        // empty output, that ends as null and sends Find to its list.
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            // Passed as one list item, so the space in "DejaVu Sans:bold" does not split it.
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 && output.Length > 0 ? output.Trim() : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig on this system
        }
    }

    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A, and the typographic punctuation a story uses.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        // 95 characters here, 224 in the next range and 13 picked ones make 332 glyphs; the
        // control codes 127 to 159 are skipped. A character outside the set has no glyph, so new
        // story text may need it extended.
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 383; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2665, 0x2605]);
        return [.. list];
    }

    public void Dispose()
    {
        if (_ownsRegular) Raylib.UnloadFont(Regular);
        if (_ownsBold) Raylib.UnloadFont(Bold);
    }
}
