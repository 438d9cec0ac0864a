namespace Pawtrail.Engine.Content;

/// <summary>
/// One problem in a content file. <see cref="Path"/> walks from the file's top to the field, for example
/// <c>objects[1](Boy)/components[0](PlayerMoveCtrl).speed</c>; lines and columns count from 1 (0 when the
/// problem has no place in the text, such as a missing file).
/// </summary>
public sealed record ContentError(string File, int Line, int Column, string Path, string Message)
{
    public override string ToString()
        => Path.Length == 0 ? $"{File}:{Line}:{Column}: {Message}" : $"{File}:{Line}:{Column}: {Path}: {Message}";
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
