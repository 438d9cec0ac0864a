using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Pawtrail.Engine.Content;

/// <summary>Reads one YAML document into YamlDotNet's node tree, turning syntax problems into content errors.</summary>
internal static class YamlText
{
    public static YamlMappingNode? ParseMapping(string file, string text, List<ContentError> errors)
    {
        var tracker = new TrackingParser(new Parser(new StringReader(text)));
        var stream = new YamlStream();
        try
        {
            stream.Load(tracker);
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

    private sealed class TrackingParser(IParser inner) : IParser
    {
        public Mark LastEnd { get; private set; } = Mark.Empty;

        public ParsingEvent? Current => inner.Current;

        public bool MoveNext()
        {
            if (inner.Current is { } c) LastEnd = c.End;
            return inner.MoveNext();
        }
    }
}
