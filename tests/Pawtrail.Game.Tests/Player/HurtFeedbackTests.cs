/*
 * Checks that the player is told of being hurt, by sight, sound and log, in the real chapters. One
 * test lets a hidden Reapie strike three times and compares the boy's sprite and body with the
 * state recorded before the first blow. The other drops him into a RespawnZone and follows the
 * screen flash until it is gone. Both step frame by frame until the event shows, with a limit on
 * the frames.
 */
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Services;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Level;
using Pawtrail.Game.Monsters;
using Pawtrail.Game.Player;

namespace Pawtrail.Game.Tests.Player;

/// <summary>Hurts are felt in the real chapters: a blow by a Reapie nobody can see, and a fall into a gap.</summary>
public sealed class HurtFeedbackTests
{
    private const float Dt = ChapterFixture.Dt;

    /// <summary>
    /// Red means that green and blue are each below 70 percent of red: white is not flushed, while
    /// (1, 0.6, 0.6) is.
    /// </summary>
    private static bool Flushed(SpriteRenderer s) => s.Color.G < 0.7f * s.Color.R && s.Color.B < 0.7f * s.Color.R;

    [Fact]
    public void Every_blow_of_the_hidden_Reapie_makes_the_boy_flinch_flush_red_and_be_heard_and_he_comes_back_to_himself()
    {
        using var run = new ChapterFixture("Lakeside");
        run.Step(2);
        var reapie = run.World.FindObjectOfType<MobReapie>(includeInactive: true)!;
        var hp = run.Boy.GetComponent<PlayerHPCtrl>()!;
        var hurt = run.Boy.GetComponent<PlayerHurtCtrl>()!;
        var sprite = hurt.bodySprite!;
        // Colour and scale must be read before any blow, as they are what he has to return to
        // exactly.
        var rest = sprite.Color;
        var restScale = hurt.body!.LocalScale;

        // Into its stretch, and wait there without a bark.
        run.HoldUntil(run.Frame + (int)(4 / Dt), Key.Right);
        run.Step(1);
        var hits = 0;
        // Allows about 12 seconds of waiting for three blows. The half second stepped after each
        // blow is not counted against it.
        for (var frame = 0; frame < 12 / Dt && hits < 3; frame++)
        {
            var before = hp.hp;
            run.Step(1, i => i.SetKey(Key.Right, false));
            if (hp.hp == before) continue;
            hits++;
            Assert.Equal(0f, reapie.sprite!.Color.A);
            Assert.Equal(hits, run.Sounds.Count(PlayerHurtCtrl.HitSound));
            Assert.Equal(hits, run.Lines(LogLevel.Info).Count(l => l == "Player::Hurt"));
            Assert.True(Flushed(sprite), $"no flush on blow {hits}: {sprite.Color}");
            Assert.NotEqual(restScale, hurt.body.LocalScale);

            // Within half a second he is himself again, well before the next blow.
            run.Step((int)(0.5f / Dt));
            Assert.Equal(rest, sprite.Color);
            Assert.Equal(restScale, hurt.body.LocalScale);
            // Still exactly one point lower after the half second, so the blow cost one point and
            // no second one landed while he recovered.
            Assert.Equal(before - 1, hp.hp);
        }
        Assert.Equal(3, hits);
    }

    [Theory]
    [InlineData("Meadow")]
    [InlineData("Orchard")]
    [InlineData("Lakeside")]
    public void A_boy_put_back_from_a_gap_sees_the_screen_flash_and_clear_and_hears_it(string chapter)
    {
        using var run = new ChapterFixture(chapter, story: false);
        run.Step(2);
        var catcher = run.The<RespawnZone>();
        var hurt = run.Boy.GetComponent<PlayerHurtCtrl>()!;
        var flash = hurt.flash!;
        Assert.False(flash.GameObject.ActiveInHierarchy);

        // Placed 2.5 above the zone, he falls into it by himself, and the loop below waits up to
        // about three seconds for the sound.
        run.Boy.Transform.Position = catcher.Transform.Position + new System.Numerics.Vector3(0, 2.5f, 0);
        var frames = 0;
        while (run.Sounds.Count(PlayerHurtCtrl.FallSound) == 0 && frames++ < 3 / Dt) run.Step();
        Assert.Equal(catcher.respawnPoint!.Position.X, run.Boy.Transform.Position.X, 1);
        Assert.Contains("Player::PutBack", run.Lines(LogLevel.Info));
        Assert.True(flash.GameObject.ActiveInHierarchy && flash.Color.A > 0.5f, $"no flash: {flash.Color}");
        // A fall has its own sound and must not also be heard as a blow.
        Assert.Equal(0, run.Sounds.Count(PlayerHurtCtrl.HitSound));

        // The cast drops any part of a frame, so two more are added to be past the end of the
        // flash.
        run.Step((int)(PlayerHurtCtrl.FlashSeconds / Dt) + 2);
        Assert.False(flash.GameObject.ActiveInHierarchy);
        Assert.Equal(1, run.Sounds.Count(PlayerHurtCtrl.FallSound));
    }
}
