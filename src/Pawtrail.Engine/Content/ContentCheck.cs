using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Content;

/// <summary>
/// What a content rule (<see cref="ContentLibrary.AddRule"/>) sees of one scene or template file once all
/// of its values are bound: its objects, clones of the templates it places included, and a way to put
/// a problem at the line that authored the object, component or field. A problem inside a placed clone is
/// put at the placement.
/// </summary>
public sealed class ContentCheck
{
    private readonly FileLoader _loader;

    internal ContentCheck(FileLoader loader, IReadOnlyList<GameObject> roots)
    {
        _loader = loader;
        Roots = roots;
    }

    /// <summary>The file, as errors name it.</summary>
    public string File => _loader.File;

    /// <summary>True for a template file (one root), false for a scene.</summary>
    public bool IsTemplate => _loader.Kind == FileKind.Template;

    /// <summary>True in a check of the whole folder (<see cref="ContentLibrary.FullCheck"/>): a rule may also prove what a run only finds out in play.</summary>
    public bool FullCheck => _loader.Library.FullCheck;

    /// <summary>True when the file already has errors, its own or a broken template's it places: a rule that proves the whole may stay quiet, its findings following from those.</summary>
    public bool HasErrors => _loader.HasErrors;

    /// <summary>The file's root objects: a scene's objects, or a template's one object.</summary>
    public IReadOnlyList<GameObject> Roots { get; }

    /// <summary>The object's parent in the file; null for a root (a scene's roots hang under a holder while they load).</summary>
    public GameObject? ParentOf(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        foreach (var r in Roots)
            if (ReferenceEquals(r, go)) return null;
        return go.Transform.Parent?.GameObject;
    }

    /// <summary>Every object of the file, inactive ones too, each before its children.</summary>
    public IEnumerable<GameObject> Objects
    {
        get
        {
            var stack = new Stack<GameObject>();
            for (var i = Roots.Count - 1; i >= 0; i--) stack.Push(Roots[i]);
            while (stack.Count > 0)
            {
                var go = stack.Pop();
                yield return go;
                for (var i = go.Transform.ChildCount - 1; i >= 0; i--) stack.Push(go.Transform.GetChild(i).GameObject);
            }
        }
    }

    public void Error(GameObject at, string message) => _loader.RuleError(at, null, message);

    public void Error(Component at, string message) => _loader.RuleError(at, null, message);

    /// <summary>A problem with one field of a component: at its key when the file sets it, else at the component.</summary>
    public void Error(Component at, string member, string message) => _loader.RuleError(at, member, message);
}
