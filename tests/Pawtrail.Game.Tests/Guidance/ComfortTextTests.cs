/*
 * Checks the two reading options in GameOptions, TextSpeed and LargeText, where the player would
 * see them. The speed test runs a lone bubble in a bare world and times it frame by frame through
 * SecondsToType, which also checks the hold after the line. The size test uses a whole chapter,
 * since it needs the boy's own bubble and the controls card, and switches the option on and off
 * again. The last test needs no running world: it loads a small template around the real
 * SpeechBubble file and reads the errors raised.
 */
using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Core;
using Pawtrail.Game.Guidance;
using Pawtrail.Game.Tests.Player;

namespace Pawtrail.Game.Tests.Guidance;

/// <summary>The player's text speed and larger text, on the speech bubbles and the chapter's cards.</summary>
public sealed class ComfortTextTests
{
    private const float Dt = 1f / 40;

    /// <summary>
    /// Counts the frames from Show until the whole line stands, then goes on until the bubble
    /// hides. At speed 1 a letter's 0.1 s delay is four frames, at speed 2 two frames and at speed
    /// 0.5 eight.
    /// </summary>
    private static float SecondsToType(float speed)
    {
        using var world = new World();
        world.MakeCurrent();
        GameOptions.Of(world).TextSpeed = speed;
        var go = world.Obj("Bubble", 0, 2);
        var text = go.AddComponent<Text>();
        var bubble = go.AddComponent<SpeechBubbleTextCtrl>();
        bubble.bubbleText = text;
        bubble.textOutDelay = 0.1f;
        world.Step(Dt);
        const string line = "Look at that!";
        bubble.Show(line);
        var t = 0f;
        while (text.TextString != line)
        {
            world.Step(Dt);
            t += Dt;
            Assert.True(t < 10, "never typed");
        }
        // The hold after the line is the same at any speed.
        var shown = t;
        while (go.ActiveSelf) { world.Step(Dt); t += Dt; }
        // The last letter has its own delay before the hold starts, so that one delay scales with
        // the speed while HoldSeconds does not.
        Assert.InRange(t - shown, SpeechBubbleTextCtrl.HoldSeconds + 0.1f / speed - 1e-3f, SpeechBubbleTextCtrl.HoldSeconds + 0.1f / speed + 2 * Dt);
        return shown;
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void Text_speed_types_a_bubble_s_line_in_that_share_of_the_time(float speed)
    {
        var authored = SecondsToType(1);
        // The line has 13 characters and the first shows at once, which leaves 12 delays of 0.1 s,
        // or 1.2 s.
        Assert.InRange(authored, 1.2f - 1e-3f, 1.2f + Dt);
        Assert.InRange(SecondsToType(speed), authored / speed - Dt, authored / speed + Dt);
    }

    [Fact]
    public void Larger_text_grows_the_boy_s_bubble_about_its_tail_and_the_controls_card_and_back()
    {
        using var f = new ChapterFixture("Meadow", story: false);
        f.Step(3);
        var bubble = f.Boy.GetComponentInChildren<SpeechBubbleTextCtrl>(includeInactive: true)!;
        var card = f.The<ControlsHint>();
        var scale = bubble.Transform.LocalScale;
        var cardScale = card.Transform.LocalScale;
        var grow = bubble.GetComponent<LargeTextScale>()!;
        // The anchor is a distance along the bubble's own x axis; growth has to leave this point
        // where it was, so the bubble still points at the boy.
        var tail = new Vector3(grow.anchor, 0);
        // Where the tail's tip is on the boy, who may move meanwhile.
        Vector3 Tip() => bubble.Transform.Parent!.InverseTransformPoint(bubble.Transform.TransformPoint(tail));
        var tailBefore = Tip();
        var text = bubble.bubbleText!;
        var fontSize = text.FontSize;

        var options = GameOptions.Of(f.World);
        options.LargeText = true;
        bubble.Show("Woof, a bone!");
        f.Step(2);
        Assert.Equal(scale * LargeTextScale.Factor, bubble.Transform.LocalScale);
        Assert.Equal(cardScale * card.GetComponent<LargeTextScale>()!.factor, card.Transform.LocalScale);
        Assert.True(card.GetComponent<LargeTextScale>()!.factor > 1.1f);
        Assert.True(Vector3.Distance(tailBefore, Tip()) < 1e-4f);
        // The words grow with their card: same size in its pixels, more pixels on the screen.
        Assert.Equal(fontSize, text.FontSize);
        Assert.True(text.Transform.LossyScale.X > scale.X * 1.29f);

        options.LargeText = false;
        // Compared with the scales read at the start, so growth that compounded or was only
        // roughly undone would fail here.
        f.Step();
        Assert.Equal(scale, bubble.Transform.LocalScale);
        Assert.Equal(cardScale, card.Transform.LocalScale);
        Assert.True(Vector3.Distance(tailBefore, Tip()) < 1e-4f);
    }

    [Theory]
    [InlineData("0.9", "from 1 to 2")]
    [InlineData("3", "from 1 to 2")]
    [InlineData(".nan", "is not a finite number")]
    public void A_card_s_growth_outside_one_to_two_times_is_refused_at_load_naming_its_field(string factor, string problem)
    {
        // The factor is spliced in as text, so .nan reaches the loader as YAML's not-a-number. The
        // child entry that sets it is the fourth line of Chapter.yaml, which is the line the error
        // must name.
        var lib = GameContentKit.Library(null,
            ("templates/guidance/SpeechBubble.yaml", GameContentKit.ContentFile("templates/guidance/SpeechBubble.yaml")),
            ("templates/Chapter.yaml", $"object:\n  name: Chapter\n  children:\n    - {{template: SpeechBubble, set: {{LargeTextScale: {{factor: {factor}}}}}}}\n"));
        var ex = Assert.Throws<ContentException>(() => lib.Template("Chapter"));
        Assert.Contains(ex.Errors, e => e.File.EndsWith("Chapter.yaml") && e.Line == 4 && e.Path.EndsWith("factor") && e.Message.Contains(problem));
    }
}
