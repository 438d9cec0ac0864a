/*
 * Turns the text of a content file into a broken copy, with every choice drawn from the Random the
 * caller passes in. Mutate takes one to three steps: a text step goes through Apply, which splits
 * the text into lines, changes something and joins them again, while a "bytes" step goes through
 * RawBytes and ends the text steps. Kinds that swap one token for another share ReplaceMatch,
 * which finds the token with one of the patterns at the end. Each step also hands back a phrase
 * for the description. The order of the draws and of the table entries decides what a seed
 * produces, so reordering or adding either changes the mutants of existing seeds.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Pawtrail.Tests;

/// <summary>A broken copy of a content file and what was done to it, in words a replay can follow.</summary>
public sealed record Mutant(byte[] Bytes, string Description);

/// <summary>
/// Breaks a content file the ways a hurried hand, a bad merge or a hostile file would: lines deleted,
/// swapped, duplicated or shifted, values of the wrong kind or size, references to nothing, cut files,
/// deep nesting, alias bombs, stray bytes. The same file and seed always give the same mutant.
/// </summary>
public static partial class ContentMutator
{
    /// <summary>Numbers a field might be handed, the edges of every numeric type among them.</summary>
    private static readonly string[] s_numbers =
    [
        "0", "-1", "-0.0", "-99999", "2147483647", "2147483648", "-2147483649", "99999999999999999999999",
        "1e39", "3.5e38", "-3.5e38", "1e400", "1e-400", "4.9e-324", ".nan", ".NaN", "NaN", ".inf", "-.inf", "+.inf",
        "0x7fffffff", "0o17", "1_000", "1,5", "1.2.3", "-", "+", "1e", "00012",
    ];

    /// <summary>Values of every other kind: a field expecting one kind meets the rest.</summary>
    private static readonly string[] s_values =
    [
        "''", "\"\"", "~", "null", "true", "yes", "No", "[]", "{}", "[1, 2, 3]", "[0.5]", "[1, 2, 3, 4, 5]",
        "{a: 1}", "{x: 1, y: 2}", "[[1, 2], [3]]", "[{a: 1}]", "\"#ff00zz\"", "\"#12345\"", "#ff0000", "[2, -1, 0.5]",
        "{ref: nowhere}", "{ref: }", "{ref: [1]}", "{ref: {ref: a}}", "{scene: \"Nowhere/Nobody\"}", "{scene: \"\"}",
        "{scene: \"/\"}", "{template: Nowhere}", "{template: \"\"}", "{asset: Nowhere}", "{asset: {ref: a}}",
        "{ref: a, scene: b}", "{keys: []}", "{keys: [[1]]}", "{keys: [[0, 1], [0, 2]]}", "{linear: [0, 1]}", "{linear: []}",
        "[{target: {ref: nowhere}, component: Nothing, method: Nothing}]", "[{component: Transform, method: ToString}]",
        "[{method: GetType}]", "[{component: System.IO.File, method: Delete, arg: x}]",
        "!!binary aGVsbG8=", "!!str 3", "!!int x", "!!float y", "!!map {}", "!!seq []", "!!timestamp 2001-12-14",
        "!Foo 1", "!<tag:yaml.org,2002:int> 3", "!!python/object:os.system ls",
        "\"\\u0000\"", "\"\\uD800\"", "\"\\x07\"", "\"\\e\"", "'it''s'", "\"unclosed", "'unclosed", "[unclosed", "{unclosed",
        "]", "}", ": :", "- -", "? key", "*nowhere", "&anchor 1", "&a [*a]", "|", ">-", "| \n  text\n", "@", "`", "%",
        "System.IO.File", "System.Diagnostics.Process, System", "Pawtrail.Program", "GameObject", "Component", "Transform",
        "DataAsset", "../../etc/passwd", "C:\\\\x", "\"\\\\\\\\server\\\\share\"",
    ];

    /// <summary>Characters a file should never hold where they land: controls, YAML's other line breaks, joiners, a BOM.</summary>
    private static readonly string[] s_junk =
    [
        "\0", "\u0001", "\u0007", "\b", "\u001b", "\u007f", "\u0085", "\u00a0", "\u200b", "\u200d", "\u202e", "\u2028",
        "\u2029", "\ufeff", "\ufffd", "\ufffe", "\uffff", "\ud800", "\udfff", "é", "ß", "İ", "ı", "🐕", "👨‍👩‍👧", "日本",
        "\r", "\r\n", "\t", "\v", "\f",
    ];

    /// <summary>
    /// Each kind is equally likely to be drawn. "bytes" is handled in Mutate and does not reach
    /// Apply, and "blank" has no case of its own but lands in Apply's default branch. A name added
    /// here without a case would land there too and put in a blank line.
    /// </summary>
    private static readonly string[] s_kinds =
    [
        "delete", "swap", "duplicate", "indent", "value", "number", "reference", "cut", "nest", "alias", "junk",
        "tab", "bom", "long", "punctuation", "document", "flow-duplicate", "bytes", "type-name", "blank", "key",
    ];

    /// <summary>Keys a line might be given instead of its own: the reserved ones, quoted oddities, keys that are not text.</summary>
    private static readonly string[] s_keys =
    [
        "\"na\\nme\"", "\"a\\u2028b\"", "\"\"", "''", "'two words'", "type", "id", "fields", "enabled", "template", "set", "children",
        "components", "objects", "object", "name", "tag", "layer", "<<", "1", "-1", "~", "null", "true", "[a]", "{a: 1}", "? x", "!!str k",
        "\"\\u0000\"", "ünïcödé", "🐕",
    ];

    /// <summary>One mutant of <paramref name="text"/>: mostly one change, sometimes two or three in a row.</summary>
    public static Mutant Mutate(string text, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        // Next(10) gives 0 to 9, so seven times in ten there is one step; otherwise Next(2, 4)
        // gives 2 or 3, as its upper bound is left out.
        var steps = random.Next(10) < 7 ? 1 : random.Next(2, 4);
        var said = new List<string>();
        // Null as long as the mutant is still text. Once a step sets it, it is what gets returned
        // and the text is ignored.
        byte[]? bytes = null;
        for (var i = 0; i < steps; i++)
        {
            var kind = s_kinds[random.Next(s_kinds.Length)];
            if (kind == "bytes")
            {
                // A second "bytes" step builds on the bytes of the first; the first one encodes
                // the text as the earlier steps left it.
                bytes = RawBytes(bytes ?? Encoding.UTF8.GetBytes(text), random, out var d);
                said.Add(d);
                continue;
            }
            if (bytes is not null) continue; // the text is no longer text: later steps would only decode junk
            text = Apply(kind, text, random, out var what);
            said.Add(what);
        }
        // GetBytes adds no byte order mark of its own. A lone surrogate, from the junk table or
        // from a cut through an emoji, cannot be written as UTF-8 and comes out as U+FFFD, though
        // the description still shows the surrogate that was put in.
        return new Mutant(bytes ?? Encoding.UTF8.GetBytes(text), string.Join("; then ", said));
    }

    /// <summary>
    /// Makes one change of the given kind and returns the new text. Line numbers in the phrase
    /// count from 1 in the text this step received, so in a chain of steps the second phrase refers
    /// to the result of the first, not to the file on disk.
    /// </summary>
    private static string Apply(string kind, string text, Random r, out string what)
    {
        var lines = SplitLines(text);
        switch (kind)
        {
            case "delete":
            {
                var i = r.Next(lines.Count);
                what = $"deleted line {i + 1}";
                // Deleting the only line leaves an empty list, which Join turns into an empty
                // text; a following step splits that into one empty line again.
                lines.RemoveAt(i);
                return Join(lines);
            }
            case "swap":
            {
                var i = r.Next(lines.Count);
                // Half the time the partner is the next line, otherwise any line. On the last line
                // the next one is clamped to the line itself, and a random partner can also be the
                // same line, so a swap may change nothing.
                var j = r.Next(2) == 0 ? Math.Min(i + 1, lines.Count - 1) : r.Next(lines.Count);
                what = $"swapped lines {i + 1} and {j + 1}";
                (lines[i], lines[j]) = (lines[j], lines[i]);
                return Join(lines);
            }
            case "duplicate":
            {
                // A line holding a key is preferred, since copying it gives the same key twice;
                // any line serves when there is none.
                var i = PickLine(lines, r, l => KeyLine().IsMatch(l)) ?? r.Next(lines.Count);
                what = $"duplicated line {i + 1}";
                lines.Insert(i + 1, lines[i]);
                return Join(lines);
            }
            case "indent":
            {
                var i = r.Next(lines.Count);
                var by = new[] { -4, -2, -1, 1, 2, 4 }[r.Next(6)];
                what = $"indented line {i + 1} by {by}";
                // A negative shift takes away only spaces that are there: a line indented by two
                // and shifted by -4 loses Min(4, 2) = 2 characters, so its text is not cut. The
                // phrase still says -4.
                lines[i] = by > 0 ? new string(' ', by) + lines[i] : lines[i][Math.Min(-by, Indent(lines[i]))..];
                return Join(lines);
            }
            case "value":
            case "number":
            case "reference":
            case "nest":
            case "long":
            case "type-name":
            {
                // The new text is drawn before the place for it. Only the chosen arm runs, so the
                // other kinds use up no draws.
                var replacement = kind switch
                {
                    "value" => s_values[r.Next(s_values.Length)],
                    "number" => s_numbers[r.Next(s_numbers.Length)],
                    "reference" => Nowhere(r),
                    "nest" => Nesting(r),
                    "long" => Long(r),
                    _ => new[] { "Nothing", "GameObject", "Component", "MonoBehaviour", "System.String", "object", "Transform", "DataAsset", "" }[r.Next(9)],
                };
                // "value", "nest" and "long" all replace a whole scalar value; the other three aim
                // at a token of their own kind.
                var pattern = kind switch
                {
                    "number" => NumberToken(),
                    "reference" => ReferenceTarget(),
                    "type-name" => TypeValue(),
                    _ => ScalarValue(),
                };
                return ReplaceMatch(lines, pattern, replacement, r, kind, out what);
            }
            case "cut":
            {
                // The cut can fall anywhere from 0, which leaves an empty file, to the full
                // length, which leaves the text whole.
                var at = r.Next(text.Length + 1);
                what = $"cut the file after {at} of {text.Length} characters (line {LineOf(text, at)})";
                return text[..at];
            }
            case "alias":
            {
                var bomb = AliasBomb(r, out var form);
                var i = r.Next(lines.Count + 1);
                what = $"put {form} before line {i + 1}";
                lines.Insert(i, bomb);
                return Join(lines);
            }
            case "junk":
            case "tab":
            case "punctuation":
            {
                var insert = kind switch
                {
                    "junk" => s_junk[r.Next(s_junk.Length)],
                    "tab" => "\t",
                    _ => new[] { ":", "-", "[", "]", "{", "}", ",", "#", "&", "*", "!", "|", ">", "'", "\"", "%", "@", "`", "?", " " }[r.Next(20)],
                };
                var i = r.Next(lines.Count);
                var line = lines[i];
                // Half the tabs go exactly where the indentation ends, so that they become part of
                // it; the rest, like the other kinds, go at any column, the end of the line
                // included.
                var col = kind == "tab" && r.Next(2) == 0 ? Indent(line) : r.Next(line.Length + 1);
                // Only punctuation may overwrite, and only where there is a character to
                // overwrite. The last draw is made only when both hold.
                var replace = kind == "punctuation" && col < line.Length && r.Next(2) == 0;
                what = $"{(replace ? "replaced" : "inserted")} {Show(insert)} at line {i + 1}, column {col + 1}";
                // Replacing skips the one character at the column: "-" at index 1 of "a: 1" gives
                // "a- 1", while inserting it gives "a-: 1".
                lines[i] = line[..col] + insert + line[(replace ? col + 1 : col)..];
                return Join(lines);
            }
            case "bom":
            {
                // Two times in three the mark goes to the start of the file, where one is allowed;
                // otherwise to the start of a random line, which can still be the first.
                var i = r.Next(3) == 0 ? r.Next(lines.Count) : 0;
                what = $"put a byte order mark at the start of line {i + 1}";
                lines[i] = "\ufeff" + lines[i];
                return Join(lines);
            }
            case "document":
            {
                var marker = new[] { "---", "...", "--- !!map", "%YAML 1.2", "%YAML 9.9", "%TAG ! tag:x,2000:", "--- |", "---\n---" }[r.Next(8)];
                var i = r.Next(lines.Count + 1);
                what = $"put {Show(marker)} before line {i + 1}";
                // The marker becomes one list entry even when it holds a line break, as Join
                // writes entries out as they are.
                lines.Insert(i, marker);
                return Join(lines);
            }
            case "flow-duplicate":
            {
                // {a: 1, b: 2} becomes {a: 1, a: 1, b: 2}: a key given twice on one line.
                var i = PickLine(lines, r, l => FlowPair().IsMatch(l));
                // Without a flow mapping to work on, a whole line is repeated instead. The lines
                // are unchanged so far, so Apply can start again from the same text, and
                // "duplicate" does not hand on any further.
                if (i is null) return Apply("duplicate", text, r, out what);
                var m = FlowPair().Match(lines[i.Value]);
                what = $"gave the key '{m.Groups[1].Value}' twice on line {i + 1}";
                // The match is "{a: 1", from the brace to just before the comma. Without the brace
                // and spaces it is "a: 1", which goes back in right behind the match with ", "
                // before it.
                lines[i.Value] = lines[i.Value].Insert(m.Index + m.Length, ", " + m.Value.TrimStart('{', ' '));
                return Join(lines);
            }
            case "key":
            {
                var i = PickLine(lines, r, l => KeyLine().IsMatch(l));
                if (i is null) return Apply("blank", text, r, out what);
                // This match cannot fail: every line KeyLine accepts also starts the way KeyName
                // wants.
                var m = KeyName().Match(lines[i.Value]);
                var key = s_keys[r.Next(s_keys.Length)];
                what = $"renamed the key '{m.Groups["k"].Value}' on line {i + 1} to {Show(key)}";
                // Only the key's own characters are exchanged, so the indentation, the dash, the
                // colon and the value stay: "  - name: Boy" with the key "id" becomes "  - id:
                // Boy".
                lines[i.Value] = lines[i.Value][..m.Groups["k"].Index] + key + lines[i.Value][(m.Groups["k"].Index + m.Groups["k"].Length)..];
                return Join(lines);
            }
            default: // blank
            {
                var i = r.Next(lines.Count + 1);
                var blank = new[] { "", " ", "   ", "#", "# comment", "  # indented comment", "-", ":", "?" }[r.Next(9)];
                what = $"put {Show(blank)} before line {i + 1}";
                lines.Insert(i, blank);
                return Join(lines);
            }
        }
    }

    /// <summary>
    /// Makes one change below the level of characters, on a copy of the bytes, so the array passed
    /// in stays as it was. Offsets in the phrase count from 0, unlike the line and column numbers
    /// of the text steps.
    /// </summary>
    private static byte[] RawBytes(byte[] bytes, Random r, out string what)
    {
        var list = bytes.ToList();
        switch (r.Next(5))
        {
            case 0:
                what = "put a UTF-16 byte order mark at the start";
                list.InsertRange(0, [0xFF, 0xFE]);
                break;
            case 1:
                what = "put a UTF-32 big-endian byte order mark at the start";
                list.InsertRange(0, [0x00, 0x00, 0xFE, 0xFF]);
                break;
            case 2:
            {
                var at = r.Next(list.Count + 1);
                byte[] bad = new[] { new byte[] { 0xFF }, [0xC0, 0x80], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xE2, 0x82] }[r.Next(5)];
                what = $"put the invalid UTF-8 {Convert.ToHexString(bad)} at byte {at}";
                list.InsertRange(at, bad);
                break;
            }
            case 3:
            {
                var at = r.Next(list.Count + 1);
                what = $"cut the file at byte {at} of {list.Count} (maybe inside a character)";
                list.RemoveRange(at, list.Count - at);
                break;
            }
            default:
            {
                // For an empty file the offset is 0 and there is nothing to set, so the byte is
                // added instead. The drawn value can equal the one already there, which leaves the
                // file unchanged.
                var at = r.Next(Math.Max(1, list.Count));
                var value = (byte)r.Next(256);
                what = $"set byte {at} to {value:X2}";
                if (list.Count > 0) list[at] = value;
                else list.Add(value);
                break;
            }
        }
        return [.. list];
    }

    /// <summary>
    /// Replaces one match of the pattern with the new text. The kind is only used as a label in the
    /// phrase. All matches on all lines are gathered first and each is equally likely, so a line
    /// with three numbers is three times as likely to be hit as a line with one.
    /// </summary>
    private static string ReplaceMatch(List<string> lines, Regex pattern, string replacement, Random r, string kind, out string what)
    {
        var hits = new List<(int Line, Match Match)>();
        for (var i = 0; i < lines.Count; i++)
            foreach (Match m in pattern.Matches(lines[i])) hits.Add((i, m));
        if (hits.Count == 0)
        {
            // Nothing of that kind in this file: the new value goes at the end of a random line.
            var i = r.Next(lines.Count);
            what = $"{kind}: appended {Show(replacement)} to line {i + 1}";
            lines[i] += " " + replacement;
            return Join(lines);
        }
        var (line, match) = hits[r.Next(hits.Count)];
        // A pattern with a group "v" has only that part replaced: in "type: Transform" just
        // "Transform" goes. NumberToken has no such group, so its whole match is used.
        var g = match.Groups["v"].Success ? match.Groups["v"] : match.Groups[0];
        what = $"{kind}: replaced {Show(g.Value)} on line {line + 1}, column {g.Index + 1} with {Show(replacement)}";
        // Matching was done line by line, so the group's index counts from the start of this line
        // and can be used to slice it.
        lines[line] = lines[line][..g.Index] + replacement + lines[line][(g.Index + g.Length)..];
        return Join(lines);
    }

    /// <summary>
    /// Names with odd spaces, slashes or case, and an empty one. ReferenceTarget leaves quotes out
    /// of its match, so a name put in place of a quoted one lands inside the quotes: {scene: "Boy"}
    /// becomes {scene: "boy"}.
    /// </summary>
    private static string Nowhere(Random r)
        => new[] { "Nowhere", "nowhere", "", "Boy ", " Boy", "boy", "Canvas/", "/Canvas", "Canvas//Buttons", "..", "*", "ü", "Chapter Actors/Nobody" }[r.Next(13)];

    /// <summary>
    /// The depths cluster around the limit of 64 levels that the content reader enforces. The last
    /// form opens a list and a mapping on each round, so a depth of 30 gives 60 levels there, and
    /// the levels around the replaced value come on top.
    /// </summary>
    private static string Nesting(Random r)
    {
        var depth = new[] { 10, 30, 60, 63, 64, 65, 100, 1000, 20_000 }[r.Next(9)];
        return r.Next(3) switch
        {
            0 => new string('[', depth) + new string(']', depth),
            1 => string.Concat(Enumerable.Repeat("{a: ", depth)) + "1" + new string('}', depth),
            _ => string.Concat(Enumerable.Repeat("[{a: ", depth)) + "1" + string.Concat(Enumerable.Repeat("}]", depth)),
        };
    }

    /// <summary>
    /// One value of roughly n characters or more. A list item takes three characters with its
    /// separator, so n = 1000 gives 333 items and 999 characters. The map's keys are numbered so
    /// that none comes twice, and each é takes two bytes in UTF-8.
    /// </summary>
    private static string Long(Random r)
    {
        var n = new[] { 1000, 70_000, 300_000 }[r.Next(3)];
        return r.Next(4) switch
        {
            0 => new string('x', n),
            1 => "\"" + new string('é', n) + "\"",
            2 => "[" + string.Join(", ", Enumerable.Repeat("1", n / 3)) + "]",
            _ => "{" + string.Join(", ", Enumerable.Range(0, n / 8).Select(i => "k" + i.ToString(CultureInfo.InvariantCulture) + ": 1")) + "}",
        };
    }

    /// <summary>
    /// Returns lines to insert as one list entry, with the phrase for them in form. They start at
    /// the left margin, so among indented lines they also break up the block around them.
    /// </summary>
    private static string AliasBomb(Random r, out string form)
    {
        switch (r.Next(4))
        {
            case 0:
            {
                // Each level names the one before nine times: nine levels expand to 9^9 items.
                var sb = new StringBuilder("a0: &a0 [lol, lol, lol, lol, lol, lol, lol, lol, lol]");
                // Each anchor is written before the line that uses it, as YAML requires: a1 is a
                // list of nine *a0, a2 a list of nine *a1, and so on.
                for (var i = 1; i <= 9; i++)
                    sb.Append(CultureInfo.InvariantCulture, $"\na{i}: &a{i} [{string.Join(", ", Enumerable.Repeat($"*a{i - 1}", 9))}]");
                form = "an alias bomb of nine levels";
                return sb.ToString();
            }
            case 1:
                form = "a merge key on an alias";
                return "base: &base {x: 1}\nderived:\n  <<: *base";
            case 2:
                form = "an alias to no anchor";
                return "x: *nothing";
            default:
                form = "an anchor nothing uses";
                return "x: &lonely 1";
        }
    }

    /// <summary>
    /// The index of a random line that fits, each equally likely, or null when none does; in that
    /// case nothing is drawn from the Random.
    /// </summary>
    private static int? PickLine(List<string> lines, Random r, Func<string, bool> fits)
    {
        var fitting = Enumerable.Range(0, lines.Count).Where(i => fits(lines[i])).ToList();
        return fitting.Count == 0 ? null : fitting[r.Next(fitting.Count)];
    }

    /// <summary>
    /// Splits at line feeds only, so a carriage return stays at the end of its line and Join
    /// restores the text exactly. Even an empty text gives one empty line, so there is a line to
    /// pick at the start of every step.
    /// </summary>
    private static List<string> SplitLines(string text) => [.. text.Split('\n')];

    private static string Join(List<string> lines) => string.Join('\n', lines);

    /// <summary>
    /// Counts leading spaces only; a tab ends the indentation.
    /// </summary>
    private static int Indent(string line) => line.Length - line.TrimStart(' ').Length;

    private static int LineOf(string text, int at) => text.AsSpan(0, at).Count('\n') + 1;

    private static string Show(string s)
    {
        var shown = new StringBuilder();
        foreach (var c in s.Length > 40 ? s[..40] : s)
            shown.Append(c < ' ' || c > '~' ? $"\\u{(int)c:x4}" : c.ToString());
        return $"'{shown}'" + (s.Length > 40 ? $" (… {s.Length} characters)" : "");
    }

    // A value after "key: " or "- ", up to a comment or the end of the line.
    [GeneratedRegex(@"(?:^\s*(?:-\s+)?[A-Za-z_][\w]*:\s+|^\s*-\s+)(?<v>[^#\s].*?)\s*(?:#.*)?$")]
    private static partial Regex ScalarValue();

    /// <summary>
    /// Not tied to word edges, so digits inside names count too: "[0.5, -2e3]" holds two numbers,
    /// and "a2-3" holds "2" and "-3".
    /// </summary>
    [GeneratedRegex(@"-?\d+(?:\.\d+)?(?:e-?\d+)?")]
    private static partial Regex NumberToken();

    // What a reference or a named thing points at: {ref: x}, {scene: "x"}, template: x, asset: x, a sprite, a scene name.
    [GeneratedRegex(@"\b(?:ref|scene|template|asset|Sprite|SpriteName|sceneName|startScene|poolItemName|component|method)\s*:\s*""?(?<v>[^,}""\s\]]+)")]
    private static partial Regex ReferenceTarget();

    /// <summary>
    /// Matches in block and flow mappings alike, but not a quoted type, as the value has to start
    /// with a letter or underscore.
    /// </summary>
    [GeneratedRegex(@"\btype\s*:\s*(?<v>[A-Za-z_][\w.]*)")]
    private static partial Regex TypeValue();

    /// <summary>
    /// Either a key alone on its line or a key followed by a value, where only the second may come
    /// after a dash: "children:" and "- name: Boy" fit, "- children:" does not.
    /// </summary>
    [GeneratedRegex(@"^\s*[A-Za-z_]\w*:\s*$|^\s*(?:-\s+)?[A-Za-z_]\w*:\s+\S")]
    private static partial Regex KeyLine();

    /// <summary>
    /// The group "k" holds the bare key, without dash or colon.
    /// </summary>
    [GeneratedRegex(@"^\s*(?:-\s+)?(?<k>[A-Za-z_]\w*):")]
    private static partial Regex KeyName();

    /// <summary>
    /// The first pair after an opening brace, with the key in group 1. The value ends before a
    /// comma, brace or bracket.
    /// </summary>
    [GeneratedRegex(@"\{\s*([A-Za-z_]\w*):\s*[^,{}\[\]]+")]
    private static partial Regex FlowPair();
}
