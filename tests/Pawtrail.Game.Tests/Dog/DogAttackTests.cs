/*
 * Drives the dog's charge frame by frame and checks which enemy it picks, what happens on arrival,
 * and how it ends when the target vanishes, a part of a monster is in the way or there is nothing
 * to charge. The constructor builds one world with a BarkRig and wires a DogAttackCtrl to the
 * rig's own senses, follow, bark and animation components, so the tests read the outcome from the
 * rig. xUnit makes a new instance for each case, so no state passes between them, and Dispose ends
 * the world. A test places its things, steps frames so the dog senses them, calls Attack, then
 * steps again before asserting.
 */
using System.Numerics;
using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Art;
using Pawtrail.Game.Camera;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Tests.Player;

namespace Pawtrail.Game.Tests.Dog;

/// <summary>Counts the blows a monster takes from the dog's charge.</summary>
public sealed class BlowCounter : Component, IAttackReaction
{
    public int taken;

    /// <summary>
    /// Leaves hp alone, so a test can tell a blow struck from damage taken.
    /// </summary>
    public void Dog_Attack() => taken++;
}

public sealed class DogAttackTests : IDisposable
{
    private const float Dt = ActorKit.Dt;
    /// <summary>
    /// Differs from the 0.3 a charge sets, so a restored distance can be told from a leftover one.
    /// </summary>
    private const float BoyDistance = 1.5f;
    private readonly World _world = new();
    private readonly BarkRig _rig;
    private readonly DogAttackCtrl _attack;
    private readonly CameraShakeCtrl _shake;

    public DogAttackTests()
    {
        _rig = new BarkRig(_world);
        // The two lookups need a MusicPool and a MainCamera object in the world already, so they
        // come after the rig is built.
        _world.FindObjectOfType<MusicPool>()!.audioPool.Add(new AudioObject { poolItemName = "Bark", clip = SoundBank.Find("Bark"), volume = 0.6f });
        _shake = _world.FindWithTag("MainCamera")!.AddComponent<CameraShakeCtrl>();
        _shake.accel = 0.1f;
        _attack = _rig.Dog.Go.AddComponent<DogAttackCtrl>();
        _attack.feeling = _rig.Feeling;
        _attack.followCtrl = _rig.Dog.Follow;
        _attack.barkCtrl = _rig.Bark;
        _attack.aniCtrl = _rig.Dog.Ani;
        _attack.camShake = _shake;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Only things made here carry AttackableEnemy; a bare Thing such as the stones is no target.
    /// </summary>
    private AttackableEnemy Enemy(string name, float x, float hp = 3)
    {
        var enemy = _rig.Thing(name, x, 0).AddComponent<AttackableEnemy>();
        enemy.hp = hp;
        return enemy;
    }

    /// <summary>
    /// The last two rows are ties, 2 against -2, with the sides swapped: First wins both, so the
    /// order of sensing decides and not the side.
    /// </summary>
    [Theory]
    [InlineData(2, 3, "First")]
    [InlineData(3, 2, "Second")]
    [InlineData(2, -2, "First")]
    [InlineData(-2, 2, "First")]
    public void The_charge_goes_for_the_nearest_enemy_sensed_and_the_first_sensed_on_a_tie(float first, float second, string expected)
    {
        Enemy("First", first);
        // Lets the dog sense First before Second exists; without these frames a tie would have no
        // known order.
        _world.Frames(2);
        Enemy("Second", second);
        // Nearer than either enemy but not attackable, so the charge must pass it over.
        _rig.Thing("Stone", 1, 0);
        _world.Frames(2);

        _attack.Attack();

        Assert.True(_attack.shouldAttack);
        Assert.Equal(expected, _attack.target!.GameObject.Name);
        Assert.Equal(_attack.target, _rig.Dog.Follow.target);
        Assert.True(_rig.Dog.Follow.ShouldRun);
        Assert.Equal(0.3f, _rig.Dog.Follow.acceptableDistance);
    }

    [Fact]
    public void Arriving_at_the_enemy_strikes_it_shakes_the_camera_and_runs_home_at_the_old_distance()
    {
        // Set before Attack, so the charge has a known distance to put back.
        _rig.Dog.Follow.acceptableDistance = BoyDistance;
        var enemy = Enemy("Reapie", 3, hp: 2);
        var blows = enemy.GameObject.AddComponent<BlowCounter>();
        _world.Frames(2);

        _attack.Attack();
        // The cap ends the loop if the dog never arrives; shouldAttack is then still true and the
        // next assert fails.
        var frames = 0;
        while (_attack.shouldAttack && frames++ < 200) _world.Frame();

        Assert.False(_attack.shouldAttack);
        // The charge stops within 0.3, and the extra 0.05 is leeway.
        Assert.True(Vector3.Distance(_rig.Dog.Transform.Position, enemy.Transform.Position) < 0.35f);
        Assert.Equal(1, blows.taken);
        // The blow reaches the IAttackReaction component but takes no hp: it started at 2 and is
        // still 2.
        Assert.Equal(2f, enemy.hp);
        Assert.True(_shake.IsShaking);
        Assert.Equal(CameraShakeCtrl.EShakeShape.HORIZONTAL, _shake.shakeShape);
        Assert.Equal("Player", _rig.Dog.Follow.target!.GameObject.Name);
        Assert.True(_rig.Dog.Follow.ShouldRun);
        Assert.Equal(BoyDistance, _rig.Dog.Follow.acceptableDistance);

        // Further frames show that the blow is not repeated while the dog leaves.
        _world.Frames(5);
        Assert.Equal(1, blows.taken);
        Assert.True(_rig.Dog.Transform.Position.X < enemy.Transform.Position.X);
    }

    [Fact]
    public void An_enemy_gone_before_the_dog_gets_there_sends_it_home()
    {
        _rig.Dog.Follow.acceptableDistance = BoyDistance;
        var enemy = Enemy("Reapie", 5);
        _world.Frames(2);
        _attack.Attack();
        _world.Frames(3);

        // More than the default hp of 3, so the enemy is destroyed with the dog still on its way.
        enemy.Damaged(10);
        _world.Frames(2);

        Assert.False(_attack.shouldAttack);
        Assert.Equal("Player", _rig.Dog.Follow.target!.GameObject.Name);
        Assert.Equal(BoyDistance, _rig.Dog.Follow.acceptableDistance);
    }

    [Theory]
    [InlineData(1, EDirection.RIGHT)]
    [InlineData(2, EDirection.LEFT)]
    public void With_nothing_to_charge_the_dog_dashes_6_units_the_way_it_faces_in_1_5_s_barks_and_comes_back(int seed, EDirection side)
    {
        _rig.Dog.Follow.shouldFollow = true;
        _rig.Dog.Follow.acceptableDistance = 30;
        _rig.Thing("Stone", 2, 0);
        _world.Frames(2);
        // The side is drawn at random. Reseeding right before Attack keeps earlier draws from
        // shifting it: seed 1 gives right, seed 2 left.
        _world.Random.Reseed(seed);
        var start = _rig.Dog.Transform.Position;

        _attack.Attack();
        Assert.False(_attack.shouldAttack);
        Assert.False(_rig.Dog.Follow.shouldFollow);
        Assert.Equal(EEntityState.RUN, _rig.Dog.Ani.CurrentState);
        var facing = _rig.Dog.Follow.facingDir;
        Assert.Equal(side, facing);

        // The howl marks the end of the dash, so frames ends up as the dash's length in frames.
        var frames = 0;
        while (_rig.Sounds.Count("Howling") == 0 && frames++ < 200) _world.Frame();

        // Right is the negative facing: a dog facing right has run towards +x.
        var expected = start + new Vector3(-(int)facing * 6f, 0, 0);
        Assert.Equal(expected.X, _rig.Dog.Transform.Position.X, 4);
        Assert.Equal(start.Y, _rig.Dog.Transform.Position.Y, 4);
        // Time moves in whole frames, hence one frame of slack below 1.5 s and two above.
        Assert.InRange(frames * Dt, 1.5f - Dt, 1.5f + 2 * Dt);
        Assert.Equal(EEntityState.BARK, _rig.Dog.Ani.CurrentState);

        // Brackets the pause after the howl: at about 1.4 s the dog is not yet following, and by
        // about 1.6 s it is.
        _world.Frames((int)(1.4f / Dt));
        Assert.False(_rig.Dog.Follow.shouldFollow);
        _world.Frames((int)(0.2f / Dt));
        Assert.True(_rig.Dog.Follow.shouldFollow);
        Assert.Equal("Player", _rig.Dog.Follow.target!.GameObject.Name);
        Assert.False(_attack.IsSearching);
    }

    // The dash slides the dog, so a wall did not stop it: at a chapter's start it went through the end
    // wall and fell off the world (found by soak seed 4 of Lakeside). A stone or a monster on the way
    // still does not stop it (it runs past, or bumps the monster).
    [Theory]
    [InlineData(1, EDirection.RIGHT)]
    [InlineData(2, EDirection.LEFT)]
    public void With_nothing_to_charge_the_dash_ends_short_of_a_wall_in_its_way(int seed, EDirection side)
    {
        _world.Frames(2);
        var start = _rig.Dog.Transform.Position;
        var towards = -(int)side; // right is the negative facing
        var stone = _world.Obj("Stone", start.X + towards * 1f, start.Y);
        stone.Body(RigidbodyType2D.Kinematic);
        stone.Box(0.5f, 0.5f);
        // One unit wide and centred 2.5 away, so its near face is 2 units from the start. The
        // stone covers 0.75 to 1.25, so a run of 1.6 has passed it.
        _world.Obj("Wall", start.X + towards * 2.5f, start.Y).Box(1, 4);
        _world.Frames(1);
        _world.Random.Reseed(seed);

        _attack.Attack();
        Assert.Equal(side, _rig.Dog.Follow.facingDir);
        var frames = 0;
        while (_rig.Sounds.Count("Howling") == 0 && frames++ < 200) _world.Frame();

        var run = (_rig.Dog.Transform.Position.X - start.X) * towards;
        Assert.InRange(run, 1.6f, 2f - 0.22f); // past the stone, the dog's round body short of the wall's face
    }

    // Walkable ground a monster holds (a bridge's planks) is ground to the dog, not a part to bump.
    [Theory]
    [InlineData("Monster", "Untagged", true, true)]
    [InlineData("Monster", "Untagged", true, false)]
    [InlineData("Untagged", "Untagged", false, false)]
    [InlineData("Monster", "Background", false, true)]
    public void Walking_into_a_part_of_a_monster_barks_and_ends_any_charge(string parentTag, string partTag, bool stops, bool charging)
    {
        var body = _rig.Dog.Go.GetComponent<Rigidbody2D>()!;
        // A dynamic body is stopped by the static spike, and without gravity the dog keeps its
        // height.
        body.BodyType = RigidbodyType2D.Dynamic;
        body.GravityScale = 0;
        _rig.Dog.Go.AddComponent<CircleCollider2D>().Radius = 0.3f;
        var monster = _world.Obj("Monster", -1.2f, 0, parentTag);
        // The part has its own tag, and the monster's is on the parent. The first two rows
        // therefore need the parent looked at, while a Background part is let off despite its
        // Monster parent.
        var spike = _world.Obj("Spike", -1.2f, 0, partTag);
        spike.Transform.SetParent(monster.Transform, true);
        spike.Body(RigidbodyType2D.Static);
        spike.Box(0.4f, 1);
        _rig.Dog.Follow.acceptableDistance = BoyDistance;
        // Starts from another shape, so HORIZONTAL afterwards can only come from the bark.
        _shake.shakeShape = CameraShakeCtrl.EShakeShape.CIRCLE;
        _world.Frames(2);
        if (charging)
        {
            // Stands beyond the spike, so the charge has to run into it.
            Enemy("Target", -3);
            _world.Frames(2);
            _attack.Attack();
        }
        else
        {
            _rig.Dog.Follow.StartFollowing(null, true);
        }

        for (var i = 0; i < 40; i++) _world.Frame();

        // It did meet the spike, tagged parent or not.
        Assert.InRange(_rig.Dog.Transform.Position.X, -1f, -0.4f);
        Assert.Equal(stops ? 1 : 0, _rig.Sounds.Count("Bark"));
        Assert.Equal(stops, _shake.shakeShape == CameraShakeCtrl.EShakeShape.HORIZONTAL);
        // In the Background case the spike still blocks the way to the target at -3, so the charge
        // is neither ended nor completed.
        Assert.Equal(charging && !stops, _attack.shouldAttack);
        if (stops) Assert.Equal("Player", _rig.Dog.Follow.target!.GameObject.Name);
    }

    /// <summary>
    /// Reaching exactly zero destroys: 1 - 1 leaves 0 and the enemy goes, while 1 - 0.5 leaves 0.5
    /// and it stays.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, 0)]
    [InlineData(2, 1, false, 1)]
    [InlineData(1, 0.5f, false, 0.5f)]
    public void Damage_destroys_an_enemy_once_its_hp_is_gone(float hp, float damage, bool destroyed, float left)
    {
        var enemy = Enemy("Enemy", 20, hp);
        _world.MakeCurrent();
        enemy.Damaged(damage);
        // The destruction is checked after a frame has run; hp can still be read from the
        // component once its object is gone.
        _world.Frame();

        Assert.Equal(left, enemy.hp);
        Assert.Equal(destroyed, !enemy.GameObject.Exists());
    }
}
