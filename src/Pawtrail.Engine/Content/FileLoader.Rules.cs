using System.Reflection;
using Pawtrail.Engine.Scene;
using YamlDotNet.RepresentationModel;

namespace Pawtrail.Engine.Content;

internal sealed partial class FileLoader
{
    // Where each object and component of the file was authored, for rules that find fault with them later.
    private readonly Dictionary<EngineObject, (YamlMappingNode Node, string Path)> _places = new(ReferenceEqualityComparer.Instance);

    // The errors found before the rules ran: what they say about an object or component comes first.
    private int _errorsBeforeRules;

    private void Place(EngineObject target, YamlMappingNode node, string path) => _places.TryAdd(target, (node, path));

    /// <summary>Runs the library's content rules over the file's objects, once they are all built and bound.</summary>
    private void RunRules(IReadOnlyList<GameObject> roots)
    {
        if (_library.Rules.Count == 0 || roots.Count == 0) return;
        _errorsBeforeRules = _errors.Count;
        var check = new ContentCheck(this, roots);
        foreach (var rule in _library.Rules)
        {
            try
            {
                rule(check);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                ErrorAtTop($"a content rule failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    internal void RuleError(EngineObject at, string? member, string message)
    {
        ArgumentNullException.ThrowIfNull(at);
        if (_places.TryGetValue(at, out var place))
        {
            // A component with a wrong value of its own (a misspelt clip emptying a whole table) is judged
            // once that is put right, so that one slip is not reported again in other words.
            if (HasOwnError(place.Path)) return;
            if (member is null) Error(place.Node, place.Path, message);
            else if (KeyValue(place.Node, member) is { } value) Error(value, Join(place.Path, member), message);
            else Error(place.Node, Join(place.Path, member), message);
            return;
        }
        // Inside a placed clone: said at the placement, with the way down to the object.
        var go = at as GameObject ?? (at as Component)?.GameObject;
        var suffix = at is Component c ? $"/{c.GetType().Name}" : "";
        if (member is not null) suffix += "." + member;
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            if (_places.TryGetValue(t.GameObject, out var outer))
            {
                Error(outer.Node, outer.Path + suffix, message);
                return;
            }
            suffix = "/" + t.GameObject.Name + suffix;
        }
        ErrorAtTop($"{suffix.TrimStart('/')}: {message}");
    }

    private bool HasOwnError(string path)
    {
        for (var i = 0; i < _errorsBeforeRules; i++)
        {
            var p = _errors[i].Path;
            if (p.StartsWith(path, StringComparison.Ordinal)
                && (p.Length == path.Length || p[path.Length] == '.' || string.CompareOrdinal(p, path.Length, "/components[", 0, 12) == 0))
                return true;
        }
        return false;
    }

    private static YamlNode? KeyValue(YamlMappingNode map, string key)
    {
        foreach (var (k, v) in map.Children)
            if (k is YamlScalarNode { Value: var s } && s == key) return v;
        return null;
    }

    /// <summary>A value bound to a member marked as naming a sprite, a sound or a scene: each name must be one there is.</summary>
    private void CheckNames(MemberInfo member, YamlNode node, string path)
    {
        IReadOnlyCollection<string>? known;
        string kind;
        if (member.IsDefined(typeof(SpriteNameAttribute))) (known, kind) = (_library.SpriteNames, "sprite");
        else if (member.IsDefined(typeof(SoundNameAttribute))) (known, kind) = (_library.SoundNames, "sound");
        else if (member.IsDefined(typeof(SceneNameAttribute))) (known, kind) = (_library.SceneFileNames, "scene");
        else return;
        if (known is null) return;
        void One(YamlNode n, string p)
        {
            if (n is not YamlScalarNode s || IsNull(s) || string.IsNullOrEmpty(s.Value) || known.Contains(s.Value)) return;
            Error(n, p, $"there is no {kind} named '{s.Value}'{Suggest(s.Value, known)}");
        }
        if (node is YamlSequenceNode seq)
        {
            for (var i = 0; i < seq.Children.Count; i++) One(seq.Children[i], $"{path}[{i}]");
        }
        else One(node, path);
    }
}
