using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Guidance;
using Pawtrail.Game.Level;
using Pawtrail.Game.Remind;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Tests.Guidance;

/// <summary>
/// Every chapter the boy plays, walked at his full speed from its start to its door: every line his speech
/// areas give him is shown whole for at least a second, whatever comes after it.
/// </summary>
public sealed class ChapterSpeechTests
{
    private const int Fps = 45;

    /// <summary>The boy's chapters in play order, as the stage data lists them.</summary>
    public static TheoryData<string> BoyChapters()
    {
        var content = GameContentKit.RealContent();
        var stages = (CharacterStageData)content.Asset<Pawtrail.Engine.Content.DataAsset>("BoyStages");
        var names = content.TemplateNames.ToList();
        var data = new TheoryData<string>();
        foreach (var root in stages.chapterObjects)
            data.Add(names.Single(n => ReferenceEquals(content.Template(n), root)));
        return data;
    }

    // "It's so quiet / without him." took 75 frames to type and the next area was 54 frames on: the
    // second line wiped the first before its end was up.
    [Theory]
    [MemberData(nameof(BoyChapters))]
    public void Walked_at_full_speed_every_line_is_shown_whole_for_at_least_a_second(string chapter)
    {
        using var run = new ChapterFixture(chapter);
        run.Step(2);
        var bubble = run.Boy.GetComponent<SpeechBubbleNotifier>()!.speechBubble!;
        var text = bubble.bubbleText!;
        var lines = run.World.FindObjectsOfType<SpeechBubbleTrigger>(includeInactive: true).Select(t => t.speech).ToList();
        Assert.NotEmpty(lines);
        var longest = lines.Distinct().ToDictionary(l => l, _ => 0);
        var shownFor = 0;
        var shown = "";

        var walker = new FullSpeedWalker(run);
        var afterEnd = -1;
        while (afterEnd < 5 * Fps)
        {
            walker.Step();
            var now = bubble.GameObject.ActiveInHierarchy ? text.TextString : "";
            shownFor = now == shown ? shownFor + 1 : 1;
            shown = now;
            if (longest.TryGetValue(now, out var best) && shownFor > best) longest[now] = shownFor;
            if (afterEnd >= 0 || walker.AtTheEnd) afterEnd++;
            Assert.True(run.Frame < Fps * 400, $"the boy never reached {chapter}'s end; he stands at x {run.Boy.Transform.Position.X:F1}");
        }

        Assert.Empty(run.World.FindObjectsOfType<SpeechBubbleTrigger>().Where(t => t.GameObject.ActiveInHierarchy).Select(t => t.speech));
        var cut = longest.Where(p => p.Value < Fps).Select(p => $"\"{p.Key}\" whole for {p.Value} frames").ToList();
        Assert.True(cut.Count == 0, string.Join("; ", cut));
    }
}

/// <summary>
/// Holds right the whole way, as a player in a hurry would. When something stops the boy with no cutscene
/// playing, it barks; when a bark does not free him, it puts him past the puzzle at the next place he
/// could stand (a resting place, a speech area, the door), never over a speech area.
/// </summary>
internal sealed class FullSpeedWalker(ChapterFixture run)
{
    private const int BarkAfter = 45, PassAfter = 45 * 4;

    private float _farthest = float.NegativeInfinity;
    private int _stuck;
    private bool _barkDown;

    public bool AtTheEnd => run.World.FindObjectsOfType<StageClearAtExit>(includeInactive: true)
        .Any(e => e.target is { ActiveInHierarchy: true });

    public void Step()
    {
        var x = run.Boy.Transform.Position.X;
        var playing = run.World.FindObjectsOfType<RemindAnimator>().Any(a => a.isPlaying);
        if (x > _farthest + 0.05f || playing || AtTheEnd)
        {
            _farthest = MathF.Max(_farthest, x);
            _stuck = 0;
        }
        else _stuck++;

        var bark = _stuck >= BarkAfter && _stuck % BarkAfter == 0;
        run.Step(1, i =>
        {
            i.SetKey(Key.Right, !AtTheEnd);
            if (bark != _barkDown) i.SetKey(Key.B, bark);
        });
        _barkDown = bark;
        if (_stuck >= PassAfter) PassThePuzzle();
    }

    private void PassThePuzzle()
    {
        var x = run.Boy.Transform.Position.X;
        var places = run.World.FindObjectsOfType<PlayerSavePoint>().Select(p => p.Transform.Position)
            .Concat(run.World.FindObjectsOfType<StageClearAtExit>().Select(e => e.Transform.Position))
            .Concat(run.World.FindObjectsOfType<SpeechBubbleTrigger>().Where(t => t.GameObject.ActiveInHierarchy).Select(t => t.Transform.Position))
            .Where(p => p.X > x + 0.5f)
            .OrderBy(p => p.X)
            .ToList();
        Assert.True(places.Count > 0, $"stuck at x {x:F1} with nowhere ahead to stand");
        var to = places[0] + new Vector3(0, 0.8f, 0);
        // A lesson that held him is one he has been shown; it goes, and its hold with it.
        foreach (var lesson in run.World.FindObjectsOfType<Component>(includeInactive: true)
                     .Where(c => c is BarkTutorialCtrl or ThrowTutorialCtrl or SitTutorialCtrl).ToList())
            run.World.Destroy(lesson.GameObject);
        TutorialSkills.Holding = false;
        run.Boy.Transform.Position = to;
        if (run.Boy.GetComponent<Rigidbody2D>() is { } body) body.Velocity = Vector2.Zero;
        run.Dog.Transform.Position = to - new Vector3(1, 0.8f, 0);
        _farthest = to.X;
        _stuck = 0;
    }
}
