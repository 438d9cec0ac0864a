using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Core;
using Pawtrail.Game.Level;
using Pawtrail.Game.Tests.Player;

namespace Pawtrail.Game.Tests.Level;

/// <summary>
/// Save points, transfer areas and activators built in code; one frame is one physics step of 1/50 s. The
/// boy floats (two colliders, as in the chapters) and is moved by hand, so he enters and leaves exactly
/// where a test puts him.
/// </summary>
public sealed class SavePointTests : IDisposable
{
    /// <summary>
    /// The areas in these tests stand at x 0 to 20, so nothing parked here can touch one before a
    /// test moves it.
    /// </summary>
    private static readonly Vector3 Away = new(-50, 0, 0);

    private readonly World _world = new();

    /// <summary>
    /// PlayerSaveData.Instance is read without naming a world, so this world has to be current
    /// before a test touches it.
    /// </summary>
    public SavePointTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    private GameObject Boy(string tag = Tags.Player)
    {
        // He starts at Away, so adding his colliders cannot count as an entry.
        var go = _world.Obj("Player", Away.X, 0, tag);
        go.Body(gravityScale: 0);
        go.AddComponent<CircleCollider2D>().Radius = 0.3f;
        go.Box(0.5f, 0.9f);
        go.AddComponent<PlayerTriggerCheck>();
        return go;
    }

    private PlayerSavePoint SavePoint(int number, float x, float range = 1)
    {
        var go = _world.Obj($"Save {number} at {x}", x, 0);
        // Save points are given a trigger box here, while transfer areas and activators are left
        // solid to show that they convert their own.
        go.Box(1, 3).IsTrigger = true;
        var save = go.AddComponent<PlayerSavePoint>();
        save.savePointNum = number;
        save.rangeOfSpawnPositionX = range;
        return save;
    }

    /// <summary>Walks the boy into the area at <paramref name="x"/>, then out of everything again.</summary>
    private void Visit(GameObject boy, float x)
    {
        boy.Transform.Position = new Vector3(x, 0, 0);
        // Frames have to run at both ends: the first pair lets the entry be noticed, the second
        // lets him leave, so that a later visit to the same point counts as a new entry.
        _world.Frames(2);
        boy.Transform.Position = Away;
        _world.Frames(2);
    }

    /// <summary>
    /// Each row holds the number already stored (null leaves the key absent), the points visited in
    /// order, and the stored number expected after each visit. With 5 stored, visiting 4 leaves 5,
    /// visiting 5 leaves 5, and visiting 7 raises it to 7.
    /// </summary>
    public static TheoryData<int?, int[], int[]> Visits => new()
    {
        // "1_Save" absent: 3 is stored, a lower 2 keeps it, 3 again stores 3 again.
        { null, [3, 2, 3], [3, 3, 3] },
        { null, [1, 2, 3], [1, 2, 3] },
        // The number stored by an earlier run is the one to beat.
        { 5, [4, 5, 7], [5, 5, 7] },
    };

    [Theory]
    [MemberData(nameof(Visits))]
    public void A_save_point_records_its_number_only_when_it_is_at_least_the_highest_reached(int? stored, int[] visits, int[] expected)
    {
        // Written before PlayerSaveData.Instance is first read below, so that the record starts
        // from it.
        if (stored is { } s) _world.Prefs.SetInt(PlayerSaveData.Key, s);
        var boy = Boy();
        // One point per distinct number, 10 units apart, so a visit touches a single point: for 3,
        // 2, 3 point 3 stands at x 0 and point 2 at x 10.
        var points = visits.Distinct().Select((n, i) => (n, SavePoint(n, i * 10))).ToDictionary(p => p.n, p => p.Item2);
        Assert.Equal(stored ?? 0, PlayerSaveData.Instance.SavePointNum);
        var seen = new List<int>();
        foreach (var n in visits)
        {
            Visit(boy, points[n].Transform.Position.X);
            // The default of -1 tells a key that was never written from a stored 0.
            seen.Add(_world.Prefs.GetInt(PlayerSaveData.Key, -1));
            Assert.Equal(seen[^1], PlayerSaveData.Instance.SavePointNum);
        }
        Assert.Equal(expected, seen);
    }

    // "1_Save" as a hand-edited or damaged file holds it: a whole number written another way is read, a
    // number no int holds stays (named in a warning), and text is kept in a copy of the file before a save
    // point replaces it. A save point never writes a smaller number over what the file holds.
    [Theory]
    [InlineData("9.0", 9, false, false)]
    [InlineData("\"9\"", 9, false, false)]
    [InlineData("1e308", 0, true, false)]
    [InlineData("2147483648", 0, true, false)]
    [InlineData("\"far\"", 0, true, true)]
    public void A_stored_save_point_of_another_kind_is_never_lowered(string stored, int read, bool warned, bool replaced)
    {
        var dir = Directory.CreateTempSubdirectory("pawtrail-save-point-").FullName;
        try
        {
            var file = Path.Combine(dir, PreferenceStore.FileName);
            File.WriteAllText(file, $"{{\"1_Save\": {stored}}}");
            _world.Prefs = PreferenceStore.Open(dir);
            var boy = Boy();
            var point = SavePoint(3, 0);
            Assert.Equal(read, PlayerSaveData.Instance.SavePointNum);
            Assert.Equal(warned, _world.Log.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains("\"1_Save\"", StringComparison.Ordinal)));

            Visit(boy, point.Transform.Position.X);

            var again = PreferenceStore.Open(dir);
            Assert.Equal(replaced ? "3" : stored, again.Describe(PlayerSaveData.Key));
            var aside = Directory.GetFiles(dir, PreferenceStore.FileName + ".corrupt-*");
            Assert.Equal(replaced ? 1 : 0, aside.Length);
            if (replaced) Assert.Contains(stored, File.ReadAllText(aside[0]), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // Saves come close together at a first start; the save point's own brings the backup up at once, so a
    // damaged file gives back the save point reached rather than the first start.
    [Fact]
    public void A_save_point_reached_is_in_the_backup_at_once()
    {
        var dir = Directory.CreateTempSubdirectory("pawtrail-save-point-").FullName;
        try
        {
            _world.Prefs = PreferenceStore.Open(dir);
            _world.Prefs.SetString("CurrentSelectCharacterName", "Boy");
            Visit(Boy(), SavePoint(3, 0).Transform.Position.X);

            File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), "{ damaged");
            var recovered = PreferenceStore.Open(dir);
            Assert.NotNull(recovered.RecoveryNotice);
            Assert.Equal(3, recovered.GetInt(PlayerSaveData.Key));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Only_the_boy_saves_and_the_record_is_one_per_world_written_straight_to_the_store()
    {
        // The dog has a body and a collider like the boy, but neither his tag nor a
        // PlayerTriggerCheck.
        var dog = _world.Obj("Dog", Away.X, 0);
        dog.Body(gravityScale: 0);
        dog.AddComponent<CircleCollider2D>().Radius = 0.3f;
        SavePoint(4, 0);
        dog.Transform.Position = Vector3.Zero;
        _world.Frames(3);
        Assert.False(_world.Prefs.HasKey(PlayerSaveData.Key));

        // The boy saves at the very point the dog stood in, which shows that the point worked and
        // the dog was the reason nothing was stored.
        Visit(Boy(), 0);
        Assert.Equal(4, _world.Prefs.GetInt(PlayerSaveData.Key));
        using var other = new World();
        using (other.Enter()) Assert.Equal(0, PlayerSaveData.Instance.SavePointNum);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    [InlineData(5f)]
    public void A_respawn_position_lies_on_the_save_points_level_within_its_range_either_side(float range)
    {
        var save = SavePoint(1, 4, range);
        // Raised to y 1 so that a respawn height taken from anywhere but the point's own position
        // would show.
        save.Transform.Position = new Vector3(4, 1, 0);
        _world.Random.Reseed(7);
        var picks = Enumerable.Range(0, 200).Select(_ => save.GetRespawnPosition()).ToList();
        Assert.All(picks, p => Assert.True(p.Y == 1 && p.Z == 0 && p.X >= 4 - range && p.X <= 4 + range, $"{p} with range {range}"));
        // A range of 0 has to give the point itself. Otherwise the 200 picks must reach past half
        // the range on both sides: with range 2 around x 4, one below 3 and one above 5.
        if (range == 0) Assert.All(picks, p => Assert.Equal(new Vector3(4, 1, 0), p));
        else Assert.True(picks.Min(p => p.X) < 4 - range / 2 && picks.Max(p => p.X) > 4 + range / 2, "the picks keep to one side");
        // The same seed has to repeat the same 200 picks, which ties them to the world's own
        // Random.
        _world.Random.Reseed(7);
        Assert.Equal(picks, Enumerable.Range(0, 200).Select(_ => save.GetRespawnPosition()));
    }

    // ---- transfer areas ----

    private GameObject TransferArea(float x, string tag = Tags.Trigger, bool info = true)
    {
        var go = _world.Obj("Transfer", x, 0, tag);
        go.Box(1, 1); // authored solid: the area makes it a trigger itself
        if (info) go.AddComponent<PlayerPositionTransferInfo>().transferPosition = new Vector2(10, 2);
        return go;
    }

    [Theory]
    [InlineData(Tags.Trigger, true, true)]
    [InlineData(Tags.Trigger, false, false)]  // a route marker, say: not a transfer
    [InlineData("Untagged", true, false)]     // the boy only looks on trigger areas
    public void A_transfer_area_puts_the_boy_at_its_destination_at_depth_0(string tag, bool info, bool moves)
    {
        var area = TransferArea(0, tag, info);
        var boy = Boy();
        // The area gets one frame to run before its box is checked and before the boy arrives.
        _world.Frames(1);
        if (info) Assert.True(area.GetComponent<BoxCollider2D>()!.IsTrigger);
        // Depth 1 makes the reset to depth 0 visible. Without transfer info the box stays solid
        // and may push him aside, so that case only asks that he stays below x 1, far from the
        // destination at 10.
        boy.Transform.Position = new Vector3(0.2f, 0, 1);
        _world.Frames(2);
        var at = boy.Transform.Position;
        if (moves) Assert.Equal(new Vector3(10, 2, 0), at);
        else Assert.True(at.X < 1 && at.Z == 1, $"the boy moved to {at}");
    }

    // ---- activators ----

    [Fact]
    public void An_activator_switches_its_target_on_at_every_entry_of_the_boy_and_leaving_does_nothing()
    {
        var target = _world.Obj("Lamp", 0, 5);
        target.SetActive(false);
        var area = _world.Obj("Activator", 0, 0);
        var box = area.Box(1, 1);
        area.AddComponent<ObjectActivator>().targetObject = target;
        var boy = Boy();
        var dog = _world.Obj("Dog", Away.X, 0);
        dog.Body(gravityScale: 0);
        dog.AddComponent<CircleCollider2D>().Radius = 0.3f;
        _world.Frames(1);
        Assert.True(box.IsTrigger);
        Assert.Equal(Tags.Trigger, area.Tag);

        dog.Transform.Position = Vector3.Zero;
        _world.Frames(2);
        Assert.False(target.ActiveSelf); // only the boy
        for (var entry = 0; entry < 3; entry++)
        {
            boy.Transform.Position = Vector3.Zero;
            _world.Frames(2);
            Assert.True(target.ActiveSelf, $"entry {entry + 1}");
            // Switched off by hand while the boy is still inside: if staying inside counted, the
            // next frame would switch it on again.
            target.SetActive(false);
            _world.Frames(1); // still inside
            Assert.False(target.ActiveSelf);
            boy.Transform.Position = Away;
            _world.Frames(2);
            Assert.False(target.ActiveSelf); // leaving switches nothing
        }
        Assert.Empty(GameContentKit.LinesOf(_world, LogLevel.Error));
    }
}
