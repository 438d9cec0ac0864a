/*
 * Checks the JSON that StateDump makes of a world: the order of its parts, which component members
 * it keeps, how it writes their values and how it replaces a file. ProbeWorld builds a small
 * hierarchy that carries DumpProbe, whose members each stand for a kind of value the dump must
 * write or leave out. Most tests parse the output through Dump and look up objects by index, so
 * the order in which ProbeWorld creates things is part of what they expect.
 */
using System.Numerics;
using System.Text.Json;
using Pawtrail.Engine.Hosting;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Tests.Hosting;

/// <summary>
/// A separate base class, so the tests can see that inherited fields are written, and before those
/// of the derived class.
/// </summary>
public class DumpBase : Component
{
    public int baseCount = 3;
}

/// <summary>
/// The component test lists the written members by name and in order. Adding, renaming or moving a
/// public member here means changing that list too.
/// </summary>
public sealed class DumpProbe : DumpBase
{
    public float ratio = 0.1f;
    public double precise = 1.0 / 3.0;
    public string label = "bark";
    public string? nothing;
    public WalkMood mood = WalkMood.Eager;
    public Vector2 aim = new(1.5f, -2f);
    public Vector3 spot = new(1, 2, 3);
    public Color tint = new(1, 0, 0, 0.5f);
    /// <summary>
    /// JSON has no number for NaN, so the dump has to write it as the text "NaN".
    /// </summary>
    public float broken = float.NaN;
    public List<int> skippedList = [1, 2];
    public GameObject? skippedReference;
    /// <summary>
    /// 2 to the power of 40 is 1099511627776, too large for an int, so a dump that narrowed it
    /// would be caught.
    /// </summary>
    public long big = 1L << 40;
    public bool ready = true;

    public int Doubled => baseCount * 2;
    /// <summary>
    /// The dump reads properties through their getters, so it has to survive one that throws and
    /// leave that member out.
    /// </summary>
    public int Throws => throw new InvalidOperationException("not now");
    public int WriteOnly { set { } }
    public Quaternion SkippedQuaternion => Quaternion.Identity;
}

public class StateDumpTests
{
    /// <summary>
    /// Parsing also proves that the output is valid JSON. The caller disposes the document.
    /// </summary>
    private static JsonDocument Dump(World world) => JsonDocument.Parse(StateDump.ToJson(world));

    private static World ProbeWorld()
    {
        var world = new World();
        world.Scenes.Register("Probe", static _ =>
        {
            var root = new GameObject("Root");
            root.Transform.LocalPosition = new Vector3(10, 0, 0);
            root.Transform.LocalScale = new Vector3(2, 2, 1);
            var child = new GameObject("Child") { Tag = "Monster", Layer = 15 };
            child.Transform.SetParent(root.Transform, false);
            // The parent sits at x 10 with scale 2, so the child's world position is 10 + 2 * 1 =
            // 12 across and 0 + 2 * 1 = 2 up. The dump must show (12, 2, 0), not the local (1, 1,
            // 0).
            child.Transform.LocalPosition = new Vector3(1, 1, 0);
            child.AddComponent<DumpProbe>();
            child.AddComponent<DumpProbe>().label = "second";
            var sleeper = new GameObject("Sleeper");
            sleeper.Transform.SetParent(child.Transform, false);
            // Turns off the whole branch. Child and Sleeper aren't switched off themselves, but
            // the dump has to report them as inactive, and a search for DumpProbe has to include
            // inactive objects.
            root.SetActive(false);
            return [root];
        });
        world.Scenes.LoadNow("Probe");
        // Kept apart from the Probe scene, so it shows that the dump covers more than the current
        // scene while "scene" still says Probe.
        var keeper = world.CreateObject("Keeper");
        world.DontDestroyOnLoad(keeper);
        return world;
    }

    [Fact]
    public void TopLevelHasFrameTimeSceneAndObjectsInThatOrder()
    {
        using var world = ProbeWorld();
        // Three steps of 0.5 make 1.5. Both are exact in binary, so the time can be compared
        // without a tolerance.
        world.StepFrames(3, 0.5f);
        using var doc = Dump(world);
        var root = doc.RootElement;
        Assert.Equal(["frame", "time", "scene", "objects"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(3, root.GetProperty("frame").GetInt32());
        Assert.Equal(1.5, root.GetProperty("time").GetDouble());
        Assert.Equal("Probe", root.GetProperty("scene").GetString());
    }

    [Fact]
    public void EveryObjectOfEveryLoadedSceneInHierarchyOrder()
    {
        using var world = ProbeWorld();
        using var doc = Dump(world);
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToList();
        // Each parent comes before its children and a branch is finished before the next root. The
        // other tests count on Child being at index 1.
        Assert.Equal(["Root", "Root/Child", "Root/Child/Sleeper", "Keeper"], objects.Select(o => o.GetProperty("path").GetString()));

        var child = objects[1];
        Assert.Equal(["path", "name", "tag", "layer", "active", "position", "components"], child.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Child", child.GetProperty("name").GetString());
        Assert.Equal("Monster", child.GetProperty("tag").GetString());
        Assert.Equal(15, child.GetProperty("layer").GetInt32());
        Assert.False(child.GetProperty("active").GetBoolean()); // its parent is inactive
        Assert.True(objects[3].GetProperty("active").GetBoolean());
        Assert.Equal([12f, 2f, 0f], child.GetProperty("position").EnumerateArray().Select(e => e.GetSingle())); // world position
    }

    [Fact]
    public void ComponentShowsItsSimpleMembersInDeclarationOrder()
    {
        using var world = ProbeWorld();
        using var doc = Dump(world);
        var components = doc.RootElement.GetProperty("objects")[1].GetProperty("components");
        // Property names have to differ within a JSON object, so a second component of the same
        // type gets "#2".
        Assert.Equal(["DumpProbe", "DumpProbe#2"], components.EnumerateObject().Select(p => p.Name));
        var probe = components.GetProperty("DumpProbe");
        // Enabled comes first, then the base class's field, the probe's own fields and last its
        // readable property. The list, the object reference, the quaternion, the write-only
        // property and the throwing one are missing.
        Assert.Equal(
            ["Enabled", "baseCount", "ratio", "precise", "label", "nothing", "mood", "aim", "spot", "tint", "broken", "big", "ready", "Doubled"],
            probe.EnumerateObject().Select(p => p.Name));
        // The raw text is compared because 0.1f widened to a double would be written as
        // 0.10000000149011612.
        Assert.Equal("0.1", probe.GetProperty("ratio").GetRawText());
        Assert.Equal(1.0 / 3.0, probe.GetProperty("precise").GetDouble());
        Assert.Equal(JsonValueKind.Null, probe.GetProperty("nothing").ValueKind);
        Assert.Equal("Eager", probe.GetProperty("mood").GetString());
        // Spaces and line breaks are removed so the check doesn't depend on how the array is laid
        // out.
        Assert.Equal("[1.5,-2]", probe.GetProperty("aim").GetRawText().Replace(" ", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal));
        // Red, green, blue and alpha as two hex digits each. Alpha 0.5 is 127.5 of 255, which
        // rounds up to 128, or 80 in hex.
        Assert.Equal("#ff000080", probe.GetProperty("tint").GetString());
        Assert.Equal("NaN", probe.GetProperty("broken").GetString());
        Assert.Equal(1L << 40, probe.GetProperty("big").GetInt64());
        Assert.Equal(6, probe.GetProperty("Doubled").GetInt32());
        Assert.Equal("second", components.GetProperty("DumpProbe#2").GetProperty("label").GetString());
    }

    [Fact]
    public void FloatsRoundTripExactly()
    {
        using var world = ProbeWorld();
        var probe = world.FindObjectOfType<DumpProbe>(includeInactive: true)!;
        // Neither this value nor the next is a short decimal, so dropping even the last digits
        // would change what is read back.
        probe.ratio = MathF.PI / 7f;
        probe.precise = Math.E * 1e-12;
        using var doc = Dump(world);
        var written = doc.RootElement.GetProperty("objects")[1].GetProperty("components").GetProperty("DumpProbe");
        Assert.Equal(probe.ratio, float.Parse(written.GetProperty("ratio").GetRawText(), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(probe.precise, written.GetProperty("precise").GetDouble());
    }

    [Fact]
    public void WriteFileReplacesAnOldDump()
    {
        var dir = Directory.CreateTempSubdirectory("pawtrail-dump-");
        try
        {
            // The "nested" folder doesn't exist yet, so WriteFile has to create it.
            var path = Path.Combine(dir.FullName, "nested", "state.json");
            using var world = ProbeWorld();
            StateDump.WriteFile(world, path);
            // The first dump was made at frame 0 and this step moves the world to frame 1, so the
            // frame number shows which dump the file holds.
            world.Step(0.1f);
            StateDump.WriteFile(world, path);
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            Assert.Equal(1, doc.RootElement.GetProperty("frame").GetInt32());
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!)); // no temporary left behind
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    // A device is written as it is: renaming a finished dump over /dev/null would leave a plain file there.
    [Theory]
    [InlineData("/dev/null", true)]
    [InlineData("/dev/stdout", true)]
    [InlineData("/proc/self/fd/1", true)]
    [InlineData("/tmp/state.json", false)]
    [InlineData("/home/dev/state.json", false)]
    public void A_dump_into_a_device_is_written_in_place(string path, bool inPlace)
    {
        // On Windows no path counts as a device, so the first three rows expect false there. The
        // last row shows that a folder named dev further down a path isn't enough.
        Assert.Equal(inPlace && !OperatingSystem.IsWindows(), StateDump.IsDevicePath(path));
        // Only where renaming into /dev is refused: run as root, a regression would replace the real device.
        if (!inPlace || OperatingSystem.IsWindows() || Environment.UserName == "root" || path != "/dev/null") return;
        using var world = ProbeWorld();
        StateDump.WriteFile(world, path);
        // The null device reports length 0 whatever is written to it. A plain file left in its
        // place would hold the dump and be longer.
        Assert.Equal(0, new FileInfo(path).Length);
    }
}
