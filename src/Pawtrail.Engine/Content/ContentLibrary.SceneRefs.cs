using System.Collections;
using System.Reflection;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Content;

public sealed partial class ContentLibrary
{
    /// <summary>
    /// Set before anything is loaded for a check of the whole folder (the program's --check): rules then
    /// also prove what a run would only find out in play (a chapter's ground, its exit), which a run leaves
    /// to play time so that one faulty piece still leaves the rest playable.
    /// </summary>
    public bool FullCheck { get; set; }

    /// <summary>
    /// Every {scene: path} reference resolved the way a clone resolves it at run time, against the objects of
    /// each scene it can be cloned into: a scene's own (templates it places are filled as it loads), and for
    /// a template held by a member marked <see cref="ClonedInSceneAttribute"/> that scene's. A template no
    /// scene is known to take must find the path in some scene. The path must name the object itself, not
    /// just a stray object of the same name, and the object must carry what the field takes.
    /// </summary>
    private List<ContentError> SceneReferenceErrors()
    {
        var errors = new List<ContentError>();
        var sceneRoots = _scenes.ToDictionary(p => p.Key, p => (IReadOnlyList<GameObject>)[.. p.Value.Container.Transform.Children.Select(t => t.GameObject)], StringComparer.Ordinal);
        // Written once, a reference of a template that scenes place is judged in those scenes.
        var placed = new HashSet<(string, int, int)>();
        foreach (var (name, scene) in _scenes)
        {
            foreach (var e in scene.SceneRefs)
            {
                placed.Add((e.File, e.Line, e.Column));
                if (Unresolved(e, name, sceneRoots[name], "") is { } error) errors.Add(error);
            }
        }

        var homes = TemplateHomes();
        foreach (var (_, template) in _templates)
        {
            if (template.SceneRefs.Count == 0) continue;
            if (homes.TryGetValue(template.Root, out var scenes))
            {
                foreach (var (scene, holder) in scenes)
                {
                    if (!sceneRoots.TryGetValue(scene, out var roots)) continue; // a missing scene is said where it is named
                    foreach (var e in template.SceneRefs)
                        if (Unresolved(e, scene, roots, $", where this template is cloned ({holder})") is { } error) errors.Add(error);
                }
                continue;
            }
            // A scene with errors of its own may be the one that holds it: its errors say enough.
            if (_scenes.Count < _index[FileKind.Scene].Count) continue;
            foreach (var e in template.SceneRefs)
            {
                if (placed.Contains((e.File, e.Line, e.Column)) || sceneRoots.Values.Any(roots => Resolve(e.ScenePath, roots) is not null)) continue;
                errors.Add(new ContentError(e.File, e.Line, e.Column, e.FieldPath,
                    $"{{scene: \"{e.ScenePath}\"}}: no scene has an object at that path{FileLoader.Suggest(e.ScenePath, sceneRoots.Values.SelectMany(Paths))}"));
            }
        }
        return errors;
    }

    private static ContentError? Unresolved(SceneRefEntry e, string scene, IReadOnlyList<GameObject> roots, string where)
    {
        var found = Resolve(e.ScenePath, roots);
        if (found is null)
            return new ContentError(e.File, e.Line, e.Column, e.FieldPath,
                $"{{scene: \"{e.ScenePath}\"}}: scene '{scene}'{where} has no object at that path{FileLoader.Suggest(e.ScenePath, roots.SelectMany(r => Paths(r.Transform)))}");
        if (e.FieldType != typeof(GameObject) && e.FieldType != typeof(Transform) && found.GetComponent(e.FieldType) is null)
            return new ContentError(e.File, e.Line, e.Column, e.FieldPath,
                $"{{scene: \"{e.ScenePath}\"}}: the object at that path in scene '{scene}'{where} has no {e.FieldType.Name}");
        return null;
    }

    private static GameObject? Resolve(string path, IReadOnlyList<GameObject> roots)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var first = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.Name != first) continue;
            if (slash < 0) return r;
            if (r.Transform.Find(path[(slash + 1)..]) is { } t) return t.GameObject;
        }
        return null;
    }

    private static IEnumerable<string> Paths(IReadOnlyList<GameObject> roots) => roots.SelectMany(r => Paths(r.Transform));

    private static IEnumerable<GameObject> Descendants(Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            yield return child.GameObject;
            foreach (var go in Descendants(child)) yield return go;
        }
    }

    private static IEnumerable<string> Paths(Transform t)
    {
        yield return t.GameObject.Name;
        for (var i = 0; i < t.ChildCount; i++)
            foreach (var p in Paths(t.GetChild(i))) yield return $"{t.GameObject.Name}/{p}";
    }

    /// <summary>The scenes each template root is cloned into, by the members marked for it, with who holds it.</summary>
    private Dictionary<GameObject, Dictionary<string, string>> TemplateHomes()
    {
        var homes = new Dictionary<GameObject, Dictionary<string, string>>(ReferenceEqualityComparer.Instance);
        void Note(object owner, string ownerName)
        {
            foreach (var m in SerializedMembers.Of(owner.GetType()))
            {
                if (m.GetCustomAttribute<ClonedInSceneAttribute>() is not { } cloned) continue;
                var value = SerializedMembers.Get(m, owner);
                IEnumerable items = value is IEnumerable list and not string ? list : new[] { value };
                foreach (var item in items)
                {
                    var root = item switch { GameObject go => go, Component c => c.GameObject, _ => null };
                    if (root is null) continue;
                    if (!homes.TryGetValue(root, out var scenes)) homes[root] = scenes = new(StringComparer.Ordinal);
                    scenes.TryAdd(cloned.Scene, $"by {ownerName}.{m.Name}");
                }
            }
        }
        foreach (var (name, asset) in _assets) Note(asset, name);
        static IEnumerable<GameObject> Objects(GameObject root) => [root, .. Descendants(root.Transform)];
        foreach (var (_, template) in _templates)
            foreach (var go in Objects(template.Root))
                foreach (var c in go.GetComponents<Component>()) Note(c, go.Name);
        foreach (var (_, scene) in _scenes)
            foreach (var go in Objects(scene.Container))
                foreach (var c in go.GetComponents<Component>()) Note(c, go.Name);
        return homes;
    }
}
