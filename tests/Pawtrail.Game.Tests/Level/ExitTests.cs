/*
 * Follows an exit from the boy's entry through the fade to the stage-clear screen, and checks what
 * a second entry repeats. The constructor loads a scene in which the door's StageClearAtExit
 * refers to the stage-clear screen by id, attaches a sound spy and keeps the objects the tests
 * read. WalkIn and WalkOut move the boy and step the world so that the contact is noticed; tests
 * then sample the black image's alpha and the screens' active flags frame by frame.
 */
using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Level;

namespace Pawtrail.Game.Tests.Level;

/// <summary>
/// A chapter exit from the real templates (the door, its black screen, the stage-clear screen, the sound
/// pool) in a small scene, at 45 frames a second. The boy floats (two colliders, as in the chapters) and
/// is moved in and out by hand.
/// </summary>
public sealed class ExitTests : IDisposable
{
    private const float Dt = 1f / 45;
    /// <summary>
    /// Counts both ends of the fade: from the first visible frame to the first fully black one are
    /// 50 steps.
    /// </summary>
    private const int FadeFrames = 51;
    private static readonly Vector3 Away = new(-50, 0, 0);

    /// <summary>
    /// The boy starts 50 units from the door and has no gravity, so nothing happens until a test
    /// moves him.
    /// </summary>
    private const string Scene = """
        objects:
          - template: MusicPool
          - {template: StageClearScreen, id: stageClear}
          - {template: ExitDoor, position: [0, -2], set: {StageClearAtExit: {target: {ref: stageClear}}}}
          - name: Player
            tag: Player
            position: [-50, 0]
            components:
              - {type: Rigidbody2D, GravityScale: 0, FixedRotation: true}
              - {type: CircleCollider2D, Radius: 0.3, Offset: [0, -0.5]}
              - {type: BoxCollider2D, Size: [0.5, 0.9], Offset: [0, 0.2]}
        """;

    private readonly World _world;
    private readonly SoundSpy _sounds;
    private readonly GameObject _boy;
    private readonly FadeScene _exit;
    private readonly Image _black;
    private readonly GameObject _clear;

    public ExitTests()
    {
        var lib = GameContentKit.Library(null,
            ("templates/MusicPool.yaml", GameContentKit.ContentFile("templates/core/MusicPool.yaml")),
            ("templates/MusicPlayer.yaml", GameContentKit.ContentFile("templates/core/MusicPlayer.yaml")),
            ("templates/ExitDoor.yaml", GameContentKit.ContentFile("templates/level/ExitDoor.yaml")),
            ("templates/StageClearScreen.yaml", GameContentKit.ContentFile("templates/core/StageClearScreen.yaml")),
            ("scenes/Main.yaml", Scene));
        _world = GameContentKit.LoadScene(lib);
        _world.MakeCurrent();
        // Attached before a test steps the world, so that the silence checked before the entry
        // means something.
        _sounds = SoundSpy.On(_world);
        _boy = Named("Player");
        _exit = _world.FindObjectOfType<FadeScene>()!;
        _black = _exit.blackScreen!.GetComponent<Image>()!;
        _clear = Named("StageClear");
    }

    public void Dispose() => _world.Dispose();

    private GameObject Named(string name) => _world.AllObjects().Single(o => o.Name == name);

    private void Step(int frames = 1) => _world.StepFrames(frames, Dt);

    /// <summary>
    /// Puts the boy 0.8 above the door's origin. The single step is part of the entry: on return
    /// the black screen is already on and the chime requested.
    /// </summary>
    private void WalkIn()
    {
        _boy.Transform.Position = new Vector3(0, -1.2f, 0);
        Step();
    }

    /// <summary>
    /// The two steps let the leaving take effect before a caller puts the screens away or walks him
    /// in again.
    /// </summary>
    private void WalkOut()
    {
        _boy.Transform.Position = Away;
        Step(2);
    }

    [Fact]
    public void Walking_in_shows_the_black_screen_fades_it_to_opaque_over_51_frames_and_plays_the_door_sound_once()
    {
        Step(2);
        Assert.False(_exit.blackScreen!.ActiveSelf);
        Assert.Empty(_sounds.Heard);

        WalkIn();
        Assert.True(_exit.blackScreen!.ActiveInHierarchy);
        // Both of the boy's colliders came in: still one entry, one chime.
        Assert.Equal([(FadeScene.DoorSound, false)], _sounds.Requests);
        var alphas = new List<float>();
        for (var i = 0; i < FadeFrames + 5; i++)
        {
            // Sampled before stepping, so index 0 is the state WalkIn left behind, and the first
            // visible alpha may be there or one frame later.
            alphas.Add(_black.Color.A);
            Step();
        }
        Assert.All(alphas.Zip(alphas.Skip(1)), p => Assert.True(p.Second >= p.First, "the fade went back"));
        var first = alphas.FindIndex(a => a > 0);
        // Compared with exactly 1, so a fade that stops just short of opaque gives -1 here and
        // fails the count below.
        var full = alphas.FindIndex(a => a == 1f);
        Assert.InRange(first, 0, 1);
        Assert.Equal(0.02f, alphas[first], 3); // a linear curve: one fiftieth a frame
        Assert.Equal(FadeFrames - 1, full - first);
        Assert.Equal(1f, _black.Color.A);
        Assert.Equal(1, _sounds.Count(FadeScene.DoorSound));
        Assert.Empty(GameContentKit.LinesOf(_world, LogLevel.Error));
    }

    [Fact]
    public void The_stage_clear_screen_comes_up_once_the_screen_is_black_and_only_once()
    {
        Step(2);
        WalkIn();
        // Here -1 stands for not seen yet. Requiring both to be above 0 afterwards also rules out
        // a screen that was black or up from the start.
        var (fullAt, shownAt) = (-1, -1);
        for (var i = 0; i < FadeFrames + 10; i++)
        {
            if (fullAt < 0 && _black.Color.A == 1f) fullAt = i;
            if (shownAt < 0 && _clear.ActiveSelf) shownAt = i;
            Step();
        }
        Assert.True(fullAt > 0 && shownAt > 0, $"black at frame {fullAt}, stage clear at {shownAt}");
        // Up the frame the fade lands, or the next (whichever of the two steps first): never before.
        Assert.InRange(shownAt - fullAt, 0, 1);
        Assert.Equal(1f, _black.Color.A);

        // Out, the screens put away by hand, and in again: the fade and the chime start again, the
        // stage-clear screen does not.
        WalkOut();
        _clear.SetActive(false);
        _exit.blackScreen!.SetActive(false);
        // With alpha back at 0, finding it at 1 later can only come from a second fade and not
        // from what the first one left.
        _black.Color = _black.Color with { A = 0 };
        WalkIn();
        Assert.True(_exit.blackScreen!.ActiveSelf);
        // The count runs over the whole test: one chime for each of the two entries.
        Assert.Equal(2, _sounds.Count(FadeScene.DoorSound));
        // Runs 61 frames, well past the point where the first entry brought the stage-clear screen
        // up, so its staying hidden is not just a matter of waiting longer.
        Step(FadeFrames + 10);
        Assert.Equal(1f, _black.Color.A);
        Assert.False(_clear.ActiveSelf);
    }

    [Fact]
    public void The_stage_clear_screen_is_drawn_over_the_black_screen_and_both_over_the_game()
    {
        var black = _exit.blackScreen!.GetComponent<Canvas>()!;
        var clear = _clear.GetComponent<Canvas>()!;
        Assert.True(black.IsScreenSpace && clear.IsScreenSpace);
        // Both canvases are read while their objects are inactive, so the drawing order is fixed
        // by the templates and does not depend on which screen comes up first.
        Assert.True(clear.SortingOrder > black.SortingOrder);
        Assert.True(black.SortingOrder > 0, "the game's own screen is at 0");
        Assert.False(_exit.blackScreen.ActiveSelf);
        Assert.False(_clear.ActiveSelf);
    }
}
