namespace Pawtrail.Engine.Content;

/// <summary>
/// One problem in a content file. <see cref="Path"/> walks from the file's top to the field, for example
/// <c>objects[1](Boy)/components[0](PlayerMoveCtrl).speed</c>; lines and columns count from 1 (0 when the
/// problem has no place in the text, such as a missing file).
/// </summary>
public sealed record ContentError(string File, int Line, int Column, string Path, string Message)
{
    /// <summary>
    /// For an error that only follows from another file's (a template or asset it needs has errors of
    /// its own): that file, as errors name it. Null for a problem of this file's own.
    /// </summary>
    public string? Cause { get; init; }

    public override string ToString()
        => Path.Length == 0 ? $"{File}:{Line}:{Column}: {OneLine(Message)}" : $"{File}:{Line}:{Column}: {OneLine(Path)}: {OneLine(Message)}";

    // One error is one line of output: a key or value quoted into a message may hold a line break of its own.
    private static string OneLine(string s)
    {
        if (s.AsSpan().IndexOfAny("\r\n\u0085\u2028\u2029") < 0) return s;
        var sb = new System.Text.StringBuilder(s.Length + 8);
        foreach (var c in s)
            sb.Append(c switch { '\n' => "\\n", '\r' => "\\r", '\u0085' or '\u2028' or '\u2029' => $"\\u{(int)c:x4}", _ => c.ToString() });
        return sb.ToString();
    }
}

/// <summary>Every error of a content file (and of the files it needed), one line each in the message.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(string.Join('\n', errors))
        => Errors = errors;

    public ContentException() : this([]) { }

    public ContentException(string message) : base(message) => Errors = [];

    public ContentException(string message, Exception inner) : base(message, inner) => Errors = [];

    public IReadOnlyList<ContentError> Errors { get; }
}
