/*
 * Binds the YAML forms that name something else: references to objects, components, templates and
 * assets, and lists of event calls. BindValue sends a node to BindReference or BindEvents by the
 * member's type, and both read a one-key reference through TryRefEntry, which yields its kind and
 * name. Ids are looked up in _ids, so that table must be filled before members are bound, while
 * templates and assets come from _library. A scene path isn't followed here: it is noted in
 * SceneRefs with the steps to its member, which gets null for now.
 */
using Pawtrail.Engine.Scene;
using YamlDotNet.RepresentationModel;

namespace Pawtrail.Engine.Content;

internal sealed partial class FileLoader
{
    private const string RefShape = "a reference: {ref: id}, {scene: \"Path/To/Object\"}, {template: Name} or {asset: Name}";

    /// <summary>
    /// An interface counts too, so a member of an interface type is bound as a reference to a
    /// component that implements it, found through GetComponent.
    /// </summary>
    private static bool IsObjectLike(Type t)
        => t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || t.IsInterface;

    /// <summary>
    /// BindValue asks this before it tries plain data, so a DataAsset or component class with an
    /// empty constructor is bound by name rather than field by field.
    /// </summary>
    private static bool IsReferenceType(Type t) => IsObjectLike(t) || typeof(DataAsset).IsAssignableFrom(t);

    // Set while a member marked [StandInForBrokenTemplates] is bound.
    private bool _standIns;

    /// <summary>
    /// Splits a one-key mapping into kind, name and the node to blame: {ref: door} gives "ref",
    /// "door" and the node of door. On false the outputs may be half filled, so callers must not
    /// use them.
    /// </summary>
    private bool TryRefEntry(YamlNode node, string path, out string kind, out string name, out YamlNode valueNode)
    {
        kind = name = "";
        valueNode = node;
        if (node is not YamlMappingNode map || map.Children.Count != 1)
        {
            Error(node, path, $"expected {RefShape}, got {Describe(node)}");
            return false;
        }
        var e = Entries(map, path);
        if (e.Count != 1) return false;
        kind = e[0].Key;
        valueNode = e[0].Value;
        if (kind is not ("ref" or "scene" or "template" or "asset"))
        {
            Error(e[0].KeyNode, path, $"expected {RefShape}, got a '{kind}' key");
            return false;
        }
        if (!TryString(valueNode, Join(path, kind), out var n)) return false;
        name = n!;
        return true;
    }

    private object? BindReference(YamlNode node, Type type, string path, Where? loc)
    {
        if (IsNull(node)) return null;
        if (!TryRefEntry(node, path, out var kind, out var name, out var at)) return s_fail;
        var isAssetField = typeof(DataAsset).IsAssignableFrom(type);
        // The two sides must agree: a data asset member with 'ref' (true, false) and a component
        // member with 'asset' (false, true) both stop here. Past this point the switch's default
        // case can only be 'asset'.
        if (isAssetField != (kind == "asset"))
        {
            Error(at, path, isAssetField
                ? $"a {type.Name} field takes {{asset: Name}}, not {{{kind}: ...}}"
                : $"{{asset: ...}} names a data asset; a {type.Name} field takes {{ref: id}}, {{scene: path}} or {{template: Name}}");
            return s_fail;
        }
        switch (kind)
        {
            case "ref":
            {
                if (Kind is not (FileKind.Scene or FileKind.Template))
                {
                    Error(at, path, "{ref: id} points at objects of a scene or template; this file has none");
                    return s_fail;
                }
                if (!_ids.TryGetValue(name, out var target))
                {
                    Error(at, path, $"no object or component has id '{name}' in this file{Suggest(name, _ids.Keys)}");
                    return s_fail;
                }
                return ConvertTarget(target.Target, type, $"id '{name}'", at, path);
            }
            case "scene":
            {
                // loc gives the owner and the steps to the member. Values bound without one, such
                // as a table's keys and values, can't hold a scene path.
                if (Kind != FileKind.Template || loc is null)
                {
                    Error(at, path, Kind == FileKind.Scene
                        ? "{scene: path} is for templates; inside a scene use {ref: id}"
                        : "{scene: path} is for templates");
                    return s_fail;
                }
                if (name.Length == 0 || name.StartsWith('/') || name.EndsWith('/'))
                {
                    Error(at, path, $"'{name}' is not a path of object names like \"Canvas/Buttons/Bark\"");
                    return s_fail;
                }
                // The entry keeps what is needed to find the member again and to report on it by
                // file, line and column; the null returned is stored as an ordinary value, not
                // taken as a failure.
                SceneRefs.Add(new SceneRefEntry(loc.Owner, loc.Steps(), name, type, File, (int)at.Start.Line, (int)at.Start.Column, path));
                return null;
            }
            case "template":
            {
                // BindMembers sets _standIns from the attribute of the member being bound and
                // clears it afterwards, so it has to be read during the binding, as here.
                var root = _standIns ? _library.TemplateOrStandIn(name, this, at, path) : _library.TemplateForReference(name, this, at, path);
                if (root is null) return s_fail;
                return ConvertTarget(root, type, $"template '{name}'", at, path);
            }
            default:
            {
                var asset = _library.AssetForReference(name, this, at, path);
                if (asset is null) return s_fail;
                if (type.IsInstanceOfType(asset)) return asset;
                Error(at, path, $"asset '{name}' is a {asset.GetType().Name}; this field needs a {type.Name}");
                return s_fail;
            }
        }
    }

    /// <summary>An object or component as the field's type: an object, its transform, or one of its components.</summary>
    private object? ConvertTarget(EngineObject target, Type type, string what, YamlNode at, string path)
    {
        if (type == typeof(GameObject) || type == typeof(Transform))
        {
            if (target is GameObject go) return type == typeof(GameObject) ? go : go.Transform;
            Error(at, path, $"{what} names a component ({target.GetType().Name}); a {type.Name} field needs an object's id");
            return s_fail;
        }
        if (target is Component c)
        {
            // A component named by id must itself fit; its siblings on the same object are not
            // searched.
            if (type.IsInstanceOfType(c)) return c;
            Error(at, path, $"{what} names a {c.GetType().Name}; this field needs a {type.Name}");
            return s_fail;
        }
        var obj = (GameObject)target;
        // With an object as target, the member's type picks which of its components is meant.
        if (obj.GetComponent(type) is { } found) return found;
        Error(at, path, $"{what} ({obj.Name}) has no {type.Name}");
        return s_fail;
    }

    // ---- event bindings ----

    private static readonly string[] s_callKeys = ["target", "component", "method", "arg"];

    private object? BindEvents(YamlNode node, string path, Where? loc)
    {
        var binding = new EventBinding();
        // An empty node gives a binding without calls, not null.
        if (IsNull(node)) return binding;
        if (Sequence(node, path, "a list of calls {target, component, method, arg}") is not { } seq) return s_fail;
        var ok = true;
        for (var i = 0; i < seq.Children.Count; i++)
        {
            var p = $"{path}[{i}]";
            // The steps run from the member through the calls list to the target of the call about
            // to be added. binding.Count is the index that call will get, so this must be worked
            // out before BindCall adds it.
            var callLoc = loc?.Then(Step.Member(EventBinding.CallsField)).Then(Step.Index(binding.Count)).Then(Step.Member(EventCall.TargetField));
            if (!BindCall(seq.Children[i], p, loc, callLoc, binding)) ok = false;
        }
        return ok ? binding : s_fail;
    }

    /// <summary>
    /// Goes on checking after a part has failed, so that one load reports as much as possible, and
    /// adds to the binding only when the whole call holds.
    /// </summary>
    private bool BindCall(YamlNode node, string path, Where? loc, Where? targetLoc, EventBinding binding)
    {
        if (Mapping(node, path, "a call {target, component, method, arg}") is not { } map) return false;
        var entries = Entries(map, path);
        var ok = true;
        foreach (var e in entries)
        {
            if (Array.IndexOf(s_callKeys, e.Key) >= 0) continue;
            Error(e.KeyNode, path, $"unknown key '{e.Key}' of a call (target, component, method, arg){Suggest(e.Key, s_callKeys)}");
            ok = false;
        }

        Type? type = null;
        if (Find(entries, "component") is not { } ce) { Error(map, path, "a call needs 'component: <ComponentName>'"); ok = false; }
        else if (TryString(ce.Value, Join(path, "component"), out var typeName))
        {
            type = _library.Types.FindComponent(typeName!);
            if (type is null)
            {
                Error(ce.Value, Join(path, "component"), $"unknown component type '{typeName}'{Suggest(typeName!, _library.Types.ComponentTypeList.Select(t => t.Name))}");
                ok = false;
            }
        }
        else ok = false;

        string? method = null;
        YamlNode methodNode = map;
        if (Find(entries, "method") is not { } me) { Error(map, path, "a call needs 'method: <Name>'"); ok = false; }
        else
        {
            methodNode = me.Value;
            if (!TryString(me.Value, Join(path, "method"), out method)) ok = false;
        }

        EventArg? arg = null;
        // Kept apart from ok so that a bad argument stops the method lookup, which depends on it,
        // while an unknown key elsewhere in the call doesn't.
        var argOk = true;
        if (Find(entries, "arg") is { } ae && !IsNull(ae.Value))
        {
            if (ae.Value is YamlScalarNode s) arg = ArgOf(s);
            else { Error(ae.Value, Join(path, "arg"), $"an argument is a string, number or true/false, got {Describe(ae.Value)}"); ok = argOk = false; }
        }

        BoundMethod? bound = null;
        if (type is not null && method is not null && argOk)
        {
            bound = BoundMethod.Find(type, method, arg, out var problem);
            if (bound is null) { Error(methodNode, Join(path, "method"), problem); ok = false; }
        }

        // The target: the owner's object by default, an id of this file, or (in a template) a scene path.
        GameObject? target = null;
        var tp = Join(path, "target");
        if (Find(entries, "target") is not { } te)
        {
            if (loc?.Owner is Component owner) target = owner.GameObject;
            else { Error(map, path, "a call needs 'target: {ref: id}'"); ok = false; }
        }
        else if (TryRefEntry(te.Value, tp, out var kind, out var name, out var at))
        {
            switch (kind)
            {
                case "ref" when _ids.TryGetValue(name, out var t):
                    // An id of a component stands for the object it sits on; the call's own
                    // component is looked up there by type further down.
                    target = t.Target as GameObject ?? ((Component)t.Target).GameObject;
                    break;
                case "ref":
                    Error(at, tp, $"no object or component has id '{name}' in this file{Suggest(name, _ids.Keys)}");
                    ok = false;
                    break;
                case "scene" when Kind == FileKind.Template && targetLoc is not null:
                    // A call that has already failed won't be added, so an entry for it would
                    // point at a call that isn't there. When ok holds here nothing below can fail
                    // the call: target stays null, which skips the component check, and AddBound
                    // is given that null.
                    if (ok) SceneRefs.Add(new SceneRefEntry(targetLoc.Owner, targetLoc.Steps(), name, typeof(GameObject), File, (int)at.Start.Line, (int)at.Start.Column, tp));
                    break;
                default:
                    Error(at, tp, kind == "scene" ? "{scene: path} is for templates; inside a scene use {ref: id}" : "a call's target is {ref: id} or, in a template, {scene: path}");
                    ok = false;
                    break;
            }
        }
        else ok = false;

        if (target is not null && type is not null && target.GetComponent(type) is null)
        {
            Error(Find(entries, "target")?.Value ?? map, tp, $"'{target.Name}' has no {type.Name} to call");
            ok = false;
        }
        if (!ok || bound is null) return false;
        binding.AddBound(target, bound);
        return true;
    }

    /// <summary>
    /// Types an argument by how it is written, trying bool, int, float and then text. Plain 5 is an
    /// int, 3000000000 overflows int and becomes a float, 1e40 has no finite float and stays text,
    /// and a scalar that isn't plain is text whatever it spells.
    /// </summary>
    private static EventArg ArgOf(YamlScalarNode s)
    {
        var text = s.Value ?? "";
        if (IsPlain(s))
        {
            if (text is "true" or "True" or "TRUE") return new EventArg(true, EventArgKind.Bool, text);
            if (text is "false" or "False" or "FALSE") return new EventArg(false, EventArgKind.Bool, text);
            if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var i))
                return new EventArg(i, EventArgKind.Int, text);
            if (TryParseDouble(text, out var d) && float.IsFinite((float)d)) return new EventArg((float)d, EventArgKind.Float, text);
        }
        return new EventArg(text, EventArgKind.String, text);
    }
}
