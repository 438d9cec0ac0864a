/*
 * Runs chapters without their story and judges their mood by what comes out: the looping voice
 * that sounds, and the colours in a freshly collected draw list. Music and Drawn take these
 * readings from a ChapterFixture after a few steps, and the tests compare them with the theme and
 * light set on the chapter's own components. Two tests swap the live chapter for another inside
 * the same world, to show that tune and light follow the chapter and leave nothing of the last one
 * behind.
 */
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;
using Pawtrail.Game.Level;
using Pawtrail.Game.Monsters;

namespace Pawtrail.Game.Tests.Level;

/// <summary>What a player sees and hears of a chapter's mood: its tune, and the light its actors stand in.</summary>
public sealed class ChapterMoodTests
{
    public static TheoryData<string> Chapters => GameContentKit.ChapterCases;

    /// <summary>
    /// Assert.Single returns the one looping voice and fails on none or on two, so each reading of
    /// the music also checks that two themes do not sound over each other.
    /// </summary>
    private static (string Name, bool Loop, float Volume) Music(ChapterFixture run) => Assert.Single(run.Sounds.Sounding, v => v.Loop);

    [Theory]
    [MemberData(nameof(Chapters))]
    public void A_chapter_plays_its_own_theme_as_the_scene_music_and_each_theme_is_another(string chapter)
    {
        using var run = new ChapterFixture(chapter, story: false);
        run.Step(3);
        var theme = run.Chapter.GetComponent<ChapterTheme>()!.theme!;
        Assert.Equal(theme.Name, Music(run).Name);
        // The theme sounds at the volume of the pool's "Bgm" entry, the same entry whose clip is
        // taken below as the title's tune.
        Assert.Equal(MusicPool.Instance!.GetMusicName("Bgm")!.volume, Music(run).Volume, 4);

        // Every chapter of the game, and the title's own tune, is a tune of its own.
        var themes = GameContentKit.Chapters.Select(c => run.Content.Template(c).GetComponent<ChapterTheme>()!.theme!).ToList();
        var title = MusicPool.Instance!.GetMusicName("Bgm")!.clip!;
        // Distinct drops repeats, so a tune shared by two chapters, or by a chapter and the title,
        // brings the count below chapters plus one.
        Assert.Equal(themes.Count + 1, themes.Append(title).Distinct().Count());
    }

    [Fact]
    public void The_next_chapter_brings_its_theme_in_on_the_same_loop()
    {
        using var run = new ChapterFixture("Meadow", story: false);
        run.Step(3);
        var next = run.Content.Template("Lakeside");
        using (run.World.Enter())
        {
            // The old chapter goes before the new one comes, both while the world is entered; the
            // steps that follow let the new theme take over.
            run.World.Destroy(run.Chapter);
            run.World.Instantiate(next);
        }
        run.Step(3);
        Assert.Equal(next.GetComponent<ChapterTheme>()!.theme!.Name, Music(run).Name);
        Assert.Single(MusicPool.Instance!.musicPool, p => p.ActiveSelf);
    }

    /// <summary>The colour each sprite of the boy, the dog and the monsters is drawn in now, and the sky's.</summary>
    private static (List<Color> Actors, Color Sky) Drawn(ChapterFixture run)
    {
        var list = new DrawList();
        RenderCollector.Collect(run.World, list);
        var actors = new List<Color>();
        Color? sky = null;
        // Monster sprites are matched by the names their tagged objects use now, while the boy's
        // and the dog's are told by prefix; OfType drops monsters with no renderer or sprite.
        var monsters = run.World.FindAllWithTag(Tags.Monster).Select(m => m.GetComponent<SpriteRenderer>()?.Sprite).OfType<string>().ToHashSet();
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Kind != DrawKind.Sprite || c.SpriteName is not { } name) continue;
            // Alpha is set to 1 so that only the hue is compared and a half-faded actor still
            // matches its light.
            if (name.StartsWith("boy/", StringComparison.Ordinal) || name.StartsWith("dog/", StringComparison.Ordinal) || monsters.Contains(name)) actors.Add(c.Color with { A = 1 });
            if (name.EndsWith("/sky", StringComparison.Ordinal)) sky = c.Color;
        }
        return (actors, sky ?? throw new InvalidOperationException("no sky drawn"));
    }

    [Theory]
    [MemberData(nameof(Chapters))]
    public void The_actors_are_drawn_in_their_chapters_light_and_the_sky_as_painted(string chapter)
    {
        using var run = new ChapterFixture(chapter, story: false);
        run.Step(3);
        // Monsters hidden until a bark are drawn too, for the look of them.
        foreach (var monster in run.World.FindAllWithTag(Tags.Monster))
            if (monster.GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = sprite.Color with { A = 1 };
        // A chapter with no ChapterSky is expected to leave its actors in plain white.
        var light = run.Chapter.GetComponent<ChapterSky>()?.light ?? Color.White;
        var (actors, sky) = Drawn(run);
        Assert.True(actors.Count >= 2, $"only {actors.Count} actor sprites drawn");
        Assert.All(actors, c => Assert.Equal(light, c));
        Assert.Equal(Color.White, sky);
        var ball = run.World.FindObjectsOfType<SpriteRenderer>(includeInactive: true).Single(s => s.GameObject.CompareTag(Tags.Ball));
        // The ball may be inactive and so absent from the draw list, so its renderer's Light is
        // read directly; Single also demands exactly one ball.
        Assert.Equal(light, ball.Light);
        // The lake's fish have no tag to go by, and leap in the same light.
        Assert.All(run.World.FindObjectsOfType<FishMovement>(includeInactive: true), f => Assert.Equal(light, f.GetComponent<SpriteRenderer>()!.Light));
    }

    [Fact]
    public void At_dusk_the_actors_are_darker_and_bluer_than_by_day_and_daylight_comes_back_with_a_daylight_chapter()
    {
        using var run = new ChapterFixture("Lakeside", story: false);
        run.Step(3);
        var dusk = Drawn(run).Actors[0];
        // Dusk has to take red below 0.9 and leave blue above it, which plain white, with both at
        // 1, fails.
        Assert.True(dusk.R < 0.9f && dusk.B > dusk.R, $"the boy at dusk is drawn in {dusk}");

        var meadow = run.Content.Template("Meadow");
        using (run.World.Enter())
        {
            run.World.Destroy(run.Chapter);
            run.World.Instantiate(meadow);
        }
        run.Step(3);
        Assert.All(Drawn(run).Actors, c => Assert.Equal(Color.White, c));
    }
}
