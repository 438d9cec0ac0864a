using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Pawtrail.Engine.Content;

/// <summary>
/// Reads one YAML document into YamlDotNet's node tree, turning syntax problems into content errors.
/// Nesting is capped and aliases are refused before the tree is built: a hostile or broken file must
/// end in an error, not in a stack overflow or an alias chain that expands past all memory.
/// </summary>
internal static class YamlText
{
    /// <summary>The deepest nesting of mappings and sequences a file may have; shipped content stays under 16.</summary>
    public const int MaxDepth = 64;

    public static YamlMappingNode? ParseMapping(string file, string text, List<ContentError> errors)
    {
        var tracker = new TrackingParser(new Parser(new StringReader(text)));
        var stream = new YamlStream();
        try
        {
            stream.Load(tracker);
        }
        catch (RefusedYamlException ex)
        {
            errors.Add(At(file, text, ex.At, ex.Message));
            return null;
        }
        catch (YamlException ex)
        {
            errors.Add(At(file, text, ex.Start, "YAML syntax: " + FirstLine(ex.Message)));
            return null;
        }
        catch (ArgumentException) when (tracker.Current is MappingEnd end)
        {
            // The parser ends a mapping where a key should be, after a ':' with nothing in front of it.
            // The last event read is the empty value after that ':'.
            var colon = text.Length == 0 ? -1 : text.LastIndexOf(':', (int)Math.Clamp(tracker.LastStart.Index, 0, text.Length - 1));
            var at = colon >= 0 ? MarkOf(text, colon) : end.Start;
            errors.Add(At(file, text, at, "YAML syntax: a ':' with no key in front of it"));
            return null;
        }
        catch (InvalidOperationException)
        {
            // The scanner gives up without a position on some unclosed flow collections.
            errors.Add(At(file, text, tracker.LastEnd, "YAML syntax: the text after this point can't be read (an unclosed '[' or '{'?)"));
            return null;
        }

        if (stream.Documents.Count == 0)
        {
            errors.Add(new ContentError(file, 1, 1, "", "the file is empty"));
            return null;
        }
        if (stream.Documents.Count > 1)
        {
            var second = stream.Documents[1].RootNode.Start;
            errors.Add(At(file, text, second, "only one YAML document per file"));
            return null;
        }
        var root = stream.Documents[0].RootNode;
        if (root is YamlMappingNode map) return map;
        errors.Add(At(file, text, root.Start, "the file's top level must be a mapping of keys"));
        return null;
    }

    /// <summary>
    /// An error at a mark, kept inside the text: at the end of a file that stops without a line break the
    /// reader counts one more line, which no editor shows.
    /// </summary>
    private static ContentError At(string file, string text, Mark mark, string message)
    {
        var (line, column) = ((int)mark.Line, (int)mark.Column);
        var last = MarkOf(text, text.Length);
        if (line > last.Line || (line == last.Line && column > last.Column)) (line, column) = ((int)last.Line, (int)last.Column);
        return new ContentError(file, Math.Max(line, 1), Math.Max(column, 1), "", message);
    }

    /// <summary>The line and column of a character, counting line breaks as the YAML reader does.</summary>
    private static Mark MarkOf(string text, int index)
    {
        long line = 1, column = 1;
        for (var i = 0; i < index && i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') continue; // counted at its \n
            if (c is '\n' or '\r' or '\u0085' or '\u2028' or '\u2029') { line++; column = 1; }
            else column++;
        }
        return new Mark(index, line, column);
    }

    private static string FirstLine(string s)
    {
        var i = s.IndexOf('\n', StringComparison.Ordinal);
        var line = i < 0 ? s : s[..i];
        // YamlDotNet prefixes positions in some messages; the error already carries them.
        var close = line.IndexOf("): ", StringComparison.Ordinal);
        return line.StartsWith('(') && close > 0 ? line[(close + 3)..] : line;
    }

    private sealed class RefusedYamlException(Mark at, string message) : Exception(message)
    {
        public Mark At { get; } = at;
    }

    /// <summary>Remembers where the last event ended, and stops the load at too deep a nesting or at an alias.</summary>
    private sealed class TrackingParser(IParser inner) : IParser
    {
        private int _depth;

        public Mark LastEnd { get; private set; } = Mark.Empty;

        /// <summary>Where the event before the current one began.</summary>
        public Mark LastStart { get; private set; } = Mark.Empty;

        public ParsingEvent? Current => inner.Current;

        public bool MoveNext()
        {
            if (inner.Current is { } c) (LastStart, LastEnd) = (c.Start, c.End);
            if (!inner.MoveNext()) return false;
            switch (inner.Current)
            {
                case MappingStart or SequenceStart:
                    if (++_depth > MaxDepth)
                        throw new RefusedYamlException(inner.Current.Start,
                            $"nested more than {MaxDepth} levels deep (mappings and sequences inside each other)");
                    break;
                case MappingEnd or SequenceEnd:
                    _depth--;
                    break;
                case AnchorAlias alias:
                    // Shipped content never needs them, and an alias chain can expand to gigabytes.
                    throw new RefusedYamlException(alias.Start, $"YAML aliases (*{alias.Value}) are not supported in content: write the value out");
            }
            return true;
        }
    }
}
