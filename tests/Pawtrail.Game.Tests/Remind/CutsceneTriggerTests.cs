using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Art;
using Pawtrail.Game.Core;
using Pawtrail.Game.Guidance;
using Pawtrail.Game.Remind;
using Pawtrail.Engine.Audio;

namespace Pawtrail.Game.Tests.Remind;

/// <summary>
/// The cutscene written as rows on the remind rig's hill top, played from a copy of the shipped content
/// (its placement moved in some cases) at 45 frames a second, and rows written wrong.
/// </summary>
public sealed class CutsceneTriggerTests : IDisposable
{
    private const float Dt = 1f / 45;
    private const string Template = "templates/remind/RemindRigDataCutscene.yaml";
    private const string Placement = "{template: RemindRigDataCutscene, position: [14, 1.73]}";

    private readonly string _copy = Path.Combine(Path.GetTempPath(), "pawtrail-rows-" + Guid.NewGuid().ToString("N"));
    private World? _world;

    public CutsceneTriggerTests()
    {
        foreach (var dir in Directory.EnumerateDirectories(GameContentKit.ContentRoot, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(_copy, Path.GetRelativePath(GameContentKit.ContentRoot, dir)));
        foreach (var file in Directory.EnumerateFiles(GameContentKit.ContentRoot, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(_copy, Path.GetRelativePath(GameContentKit.ContentRoot, file)));
    }

    public void Dispose()
    {
        _world?.Dispose();
        if (Directory.Exists(_copy)) Directory.Delete(_copy, recursive: true);
    }

    private void Edit(string file, string find, string replace)
    {
        var path = Path.Combine(_copy, file);
        var text = File.ReadAllText(path);
        Assert.Contains(find, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));
    }

    private World Load()
    {
        var content = new ContentLibrary(_copy, GameContentKit.Types) { SoundClips = SoundBank.Find };
        var world = new World();
        content.Install(world);
        GameSetup.Install(world, content);
        Assert.True(world.Scenes.LoadNow("RemindRig"), string.Join("\n", world.Log.Lines.Select(l => l.Text)));
        world.MakeCurrent();
        return _world = world;
    }

    private GameObject Named(string name) => _world!.AllObjects().Single(o => o.Name == name);

    private void Step(bool right, bool enter = false)
    {
        _world!.Input.BeginFrame();
        _world.Input.SetKey(Key.Right, right);
        _world.Input.SetKey(Key.Enter, enter);
        _world.Step(Dt);
    }

    /// <summary>Walks the boy right, past the start's sample, until the hill top's cutscene starts.</summary>
    private RemindAnimator WalkIn()
    {
        var ani = Named("HillMemory").GetComponent<RemindAnimator>()!;
        for (var i = 0; !ani.isPlaying; i++)
        {
            Assert.True(i < 40 * 45, "the boy never walked into the hill top's cutscene");
            Step(right: true);
        }
        return ani;
    }

    private string EndState()
    {
        var dog = Named("Hill Memory Dog");
        var cam = Named("Main Camera").Transform.Position;
        return FormattableString.Invariant($"dog {dog.Transform.Position:F3} alpha {dog.GetComponent<RemindActor>()!.spriteRenderer!.Color.A:F3} camera {cam:F3}");
    }

    [Theory]
    [InlineData("[14, 1.73]")]
    [InlineData("[17.5, 1.73]")]
    public void It_plays_its_rows_in_order_at_places_taken_from_its_anchor_while_the_boy_stands_and_only_once(string position)
    {
        Edit("scenes/rigs/RemindRig.yaml", Placement, Placement.Replace("[14, 1.73]", position, StringComparison.Ordinal));
        Load();
        var anchor = Named("Hill Memory").Transform.Position;
        var dog = Named("Hill Memory Dog");
        var sprite = dog.GetComponent<RemindActor>()!.spriteRenderer!;
        var camera = Named("Main Camera");
        var bubble = Named("Player").GetComponentInChildren<SpeechBubbleTextCtrl>(includeInactive: true)!;
        var boy = Named("Player");
        var ani = WalkIn();
        var x0 = boy.Transform.Position.X;

        // The order players notice: the dog shows up before the boy speaks, and runs off after.
        int? shown = null, spoke = null, ranOff = null;
        Vector3? cameraAtLine = null;
        for (var frame = 0; ani.isPlaying; frame++)
        {
            Assert.True(frame < 20 * 45, "the cutscene never ends");
            Assert.True(CameraRemindStatus.Instance.isRemindWorking, $"the flag is down in frame {frame}");
            Step(right: true);
            Assert.Equal(x0, boy.Transform.Position.X, 3);
            if (sprite.Color.A >= 0.6f - 1e-4f) shown ??= frame;
            if (bubble.GameObject.ActiveSelf && bubble.bubbleText!.TextString == "I" && spoke is null)
            {
                spoke = frame;
                cameraAtLine = camera.Transform.Position;
            }
            if (dog.Transform.Position.X > anchor.X + 3.01f) ranOff ??= frame;
        }
        Assert.True(shown < spoke && spoke < ranOff, $"shown {shown}, spoke {spoke}, ran off {ranOff}");
        Assert.Equal("Is that you, old pal?", bubble.bubbleText!.TextString);
        Assert.Equal(anchor.X + 5, dog.Transform.Position.X, 3);
        Assert.Equal(anchor.Y, dog.Transform.Position.Y, 3);
        Assert.Equal(0, sprite.Color.A, 3);
        Assert.Equal(anchor.X + 1, cameraAtLine!.Value.X, 3);
        Assert.Equal(anchor.Y + 2.1f, cameraAtLine.Value.Y, 3);
        Assert.Empty(GameContentKit.LinesOf(_world!, LogLevel.Error));

        // Back out of the area and in again: nothing more plays.
        for (var i = 0; i < 45; i++) { _world!.Input.BeginFrame(); _world.Input.SetKey(Key.Left, true); _world.Step(Dt); }
        for (var i = 0; i < 3 * 45; i++)
        {
            Step(right: true);
            Assert.False(ani.isPlaying, "it played a second time");
        }
    }

    [Fact]
    public void A_skip_of_a_cutscene_seen_before_ends_it_where_a_full_play_ends_it()
    {
        Load();
        var full = EndState();
        var ani = WalkIn();
        var key = ani.seenKey!;
        Assert.Equal("Cutscenes.Seen.Hill Memory.HillMemory", key);
        while (ani.isPlaying) Step(right: false);
        full = EndState();
        Assert.Equal(1, _world!.Prefs.GetInt(key, 0));
        _world.Dispose();

        Load();
        _world!.Prefs.SetInt(key, 1);
        ani = WalkIn();
        for (var i = 0; i < 30; i++) Step(right: false);
        for (var i = 0; ani.isPlaying; i++)
        {
            Assert.True(i < 3 * 45, "the hold never skipped");
            Step(right: false, enter: true);
        }
        Assert.Equal(full, EndState());
        Assert.False(CameraRemindStatus.Instance.isRemindWorking);
    }

    // ---- rows written wrong: an error at the row's line and field, from the check ----

    public static TheoryData<string, string, string> WrongRows => new()
    {
        { "{kind: Delay, time: 0.5}", "{kind: Delay, time: 0.5, actor: {ref: dog}}", "a Delay row has no use for 'actor'" },
        { "{kind: Delay, time: 0.5}", "{kind: Delay}", "a Delay row needs 'time'" },
        { "{kind: Delay, time: 0.5}", "{kind: Delay, time: 0.5, camera: true}", "a Delay row has no use for 'camera'" },
        { "{kind: Delay, time: 0.5}", "{kind: Move, time: 1, to: [1, 1]}", "a Move row needs 'actor'" },
        { "{kind: Delay, time: 0.5}", "{kind: Fade, actor: {ref: nobody}, time: 1, alpha: [0, 1]}", "nobody" },
        { "{kind: Delay, time: 0.5}", "{kind: Wave, time: 0.5}", "Wave" },
        { "{kind: Delay, time: 0.5}", "{kind: Parameter, actor: {ref: dog}, param: Bark, intValue: 1, boolValue: true}", "sets one value" },
        { "{kind: Delay, time: 0.5}", "{kind: Once, rows: [{kind: Sequence, rows: [{kind: Delay, time: 1}]}]}", "can't hold another Once or Sequence" },
        { "{kind: Delay, time: 0.5}", "{kind: Fade, actor: {ref: dog}, time: 0, alpha: [0, 1]}", "time must be more than 0" },
        { "remindAni: {ref: remind}", "remindAni: {ref: remind}\n          anchor: {ref: nowhere}", "nowhere" },
        { "          audio: {ref: dogAudio}\n", "", "whose RemindActor lacks an audio player" },
    };

    [Theory]
    [MemberData(nameof(WrongRows))]
    public void A_row_written_wrong_is_an_error_at_its_line(string find, string replace, string message)
    {
        var path = Path.Combine(_copy, Template);
        var text = File.ReadAllText(path);
        var at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0);
        File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);
        var line = text[..at].Count(c => c == '\n') + 1;

        var lib = new ContentLibrary(_copy, GameContentKit.Types);
        using var world = new World();
        GameSetup.Install(world, lib);
        var errors = lib.ValidateAll();

        Assert.True(errors.Any(e => e.File.EndsWith(Template, StringComparison.Ordinal) && e.Message.Contains(message, StringComparison.Ordinal)
            && (replace.Length == 0 || e.Line == line || e.Line == line + 1)), string.Join("\n", errors));
    }
}
