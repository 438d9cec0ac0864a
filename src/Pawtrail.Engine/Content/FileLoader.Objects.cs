/*
 * Builds the GameObjects of a scene or template file from its YAML nodes in two passes. In the
 * first, LoadScene or LoadTemplate walks the tree through BuildObject, which recurses into
 * children, passes components to BuildComponent and passes a node with a 'template' key to
 * PlaceTemplate. Object keys such as position and tag take effect during this walk, while ids
 * collect in _ids and component fields wait in _pending. BindPending then binds the waiting
 * fields, once every id of the file is known, and RunRules comes last, on bound objects. Content
 * problems go to Error and the walk goes on with the next key or node, so one load can report
 * several.
 */
using System.Numerics;
using Pawtrail.Engine.Scene;
using YamlDotNet.RepresentationModel;

namespace Pawtrail.Engine.Content;

internal sealed partial class FileLoader
{
    /// <summary>
    /// Feeds the suggestions in error messages; what is accepted is decided by the switches in
    /// BuildObject, PlaceTemplate and ApplyObjectKey. A new object key therefore has to be added in
    /// both places.
    /// </summary>
    private static readonly string[] s_objectKeys =
        ["id", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "set"];

    /// <summary>
    /// Keys of a component node that are not fields of the component. They travel with the queued
    /// node to BindMembers as its reserved names, since BuildComponent reads 'type', 'id' and
    /// 'enabled' itself.
    /// </summary>
    private static readonly string[] s_componentKeys = ["type", "id", "enabled", FieldsKey];

    // In a placement's 'set:' every key but 'fields' is a field: a monster's 'type' can be set there directly.
    private static readonly string[] s_overrideKeys = [FieldsKey];

    // ---- file forms ----

    /// <summary>A scene file: <c>objects:</c>, a list of root objects, built under a hidden container.</summary>
    public GameObject LoadScene(YamlMappingNode top)
    {
        var container = new GameObject("(scene)");
        var entries = Entries(top, "");
        foreach (var e in entries)
        {
            if (e.Key != "objects") Error(e.KeyNode, "", $"unknown key '{e.Key}' in a scene file (it holds 'objects')");
        }
        // A missing 'objects' key is an error, but the key with a null value is a valid scene
        // without objects.
        if (Find(entries, "objects") is { } objs)
        {
            if (IsNull(objs.Value)) { /* an empty scene */ }
            else if (Sequence(objs.Value, "objects", "a list of objects") is { } seq)
            {
                for (var i = 0; i < seq.Children.Count; i++)
                    BuildObject(seq.Children[i], $"objects[{i}]", "GameObject", container.Transform);
            }
        }
        else Error(top, "", "a scene file needs 'objects:'");
        // Must follow the whole loop: a component under objects[0] may refer to an id that is only
        // registered when objects[5] is built.
        BindPending();
        // The rules get the top-level objects, not the hidden container that holds them.
        RunRules([.. container.Transform.Children.Select(t => t.GameObject)]);
        return container;
    }

    /// <summary>A template file: <c>object:</c>, one root object. <paramref name="rootMade"/> sees the root before its values are bound.</summary>
    public GameObject? LoadTemplate(YamlMappingNode top, string name, Action<GameObject> rootMade)
    {
        var entries = Entries(top, "");
        foreach (var e in entries)
        {
            if (e.Key != "object") Error(e.KeyNode, "", $"unknown key '{e.Key}' in a template file (it holds 'object')");
        }
        GameObject? root = null;
        if (Find(entries, "object") is { } obj)
        {
            root = BuildObject(obj.Value, "object", name, null);
            // Runs only when a root was built, and before BindPending, so the callback must not
            // rely on component fields from the file.
            if (root is not null) rootMade(root);
        }
        else Error(top, "", "a template file needs 'object:'");
        BindPending();
        if (root is not null) RunRules([root]);
        return root;
    }

    // ---- objects ----

    private GameObject? BuildObject(YamlNode node, string at, string defaultName, Transform? parent)
    {
        if (Mapping(node, at, "an object (a mapping with name, components, children...)") is not { } map) return null;
        var entries = Entries(map, at);
        var name = defaultName;
        if (Find(entries, "name") is { } n && TryString(n.Value, at + ".name", out var s)) name = s!;

        // Checked before any object is made, because a placement gets its object by cloning. As
        // LoadTemplate also comes through here, the root of a template file can itself be a
        // placement of another template.
        if (Find(entries, "template") is { } tpl) return PlaceTemplate(map, entries, tpl, at, name, parent);

        var path = $"{at}({name})";
        var go = new GameObject(name);
        Place(go, map, path);
        // Only remembered while the keys are read and applied after the loop, so 'active: false'
        // has the same effect whether it is written before or after 'components' and 'children'.
        var active = true;
        foreach (var e in entries)
        {
            var p = Join(path, e.Key);
            switch (e.Key)
            {
                case "name": break;
                case "components":
                    if (IsNull(e.Value)) break;
                    if (Sequence(e.Value, p, "a list of components") is { } comps)
                    {
                        for (var i = 0; i < comps.Children.Count; i++)
                            BuildComponent(comps.Children[i], $"{path}/components[{i}]", go);
                    }
                    break;
                case "children":
                    if (IsNull(e.Value)) break;
                    if (Sequence(e.Value, p, "a list of child objects") is { } kids)
                    {
                        for (var i = 0; i < kids.Children.Count; i++)
                            BuildObject(kids.Children[i], $"{path}/children[{i}]", "GameObject", go.Transform);
                    }
                    break;
                default:
                    if (!ApplyObjectKey(go, e, p, ref active))
                        Error(e.KeyNode, path, $"unknown key '{e.Key}' of an object{Suggest(e.Key, s_objectKeys)}");
                    break;
            }
        }
        // Children were attached to this object inside the loop, so a finished subtree joins its
        // parent here, and the active flag is set only after that.
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.SetActive(active);
        return go;
    }

    /// <summary>The keys an object node and a template placement share. False for a key that isn't one of them.</summary>
    private bool ApplyObjectKey(GameObject go, Entry e, string p, ref bool active)
    {
        switch (e.Key)
        {
            case "id":
                RegisterId(e.Value, p, go);
                return true;
            case "tag":
                if (TryString(e.Value, p, out var tag))
                {
                    // Without a list of known tags any tag is accepted. With one, an unlisted tag
                    // is reported and the object keeps the tag it had.
                    if (_library.KnownTags is { } known && !known.IsKnownTag(tag!))
                        Error(e.Value, p, $"tag '{tag}' is not listed in project.yaml's tags{Suggest(tag!, known.tags.Append(ProjectSettings.Untagged))}");
                    else go.Tag = tag!;
                }
                return true;
            case "layer":
                if (TryInt(e.Value, p, out var layer))
                {
                    // Both ends are valid: 0 and 31 pass, while -1 and 32 are reported and leave
                    // the layer as it was.
                    if (layer is < 0 or > 31) Error(e.Value, p, $"a layer is 0 to 31, got {layer}");
                    else go.Layer = layer;
                }
                return true;
            case "active":
                if (TryBool(e.Value, p, out var a)) active = a;
                return true;
            case "position":
                // Two numbers put the object at z 0, so [3, 4] becomes (3, 4, 0). On a placement
                // this replaces the whole position of the template's root, z included.
                if (Floats(e.Value, p, 2, 3, "a position [x, y] or [x, y, z]") is { } pos)
                    go.Transform.LocalPosition = new Vector3(pos[0], pos[1], pos.Length > 2 ? pos[2] : 0);
                return true;
            case "rotation":
                if (e.Value is YamlScalarNode)
                {
                    if (TryFloat(e.Value, p, out var z)) go.Transform.LocalEulerAngles = new Vector3(0, 0, z);
                }
                else if (Floats(e.Value, p, 1, 3, "a rotation: z degrees, or [x, y, z]") is { } rot)
                {
                    // The length check above lets 1 to 3 numbers through, but two would not say
                    // which axes they mean, so they are refused here. Both 90 and [90] give (0, 0,
                    // 90).
                    if (rot.Length == 2) Error(e.Value, p, "expected a rotation: z degrees, or [x, y, z]");
                    else go.Transform.LocalEulerAngles = rot.Length == 1 ? new Vector3(0, 0, rot[0]) : new Vector3(rot[0], rot[1], rot[2]);
                }
                return true;
            case "scale":
                // A negative axis flips the object; a zero one squashes it to a line that
                // the physics and the drawing divide by.
                if (e.Value is YamlScalarNode)
                {
                    // A single number scales all three axes, z too: 2 gives (2, 2, 2), whereas the
                    // list [2, 2] gives (2, 2, 1).
                    if (TryFloat(e.Value, p, out var k))
                    {
                        if (k == 0) Error(e.Value, p, ZeroScale);
                        else go.Transform.LocalScale = new Vector3(k, k, k);
                    }
                }
                else if (Floats(e.Value, p, 2, 3, "a scale: a number, [x, y] or [x, y, z]") is { } sc)
                {
                    if (sc.Any(x => x == 0)) Error(e.Value, p, ZeroScale);
                    else go.Transform.LocalScale = new Vector3(sc[0], sc[1], sc.Length > 2 ? sc[2] : 1);
                }
                return true;
            default:
                return false;
        }
    }

    private const string ZeroScale = "a scale of 0 squashes the object flat: give each axis a number other than 0 (a negative one flips it)";

    /// <summary><c>template: Name</c>: a clone of that template, with this node's name, placement and flags over its root.</summary>
    private GameObject? PlaceTemplate(YamlMappingNode map, List<Entry> entries, Entry tpl, string at, string name, Transform? parent)
    {
        // The path names the object for error messages. With a name, objects[2] becomes
        // objects[2](Door) at once; without one, the template's name fills the brackets as soon as
        // it has been read.
        var hasName = Find(entries, "name") is not null;
        var path = hasName ? $"{at}({name})" : at;
        if (!TryString(tpl.Value, Join(path, "template"), out var templateName)) return null;
        if (!hasName) path = $"{at}({templateName})";
        var placed = _library.TemplateForPlacement(templateName!, this, tpl.Value, Join(path, "template"));
        GameObject? go = null;
        if (placed is not null)
        {
            go = Cloner.CloneWithoutFixups(placed.Root, out var cloneMap);
            // The template's scene references point at its own objects. Each is translated through
            // the clone map to the matching part of this clone and added to this file's list;
            // those with no translation are dropped.
            foreach (var entry in placed.SceneRefs)
                if (entry.Translate(cloneMap) is { } moved) SceneRefs.Add(moved);
            if (hasName) go.Name = name;
            Place(go, map, path);
        }
        var target = go ?? new GameObject(); // still check the other keys when the template is missing
        // Starts from the clone's own state rather than true, so a placement that doesn't mention
        // 'active' keeps what the template says.
        var active = target.ActiveSelf;
        foreach (var e in entries)
        {
            var p = Join(path, e.Key);
            switch (e.Key)
            {
                case "template" or "name": break;
                case "components" or "children":
                    Error(e.KeyNode, path, $"'{e.Key}' can't go with 'template': change the clone's fields with 'set:'");
                    break;
                case "set":
                    if (go is not null) QueueOverrides(go, e.Value, p);
                    break;
                default:
                    if (!ApplyObjectKey(target, e, p, ref active))
                        Error(e.KeyNode, path, $"unknown key '{e.Key}' of a template placement{Suggest(e.Key, s_objectKeys)}");
                    break;
            }
        }
        if (go is null) return null;
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// <c>set: {MobSharpnie: {returnPosition: [28, 0]}}</c>: fields of the clone root's components, changed for
    /// this clone only and bound with the file's other values, so references to the file's ids work here too.
    /// </summary>
    private void QueueOverrides(GameObject go, YamlNode node, string path, bool child = false)
    {
        if (IsNull(node)) return;
        if (Mapping(node, path, "a mapping from a component type to its fields") is not { } map) return;
        var active = go.ActiveSelf;
        foreach (var e in Entries(map, path))
        {
            var p = Join(path, e.Key);
            // A child's own place and state can change too, so one template serves pieces that differ only in those.
            if (child && e.Key is "position" or "rotation" or "scale" or "active")
            {
                ApplyObjectKey(go, e, p, ref active);
                continue;
            }
            // Component types are tried before child names, so a child named like a component type
            // can't be reached by that name. In set: {Turret: {position: [1, 0]}}, with no
            // component type Turret, the child Turret is found and the nested call moves it to (1,
            // 0, 0).
            var type = _library.Types.FindComponent(e.Key);
            if (type is null)
            {
                // Not a component: a child of the clone by name (or path), with overrides of its own.
                if (go.Transform.Find(e.Key) is { } part)
                {
                    QueueOverrides(part.GameObject, e.Value, p, child: true);
                    continue;
                }
                Error(e.KeyNode, path, $"unknown component type '{e.Key}'{Suggest(e.Key, _library.Types.ComponentTypeList.Select(t => t.Name))}");
                continue;
            }
            var c = go.GetComponent(type);
            if (c is null)
            {
                Error(e.KeyNode, path, $"template '{go.Name}' has no {e.Key} on {(child ? "that child" : "its root")} to set");
                continue;
            }
            if (Mapping(e.Value, p, $"a mapping of {e.Key}'s fields") is { } fields)
            {
                // Only queued here: the values may name ids that appear further down the file.
                _pending.Add((c, fields, p, s_overrideKeys));
                Place(c, fields, p);
            }
        }
        // Only a child's flag is applied here; PlaceTemplate sets the root's after all of its keys
        // are read.
        if (child) go.SetActive(active);
    }

    private void RegisterId(YamlNode node, string path, EngineObject target)
    {
        if (!TryString(node, path, out var id)) return;
        // Objects and components share one set of ids, so a component can't reuse an object's id.
        // The first holder keeps it, and a repeat is reported with the first one's line.
        if (_ids.TryGetValue(id!, out var first))
        {
            Error(node, path, $"duplicate id '{id}' (first at line {first.Node.Start.Line})");
            return;
        }
        _ids[id!] = (target, node);
    }

    // ---- components ----

    private void BuildComponent(YamlNode node, string at, GameObject go)
    {
        if (Mapping(node, at, "a component (a mapping with 'type' and its fields)") is not { } map) return;
        var entries = Entries(map, at);
        if (Find(entries, "type") is not { } typeEntry)
        {
            Error(map, at, "a component needs 'type: <ComponentName>'");
            return;
        }
        if (!TryString(typeEntry.Value, at + ".type", out var typeName)) return;
        var path = $"{at}({typeName})";
        var type = _library.Types.FindComponent(typeName!);
        if (type is null)
        {
            Error(typeEntry.Value, path, $"unknown component type '{typeName}'{Suggest(typeName!, _library.Types.ComponentTypeList.Select(t => t.Name))}");
            return;
        }
        Component c;
        try
        {
            // Making a component can throw. Apart from running out of memory, the failure becomes
            // an error at the 'type' value, this component is left out, and the object's other
            // components are still built.
            c = go.AddComponent(type);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Error(typeEntry.Value, path, $"{typeName} couldn't be made: {ex.Message}");
            return;
        }
        Place(c, map, path);
        if (Find(entries, "id") is { } idEntry) RegisterId(idEntry.Value, Join(path, "id"), c);
        if (Find(entries, "enabled") is { } en && TryBool(en.Value, Join(path, "enabled"), out var enabled)) c.Enabled = enabled;
        // Queued last, so a component that couldn't be made never reaches BindPending. Its id and
        // enabled flag are already set by then.
        _pending.Add((c, map, path, s_componentKeys));
    }

    /// <summary>Second pass: every object and component of the file exists, so references can be resolved.</summary>
    private void BindPending()
    {
        foreach (var (c, map, path, reserved) in _pending)
            BindMembers(c, c.GetType(), map, path, Where.Root(c), reserved);
        // Emptied so that a later call can't bind the same components twice.
        _pending.Clear();
    }
}
