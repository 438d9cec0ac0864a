/*
 * Turns YAML nodes into values of the members' declared types and stores them on the target.
 * BindMembers matches keys to a type's authored members and hands each value to BindValue, which
 * picks a binder by type; the array, list, table and plain-data binders call back into BindValue
 * or BindMembers for what they hold. The binders tell of failure by returning s_fail, since null
 * can be a proper value, and messages go to _errors. BindMembers returns nothing, so the growth of
 * _errors.Count is what tells whether it went well.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Scene;
using YamlDotNet.RepresentationModel;
using Color = Pawtrail.Engine.Rendering.Color;

namespace Pawtrail.Engine.Content;

internal sealed partial class FileLoader
{
    /// <summary>Returned by the binder for a value it reported as wrong; the member keeps its default.</summary>
    private static readonly object s_fail = new();

    private static readonly ConcurrentDictionary<Type, Dictionary<string, MemberInfo>> s_memberTables = new();

    /// <summary>
    /// Builds a type's table on first use and keeps it for the life of the process, shared by
    /// loaders on any thread; once built it is only read.
    /// </summary>
    private static Dictionary<string, MemberInfo> MemberTable(Type type)
        => s_memberTables.GetOrAdd(type, static t =>
        {
            var table = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
            foreach (var m in SerializedMembers.Of(t)) table[m.Name] = m; // a derived member hides a base one
            return table;
        });

    /// <summary>
    /// Binds each key of <paramref name="map"/> to the authored member of the same name. With
    /// <paramref name="reserved"/> (the node's own keys, such as a component's type and id) those keys are
    /// left alone, and a <c>fields:</c> mapping holds members whose names would clash with them.
    /// </summary>
    public void BindMembers(object target, Type type, YamlMappingNode map, string path, Where? loc, string[]? reserved)
    {
        // Counted before the keys are read, so an error in the keys themselves or deep inside a
        // nested value also holds back RunCheck at the end.
        var errorsBefore = _errors.Count;
        var members = MemberTable(type);
        var entries = Entries(map, path);
        var bound = new List<Entry>(entries.Count);
        foreach (var e in entries)
        {
            if (reserved is null || Array.IndexOf(reserved, e.Key) < 0) bound.Add(e);
        }
        // Without reserved keys, as for plain data, 'fields' is an ordinary member name. With
        // them, reserved must list FieldsKey too, or the mapping would also land in bound and be
        // looked up as a member.
        if (reserved is not null && Find(entries, FieldsKey) is { } fields && !IsNull(fields.Value)
            && Mapping(fields.Value, Join(path, FieldsKey), "a mapping of fields") is { } fieldsMap)
        {
            // The node's own path is used, not one with 'fields' in it, so a member is reported
            // under the same path wherever it was written.
            foreach (var e in Entries(fieldsMap, path))
            {
                if (Find(bound, e.Key) is not null) Error(e.KeyNode, path, $"'{e.Key}' is set twice (here and outside '{FieldsKey}')");
                else bound.Add(e);
            }
        }

        foreach (var e in bound)
        {
            var p = Join(path, e.Key);
            if (!members.TryGetValue(e.Key, out var m))
            {
                Error(e.KeyNode, path, $"{type.Name} has no field '{e.Key}'{Suggest(e.Key, members.Keys)}");
                continue;
            }
            var memberType = SerializedMembers.TypeOf(m);
            if (IsNull(e.Value) && (IsPlainObject(memberType) || memberType == typeof(string)) && !MayBeEmpty(m))
            {
                // Code reading such a member never expects null.
                Error(e.Value, p, memberType == typeof(string)
                    ? $"'{e.Key}' can't be empty (~): write it out, or \"\" for none"
                    : $"'{e.Key}' can't be empty: leave it out to keep its defaults, or write out its fields");
                continue;
            }
            object? existing;
            // Reading the current value lets BindPlain fill it in place, so keys left out keep
            // their defaults. A getter that throws counts as having no value.
            try { existing = SerializedMembers.Get(m, target); }
            catch (TargetInvocationException) { existing = null; }
            // BindReference reads this flag while the value below is bound; the finally block
            // clears it so it can't reach the next member, even if the binding throws.
            _standIns = m.IsDefined(typeof(StandInForBrokenTemplatesAttribute), inherit: true);
            object? value;
            try
            {
                value = BindValue(e.Value, memberType, p, loc?.Then(Step.Member(m)), existing);
            }
            finally
            {
                _standIns = false;
            }
            if (ReferenceEquals(value, s_fail)) continue;
            if (m.GetCustomAttribute<PositiveAttribute>(inherit: true) is { } positive && NotPositive(value, positive.OrZero) is { } wrong)
            {
                Error(e.Value, p, $"'{e.Key}' must be {(positive.OrZero ? "0 or above" : "above 0")}, got {wrong}");
                continue;
            }
            try
            {
                // A setter that throws shows up as a TargetInvocationException whose inner
                // exception has the reason. CheckNames runs after the store: an unknown name is
                // reported yet stays set, and the added error then skips the object's own check.
                SerializedMembers.Set(m, target, value);
                CheckNames(m, e.Value, p);
            }
            catch (TargetInvocationException ex)
            {
                Error(e.Value, p, $"{type.Name} refused the value: {Refusal(ex.InnerException)}");
            }
        }
        // The object's check runs only when binding added no error, so it doesn't complain about a
        // default left behind by a value that failed.
        if (target is IContentBound check && _errors.Count == errorsBefore) RunCheck(check, type, map, path, bound);
    }

    /// <summary>The first number of a [Positive] member's value that is not above zero, as content would write it; null when all are.</summary>
    private static string? NotPositive(object? value, bool orZero)
    {
        // Null means the number passes, so ?? moves on to the next component: (2, -1) gives null
        // for X and then "-1" for Y. Written as a test for passing, it also turns NaN away.
        string? One(double x) => x > 0 || (orZero && x == 0) ? null : x.ToString(CultureInfo.InvariantCulture);
        return value switch
        {
            float f => One(f),
            double d => One(d),
            decimal m => m > 0 || (orZero && m == 0) ? null : m.ToString(CultureInfo.InvariantCulture),
            Vector2 v => One(v.X) ?? One(v.Y),
            Vector3 v => One(v.X) ?? One(v.Y) ?? One(v.Z),
            Vector4 v => One(v.X) ?? One(v.Y) ?? One(v.Z) ?? One(v.W),
            _ => null,
        };
    }

    /// <summary>
    /// What a setter or check said when it threw, as one sentence: an argument exception's message goes on
    /// with "(Parameter 'value')" and, for a value out of range, a second line repeating the value.
    /// </summary>
    internal static string Refusal(Exception? ex)
    {
        if (ex is null) return "no reason given";
        var message = ex.Message;
        // With ParamName 'value' and an actual value of 7, "Too big (Parameter 'value')" followed
        // by a second line becomes "Too big (it was 7)". A first line that doesn't end in that
        // exact tail is kept whole.
        if (ex is ArgumentException { ParamName: { } name })
        {
            var first = message.Split('\n')[0].TrimEnd('\r');
            var tail = $" (Parameter '{name}')";
            message = first.EndsWith(tail, StringComparison.Ordinal) ? first[..^tail.Length] : first;
            if (ex is ArgumentOutOfRangeException { ActualValue: { } actual }) message += $" (it was {actual})";
        }
        return message;
    }

    /// <summary>Key of the mapping that holds members named like a node's own keys (a monster's <c>type</c>).</summary>
    public const string FieldsKey = "fields";

    /// <summary>
    /// Runs the object's own check and reports its issues. Those gathered before a throw are kept,
    /// with the exception added as one more.
    /// </summary>
    private void RunCheck(IContentBound check, Type type, YamlMappingNode map, string path, List<Entry> entries)
    {
        var issues = new ContentIssues();
        try
        {
            check.OnContentBound(issues);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            issues.Error($"{type.Name} failed to check itself: {Refusal(ex)}");
        }
        foreach (var (member, message) in issues.Items)
        {
            if (member is null) Error(map, path, message);
            else if (Find(entries, member) is { } at) Error(at.Value, Join(path, member), message);
            else Error(map, Join(path, member), message);
        }
    }

    /// <summary>One value of the member's declared type. <paramref name="existing"/> is the member's current value (plain data is bound over it).</summary>
    private object? BindValue(YamlNode node, Type type, string path, Where? loc, object? existing)
    {
        // The order of these tests matters, as one type can pass several of them; the broad
        // IsPlainData comes last. A nullable is bound as its inner type with no existing value, so
        // a nullable struct starts fresh.
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return IsNull(node) ? null : BindValue(node, inner, path, loc, null);
        if (type == typeof(string)) return TryString(node, path, out var s, allowNull: true) ? s : s_fail;
        if (type == typeof(bool)) return TryBool(node, path, out var b) ? b : s_fail;
        // Enums must be caught before IntegerRange, because Type.GetTypeCode gives an enum the
        // code of its underlying type and it would be read as a number.
        if (type.IsEnum) return BindEnum(node, type, path);
        if (type == typeof(float)) return TryFloat(node, path, out var f) ? f : s_fail;
        if (type == typeof(double) || type == typeof(decimal)) return BindWide(node, type, path);
        if (IntegerRange(type) is { } range) return BindInteger(node, type, range, path);
        if (type == typeof(Vector2)) return Floats(node, path, 2, 2, "[x, y]") is { } v2 ? new Vector2(v2[0], v2[1]) : s_fail;
        if (type == typeof(Vector3)) return Floats(node, path, 2, 3, "[x, y] or [x, y, z]") is { } v3 ? new Vector3(v3[0], v3[1], v3.Length > 2 ? v3[2] : 0) : s_fail;
        if (type == typeof(Vector4)) return Floats(node, path, 4, 4, "[x, y, z, w]") is { } v4 ? new Vector4(v4[0], v4[1], v4[2], v4[3]) : s_fail;
        if (type == typeof(Color)) return BindColor(node, path);
        if (type == typeof(Curve)) return IsNull(node) ? null : BindCurve(node, path);
        if (type == typeof(EventBinding)) return BindEvents(node, path, loc);
        if (type == typeof(Audio.AudioClip)) return BindClip(node, path);
        // Tables come before plain data, whose test a table class with an empty constructor could
        // pass as well.
        if (typeof(IAuthoredTable).IsAssignableFrom(type) && !type.IsAbstract) return BindTable(node, type, path);
        if (IsReferenceType(type)) return BindReference(node, type, path, loc);
        if (type.IsArray && type.GetArrayRank() == 1) return BindArray(node, type.GetElementType()!, path, loc);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return BindList(node, type, path, loc);
        if (IsPlainData(type)) return BindPlain(node, type, path, loc, existing);
        Error(node, path, $"a field of type {type.Name} can't be set from content");
        return s_fail;
    }

    /// <summary>
    /// Plain data is a concrete type that can be made without arguments: a struct, or a class with
    /// a parameterless constructor of any visibility, in step with nonPublic: true in BindPlain.
    /// Types whose namespace starts with 'System' are refused, so a Dictionary isn't filled field
    /// by field.
    /// </summary>
    private static bool IsPlainData(Type t)
        => !t.IsAbstract && !t.IsInterface && !t.IsPrimitive && !t.IsEnum && !t.IsArray && !t.IsPointer && !t.ContainsGenericParameters
           && !typeof(Delegate).IsAssignableFrom(t) && t != typeof(Transform)
           && !(t.Namespace ?? "").StartsWith("System", StringComparison.Ordinal)
           && (t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null);

    private static readonly ConcurrentDictionary<MemberInfo, bool> s_mayBeEmpty = new();

    private static bool IsPlainObject(Type t) => !t.IsValueType && IsPlainData(t);

    /// <summary>True for a member declared nullable (<c>Clip?</c>): there null is a value of its own.</summary>
    private static bool MayBeEmpty(MemberInfo m)
        => s_mayBeEmpty.GetOrAdd(m, static member =>
        {
            var context = new NullabilityInfoContext();
            var info = member switch
            {
                FieldInfo f => context.Create(f),
                PropertyInfo p => context.Create(p),
                _ => null,
            };
            // Only a member known to be non-null refuses null. Code compiled without nullable
            // annotations gives Unknown, which counts as may be empty. WriteState is the one to
            // ask, since binding writes.
            return info is null || info.WriteState != NullabilityState.NotNull;
        });

    private object? BindPlain(YamlNode node, Type type, string path, Where? loc, object? existing)
    {
        if (IsNull(node) && !type.IsValueType) return null;
        if (Mapping(node, path, $"the fields of a {type.Name} (a mapping)") is not { } map) return s_fail;
        object instance;
        // The existing object is reused only when its type is exactly the declared one; otherwise
        // a new instance is made. A struct arrives as a boxed copy, so the change reaches the
        // owner only when the caller stores the returned value.
        if (existing is not null && existing.GetType() == type) instance = existing;
        else
        {
            try { instance = Activator.CreateInstance(type, nonPublic: true)!; }
            catch (TargetInvocationException ex)
            {
                Error(node, path, $"{type.Name} couldn't be made: {ex.InnerException?.Message}");
                return s_fail;
            }
        }
        var before = _errors.Count;
        BindMembers(instance, type, map, path, loc, null);
        return _errors.Count == before ? instance : s_fail;
    }

    // ---- numbers and names ----

    private static (Int128 Min, Int128 Max)? IntegerRange(Type t) => Type.GetTypeCode(t) switch
    {
        TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
        TypeCode.Byte => (byte.MinValue, byte.MaxValue),
        TypeCode.Int16 => (short.MinValue, short.MaxValue),
        TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
        TypeCode.Int32 => (int.MinValue, int.MaxValue),
        TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
        TypeCode.Int64 => (long.MinValue, long.MaxValue),
        TypeCode.UInt64 => (ulong.MinValue, ulong.MaxValue),
        _ => null,
    };

    /// <summary>
    /// Int128 covers both long.MinValue and ulong.MaxValue, so one parse and one range test serve
    /// the eight integer types. 300 for a byte is out of range; 1.5 doesn't parse and is reported
    /// as not being a whole number.
    /// </summary>
    private object? BindInteger(YamlNode node, Type type, (Int128 Min, Int128 Max) range, string path)
    {
        if (node is YamlScalarNode s && IsPlain(s) && Int128.TryParse(s.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
        {
            if (v < range.Min || v > range.Max)
            {
                Error(node, path, $"{s.Value} is out of range for {type.Name} ({range.Min} to {range.Max})");
                return s_fail;
            }
            // Convert can't take an Int128, so the value goes through long or ulong by its sign;
            // the range test above guarantees that it fits.
            return v < 0
                ? Convert.ChangeType((long)v, type, CultureInfo.InvariantCulture)
                : Convert.ChangeType((ulong)v, type, CultureInfo.InvariantCulture);
        }
        Error(node, path, $"expected a whole number, got {Describe(node)}");
        return s_fail;
    }

    private object? BindWide(YamlNode node, Type type, string path)
    {
        if (node is YamlScalarNode s && IsPlain(s))
        {
            if (type == typeof(double) && TryParseDouble(s.Value ?? "", out var d))
            {
                if (double.IsFinite(d)) return d;
                Error(node, path, NotFinite(s.Value));
                return s_fail;
            }
            // Decimal has no infinity: a number beyond its range fails to parse and ends in the
            // error below. The Float style takes an exponent, so 1e3 is 1000.
            if (type == typeof(decimal) && decimal.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var m)) return m;
        }
        Error(node, path, $"expected a number, got {Describe(node)}");
        return s_fail;
    }

    private object? BindEnum(YamlNode node, Type type, string path)
    {
        // Declaration order reads better in a message than the order of the values.
        var names = type.GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => f.Name).ToArray();
        // A flags enum may be given as a list, each item bound by a call back into this method and
        // OR-ed together: items worth 1 and 4 give 5, and an empty list gives 0.
        if (node is YamlSequenceNode seq && type.IsDefined(typeof(FlagsAttribute)))
        {
            ulong bits = 0;
            var ok = true;
            for (var i = 0; i < seq.Children.Count; i++)
            {
                var one = BindEnum(seq.Children[i], type, $"{path}[{i}]");
                if (ReferenceEquals(one, s_fail)) ok = false;
                else bits |= Convert.ToUInt64(one, CultureInfo.InvariantCulture);
            }
            return ok ? Enum.ToObject(type, bits) : s_fail;
        }
        if (node is YamlScalarNode s && !IsNull(s))
        {
            // Names are compared first, and with case, because Enum.Parse alone would also take
            // numbers such as "3" and lists such as "A, B".
            if (Array.IndexOf(names, s.Value) >= 0) return Enum.Parse(type, s.Value!);
            Error(node, path, $"{type.Name} has no value '{s.Value}' (one of: {string.Join(", ", names)})");
            return s_fail;
        }
        Error(node, path, $"expected a {type.Name} name (one of: {string.Join(", ", names)}), got {Describe(node)}");
        return s_fail;
    }

    // ---- colours and curves ----

    private object? BindColor(YamlNode node, string path)
    {
        const string Shape = "a colour: \"#rrggbb\", \"#rrggbbaa\", [r, g, b] or [r, g, b, a] from 0 to 1";
        if (node is YamlScalarNode s)
        {
            if (IsNull(s))
            {
                Error(node, path, $"expected {Shape}, got nothing (a bare # starts a comment: quote hex colours)");
                return s_fail;
            }
            if (s.Value!.StartsWith('#') && Color.TryParseHex(s.Value, out var c)) return c;
            Error(node, path, $"expected {Shape}, got {Describe(node)}");
            return s_fail;
        }
        if (Floats(node, path, 3, 4, Shape) is not { } f) return s_fail;
        foreach (var x in f)
        {
            // The test is for being in range, so NaN is refused as well as -0.1 and 255.
            if (x is >= 0 and <= 1) continue;
            Error(node, path, $"colour channels are 0 to 1, got {x.ToString(CultureInfo.InvariantCulture)}");
            return s_fail;
        }
        return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1);
    }

    private object? BindCurve(YamlNode node, string path)
    {
        const string Shape = "a curve: {keys: [[t, v], [t, v, in, out], ...]} or {linear: [t0, v0, t1, v1]}";
        if (node is not YamlMappingNode map || map.Children.Count != 1)
        {
            Error(node, path, $"expected {Shape}, got {Describe(node)}");
            return s_fail;
        }
        var e = Entries(map, path);
        if (e.Count != 1) return s_fail;
        var (key, keyNode, value) = (e[0].Key, e[0].KeyNode, e[0].Value);
        var p = Join(path, key);
        if (key == "linear")
        {
            if (Floats(value, p, 4, 4, "[t0, v0, t1, v1]") is not { } l) return s_fail;
            // The negated form refuses equal times, and NaN too, not just reversed ones.
            if (!(l[2] > l[0]))
            {
                Error(value, p, "t1 must come after t0");
                return s_fail;
            }
            return Curve.Linear(l[0], l[1], l[2], l[3]);
        }
        if (key != "keys")
        {
            Error(keyNode, path, $"expected {Shape}, got a '{key}' key");
            return s_fail;
        }
        if (Sequence(value, p, "a list of keys [t, v] or [t, v, in, out]") is not { } seq) return s_fail;
        if (seq.Children.Count == 0)
        {
            Error(value, p, "a curve needs at least one key");
            return s_fail;
        }
        var keys = new Keyframe[seq.Children.Count];
        // Marks the keys written with tangents, since a tangent of 0 in keys could be either given
        // or still to be worked out.
        var given = new bool[keys.Length];
        var ok = true;
        for (var i = 0; i < keys.Length; i++)
        {
            var k = Floats(seq.Children[i], $"{p}[{i}]", 2, 4, "a key [t, v] or [t, v, in, out]");
            if (k is null) { ok = false; continue; }
            if (k.Length == 3)
            {
                Error(seq.Children[i], $"{p}[{i}]", "a key is [t, v] or [t, v, in, out], not three numbers");
                ok = false;
                continue;
            }
            keys[i] = new Keyframe(k[0], k[1], k.Length > 2 ? k[2] : 0, k.Length > 2 ? k[3] : 0);
            given[i] = k.Length == 4;
            // A key that failed leaves a default Keyframe in its slot, so times are compared only
            // while ok holds, which spares a false second error.
            if (i > 0 && ok && !(keys[i].Time > keys[i - 1].Time))
            {
                Error(seq.Children[i], $"{p}[{i}]", "key times must increase");
                ok = false;
            }
        }
        if (!ok) return s_fail;
        // A second pass, because a smooth slope needs the key after it. Replacing tangents on the
        // way doesn't disturb later slopes, which read only Time and Value.
        for (var i = 0; i < keys.Length; i++)
        {
            if (given[i]) continue;
            var slope = SmoothSlope(keys, i);
            keys[i] = keys[i] with { InTangent = slope, OutTangent = slope };
        }
        return new Curve(keys);
    }

    /// <summary>Finite differences: the slope between the neighbours, one-sided at the ends (a two-key curve is a straight line).</summary>
    private static float SmoothSlope(Keyframe[] k, int i)
    {
        if (k.Length == 1) return 0;
        var a = k[Math.Max(i - 1, 0)];
        var b = k[Math.Min(i + 1, k.Length - 1)];
        // For keys (0, 0), (1, 2), (3, 2) the slopes are 2/1 = 2 at the first, 2/3 at the middle
        // and 0/2 = 0 at the last. Times increase strictly by now, so the divisor is above zero.
        return (b.Value - a.Value) / (b.Time - a.Time);
    }

    // ---- collections ----

    private object? BindArray(YamlNode node, Type element, string path, Where? loc)
    {
        // An empty node gives an array of length 0, not null, so readers can loop over it without
        // a test.
        if (IsNull(node)) return Array.CreateInstance(element, 0);
        if (Sequence(node, path, $"a list of {element.Name}") is not { } seq) return s_fail;
        var array = Array.CreateInstance(element, seq.Children.Count);
        var ok = true;
        for (var i = 0; i < seq.Children.Count; i++)
        {
            // A bad entry is noted and the loop goes on, so that one load shows the errors of the
            // whole list; the array itself is then dropped at the end.
            if (EmptyEntry(seq.Children[i], element, $"{path}[{i}]"))
            {
                ok = false;
                continue;
            }
            // Index(i) is also the entry's place in the finished array, as an array with a failed
            // entry is thrown away. Entries have no existing value, so plain data starts from its
            // own defaults.
            var v = BindValue(seq.Children[i], element, $"{path}[{i}]", loc?.Then(Step.Index(i)), null);
            if (ReferenceEquals(v, s_fail)) ok = false;
            else array.SetValue(v, i);
        }
        return ok ? array : s_fail;
    }

    /// <summary>True (and an error) for a '-' alone or '~' in a list whose readers never expect a null entry.</summary>
    private bool EmptyEntry(YamlNode item, Type element, string path)
    {
        // Other element types, such as int?, go on to BindValue, which decides what null means for
        // them.
        if (!IsNull(item) || !(IsPlainObject(element) || element == typeof(string))) return false;
        Error(item, path, element == typeof(string)
            ? "an empty entry (~) in a list of names: write it out, or take the entry out"
            : $"an empty entry where a {element.Name} goes: write out its fields, or take the entry out");
        return true;
    }

    /// <summary>
    /// Takes the same course as BindArray, but adds through the non-generic IList, since the
    /// element type is known only at run time. Skipping a failed entry shifts the later ones, but
    /// then the list is not returned.
    /// </summary>
    private object? BindList(YamlNode node, Type listType, string path, Where? loc)
    {
        var element = listType.GetGenericArguments()[0];
        if (IsNull(node)) return Activator.CreateInstance(listType);
        if (Sequence(node, path, $"a list of {element.Name}") is not { } seq) return s_fail;
        var list = (IList)Activator.CreateInstance(listType, seq.Children.Count)!;
        var ok = true;
        for (var i = 0; i < seq.Children.Count; i++)
        {
            if (EmptyEntry(seq.Children[i], element, $"{path}[{i}]"))
            {
                ok = false;
                continue;
            }
            var v = BindValue(seq.Children[i], element, $"{path}[{i}]", loc?.Then(Step.Index(i)), null);
            if (ReferenceEquals(v, s_fail)) ok = false;
            else list.Add(v);
        }
        return ok ? list : s_fail;
    }

    // ---- sound clips and keyed tables ----

    private object? BindClip(YamlNode node, string path)
    {
        if (IsNull(node)) return null;
        if (!TryString(node, path, out var name, allowNull: false)) return s_fail;
        var clips = _library.SoundClips;
        if (clips is null)
        {
            Error(node, path, $"sound clip '{name}': no sound clips are known here");
            return s_fail;
        }
        if (clips(name!) is { } clip) return clip;
        Error(node, path, $"there is no sound clip named '{name}'{(_library.SoundNames is { } known ? Suggest(name!, known) : "")}");
        return s_fail;
    }

    private static readonly string[] s_pairKeys = ["key", "value"];

    /// <summary>
    /// An empty node gives null here, unlike arrays and lists. The table is made before its rows
    /// are read, because its KeyType and ValueType say how to bind them.
    /// </summary>
    private object? BindTable(YamlNode node, Type type, string path)
    {
        if (IsNull(node)) return null;
        if (Sequence(node, path, "a list of {key: ..., value: ...} pairs") is not { } seq) return s_fail;
        IAuthoredTable table;
        try { table = (IAuthoredTable)Activator.CreateInstance(type, nonPublic: true)!; }
        catch (TargetInvocationException ex)
        {
            Error(node, path, $"{type.Name} couldn't be made: {ex.InnerException?.Message}");
            return s_fail;
        }
        var ok = true;
        for (var i = 0; i < seq.Children.Count; i++)
        {
            var p = $"{path}[{i}]";
            if (Mapping(seq.Children[i], p, "a pair {key: ..., value: ...}") is not { } pair) { ok = false; continue; }
            var entries = Entries(pair, p);
            foreach (var e in entries)
            {
                if (Array.IndexOf(s_pairKeys, e.Key) < 0) { Error(e.KeyNode, p, $"a pair has only 'key' and 'value', not '{e.Key}'"); ok = false; }
            }
            if (Find(entries, "key") is not { } k || Find(entries, "value") is not { } v)
            {
                Error(pair, p, "a pair needs both 'key' and 'value'");
                ok = false;
                continue;
            }
            // No loc is passed, so inside a table {scene: path} is refused and an event call must
            // name its target. Both halves are bound before either is tested, so both can report.
            var key = BindValue(k.Value, table.KeyType, Join(p, "key"), null, null);
            var value = BindValue(v.Value, table.ValueType, Join(p, "value"), null, null);
            if (ReferenceEquals(key, s_fail) || ReferenceEquals(value, s_fail)) { ok = false; continue; }
            try
            {
                // AddAuthored can refuse a pair by throwing an ArgumentException; the message is
                // reported at the key and the other pairs are still read.
                table.AddAuthored(key, value);
            }
            catch (ArgumentException ex)
            {
                Error(k.Value, Join(p, "key"), ex.Message);
                ok = false;
            }
        }
        return ok ? table : s_fail;
    }
}
