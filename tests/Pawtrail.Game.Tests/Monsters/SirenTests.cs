/*
 * Checks the siren from its key press to its silence: the countdown, the bells, and the growing
 * circle that startles a Blockie when it touches one. Step() feeds input and moves the world frame
 * by frame, and SoundOut() runs a sounding to its end while counting timer ticks and letting a
 * test look in after each frame. The last contact test skips all that and calls the wave's handler
 * directly. A separate class barks at a Blockie loaded from content, which reveals it and does not
 * move it.
 */
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Core;
using Pawtrail.Game.Art;
using Pawtrail.Game.Monsters;
using Pawtrail.Game.Tests.Dog;
using Pawtrail.Game.Tests.Player;
using static Pawtrail.Game.Tests.GameContentKit;

namespace Pawtrail.Game.Tests.Monsters;

/// <summary>
/// The siren in the throw rig: a siren with a Blockie 3.5 units from its bell and another 8 away. Set off,
/// it sounds for 51 ticks, rings three bells and startles the Blockie its growing wave reaches.
/// </summary>
public sealed class SirenTests : IDisposable
{
    /// <summary>
    /// At 45 frames a second the wave, growing by 3 a second, gains 3 / 45 = 0.067 each frame. The
    /// tolerances below are built from that.
    /// </summary>
    private const float Dt = 1f / 45;

    private readonly World _world;
    private readonly SoundSpy _sounds;

    public SirenTests()
    {
        _world = LoadRealScene("ThrowRig");
        // Listens from before the first frame, so no sound can slip by uncounted.
        _sounds = SoundSpy.On(_world);
        Step(5);
    }

    public void Dispose() => _world.Dispose();

    private Siren Siren => _world.FindObjectOfType<Siren>()!;

    private MobBlockie Blockie(string name) => _world.AllObjects().Single(o => o.Name == name).GetComponent<MobBlockie>()!;

    private CircleCollider2D Wave => Siren.waveCollision!;

    private void Step(int frames = 1, Action<InputState>? input = null)
    {
        for (var i = 0; i < frames; i++)
        {
            // Each frame opens its input first and then gets its keys, so the world step that
            // follows sees them.
            _world.Input.BeginFrame();
            input?.Invoke(_world.Input);
            _world.Step(Dt);
        }
    }

    private int Count(string line) => _world.Log.Lines.Count(l => l.Text == line);

    /// <summary>Steps until the siren falls silent, returning its timer's ticks on the way.</summary>
    private int SoundOut(Action? eachFrame = null)
    {
        // Looked up once here, as the Siren property searches the world on each use.
        var siren = Siren;
        var ticks = 0;
        for (var i = 0; siren.isSiren && i < 600; i++)
        {
            // The timer moves in coarser ticks than the frames: the bells alone span about 180
            // frames, against 51 ticks. So a tick is counted when the value has changed over a
            // frame.
            var before = siren.timer!.currentTime;
            Step();
            eachFrame?.Invoke();
            if (siren.timer.currentTime != before) ticks++;
        }
        // The loop also stops after 600 frames, about 13 seconds, and this tells a siren that
        // ended from one that was given up on.
        Assert.False(siren.isSiren);
        return ticks;
    }

    [Fact]
    public void R_sets_it_off_for_51_ticks_with_three_bells_two_seconds_apart_and_its_wave_grows_to_5_at_3_a_second()
    {
        var siren = Siren;
        Assert.False(siren.waveParticle!.GameObject.ActiveSelf);
        Assert.Equal(0f, Wave.Radius);

        Step(1, i => i.SetKey(Key.R, true));
        var started = _world.Time.FrameCount;
        Assert.True(siren.isSiren);
        Assert.Equal(1, Count("Siren Start"));
        Assert.True(siren.waveParticle.GameObject.ActiveSelf);
        Assert.True(siren.waveParticle.IsPlaying);
        Assert.Equal("On", siren.ani!.CurrentStateName);

        var widest = 0f;
        var grown = 0;
        var ticks = SoundOut(() =>
        {
            // Counts just the frames in which the circle grew, so the time it stays at full size
            // is left out.
            if (Wave.Radius > widest) { widest = Wave.Radius; grown++; }
        });
        Assert.Equal(51, ticks);
        // Growth stops once 5 is reached, so the last step may carry it past by up to one frame's
        // 0.067.
        Assert.InRange(widest, 5, 5 + 3 * Dt);
        // 5 / 3 is 1.667 seconds, or 75 frames; the range admits 75 or 76.
        Assert.InRange(grown * Dt, 1.65f, 1.7f); // from 0 to 5 at 3 a second

        // Turns frame numbers into seconds since the press. Each bell may be one frame early or
        // late.
        var bells = _sounds.Heard.Where(p => p.Name == "Bell").Select(p => (p.Frame - started) * Dt).ToList();
        Assert.Equal(3, bells.Count);
        Assert.All(bells.Zip([0f, 2f, 4f]), b => Assert.InRange(b.First, b.Second - Dt, b.Second + Dt));

        Assert.Equal(0f, Wave.Radius);
        Assert.Equal("Off", siren.ani.CurrentStateName);
        Assert.True(siren.waveParticle.GameObject.ActiveSelf, "the wave's object stays on");
    }

    [Fact]
    public void The_wave_startles_the_Blockie_in_its_reach_as_it_gets_there_and_never_the_one_beyond()
    {
        var near = Blockie("Blockie Near");
        var far = Blockie("Blockie Far");
        Siren.StartSiren();
        // -1 stands for "not reached", which also fails the range check if the Blockie is missed
        // altogether.
        var reachedAt = -1f;
        SoundOut(() =>
        {
            if (reachedAt < 0 && near.info!.state != StateType.Fly) reachedAt = Wave.Radius;
        });
        // The near Blockie's box starts 3.02 from the bell; the contact comes with the next physics step or two.
        Assert.InRange(reachedAt, 3.02f, 3.02f + 2 * 3 * Dt);
        Assert.Equal(1, Count("Dog::Switch-Blockie"));
        Assert.Equal(StateType.Fly, far.info!.state);

        // Five more seconds, long enough for the startled Blockie to be gone while the far one is
        // still there.
        Step(45 * 5);
        Assert.False(near.GameObject.ActiveSelf);
        Assert.True(far.GameObject.ActiveSelf);
        Assert.Empty(LinesOf(_world, LogLevel.Error));
    }

    [Fact]
    public void Setting_it_off_while_it_sounds_changes_nothing_and_writes_nothing()
    {
        var siren = Siren;
        siren.StartSiren();
        Step(30);
        var left = siren.timer!.currentTime;
        var radius = Wave.Radius;
        var bells = siren.soundNum;
        var lines = _world.Log.Lines.Count;

        siren.StartSiren();
        // Compared with no step in between, so any difference would come from the second call
        // itself.
        Assert.Equal(left, siren.timer.currentTime);
        Assert.Equal(radius, Wave.Radius);
        Assert.Equal(bells, siren.soundNum);
        Assert.Equal(lines, _world.Log.Lines.Count);
        SoundOut();
        Assert.Equal(1, Count("Siren Start"));
        Assert.Equal(3, _sounds.Count("Bell"));
    }

    [Fact]
    public void After_it_ends_a_second_sounding_grows_its_wave_from_nothing_and_rings_three_more_bells()
    {
        var siren = Siren;
        siren.StartSiren();
        SoundOut();
        // Two silent seconds, as long as the gap between bells, to show that no fourth bell is
        // still on its way.
        Step(45 * 2);
        Assert.Equal(3, _sounds.Count("Bell"));

        siren.StartSiren();
        Assert.True(siren.isSiren);
        Step();
        // One frame after the restart the radius is at most 0.067. A wave left at its old size
        // would show up here.
        Assert.InRange(Wave.Radius, 0, 3 * Dt + 1e-4f);
        // The extra 1 is the tick that fell in the single step above, before SoundOut() began
        // counting.
        Assert.Equal(51, 1 + SoundOut());
        Step(45);
        Assert.Equal(6, _sounds.Count("Bell"));
        Assert.Equal(2, Count("Siren Start"));
    }

    public static TheoryData<bool, bool> Contacts => new()
    {
        { false, true },  // silent: the wave's circle is only there to be grown
        { true, false },  // sounding, but the "Monster" collider's parent is no Blockie
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void The_wave_passes_over_what_is_not_a_sounding_siren_meeting_a_Blockie(bool sounding, bool onABlockie)
    {
        var near = Blockie("Blockie Near");
        var other = _world.Obj("Stray", 0, 0);
        var strayChild = _world.Obj("Stray Part", 0, 0, "Monster");
        strayChild.Transform.SetParent(other.Transform);
        // The wave meets a child collider and looks to its parent for the Blockie. The stray child
        // has the same "Monster" tag, so the tag alone must not be enough.
        var target = onABlockie ? near.Transform.GetChild(0).GameObject : strayChild;
        var collision = Siren.Transform.GetChild(1).GameObject.GetComponent<SirenCollision>()!;
        Assert.Same(Siren, collision.siren);
        // Sets the flag alone, without StartSiren, so no timer, bell or growing circle can
        // interfere.
        Siren.isSiren = sounding;

        // Uses the target's own collider if it has one; the stray has none and gets a small box.
        collision.ContactBegins(target.GetComponent<Collider2D>() ?? target.Box(0.5f, 0.5f));
        Assert.Equal(StateType.Fly, near.info!.state);
        Assert.Equal(0, Count("Dog::Switch-Blockie"));
    }
}

/// <summary>A bark beside the content's Blockie: it is revealed, never moved, and its wave-facing child is passed over.</summary>
public sealed class BlockieBarkTests
{
    [Fact]
    public void A_bark_reveals_a_hidden_Blockie_without_moving_it_and_a_second_bark_does_nothing_more()
    {
        var lib = Library(null,
            ("scenes/Main.yaml", """
                objects:
                  - template: Blockie
                    position: [2, 0.5]
                    set: {MobBlockie: {FlyLength: 0}}
                """),
            ("templates/monsters/Blockie.yaml", ContentFile("templates/monsters/Blockie.yaml")),
            ("data/animators/Blockie.yaml", ContentFile("data/animators/Blockie.yaml")));
        using var world = LoadScene(lib);
        GameArt.Install(world);
        var rig = new BarkRig(world);
        world.Frames(10);
        var mob = world.FindObjectOfType<MobBlockie>()!;
        Assert.Contains(mob.GameObject, rig.Feeling.GetDetectedListByTag("Monster"));
        // Both the Blockie and its child are sensed as "Monster", so the single log line after the
        // bark shows that the child isn't barked at separately.
        Assert.Contains(mob.Transform.GetChild(0).GameObject, rig.Feeling.GetDetectedListByTag("Monster"));
        Assert.Equal(0f, mob.sprite!.Color.A);

        rig.Bark.Bark();
        Assert.Equal(1, world.Log.Lines.Count(l => l.Text == "Dog::Howling-Blockie"));
        Assert.True(mob.isHide);
        world.Frames(60);
        Assert.True(mob.isHideEnd);
        // The reveal ends one step beyond full alpha, because the fade adds its last step without
        // cutting it off at 1.
        Assert.True(mob.sprite.Color.A > 1);
        Assert.Equal(StateType.Fly, mob.info!.state);
        Assert.Equal(2f, mob.Transform.Position.X);

        rig.Dog.Ani.HandleState(EEntityState.IDLE);
        rig.Bark.Bark();
        // The second line proves that the second bark did arrive. The unchanged flags are
        // therefore the Blockie's answer, not the result of a bark that got lost.
        Assert.Equal(2, world.Log.Lines.Count(l => l.Text == "Dog::Howling-Blockie"));
        Assert.True(mob.isHide && mob.isHideEnd);
        Assert.Equal(StateType.Fly, mob.info.state);
        Assert.Empty(LinesOf(world, LogLevel.Error));
        Assert.Empty(LinesOf(world, LogLevel.Warning));
    }
}
