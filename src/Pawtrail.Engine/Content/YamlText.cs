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
            errors.Add(new ContentError(file, (int)ex.At.Line, (int)ex.At.Column, "", ex.Message));
            return null;
        }
        catch (YamlException ex)
        {
            var m = ex.Start;
            errors.Add(new ContentError(file, (int)m.Line, (int)m.Column, "", "YAML syntax: " + FirstLine(ex.Message)));
            return null;
        }
        catch (InvalidOperationException)
        {
            // The scanner gives up without a position on some unclosed flow collections.
            var m = tracker.LastEnd;
            errors.Add(new ContentError(file, (int)m.Line, (int)m.Column, "", "YAML syntax: the text after this point can't be read (an unclosed '[' or '{'?)"));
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
            errors.Add(new ContentError(file, (int)second.Line, (int)second.Column, "", "only one YAML document per file"));
            return null;
        }
        var root = stream.Documents[0].RootNode;
        if (root is YamlMappingNode map) return map;
        errors.Add(new ContentError(file, (int)root.Start.Line, (int)root.Start.Column, "", "the file's top level must be a mapping of keys"));
        return null;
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

        public ParsingEvent? Current => inner.Current;

        public bool MoveNext()
        {
            if (inner.Current is { } c) LastEnd = c.End;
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
