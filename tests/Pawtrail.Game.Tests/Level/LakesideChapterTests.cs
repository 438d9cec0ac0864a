using Pawtrail.Engine.Input;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Level;
using Pawtrail.Game.Monsters;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Tests.Level;

using Camera = Pawtrail.Engine.Rendering.Camera;

/// <summary>The real chapter scene with Lakeside cloned in: its set-up, its ground, the Reapie on the shore and the bridge over the inlet.</summary>
public sealed class LakesideChapterTests
{
    private const string Chapter = "Lakeside";

    // A body's half width on screen, in units (the boy's and the dog's drawn shapes, not their padded sprites).
    private const float HalfBody = 0.55f;

    private static SpriteRenderer SkyPart(ChapterFixture run, string name)
        => run.Camera.Transform.Find(name)!.GameObject.GetComponent<SpriteRenderer>()!;

    [ChapterFact("Lakeside")]
    public void The_chapter_places_its_actors_shows_all_four_buttons_and_lights_its_evening_sky()
    {
        using var run = new ChapterFixture(Chapter);
        run.Step(2);
        Assert.Equal(2f, run.Boy.Transform.Position.X, 3);
        Assert.Equal(new System.Numerics.Vector2(5.6f, 90.4f), run.Camera.GetComponent<Pawtrail.Game.Camera.CameraFollowCtrl>()!.xPosBoundary);
        Assert.Equal([true, true, true, true], SceneSetting.Instance!.Skills.Select(s => s.ActiveSelf));
        Assert.Equal("lakeside/sky", SkyPart(run, "Sky").Sprite);
        Assert.Equal("lakeside/sun", SkyPart(run, "Sun").Sprite);
        Assert.DoesNotContain(run.World.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// The ground is flat and unbroken from under the start wall to the inlet's near cliff and from its far
    /// cliff to under the end wall; the only opening is the inlet the bridge spans, plank edge to edge.
    /// </summary>
    [ChapterFact("Lakeside")]
    public void The_ground_is_unbroken_on_both_shores_and_the_bridge_spans_the_inlet_edge_to_edge()
    {
        using var run = new ChapterFixture(Chapter);
        run.Step(2);
        var ground = run.World.AllObjects()
            .Where(o => o.CompareTag(Tags.Background) && o.GetComponent<BoxCollider2D>() is not null && o.GetComponent<BridgeCollision>() is null)
            .Select(o => (o.Transform.Position.X - o.GetComponent<BoxCollider2D>()!.Size.X / 2, o.Transform.Position.X + o.GetComponent<BoxCollider2D>()!.Size.X / 2,
                Top: o.Transform.Position.Y + o.GetComponent<BoxCollider2D>()!.Size.Y / 2))
            .OrderBy(g => g.Item1)
            .ToList();
        Assert.All(ground, g => Assert.Equal(-2f, g.Top, 3));
        var gaps = ground.Zip(ground.Skip(1)).Where(p => p.Second.Item1 - p.First.Item2 > 0.001f).Select(p => (p.First.Item2, p.Second.Item1)).ToList();
        var (from, to) = Assert.Single(gaps);
        Assert.Equal(48f, from, 3);
        Assert.Equal(58f, to, 3);
        Assert.True(ground[0].Item1 < run.Named("Wall Start").Transform.Position.X + 0.5f);
        Assert.True(ground[^1].Item2 > run.Named("Wall End").Transform.Position.X - 0.5f);

        var planks = Enumerable.Range(1, 5).Select(k => run.Named($"Bridge {k}")).ToList();
        float Left(GameObject p) => p.Transform.Position.X - p.GetComponent<BoxCollider2D>()!.Size.X / 2;
        float Right(GameObject p) => p.Transform.Position.X + p.GetComponent<BoxCollider2D>()!.Size.X / 2;
        Assert.InRange(Left(planks[0]), from - 0.05f, from + 0.05f);
        Assert.InRange(Right(planks[^1]), to - 0.05f, to + 0.05f);
        Assert.All(planks, p => Assert.Equal(-2f, p.Transform.Position.Y + p.GetComponent<BoxCollider2D>()!.Size.Y / 2, 2));
    }

    /// <summary>The planks behind a fallen boy are gone, so the catcher under the inlet puts him on the far shore.</summary>
    [ChapterFact("Lakeside")]
    public void A_boy_who_falls_into_the_inlet_is_put_back_on_the_far_shore()
    {
        using var run = new ChapterFixture(Chapter);
        run.Step(2);
        run.Boy.Transform.Position = new System.Numerics.Vector3(53, -3.5f, 0);
        run.Step(45 * 2);
        Assert.InRange(run.Boy.Transform.Position.X, 59f, 60f);
        Assert.InRange(run.Boy.Transform.Position.Y, -1.3f, -1.1f);
    }

    private static (float NearEdge, float FarEdge) Inlet(ChapterFixture run)
    {
        float Edge(GameObject p, float side) => p.Transform.Position.X + side * p.GetComponent<BoxCollider2D>()!.Size.X / 2;
        return (Edge(run.Named("Bridge 1"), -1), Edge(run.Named("Bridge 5"), 1));
    }

    /// <summary>
    /// Walking on to the inlet from the lantern before the open ground (the memory left out): a boy who
    /// never barks never gets over the water, however long he walks; one who barks, when the stop puts
    /// him back or as soon as the dog's alert shows, goes over.
    /// </summary>
    [ChapterTheory("Lakeside")]
    [InlineData("never", 20)]
    [InlineData("when put back", 12)]
    [InlineData("at the alert", 12)]
    public void The_bark_comes_before_the_bridge_and_a_boy_who_barks_crosses(string bark, int seconds)
    {
        using var run = new ChapterFixture(Chapter, story: false);
        run.Step(3);
        var (near, far) = Inlet(run);
        var start = run.Named("Save Shore").Transform.Position.X + 1;
        run.Boy.Transform.Position = new System.Numerics.Vector3(start, -1.2f, 0);
        run.Dog.Transform.Position = new System.Numerics.Vector3(start - 1.3f, -2f, 0);
        run.Step(20);
        var alert = run.The<Pawtrail.Game.Dog.DogFeelingCtrl>();
        var barked = bark == "never";
        var furthest = float.MinValue;
        var wasAt = run.Boy.Transform.Position.X;
        var putBack = 0;
        for (var i = 0; i < 45 * seconds; i++)
        {
            var x = run.Boy.Transform.Position.X;
            if (x < wasAt - 0.5f) putBack++;
            wasAt = x;
            if (!barked && (bark == "when put back" ? putBack > 0 : alert.shouldTell))
            {
                // He stops (a quarter of a second to see the alert), the dog comes up to him, and he has it bark.
                if (bark == "at the alert") run.Step(11, input => input.SetKey(Key.Right, true));
                run.Step(45, input => input.SetKey(Key.Right, false));
                run.Press(Key.B);
                run.Step(45 * 2);
                barked = true;
                continue;
            }
            run.Step(1, input => input.SetKey(Key.Right, true));
            if (!barked || bark == "never") furthest = MathF.Max(furthest, run.Boy.Transform.Position.X);
        }

        Assert.True(furthest < near, $"before any bark the boy got to {furthest}, over the water's edge at {near}");
        if (bark == "never")
        {
            Assert.True(putBack > 0, "nothing ever stopped the boy");
            Assert.True(alert.shouldTell, "the dog gives no alert at the stop");
            Assert.DoesNotContain("Dog::Howling-Connect", run.Lines(LogLevel.Info));
        }
        else
        {
            Assert.Contains("Dog::Howling-Connect", run.Lines(LogLevel.Info));
            Assert.True(run.Boy.Transform.Position.X > far, $"after the bark the boy got only to {run.Boy.Transform.Position.X}, short of the far shore at {far}");
        }
        Assert.DoesNotContain(run.World.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The bridge's planks are ground to the dog: a ball thrown onto the shown bridge is fetched from them,
    /// and the dog crosses behind the boy, with no bump (no "Bark", no shake) at any plank.
    /// </summary>
    [ChapterFact("Lakeside")]
    public void The_dog_fetches_a_ball_from_the_bridge_and_crosses_it_without_bumping_a_plank()
    {
        using var run = new ChapterFixture(Chapter, story: false);
        run.Step(3);
        var (near, far) = Inlet(run);
        run.Boy.Transform.Position = new System.Numerics.Vector3(near - 5, -1.2f, 0);
        run.Dog.Transform.Position = new System.Numerics.Vector3(near - 6.3f, -2f, 0);
        run.Step(45);
        run.Step(45, input => input.SetKey(Key.Right, true));
        run.Step(45, input => input.SetKey(Key.Right, false));
        run.Press(Key.B);
        run.Step(45 * 3);
        Assert.Contains("Dog::Howling-Connect", run.Lines(LogLevel.Info));
        var shake = run.Camera.GetComponent<Pawtrail.Game.Camera.CameraShakeCtrl>()!;
        var home = run.Dog.GetComponent<Pawtrail.Game.Dog.DogFollowCtrl>()!.acceptableDistance;
        var bumps = run.Sounds.Count("Bark");
        var shakes = 0;

        Pawtrail.Game.Tests.Dog.FetchInterruptedTests.Throw(run);
        var ball = run.Named("Ball").Transform;
        var fetch = run.Dog.GetComponent<Pawtrail.Game.Dog.DogCatchingCtrl>()!;
        for (var i = 0; i < 45 * 10 && !fetch.isStartCatching; i++) run.Step();
        var landedOn = ball.Position.X;
        Assert.True(landedOn > near && landedOn < far, $"the ball called the dog from {landedOn}, not from the bridge between {near} and {far}");
        Assert.True(Pawtrail.Game.Tests.Dog.FetchInterruptedTests.Fetched(run, home), "the ball on the bridge was never brought back");

        for (var i = 0; i < 45 * 6; i++)
        {
            var was = shake.IsShaking;
            run.Step(1, input => input.SetKey(Key.Right, true));
            if (shake.IsShaking && !was) shakes++;
        }
        Assert.True(run.Dog.Transform.Position.X > far, $"the dog is at {run.Dog.Transform.Position.X}, not over the water");
        Assert.Equal(0, run.Sounds.Count("Bark") - bumps);
        Assert.Equal(0, shakes);
        Assert.DoesNotContain(run.World.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>The tunnel's two mouths, as the chapter places them: the one he walks into going on, and the one going back.</summary>
    private static (PlayerPositionTransferInfo On, PlayerPositionTransferInfo Back) Tunnel(ChapterFixture run)
    {
        var mouths = run.World.FindObjectsOfType<PlayerPositionTransferInfo>(includeInactive: true).ToList();
        var on = Assert.Single(mouths, m => m.TransferPosition.X > m.Transform.Position.X);
        var back = Assert.Single(mouths, m => m.TransferPosition.X < m.Transform.Position.X);
        return (on, back);
    }

    /// <summary>
    /// Walking on from the start the boy goes into the tunnel and comes out of its far mouth onto the shore,
    /// the dog at his side; only then does the Reapie set out from its post, and however long he walks on
    /// or stands, it comes at him along its own stretch of shore and hits him.
    /// </summary>
    [ChapterTheory("Lakeside")]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(30)]
    public void The_path_tunnels_through_the_spur_onto_the_shore_where_the_Reapie_sets_out_and_meets_the_boy(int framesWalkedOn)
    {
        using var run = new ChapterFixture(Chapter);
        run.Step(2);
        var (on, _) = Tunnel(run);
        var reapie = run.Named("Shore Reapie");
        var mob = reapie.GetComponent<MobReapie>()!;
        var post = reapie.Transform.Position.X;
        var hp = run.Boy.GetComponent<Pawtrail.Game.Player.PlayerHPCtrl>()!;
        var hpAtStart = hp.hp;

        var lastX = run.Boy.Transform.Position.X;
        var frames = 0;
        while (run.Boy.Transform.Position.X < on.TransferPosition.X - 0.01f)
        {
            Assert.True(frames++ < 45 * 5, "the boy never came out of the tunnel");
            Assert.False(reapie.ActiveSelf, "the Reapie set out before the boy reached its shore");
            lastX = run.Boy.Transform.Position.X;
            run.Step(1, i => i.SetKey(Key.Right, true));
        }
        // He never walked the tunnel's length: he went in at one mouth and came out of the other.
        Assert.True(lastX < on.Transform.Position.X, $"he walked on to {lastX} inside the rock");
        // Out in the open, he steps into the Reapie's gate as the next physics step finds him there.
        run.Step(1, i => i.SetKey(Key.Right, true));
        Assert.True(reapie.ActiveSelf, "the Reapie is still off with the boy out on its shore");
        Assert.Contains("Trigger", run.Lines(LogLevel.Info));
        run.Step(framesWalkedOn, i => i.SetKey(Key.Right, true));
        run.Step(1, i => i.SetKey(Key.Right, false));
        Assert.InRange(run.Dog.Transform.Position.X, run.Boy.Transform.Position.X - 3, run.Boy.Transform.Position.X + 1);

        for (var i = 0; i < 45 * 6 && hp.hp == hpAtStart; i++) run.Step();
        Assert.True(hp.hp < hpAtStart, "the Reapie never reached the boy");
        Assert.InRange(reapie.Transform.Position.X, post - mob.WalkLength, post + mob.WalkLength);
    }

    /// <summary>
    /// However far into its rhythm of blows the boy sends the dog at the unseen Reapie, it is gone DeadTime
    /// after the dog reaches it, and walking back over its gate never wakes it again.
    /// </summary>
    [ChapterTheory("Lakeside")]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(25)]
    [InlineData(40)]
    [InlineData(55)]
    public void The_dog_sent_at_the_Reapie_mid_blow_sends_it_off_for_good(int framesAfterAHit)
    {
        using var run = new ChapterFixture(Chapter);
        run.Step(2);
        var (on, back) = Tunnel(run);
        var reapie = run.Named("Shore Reapie");
        var deadTime = reapie.GetComponent<MobReapie>()!.DeadTime;
        var hp = run.Boy.GetComponent<Pawtrail.Game.Player.PlayerHPCtrl>()!;
        for (var i = 0; i < 45 * 5 && run.Boy.Transform.Position.X < on.TransferPosition.X; i++) run.Step(1, k => k.SetKey(Key.Right, true));
        run.Step(1, k => k.SetKey(Key.Right, false));
        var start = hp.hp;
        for (var i = 0; i < 45 * 6 && hp.hp == start; i++) run.Step();
        Assert.True(hp.hp < start, "the Reapie never hit the boy");
        run.Step(framesAfterAHit);
        run.Press(Key.F);

        var frames = 0;
        while (!run.Lines(LogLevel.Info).Contains("Dog::Attack-Reapie"))
        {
            Assert.True(frames++ < 45 * 3, "the dog never reached the Reapie");
            run.Step();
        }
        run.Step((int)((deadTime + 0.2f) * 45));
        Assert.False(reapie.ActiveSelf, $"the Reapie is still about: {reapie.GetComponent<MonsterInfo>()!.state}");

        // Back through the tunnel and out over the gate again: it stays gone.
        for (var i = 0; i < 45 * 3 && run.Boy.Transform.Position.X > back.TransferPosition.X; i++) run.Step(1, k => k.SetKey(Key.Left, true));
        run.Step(1, k => k.SetKey(Key.Left, false));
        for (var i = 0; i < 45 * 3 && run.Boy.Transform.Position.X < on.TransferPosition.X + 1; i++) run.Step(1, k => k.SetKey(Key.Right, true));
        run.Step(45 * 3, k => k.SetKey(Key.Right, false));
        Assert.True(run.Lines(LogLevel.Info).Count(l => l == "Trigger") > 2, "the boy never walked back over the gate");
        Assert.False(reapie.ActiveSelf);
        var hpAfter = hp.hp;
        run.Step(45 * 3);
        Assert.Equal(hpAfter, hp.hp);
    }

    /// <summary>Walking back into the tunnel's far mouth brings him out of the near one, and the dog along.</summary>
    [ChapterFact("Lakeside")]
    public void Walking_back_into_the_tunnel_brings_the_boy_and_the_dog_back_out_of_its_near_mouth()
    {
        using var run = new ChapterFixture(Chapter);
        run.Step(2);
        var (on, back) = Tunnel(run);
        for (var i = 0; i < 45 * 5 && run.Boy.Transform.Position.X < on.TransferPosition.X; i++) run.Step(1, k => k.SetKey(Key.Right, true));
        run.Step(20, k => k.SetKey(Key.Right, false));
        for (var i = 0; i < 45 * 3 && run.Boy.Transform.Position.X > back.TransferPosition.X; i++) run.Step(1, k => k.SetKey(Key.Left, true));
        Assert.InRange(run.Boy.Transform.Position.X, back.TransferPosition.X - 0.3f, back.TransferPosition.X + 0.01f);
        // A few steps more, and he stays on the near side.
        run.Step(10, k => k.SetKey(Key.Left, true));
        run.Step(45, k => k.SetKey(Key.Left, false));
        Assert.True(run.Boy.Transform.Position.X < on.Transform.Position.X);
        Assert.InRange(run.Dog.Transform.Position.X, run.Boy.Transform.Position.X - 1, run.Boy.Transform.Position.X + 3);
        Assert.DoesNotContain(run.World.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [ChapterFact("Lakeside")]
    public void The_reapie_demo_bark_shows_the_Reapie_it_hits_the_boy_and_the_attack_sends_it_off_for_good()
    {
        using var run = new ChapterFixture(Chapter);
        run.PlayDemo("reapie.txt");
        run.Step(45 * 11);
        var reapie = run.Named("Shore Reapie");
        var info = reapie.GetComponent<MonsterInfo>()!;
        Assert.Contains("Dog::Howling-Reapie", run.Lines(LogLevel.Info));
        Assert.Contains("attack", run.Lines(LogLevel.Info));
        Assert.Contains("Dog::Attack-Reapie", run.Lines(LogLevel.Info));
        Assert.False(reapie.ActiveSelf, $"the Reapie is still about: {info.state}, alpha {reapie.GetComponent<SpriteRenderer>()!.Color.A}");
        Assert.DoesNotContain(run.World.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [ChapterFact("Lakeside")]
    public void The_bridge_demo_barks_the_bridge_out_and_the_boy_crosses_as_it_breaks_behind_him()
    {
        using var run = new ChapterFixture(Chapter);
        run.PlayDemo("bridge.txt");
        var lowest = float.MaxValue;
        run.StepPlaying(45 * 25, () => lowest = MathF.Min(lowest, run.Boy.Transform.Position.Y));
        Assert.Contains("Dog::Howling-Connect", run.Lines(LogLevel.Info));
        Assert.True(lowest > -1.3f, $"the boy stays up, yet he sank to {lowest}");
        Assert.InRange(run.Boy.Transform.Position.X, 59f, 68f);
        var planks = Enumerable.Range(1, 5).Select(k => run.Named($"Bridge {k}").GetComponent<BridgeCollision>()!).ToList();
        var broken = planks.TakeWhile(p => p.isDrop).Count();
        Assert.True(broken >= 3, $"only {broken} planks fell behind the boy");
        Assert.All(planks.Take(broken), p => Assert.False(p.GameObject.ActiveSelf, $"{p.GameObject.Name} is still up"));
        Assert.DoesNotContain(run.World.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Past the bridge the boy walks on, stopping now and then for the dog to bark the Sharpnies out of
    /// the path, and comes to the end wall in the held view, he and the dog clear of the four buttons.
    /// </summary>
    [ChapterFact("Lakeside")]
    public void Over_the_bridge_and_past_the_Sharpnies_the_boy_ends_in_the_held_view_clear_of_the_buttons()
    {
        using var run = new ChapterFixture(Chapter);
        run.PlayDemo("bridge.txt");
        run.StepPlaying(45 * 22);
        for (var i = 0; i < 45 * 30; i++)
        {
            var bark = i % 135;
            run.Step(1, input =>
            {
                input.SetKey(Key.Right, bark < 90);
                input.SetKey(Key.B, bark == 110);
            });
        }
        Assert.Equal(run.World.FindObjectsOfType<MobSharpnie>(includeInactive: true).Count, run.Lines(LogLevel.Info).Count(l => l == "Dog::Howling-Sharpnie"));
        var camera = run.Camera.GetComponent<Camera>()!;
        Assert.Equal(90.4f, camera.Transform.Position.X, 3);
        Assert.InRange(run.Boy.Transform.Position.X, 93.5f, 94.8f);
        ChapterExitAssert.Cleared(run);
        var buttons = SceneSetting.Instance!.Skills.Where(s => s.ActiveInHierarchy).Select(s => s.GetComponent<UIRect>()!.ScreenRect).ToList();
        Assert.Equal(4, buttons.Count);
        foreach (var actor in new[] { run.Boy, run.Dog })
        {
            var x = camera.WorldToScreenPoint(actor.Transform.Position).X;
            var reach = HalfBody * camera.PixelsPerUnit;
            Assert.InRange(x, reach, Camera.ScreenWidth - reach);
            Assert.All(buttons, b => Assert.True(x + reach < b.X, $"{actor.Name} at {x} px reaches under a button starting at {b.X} px"));
        }
        Assert.DoesNotContain(run.World.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
