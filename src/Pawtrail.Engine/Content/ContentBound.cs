namespace Pawtrail.Engine.Content;

/// <summary>
/// Implemented by components, plain data, data assets and project settings that check their own values
/// (or rebuild derived state) once every authored key has been bound. Problems reported here become
/// content errors at the node, or at the named key.
/// </summary>
public interface IContentBound
{
    void OnContentBound(ContentIssues issues);
}

/// <summary>Collects the problems an <see cref="IContentBound"/> finds in itself.</summary>
public sealed class ContentIssues
{
    internal readonly List<(string? Member, string Message)> Items = [];

    /// <summary>A problem with the whole node.</summary>
    public void Error(string message) => Items.Add((null, message));

    /// <summary>A problem with one authored member, reported at its key when the file has it.</summary>
    public void Error(string member, string message) => Items.Add((member, message));
}
