using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Art;
using Pawtrail.Game.Camera;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Player;
using static Pawtrail.Game.Tests.GameContentKit;

namespace Pawtrail.Game.Tests.Player;

/// <summary>The bark wired up in content the way a chapter scene wires it, pressed from the keyboard.</summary>
public sealed class BarkWiringTests : IDisposable
{
    private const string Scene = """
        objects:
          - name: Main Camera
            id: camera
            tag: MainCamera
            position: [0, 0, -10]
            components:
              - type: Camera
              - type: SceneSetting
                mainCamera: {ref: camera}
                player: {ref: boy}
                dog: {ref: dog}
                skills: [{ref: barkButton}, {ref: barkButton}, {ref: sitButton}]
              - type: CameraShakeCtrl
                id: shake
          - name: Player
            id: boy
            tag: Player
            position: [-5, 0]
          - name: Dog
            id: dog
            components:
              - type: Rigidbody2D
                BodyType: Kinematic
              - type: CircleCollider2D
                Radius: 4
                IsTrigger: true
              - type: DogFollowCtrl
                id: follow
                aniCtrl: {ref: dog}
              - type: DogAnimationParamCtrl
                ctrl: {ref: follow}
              - type: DogFeelingCtrl
                alert: {ref: alert}
              - type: DogBarkCtrl
                pool: {ref: rings}
                createCount: 3
                followCtrl: {ref: follow}
                aniCtrl: {ref: dog}
                feeling: {ref: dog}
                delay: 0.3
                time: 1
                startRadius: 0.3
                endRadius: 2.5
          - name: Rings
            id: rings
            components:
              - type: CustomWavePool
                effectTemplate: {template: Ring}
                poolLength: 4
          - name: Flower
            id: flower
            position: [3, 0]
            components:
              - type: BoxCollider2D
                Size: [1, 1]
              - type: SpriteRenderer
                Color: "#ffffff00"
              - type: FindableEnemy
                curve: {linear: [0, 0, 1, 1]}
          - name: Canvas
            components:
              - type: Canvas
            children:
              - name: Alert
                id: alert
                active: false
                components:
                  - type: UIRect
                    Size: [96, 112]
                  - type: Image
                    Sprite: fx/alert
                  - type: UIAttachToWorld
                    target: {ref: dog}
                    offset: [0, 120, 0]
              - name: BarkButton
                id: barkButton
                components:
                  - type: UIRect
                    Size: [170, 170]
                  - type: Image
                    Sprite: ui/button-bark
                  - type: AudioSource
                    Clip: Bell
                  - type: Button
                    OnClick: [{component: BarkButtonCtrl, method: OnClick}, {component: AudioSource, method: Play}]
                  - type: BarkButtonCtrl
                    barkCtrl: {ref: dog}
                    shakeCtrl: {ref: shake}
                    cooltimeViewer: {ref: barkFill}
                children:
                  - name: Fill
                    components:
                      - type: UIRect
                        Size: [170, 170]
                      - type: Image
                        id: barkFill
                        Shape: Circle
                        Color: "#00000066"
                        FillMethod: Radial360
                        RaycastTarget: false
              - name: SitButton
                id: sitButton
                components:
                  - type: UIRect
                    Size: [140, 140]
                  - type: Image
                    Sprite: ui/button-sit
                  - type: Button
                    OnClick: [{component: SitButtonCtrl, method: OnSitClick}]
                  - type: SitButtonCtrl
                    dogAnim: {ref: dog}
                    cooltimeViewer: {ref: sitFill}
                children:
                  - name: Fill
                    components:
                      - type: UIRect
                        Size: [140, 140]
                      - type: Image
                        id: sitFill
                        Shape: Circle
                        Color: "#00000066"
                        FillMethod: Radial360
                        RaycastTarget: false
              - name: Skill Keys
                components:
                  - type: SkillButtonKeyDriver
                    barkButton: {ref: barkButton}
                    sitButton: {ref: sitButton}
        """;

    private readonly World _world;

    public BarkWiringTests()
    {
        _world = LoadScene(Library(null,
            ("templates/effects/Ring.yaml", ContentFile("templates/effects/Ring.yaml")),
            ("scenes/Main.yaml", Scene)));
        GameArt.Install(_world);
        _world.Frames(2);
    }

    public void Dispose() => _world.Dispose();

    private T The<T>() where T : class => _world.FindObjectOfType<T>()!;

    [Fact]
    public void The_bark_key_barks_rings_reveal_and_the_camera_shakes_then_the_sit_key_sits()
    {
        var dog = The<DogAnimationParamCtrl>();
        var pool = The<CustomWavePool>();
        var flower = The<FindableEnemy>().GetComponent<SpriteRenderer>()!;
        Assert.Equal(4, pool.pool.Count);

        _world.Frame(i => i.SetKey(Key.B, true));
        Assert.Equal(EEntityState.BARK, dog.CurrentState);
        Assert.Equal(3, pool.pool.Count);
        // The fill follows on the button's next step (the keys may be read after it in a frame).
        _world.Frame();
        Assert.InRange(The<BarkButtonCtrl>().cooltimeViewer!.FillAmount, 0.95f, 1f);

        _world.Frames(13);
        Assert.True(The<CameraShakeCtrl>().IsShaking);
        _world.Frames(40);
        Assert.Single(pool.pool); // three out, one waiting
        Assert.True(flower.Color.A > 0.5f);

        _world.Frame(i => i.SetKey(Key.S, true));
        Assert.Equal(EEntityState.SIT, dog.CurrentState);

        // A finger on the button runs the same handler through its bound press.
        _world.Frames(101);
        The<SitButtonCtrl>().GetComponent<Button>()!.Click();
        Assert.Equal(EEntityState.IDLE, dog.CurrentState);
    }

    [Fact]
    public void The_bark_key_presses_the_button_itself_so_every_call_bound_to_its_press_runs()
    {
        var click = The<BarkButtonCtrl>().GetComponent<AudioSource>()!;
        Assert.False(click.IsPlaying);

        _world.Frame(i => i.SetKey(Key.B, true));

        Assert.Equal(EEntityState.BARK, The<DogAnimationParamCtrl>().CurrentState);
        Assert.True(click.IsPlaying);
    }

    [Fact]
    public void A_button_a_finger_could_not_press_takes_no_key()
    {
        var button = The<BarkButtonCtrl>().GetComponent<Button>()!;
        button.Interactable = false;
        _world.Frame(i => i.SetKey(Key.B, true));
        Assert.Equal(EEntityState.IDLE, The<DogAnimationParamCtrl>().CurrentState);

        button.Interactable = true;
        The<Canvas>().Enabled = false;
        _world.Frame();
        _world.Frame(i => i.SetKey(Key.B, true));
        Assert.Equal(EEntityState.IDLE, The<DogAnimationParamCtrl>().CurrentState);
        Assert.True(The<BarkButtonCtrl>().currentDelay <= 0);
    }

    [Fact]
    public void A_monster_in_range_shows_the_alert_over_the_dog()
    {
        var monster = _world.CreateObject("Critter");
        monster.Tag = "Monster";
        monster.Transform.Position = new System.Numerics.Vector3(1, 0, 0);
        monster.AddComponent<Engine.Physics.BoxCollider2D>();
        var alert = The<DogFeelingCtrl>().alert!;
        _world.Frames(3);

        Assert.True(alert.GameObject.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(0, 120, 10), alert.Transform.LocalPosition);
    }
}
