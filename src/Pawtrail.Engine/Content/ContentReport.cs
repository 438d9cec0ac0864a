namespace Pawtrail.Engine.Content;

/// <summary>
/// A list of content errors as a person reads it: one broken template placed in twenty files would
/// otherwise be twenty lines about the places and its own error lost among them. Each file's own
/// errors come first and once, each followed by one line naming the files left out because of them.
/// Every line keeps the <c>file:line:column: field: problem</c> shape.
/// </summary>
public sealed class ContentReport
{
    private ContentReport(IReadOnlyList<string> lines, int errors, int files, int leftOut)
    {
        Lines = lines;
        OwnErrors = errors;
        FilesWithErrors = files;
        FilesLeftOut = leftOut;
    }

    public IReadOnlyList<string> Lines { get; }

    /// <summary>Errors of the files' own, not counting those that only follow from another file's.</summary>
    public int OwnErrors { get; }

    /// <summary>Files with errors of their own.</summary>
    public int FilesWithErrors { get; }

    /// <summary>Files (or places in them) left out only because of another file's errors.</summary>
    public int FilesLeftOut { get; }

    public static ContentReport Of(IEnumerable<ContentError> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        var all = errors.Distinct().OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line).ThenBy(e => e.Column).ToList();
        var ownFiles = all.Where(e => e.Cause is null).Select(e => e.File).ToHashSet(StringComparer.Ordinal);
        var causesOf = all.Where(e => e.Cause is not null).GroupBy(e => e.File, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.Select(e => e.Cause!).Distinct().ToList(), StringComparer.Ordinal);

        // The file whose own errors a consequence comes down to, followed through the files between.
        string? RootOf(string file, HashSet<string> seen)
        {
            if (ownFiles.Contains(file)) return file;
            if (!seen.Add(file) || !causesOf.TryGetValue(file, out var causes)) return null;
            foreach (var c in causes.Order(StringComparer.Ordinal))
                if (RootOf(c, seen) is { } root) return root;
            return null;
        }

        var own = new List<ContentError>();
        var leftOut = new Dictionary<string, List<ContentError>>(StringComparer.Ordinal);
        foreach (var e in all)
        {
            var root = e.Cause is null ? null : RootOf(e.Cause, new HashSet<string>(StringComparer.Ordinal));
            if (root is null) own.Add(e); // nothing to put it under: it stands as it is
            else (leftOut.TryGetValue(root, out var list) ? list : leftOut[root] = []).Add(e);
        }

        var lines = new List<string>();
        foreach (var group in own.GroupBy(e => e.File, StringComparer.Ordinal))
        {
            lines.AddRange(group.Select(e => e.ToString()));
            if (!leftOut.TryGetValue(group.Key, out var places)) continue;
            // The places that name this file itself first, then those that reach it through another.
            var ordered = places.OrderBy(p => p.Cause == group.Key ? 0 : 1).ToList();
            var first = ordered[0];
            var others = ordered.Skip(1).Where(p => p.File != first.File).GroupBy(p => p.File, StringComparer.Ordinal)
                .Select(g => g.First()).OrderBy(p => p.File, StringComparer.Ordinal).Select(p => $"{p.File}:{p.Line}:{p.Column}").ToList();
            var also = others.Count == 0 ? "" : $", as {(others.Count == 1 ? "is 1 more file" : $"are {others.Count} more files")}: {string.Join(", ", others)}";
            lines.Add((first with { Message = $"left out because of the errors of {group.Key} above{also}", Cause = null }).ToString());
        }
        var leftOutFiles = leftOut.Values.SelectMany(l => l).Select(e => e.File).Distinct(StringComparer.Ordinal).Count();
        return new ContentReport(lines, own.Count, own.Select(e => e.File).Distinct(StringComparer.Ordinal).Count(), leftOutFiles);
    }
}
