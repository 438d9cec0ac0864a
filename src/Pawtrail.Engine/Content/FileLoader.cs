/*
 * Reads the parsed YAML nodes of one content file as checked C# values, gathering errors instead
 * of stopping at the first. Readers such as TryFloat, Floats and Mapping take a node and its
 * dotted path; on a bad value they record an error with line and column and return false or null,
 * so a caller can go on to the next value. Nothing is thrown until ThrowIfErrors, so it has to run
 * after the reading whose errors it should report. Quoting matters throughout: IsPlain tells 5
 * from "5", and a quoted scalar is refused as a number or a bool and isn't taken for null.
 */
using System.Globalization;
using Pawtrail.Engine.Scene;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Pawtrail.Engine.Content;

internal enum FileKind { Project, Scene, Template, Data }

/// <summary>
/// Loads one content file: builds its objects and components, then binds every authored value once all
/// of them exist, collecting every error of the file on the way.
/// </summary>
internal sealed partial class FileLoader
{
    private readonly ContentLibrary _library;
    /// <summary>
    /// Ids compare ordinally, so 'door' and 'Door' are two different keys.
    /// </summary>
    private readonly Dictionary<string, (EngineObject Target, YamlNode Node)> _ids = new(StringComparer.Ordinal);
    private readonly List<(Component Component, YamlMappingNode Node, string Path, string[] Reserved)> _pending = [];
    private readonly List<ContentError> _errors = [];
    /// <summary>
    /// Kept apart from _errors because ThrowIfErrors sorts by line and column, and positions from
    /// another file would mix meaninglessly with this file's own.
    /// </summary>
    private readonly List<ContentError> _nested = [];

    public FileLoader(ContentLibrary library, string file, FileKind kind)
    {
        _library = library;
        File = file;
        Kind = kind;
    }

    public string File { get; }
    public FileKind Kind { get; }
    public ContentLibrary Library => _library;

    /// <summary>Scene references to fill on each clone: this template's own, and those of templates it places.</summary>
    public List<SceneRefEntry> SceneRefs { get; } = [];

    /// <summary>
    /// Nested errors count too: a file with no mistake of its own still fails when one it needed
    /// did.
    /// </summary>
    public bool HasErrors => _errors.Count > 0 || _nested.Count > 0;

    public void Error(YamlNode node, string path, string message)
        => _errors.Add(new ContentError(File, (int)node.Start.Line, (int)node.Start.Column, path, message));

    /// <summary>An error here that only follows from the errors of <paramref name="cause"/> (a file).</summary>
    public void ErrorBecause(YamlNode node, string path, string message, string cause)
        => _errors.Add(new ContentError(File, (int)node.Start.Line, (int)node.Start.Column, path, message) { Cause = cause });

    public void ErrorAtTop(string message) => _errors.Add(new ContentError(File, 0, 0, "", message));

    /// <summary>Errors of another file this one needed; reported with it so the cause is in view.</summary>
    public void AddNested(IEnumerable<ContentError> errors) => _nested.AddRange(errors);

    /// <summary>
    /// These join the file's own errors and are sorted among them by position, unlike those passed
    /// to AddNested.
    /// </summary>
    public void AddSyntaxErrors(IEnumerable<ContentError> errors) => _errors.AddRange(errors);

    public void ThrowIfErrors()
    {
        if (!HasErrors) return;
        var own = _errors.OrderBy(e => e.Line).ThenBy(e => e.Column).ToList();
        // Own errors come first by position, then nested ones in the order they were added.
        // Distinct drops entries that compare equal, as when the same nested error arrives twice.
        var all = own.Concat(_nested).Distinct().ToList();
        throw new ContentException(all);
    }

    // ---- mappings ----

    internal readonly record struct Entry(string Key, YamlScalarNode KeyNode, YamlNode Value);

    /// <summary>The entries of a mapping in file order; a key that isn't a plain word is reported and skipped.</summary>
    public List<Entry> Entries(YamlMappingNode map, string path)
    {
        var list = new List<Entry>(map.Children.Count);
        foreach (var (k, v) in map.Children)
        {
            // The test is for a non-empty scalar, not for its style, so a quoted key passes as
            // well. An empty key, a sequence or a mapping used as a key is reported, and the loop
            // goes on to the remaining entries.
            if (k is YamlScalarNode { Value: { Length: > 0 } key } ks) list.Add(new Entry(key, ks, v));
            else Error(k, path, "a key must be a plain name");
        }
        return list;
    }

    /// <summary>
    /// Case counts here: looking for 'tags' doesn't find 'Tags'. Entry is a struct, so a missing
    /// key comes back as an empty nullable, not as an entry with null fields.
    /// </summary>
    public static Entry? Find(List<Entry> entries, string key)
    {
        foreach (var e in entries)
            if (e.Key == key) return e;
        return null;
    }

    /// <summary>
    /// The root path is empty and must not leave a leading dot: "" and "a" give "a", then "a" and
    /// "b" give "a.b".
    /// </summary>
    public static string Join(string path, string member) => path.Length == 0 ? member : path + "." + member;

    /// <summary>A close match for a misspelt key: same letters in another case, or one edit away.</summary>
    public static string Suggest(string key, IEnumerable<string> known)
    {
        string? best = null;
        foreach (var k in known)
        {
            if (string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) return $" (did you mean '{k}'?)";
            // The first name one edit away is only remembered, not returned, because a later name
            // that differs just in case is the better match and wins.
            if (best is null && EditDistanceAtMostOne(k, key)) best = k;
        }
        return best is null ? "" : $" (did you mean '{best}'?)";
    }

    /// <summary>One letter added, dropped or changed, or two neighbours swapped.</summary>
    private static bool EditDistanceAtMostOne(string a, string b)
    {
        if (Math.Abs(a.Length - b.Length) > 1) return false;
        if (a.Length == b.Length)
        {
            // Finds the first difference and tests for a swap there. For "tags" and "tasg" it
            // stops at 2, where 'g' and 's' are crossed and nothing follows, so they match. The
            // walk below would count that swap as two changes and refuse it.
            var first = 0;
            while (first < a.Length && a[first] == b[first]) first++;
            if (first + 1 < a.Length && a[first] == b[first + 1] && a[first + 1] == b[first]
                && string.CompareOrdinal(a, first + 2, b, first + 2, a.Length) == 0) return true;
        }
        // Walks both strings together, and at a difference skips a letter of the longer one, or of
        // both when the lengths are equal. "speed" against "sped" differs at index 3, skips the
        // second 'e', then matches 'd': one edit.
        int i = 0, j = 0, edits = 0;
        while (i < a.Length && j < b.Length)
        {
            if (a[i] == b[j]) { i++; j++; continue; }
            if (++edits > 1) return false;
            if (a.Length > b.Length) i++;
            else if (b.Length > a.Length) j++;
            else { i++; j++; }
        }
        // Letters left over at the end are edits too: "tag" against "tags" ends the loop with no
        // edits and one letter remaining, which still passes.
        return edits + (a.Length - i) + (b.Length - j) <= 1;
    }

    // ---- scalars ----

    public static bool IsPlain(YamlScalarNode s) => s.Style == ScalarStyle.Plain && (s.Tag.IsEmpty || s.Tag.IsNonSpecific);

    /// <summary>
    /// The pattern covers null and all the listed spellings, but only for a plain scalar: ~ is
    /// nothing, while "~" or "" in quotes is text.
    /// </summary>
    public static bool IsNull(YamlNode node)
        => node is YamlScalarNode s && IsPlain(s) && s.Value is null or "" or "~" or "null" or "Null" or "NULL";

    public static string Describe(YamlNode node) => node switch
    {
        YamlScalarNode s when IsNull(s) => "nothing",
        YamlScalarNode s when IsPlain(s) => $"'{s.Value}'",
        YamlScalarNode s => $"the text \"{s.Value}\"",
        YamlSequenceNode => "a sequence",
        YamlMappingNode => "a mapping",
        _ => "something else",
    };

    /// <summary>Any scalar as text; null for nothing.</summary>
    public bool TryString(YamlNode node, string path, out string? value, bool allowNull = false)
    {
        // With allowNull, success can still leave value null, so the result alone doesn't promise
        // text. Numbers and bools are taken as written: 1.0 gives "1.0".
        value = null;
        if (node is YamlScalarNode s)
        {
            if (IsNull(s))
            {
                if (allowNull) return true;
                Error(node, path, "expected a name or text, got nothing");
                return false;
            }
            value = s.Value ?? "";
            return true;
        }
        Error(node, path, $"expected a name or text, got {Describe(node)}");
        return false;
    }

    public bool TryBool(YamlNode node, string path, out bool value)
    {
        value = false;
        if (node is YamlScalarNode s && IsPlain(s))
        {
            switch (s.Value)
            {
                case "true" or "True" or "TRUE": value = true; return true;
                // value is already false here; the return value is what separates an authored
                // false from a failed read.
                case "false" or "False" or "FALSE": return true;
            }
        }
        Error(node, path, $"expected true or false, got {Describe(node)}");
        return false;
    }

    /// <summary>
    /// Infinity and NaN parse successfully here, so that TryFloat can refuse them with a message of
    /// their own. The invariant culture keeps 1.5 the same on every machine, and 1,5 is refused
    /// because group separators aren't allowed.
    /// </summary>
    public static bool TryParseDouble(string text, out double value)
    {
        switch (text)
        {
            case ".inf" or ".Inf" or ".INF" or "+.inf" or "+.Inf" or "+.INF": value = double.PositiveInfinity; return true;
            case "-.inf" or "-.Inf" or "-.INF": value = double.NegativeInfinity; return true;
            case ".nan" or ".NaN" or ".NAN": value = double.NaN; return true;
        }
        return double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
            CultureInfo.InvariantCulture, out value);
    }

    public bool TryFloat(YamlNode node, string path, out float value)
    {
        value = 0;
        if (node is YamlScalarNode s && IsPlain(s) && TryParseDouble(s.Value ?? "", out var d))
        {
            value = (float)d;
            // Tested on the double, before the float range check, so .inf isn't reported as merely
            // too large and .nan, which IsInfinity would miss, is caught.
            if (!double.IsFinite(d))
            {
                value = 0;
                Error(node, path, NotFinite(s.Value));
                return false;
            }
            // A finite double can still overflow the cast: 1e39 is beyond the float maximum of
            // about 3.4e38 and becomes infinity.
            if (float.IsInfinity(value))
            {
                value = 0;
                Error(node, path, $"{s.Value} is out of range for a float");
                return false;
            }
            return true;
        }
        Error(node, path, $"expected a number, got {Describe(node)}");
        return false;
    }

    /// <summary>
    /// Why <c>.nan</c> and <c>.inf</c> are refused: a position, a size or a speed of either spreads through
    /// the physics and puts whatever touches it nowhere.
    /// </summary>
    internal static string NotFinite(string? text) => $"{text} is not a finite number (every number in content is)";

    public bool TryInt(YamlNode node, string path, out int value)
    {
        value = 0;
        // Parsing as long lets 3000000000 be reported as out of range instead of as not a number.
        // Digits beyond even a long fall through to the last error, as do 1.0 and 1e3.
        if (node is YamlScalarNode s && IsPlain(s) && long.TryParse(s.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l))
        {
            if (l is < int.MinValue or > int.MaxValue)
            {
                Error(node, path, $"{s.Value} is out of range for an int");
                return false;
            }
            value = (int)l;
            return true;
        }
        Error(node, path, $"expected a whole number, got {Describe(node)}");
        return false;
    }

    /// <summary>A sequence of <paramref name="min"/> to <paramref name="max"/> numbers.</summary>
    public float[]? Floats(YamlNode node, string path, int min, int max, string shape)
    {
        if (node is not YamlSequenceNode seq)
        {
            Error(node, path, $"expected {shape}, got {Describe(node)}");
            return null;
        }
        // Both bounds are inclusive; pass the same number twice to demand an exact count.
        if (seq.Children.Count < min || seq.Children.Count > max)
        {
            Error(node, path, $"expected {shape}, got {seq.Children.Count} numbers");
            return null;
        }
        var result = new float[seq.Children.Count];
        // &= doesn't short-circuit, so TryFloat runs on each element and every bad one gets its
        // own error, with a path such as "a[1]". One failure makes the whole result null, so no
        // half-read array gets out.
        var ok = true;
        for (var i = 0; i < result.Length; i++)
            ok &= TryFloat(seq.Children[i], $"{path}[{i}]", out result[i]);
        return ok ? result : null;
    }

    /// <summary>
    /// A null result means the error is already recorded, so the caller only needs to skip the
    /// value. A key with nothing after it is a null scalar and is refused, not read as an empty
    /// mapping.
    /// </summary>
    public YamlMappingNode? Mapping(YamlNode node, string path, string what)
    {
        if (node is YamlMappingNode m) return m;
        Error(node, path, $"expected {what}, got {Describe(node)}");
        return null;
    }

    /// <summary>
    /// An empty sequence is accepted; the count is left to the caller, where Floats checks it
    /// itself.
    /// </summary>
    public YamlSequenceNode? Sequence(YamlNode node, string path, string what)
    {
        if (node is YamlSequenceNode s) return s;
        Error(node, path, $"expected {what}, got {Describe(node)}");
        return null;
    }
}
