/*
 * Checks the game's sounds from the authored content up to what is heard in a running scene. The
 * first tests look at the content folder and the MusicPlayer template, the next loads a scene and
 * compares its MusicPool with SoundBank, and the last runs a chapter through ChapterFixture. Music
 * starts in the first step, so a step must come before anything about playback is read.
 */
using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Art;
using Pawtrail.Game.Core;
using Pawtrail.Game.Level;
using static Pawtrail.Game.Tests.GameContentKit;

namespace Pawtrail.Game.Tests.Core;

public sealed class SceneSoundsTests
{
    [Fact]
    public void The_content_folder_loads_with_the_games_sounds()
        => Assert.Empty(RealContent().ValidateAll().Select(e => e.ToString()));

    [Fact]
    public void The_player_template_is_authored_off_with_an_audio_source_and_a_music_object()
    {
        var template = RealContent().Template("MusicPlayer");
        Assert.False(template.ActiveSelf);
        Assert.NotNull(template.GetComponent<AudioSource>());
        Assert.NotNull(template.GetComponent<MusicObject>());
    }

    [Theory]
    [InlineData("StartScene")]
    public void A_scene_that_plays_sounds_has_one_row_for_every_name_and_starts_its_music(string scene)
    {
        using var world = LoadScene(RealContent(), scene);
        var pool = Assert.Single(world.FindObjectsOfType<MusicPool>());
        // Both sides are sorted, so row order is free, while a missing, extra or repeated name
        // fails.
        Assert.Equal(SoundBank.Names.Order(StringComparer.Ordinal), pool.audioPool.Select(r => r.poolItemName).Order(StringComparer.Ordinal));
        Assert.All(pool.audioPool, row =>
        {
            Assert.Same(SoundBank.Find(row.poolItemName), row.clip);
            Assert.InRange(row.volume, 0.05f, 1f);
        });

        world.Step(1 / 45f);

        var music = Assert.Single(pool.musicPool).GetComponent<AudioSource>()!;
        Assert.Same(SoundBank.Find("Bgm"), music.Clip);
        Assert.True(music.Loop);
        Assert.True(music.IsPlaying);
        // Plays each name once, so that the log check below also catches a sound that loads but
        // complains when played.
        foreach (var name in SoundBank.Names) pool.PlayMusic(name, false);
        Assert.DoesNotContain(world.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void The_chapter_scene_starts_its_music_looping_in_its_first_frame_and_nothing_else()
    {
        using var run = new ChapterFixture();
        run.Step();
        // The scene's music starts, and the chapter, cloned in later in the same frame, puts its theme on that loop.
        var theme = run.Chapter.GetComponent<ChapterTheme>()!.theme!.Name;
        Assert.Equal([("Bgm", true, 1), (theme, true, 1)], run.Sounds.Heard.Select(p => (p.Name, p.Loop, p.Frame)));
        var music = run.Sounds.Heard[^1];
        var pool = MusicPool.Instance!;
        // The last sound heard is the theme, yet its volume comes from the "Bgm" row times the
        // pool's music volume, because it takes over that loop.
        Assert.Equal(pool.GetMusicName("Bgm")!.volume * pool.BgMusicVolume, music.Volume);
        run.Step(45);
        Assert.Equal(2, run.Sounds.Heard.Count);
        // After 45 more steps only the theme still sounds, so it replaced the first music and did
        // not join it.
        Assert.Equal(theme, Assert.Single(run.Sounds.Sounding).Name);
        Assert.Empty(run.Lines(LogLevel.Error));
    }
}
