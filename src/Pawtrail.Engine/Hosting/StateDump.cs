using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Hosting;

/// <summary>
/// Writes the loaded scenes as JSON, for comparing runs:
/// <c>{"frame", "time", "scene", "objects": [{"path", "name", "tag", "layer", "active", "position", "components"}]}</c>.
/// Objects come in hierarchy order, active scene first; each component shows its public fields and
/// readable properties of simple kinds (numbers, bools, strings, enums, vectors, colours) in declaration
/// order. Floats are written in their shortest round-trip form, so identical runs give identical bytes.
/// </summary>
public static class StateDump
{
    private static readonly Dictionary<Type, MemberInfo[]> s_members = [];
    private static readonly Lock s_lock = new();

    /// <summary>
    /// Writes the dump to <paramref name="path"/> atomically (a temporary file renamed over it), except into a
    /// device such as /dev/null or /dev/stdout, which is written as it is: renaming over it would put a plain
    /// file where the device was (and run as root, it would).
    /// </summary>
    public static void WriteFile(World world, string path) => OutputFile.Write(path, stream => Write(world, stream));

    internal static bool IsDevicePath(string fullPath) => OutputFile.IsDevicePath(fullPath);

    public static string ToJson(World world)
    {
        using var ms = new MemoryStream();
        Write(world, ms);
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    public static void Write(World world, Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("frame", world.Time.FrameCount);
        w.WritePropertyName("time");
        WriteDouble(w, world.Time.UnscaledTimeAsDouble);
        w.WriteString("scene", world.Scenes.ActiveName);
        w.WriteStartArray("objects");
        foreach (var go in world.AllObjects()) WriteObject(w, go);
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
        stream.WriteByte((byte)'\n');
    }

    private static void WriteObject(Utf8JsonWriter w, GameObject go)
    {
        w.WriteStartObject();
        w.WriteString("path", go.Path);
        w.WriteString("name", go.Name);
        w.WriteString("tag", go.Tag);
        w.WriteNumber("layer", go.Layer);
        w.WriteBoolean("active", go.ActiveInHierarchy);
        w.WritePropertyName("position");
        WriteVector(w, go.Transform.Position);
        w.WriteStartObject("components");
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var c in go.Components)
        {
            if (c.IsDestroyed) continue;
            var type = c.GetType().Name;
            var n = seen.TryGetValue(type, out var k) ? k + 1 : 1;
            seen[type] = n;
            w.WriteStartObject(n == 1 ? type : $"{type}#{n}");
            foreach (var m in MembersOf(c.GetType())) WriteMember(w, m, c);
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void WriteMember(Utf8JsonWriter w, MemberInfo m, object target)
    {
        object? value;
        try
        {
            value = m is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)m).GetValue(target);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return; // a getter that cannot answer now is left out rather than taking the dump down
        }
        w.WritePropertyName(m.Name);
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case float x: WriteFloat(w, x); break;
            case double d: WriteDouble(w, d); break;
            case decimal d: w.WriteNumberValue(d); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case Vector2 v: w.WriteRawValue($"[{Number(v.X)}, {Number(v.Y)}]", skipInputValidation: true); break;
            case Vector3 v: WriteVector(w, v); break;
            case Color col: w.WriteStringValue(col.ToHex()); break;
            case ulong u: w.WriteNumberValue(u); break;
            case IConvertible i: w.WriteNumberValue(i.ToInt64(null)); break;
            default: w.WriteNullValue(); break;
        }
    }

    // Vectors stay on one line, which keeps a dump readable and its diffs short.
    private static void WriteVector(Utf8JsonWriter w, Vector3 v)
        => w.WriteRawValue($"[{Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}]", skipInputValidation: true);

    private static string Number(float x)
        => float.IsFinite(x) ? x.ToString("R", CultureInfo.InvariantCulture) : $"\"{x.ToString(CultureInfo.InvariantCulture)}\"";

    // JSON has no NaN or infinity; they are written as strings, the way System.Text.Json reads them back.
    private static void WriteFloat(Utf8JsonWriter w, float x)
    {
        if (float.IsFinite(x)) w.WriteNumberValue(x);
        else w.WriteStringValue(x.ToString(CultureInfo.InvariantCulture));
    }

    private static void WriteDouble(Utf8JsonWriter w, double x)
    {
        if (double.IsFinite(x)) w.WriteNumberValue(x);
        else w.WriteStringValue(x.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The members shown for a component type: its own enabled flag, then, from the base-most game type
    /// down, public fields then public readable properties, each in declaration order.
    /// </summary>
    internal static MemberInfo[] MembersOf(Type type)
    {
        lock (s_lock)
        {
            if (s_members.TryGetValue(type, out var cached)) return cached;
            var chain = new List<Type>();
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            var list = new List<MemberInfo> { typeof(Component).GetProperty(nameof(Component.Enabled))! };
            var names = new HashSet<string>(StringComparer.Ordinal) { nameof(Component.Enabled) };
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
            foreach (var t in chain)
            {
                foreach (var f in t.GetFields(flags).OrderBy(static f => f.MetadataToken))
                    if (IsSimple(f.FieldType) && names.Add(f.Name)) list.Add(f);
                foreach (var p in t.GetProperties(flags).OrderBy(static p => p.MetadataToken))
                    if (p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && IsSimple(p.PropertyType) && names.Add(p.Name))
                        list.Add(p);
            }
            cached = [.. list];
            s_members[type] = cached;
            return cached;
        }
    }

    private static bool IsSimple(Type t)
        => t.IsEnum || t == typeof(string) || t == typeof(bool) || t == typeof(float) || t == typeof(double) || t == typeof(decimal)
           || t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
           || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte)
           || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Color);
}
