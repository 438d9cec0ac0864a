/*
 * Checks what DogFeelingCtrl senses around the dog: the list of objects inside the trigger, the
 * alert icon, and the lists filtered by tag or component. Tests move, add or destroy things, step
 * frames so that the trigger's enter and leave events arrive, and then read the list. Where Bark
 * is called, it shows that the bark provokes from this same list.
 */
using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Tests.Player;

namespace Pawtrail.Game.Tests.Dog;

public sealed class DogFeelingTests : IDisposable
{
    private readonly World _world = new();
    private readonly BarkRig _rig;

    public DogFeelingTests()
    {
        // The smaller radius lets a monster at x = 10 start outside and walk in; the rig's usual
        // 13 would already sense it there.
        _rig = new BarkRig(_world, senseRadius: 3);
    }

    public void Dispose() => _world.Dispose();

    private bool AlertShown => _rig.Alert.GameObject.ActiveSelf;

    [Fact]
    public void The_alert_is_one_flag_the_first_monster_to_leave_clears_it_and_a_bark_still_provokes_who_stayed()
    {
        var first = _rig.Monster("First", 10, 0);
        var second = _rig.Monster("Second", 10, 2);
        _world.Frames(2);
        Assert.False(AlertShown);

        first.Transform.Position = new Vector3(1, 0, 0);
        _world.Frames(2);
        second.Transform.Position = new Vector3(-1, 0, 0);
        _world.Frames(2);
        Assert.True(_rig.Feeling.shouldTell);
        Assert.True(AlertShown);
        // The list keeps the order of entry, which is why the two are moved in one after the other
        // with frames between.
        Assert.Equal([first.GameObject, second.GameObject], _rig.Feeling.DetectedList);

        // The second monster is still inside, yet the alert goes out: the flag is not a count of
        // the monsters present.
        first.Transform.Position = new Vector3(10, 0, 0);
        _world.Frames(2);
        Assert.False(_rig.Feeling.shouldTell);
        Assert.False(AlertShown);
        Assert.Equal([second.GameObject], _rig.Feeling.DetectedList);

        // The bark works from the list and not from the flag, so the second monster hears it with
        // the alert off.
        _rig.Bark.Bark();
        Assert.Equal(0, first.heard);
        Assert.Equal(1, second.heard);

        // The next one in sets it again.
        first.Transform.Position = new Vector3(1, 0, 0);
        _world.Frames(2);
        Assert.True(AlertShown);
    }

    [Fact]
    public void Something_that_is_not_a_monster_is_sensed_without_an_alert()
    {
        var rock = _rig.Thing("Rock", 1, 0);
        _world.Frames(2);
        Assert.True(_rig.Feeling.IsFeelSomething());
        Assert.Equal([rock], _rig.Feeling.DetectedList);
        Assert.False(AlertShown);
        Assert.Empty(_rig.Feeling.GetDetectedListByTag("Monster"));
    }

    [Fact]
    public void An_object_inside_with_two_colliders_is_listed_twice_and_provoked_twice()
    {
        var monster = _rig.Monster("Blockie", 1, 0);
        // Each collider enters the trigger by itself, so one object gives two entries, and
        // whatever walks the list meets it twice.
        monster.GameObject.Box(0.5f, 2).Offset = new Vector2(0, 0.5f);
        _world.Frames(2);

        Assert.Equal([monster.GameObject, monster.GameObject], _rig.Feeling.DetectedList);
        Assert.Equal(2, _rig.Feeling.GetDetectedListByTag("Monster").Count);
        _rig.Bark.Bark();
        Assert.Equal(2, monster.heard);
    }

    [Fact]
    public void Destroyed_entries_count_until_a_filtered_list_purges_them()
    {
        var a = _rig.Monster("A", 1, 0);
        var b = _rig.Monster("B", -1, 0);
        var flower = _rig.Findable("Flower", 0, 1);
        _world.Frames(2);
        _world.Destroy(a.GameObject);
        _world.Destroy(b.GameObject);
        _world.Frame();

        // The two destroyed monsters still have entries here, so this answer does not prove that
        // something living is near.
        Assert.True(_rig.Feeling.IsFeelSomething());
        // Asking for a filtered list also drops the destroyed entries from DetectedList itself;
        // the flower, though it has another tag, stays.
        var monsters = _rig.Feeling.GetDetectedListByTag("Monster");
        Assert.Empty(monsters);
        Assert.Equal([flower.GameObject], _rig.Feeling.DetectedList);
        Assert.Equal([flower.GameObject], _rig.Feeling.GetDetectedListByComponent<FindableEnemy>());
        // The filtered result is a separate list even when its contents are equal, so changing it
        // leaves the sensed list alone.
        Assert.NotSame(_rig.Feeling.DetectedList, _rig.Feeling.GetDetectedListByComponent<FindableEnemy>());
    }

    [Fact]
    public void Tags_are_matched_exactly()
    {
        // Differs from the expected tag by one capital letter, which is enough to keep it out of
        // the list and the alert off.
        _rig.Thing("Lower", 1, 0, "monster");
        _world.Frames(2);
        Assert.Empty(_rig.Feeling.GetDetectedListByTag("Monster"));
        Assert.False(AlertShown);
    }
}
