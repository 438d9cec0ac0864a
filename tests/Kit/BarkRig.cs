using System.Numerics;
using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Art;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Tests;
using Pawtrail.Game.Tests.Dog;

namespace Pawtrail.Tests.Kit;

/// <summary>Counts the barks a monster hears.</summary>
public sealed class HowlCounter : Component, IHowlingReaction
{
    public int heard;

    public void Dog_Howling() => heard++;
}

/// <summary>
/// A dog that stays put at the origin (following off) with a sensing trigger of <c>senseRadius</c>, the
/// alert icon on a canvas, a pool of rings and the bark; a camera at (0, 0, -10) at 100 pixels a unit.
/// </summary>
internal sealed class BarkRig
{
    public BarkRig(World world, int rings = 4, float senseRadius = 13)
    {
        World = world;
        world.MakeCurrent(); // tests press the bark between steps
        Sounds = SoundSpy.On(world);
        AddSoundPool(world);
        var boy = world.Obj("Player", -20, 0, "Player");
        Dog = new DogRig(world, boy, 0, 0);
        Dog.Follow.shouldFollow = false;
        var camera = world.FindWithTag("MainCamera")!;
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Engine.Rendering.Camera>();

        Dog.Go.Body(RigidbodyType2D.Kinematic);
        var sense = Dog.Go.AddComponent<CircleCollider2D>();
        sense.Radius = senseRadius;
        sense.IsTrigger = true;
        Feeling = Dog.Go.AddComponent<DogFeelingCtrl>();

        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        var alert = world.CreateObject("Alert", canvas.Transform);
        alert.AddComponent<UIRect>().Size = new Vector2(60, 60);
        alert.AddComponent<Image>();
        Alert = alert.AddComponent<UIAttachToWorld>();
        Alert.target = Dog.Transform;
        Alert.offset = new Vector3(0, 120, 0);
        alert.SetActive(false);
        Feeling.alert = Alert;

        var template = world.CreateObject("Ring");
        var line = template.AddComponent<PolylineRenderer>();
        line.UseWorldSpace = false;
        var ring = template.AddComponent<CustomWaveCreator>();
        ring.lineRender = line;
        ring.vertexCount = 4;
        template.SetActive(false);
        Pool = world.CreateObject("Rings").AddComponent<CustomWavePool>();
        Pool.effectTemplate = template;
        Pool.poolLength = rings;

        Bark = Dog.Go.AddComponent<DogBarkCtrl>();
        Bark.pool = Pool;
        Bark.createCount = 3;
        Bark.followCtrl = Dog.Follow;
        Bark.aniCtrl = Dog.Ani;
        Bark.feeling = Feeling;
        Bark.delay = 0.5f;
        Bark.time = 1;
        Bark.startRadius = 0.5f;
        Bark.endRadius = 3;
    }

    public World World { get; }
    public DogRig Dog { get; }
    public DogFeelingCtrl Feeling { get; }
    public UIAttachToWorld Alert { get; }
    public CustomWavePool Pool { get; }
    public DogBarkCtrl Bark { get; }

    /// <summary>Every ring the pool cloned, in the order it cloned them.</summary>
    public List<CustomWaveCreator> Rings => [.. Pool.Transform.Children.Select(c => c.GameObject.GetComponent<CustomWaveCreator>()!)];

    public int RingsOut => Rings.Count(r => r.GameObject.ActiveSelf);

    public SoundSpy Sounds { get; }

    /// <summary>Howls the scene's pool played.</summary>
    public int SoundsAsked => Sounds.Count("Howling");

    /// <summary>A pool with the howl in its table and a player template, as every scene that sounds has.</summary>
    private static void AddSoundPool(World world)
    {
        var player = world.CreateObject("Music Player");
        player.SetActive(false);
        player.AddComponent<AudioSource>();
        player.AddComponent<MusicObject>();
        var pool = world.CreateObject("Music Pool").AddComponent<MusicPool>();
        pool.musicTemplate = player;
        pool.audioPool.Add(new AudioObject { poolItemName = "Howling", clip = SoundBank.Find("Howling"), volume = 0.6f });
    }

    /// <summary>Something with a kinematic body and a 1 × 1 box at (x, y).</summary>
    public GameObject Thing(string name, float x, float y, string tag = "Untagged")
    {
        var go = World.Obj(name, x, y, tag);
        go.Body(RigidbodyType2D.Kinematic);
        go.Box(1, 1);
        return go;
    }

    public HowlCounter Monster(string name, float x, float y)
        => Thing(name, x, y, "Monster").AddComponent<HowlCounter>();

    public SpriteRenderer Findable(string name, float x, float y)
    {
        var go = Thing(name, x, y);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Color = sprite.Color with { A = 0 };
        go.AddComponent<FindableEnemy>().curve = Engine.Animation.Curve.Linear(0, 0, 1, 1);
        return sprite;
    }
}
