namespace Pawtrail.Engine.Content;

/// <summary>
/// content/project.yaml. Bound like plain data: every public field is a key, named exactly as the field,
/// and an unknown key is an error. A new setting is one more field here (plus its check below).
/// </summary>
public sealed class ProjectSettings : IContentBound
{
    /// <summary>The scene the program opens first.</summary>
    public string startScene = "";

    /// <summary>Seconds between physics steps.</summary>
    public float fixedTimeStep = 0.02f;

    /// <summary>The most a single frame may count for, in seconds.</summary>
    public float maxDeltaTime = 0.3333f;

    /// <summary>
    /// The only tags objects may carry besides "Untagged": the game compares tags as identities, so a
    /// misspelt one must stop the load rather than quietly never match. With none listed, only "Untagged" goes.
    /// </summary>
    public List<string> tags = [];

    /// <summary>Gravity, layer names and which layers collide.</summary>
    public Physics.PhysicsSettings physics = new();

    public const string Untagged = "Untagged";

    public bool IsKnownTag(string tag) => tag == Untagged || tags.Contains(tag);

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (string.IsNullOrWhiteSpace(startScene)) issues.Error(nameof(startScene), "the start scene must be named");
        if (!(fixedTimeStep > 0) || float.IsInfinity(fixedTimeStep)) issues.Error(nameof(fixedTimeStep), "must be a positive number of seconds");
        if (!(maxDeltaTime > 0) || float.IsInfinity(maxDeltaTime)) issues.Error(nameof(maxDeltaTime), "must be a positive number of seconds");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in tags)
        {
            if (string.IsNullOrEmpty(t)) issues.Error(nameof(tags), "a tag can't be empty");
            else if (!seen.Add(t)) issues.Error(nameof(tags), $"tag '{t}' is listed twice");
        }
    }
}
