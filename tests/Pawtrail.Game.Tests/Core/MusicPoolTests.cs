/*
 * Plays sounds through a scene's MusicPool and checks which player object sounds, at what volume,
 * and when it becomes free again. Each test builds a world from inline YAML plus the real
 * MusicPlayer template, steps it by hand and reads the players' AudioSource state. The clips are
 * plain sample arrays whose lengths decide how many frames a player stays busy. MusicPool.Instance
 * answers for the current world, so tests that read it outside a step first call MakeCurrent or
 * Enter; the Pool helper searches the world directly and needs neither.
 */
using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Core;
using static Pawtrail.Game.Tests.GameContentKit;

namespace Pawtrail.Game.Tests.Core;

/// <summary>Asks the scene's pool for sounds on its first frame, as the game's callers do.</summary>
public sealed class SoundCaller : Component
{
    /// <summary>
    /// Must be filled before the world's first step, because OnStart walks the list then and does
    /// not come back to it.
    /// </summary>
    public readonly List<(string Name, bool Loop)> requests = [];

    /// <summary>
    /// Runs during the first step rather than inside AddComponent, which is why tests can add the
    /// component first and its requests afterwards.
    /// </summary>
    protected override void OnStart()
    {
        // Instance is looked up again for each request, so a scene without a pool logs one error
        // per request; the null-conditional call lets the loop go on.
        foreach (var (name, loop) in requests) MusicPool.Instance?.PlayMusic(name, loop);
    }
}

public sealed class MusicPoolTests
{
    /// <summary>
    /// At 0.02 s a frame, the 0.1 s Short clip spans five frames.
    /// </summary>
    private const float Dt = 0.02f;

    // Short enough to finish in a few frames, long enough to span several.
    private static readonly AudioClip s_short = AudioClip.FromSamples("Short", new float[4410]);
    /// <summary>
    /// Twice as many samples as Short, so 0.2 s or ten frames. Being a different object, it also
    /// lets Assert.Same tell which row was played.
    /// </summary>
    private static readonly AudioClip s_other = AudioClip.FromSamples("Other", new float[8820]);
    /// <summary>
    /// One second, or fifty frames: long enough to be still sounding after the few frames most
    /// tests step.
    /// </summary>
    private static readonly AudioClip s_tune = AudioClip.FromSamples("Tune", new float[44100]);

    /// <summary>
    /// Resolves the clip names written in the test YAML. The switch hands back the same static
    /// object each time, so tests can compare clips by reference.
    /// </summary>
    private static AudioClip? Clips(string name) => name switch
    {
        "Short" => s_short,
        "Other" => s_other,
        "Tune" => s_tune,
        _ => null,
    };

    /// <summary>
    /// The doubled dollar sign makes only double braces interpolate, so the single braces stay as
    /// YAML maps. Two Bark rows differ in clip and volume to show which one a lookup picks. The two
    /// spaces of indent left in the text let it follow an "objects:" line directly.
    /// </summary>
    private static string PoolObject(string name = "Pool") => $$"""
          - name: {{name}}
            components:
              - type: MusicPool
                musicTemplate: {template: MusicPlayer}
                audioPool:
                  - {poolItemName: Bark, clip: Short, volume: 0.5}
                  - {poolItemName: Bark, clip: Other, volume: 0.9}
                  - {poolItemName: Bell, clip: Other, volume: 0.8}
                  - {poolItemName: Bgm, clip: Tune, volume: 0.5}
        """;

    /// <summary>The real player template with a test scene around it.</summary>
    private static ContentLibrary Lib(params (string File, string Yaml)[] scenes)
        => Library(Clips, [("templates/core/MusicPlayer.yaml", ContentFile("templates/core/MusicPlayer.yaml")), .. scenes]);

    /// <summary>
    /// The extra text continues the same objects list, so its entries must keep a two-space indent.
    /// The added line break is needed because the pool text ends without one.
    /// </summary>
    private static World PoolScene(string extra = "")
        => LoadScene(Lib(("scenes/Main.yaml", "objects:\n" + PoolObject() + "\n" + extra)));

    /// <summary>
    /// Searches the world itself instead of asking MusicPool.Instance, so it adds no error line
    /// that a log assertion would count.
    /// </summary>
    private static MusicPool Pool(World world) => world.FindObjectOfType<MusicPool>()!;

    /// <summary>
    /// Expects the player to carry an AudioSource, as clones of the MusicPlayer template do; the
    /// null-forgiving mark only silences the compiler.
    /// </summary>
    private static AudioSource Source(GameObject player) => player.GetComponent<AudioSource>()!;

    /// <summary>Steps until every player is off again (or gives up), returning the frames taken.</summary>
    private static int StepUntilAllFree(World world, MusicPool pool, int limit = 200)
    {
        // Frames count from 1 because the check follows the step. An empty pool would pass after
        // one frame, since TrueForAll is true for an empty list, so a sound must be requested
        // first.
        for (var frames = 1; frames <= limit; frames++)
        {
            world.Step(Dt);
            if (pool.musicPool.TrueForAll(p => !p.ActiveSelf)) return frames;
        }
        // The limit turns a player that stays on into a test failure instead of an endless loop.
        throw new InvalidOperationException("the players never came free");
    }

    [Fact]
    public void Players_are_cloned_for_sounds_at_once_and_reused_once_they_have_finished()
    {
        using var world = PoolScene();
        var pool = Pool(world);
        // No player exists until a sound is asked for.
        Assert.Empty(pool.musicPool);

        // No step runs between the requests, so no player can have finished and each request needs
        // one of its own.
        for (var i = 0; i < 3; i++) pool.PlayMusic("Bark", false);
        Assert.Equal(3, pool.musicPool.Count);
        Assert.All(pool.musicPool, p =>
        {
            Assert.True(p.ActiveSelf);
            // Being children of the pool ties the players to its lifetime, which the scene load
            // test relies on.
            Assert.Same(pool.Transform, p.Transform.Parent);
            Assert.True(Source(p).IsPlaying);
        });
        var first = pool.musicPool[0];

        var frames = StepUntilAllFree(world, pool);
        // 0.1 s of sound at 0.02 s a frame: the first advance comes a frame after the start, the end is
        // seen by the player on the frame after the clip ran out.
        Assert.InRange(frames, 6, 8);

        // All three players are free now. The request must take the one at index 0, give it Bell's
        // clip in place of Bark's, and leave the list at three.
        pool.PlayMusic("Bell", false);
        Assert.Equal(3, pool.musicPool.Count);
        Assert.True(first.ActiveSelf);
        Assert.Same(s_other, Source(first).Clip);
        Assert.True(Source(first).IsPlaying);
        Assert.All(pool.musicPool.Skip(1), p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void A_busy_player_is_never_handed_out_again()
    {
        using var world = PoolScene();
        var pool = Pool(world);
        pool.PlayMusic("Bgm", true);
        // Five frames are 0.1 s of a one-second looping tune, so the first player is still busy
        // when Bark is requested and a second one has to be cloned.
        world.StepFrames(5, Dt);
        pool.PlayMusic("Bark", false);
        Assert.Equal(2, pool.musicPool.Count);
        Assert.Same(s_tune, Source(pool.musicPool[0]).Clip);
        Assert.True(Source(pool.musicPool[0]).IsPlaying);
        Assert.Same(s_short, Source(pool.musicPool[1]).Clip);
    }

    [Fact]
    public void The_first_row_of_a_name_is_played()
    {
        using var world = PoolScene();
        var pool = Pool(world);
        var row = pool.GetMusicName("Bark");
        // The lookup returns the row object held in audioPool, not a copy, and the earlier of the
        // two Bark rows wins.
        Assert.Same(pool.audioPool[0], row);

        pool.PlayMusic("Bark", false);
        var source = Source(pool.musicPool[0]);
        Assert.Same(s_short, source.Clip);
        Assert.Equal(0.5f, source.Volume);
    }

    /// <summary>
    /// Bark's row volume is 0.5, so looping at a music factor of 0.5 gives 0.25, while the same
    /// factor leaves a one-shot at 0.5. Bell as a one-shot gives 0.8 times 0.25, or 0.2. A looping
    /// Bell at music factor 0 is silent yet still gets a player.
    /// </summary>
    [Theory]
    [InlineData("Bark", false, 1f, 1f, 0.5f)]
    [InlineData("Bark", true, 1f, 1f, 0.5f)]
    [InlineData("Bark", true, 0.5f, 1f, 0.25f)]
    [InlineData("Bark", false, 0.5f, 1f, 0.5f)]
    [InlineData("Bell", false, 1f, 0.25f, 0.2f)]
    [InlineData("Bell", true, 0f, 0.25f, 0f)]
    public void The_volume_is_the_rows_times_the_music_factor_when_looping_else_the_effects_factor(
        string name, bool loop, float bgMusicVolume, float effMusicVolume, float expected)
    {
        using var world = PoolScene();
        var pool = Pool(world);
        pool.BgMusicVolume = bgMusicVolume;
        pool.EffMusicVolume = effMusicVolume;
        pool.PlayMusic(name, loop);
        var source = Source(pool.musicPool[0]);
        // Compared to six decimals because the float product of the two factors need not equal the
        // literal exactly.
        Assert.Equal(expected, source.Volume, 6);
        Assert.Equal(loop, source.Loop);
    }

    [Fact]
    public void Changing_a_factor_leaves_a_sound_under_way_alone_and_counts_from_the_next_request()
    {
        using var world = PoolScene();
        var pool = Pool(world);
        pool.PlayMusic("Bgm", true);
        world.StepFrames(10, Dt);
        var music = Source(pool.musicPool[0]);

        // The factor is multiplied in when a sound starts, so the running music must keep 0.5
        // however many frames follow.
        pool.BgMusicVolume = 0.2f;
        world.StepFrames(10, Dt);
        Assert.Equal(0.5f, music.Volume);
        Assert.True(music.IsPlaying);

        pool.PlayMusic("Bgm", true);
        // The first player is still looping, so this request lands at index 1, with 0.5 times 0.2
        // giving 0.1.
        Assert.Equal(0.1f, Source(pool.musicPool[1]).Volume, 6);
        Assert.Equal(0.5f, music.Volume);
    }

    /// <summary>
    /// A request with no matching row still adds a player to the list. That player must stay
    /// inactive, or it would count as busy without a sound to end it.
    /// </summary>
    [Fact]
    public void An_unknown_name_warns_plays_nothing_and_leaves_its_extra_player_off()
    {
        using var world = PoolScene();
        var pool = Pool(world);
        pool.PlayMusic("Meow", false);

        Assert.Equal(["There's no matched pool list."], LinesOf(world, LogLevel.Warning));
        var extra = Assert.Single(pool.musicPool);
        Assert.False(extra.ActiveSelf);
        Assert.False(Source(extra).IsPlaying);

        // The player was never switched on, so it is free for the next sound.
        pool.PlayMusic("Bark", false);
        Assert.Same(extra, Assert.Single(pool.musicPool));
        Assert.True(extra.ActiveSelf);
        Assert.Empty(LinesOf(world, LogLevel.Error));
    }

    /// <summary>
    /// Neither a different case nor a trailing space is forgiven, and each of the two misses logs
    /// its own warning.
    /// </summary>
    [Fact]
    public void Names_match_exactly()
    {
        using var world = PoolScene();
        var pool = Pool(world);
        Assert.Null(pool.GetMusicName("bark"));
        Assert.Null(pool.GetMusicName("Bark "));
        Assert.Equal(2, world.Log.Count("There's no matched pool list."));
    }

    [Fact]
    public void Without_a_pool_the_lookup_logs_an_error_and_every_caller_carries_on()
    {
        using var world = LoadScene(Lib(("scenes/Main.yaml", "objects:\n  - name: Empty\n")));
        var caller = world.CreateObject("Caller").AddComponent<SoundCaller>();
        caller.requests.Add(("Bark", false));
        world.CreateObject("Music").AddComponent<StartBgm>();

        // Three frames are run although both callers ask on their first one, so the error count
        // below also shows that neither asks again.
        world.StepFrames(3, Dt);

        world.MakeCurrent();
        Assert.Null(MusicPool.Instance);
        // One line per lookup (the caller's, StartBgm's, the one above) and nothing thrown anywhere.
        Assert.Equal(Enumerable.Repeat("There's no active MusicPool in this scene", 3), LinesOf(world, LogLevel.Error));
    }

    [Fact]
    public void An_inactive_pool_is_not_found()
    {
        using var world = PoolScene();
        Pool(world).GameObject.SetActive(false);
        // LoadScene's world is not assumed to be current here, and Instance searches only the
        // current one.
        world.MakeCurrent();
        Assert.Null(MusicPool.Instance);
        Assert.True(world.Log.Contains("There's no active MusicPool in this scene", LogLevel.Error));
    }

    [Fact]
    public void After_a_scene_load_the_instance_is_the_new_scenes_pool()
    {
        var lib = Lib(("scenes/Main.yaml", "objects:\n" + PoolObject("First Pool")), ("scenes/Next.yaml", "objects:\n" + PoolObject("Second Pool")));
        using var world = LoadScene(lib);
        world.MakeCurrent();
        var first = MusicPool.Instance;
        Assert.NotNull(first);
        Assert.Equal("First Pool", first.Name);
        // Looping music cannot run out by itself, so its silence after the load can only come from
        // the old scene being taken down.
        first.PlayMusic("Bgm", true);
        var oldPlayer = first.musicPool[0];
        var oldMusic = Source(oldPlayer);

        world.Scenes.Load("Next");
        // The load requested above is carried out by this step; only then is the new pool
        // expected.
        world.Step(Dt);

        var second = MusicPool.Instance;
        Assert.NotNull(second);
        Assert.Equal("Second Pool", second.Name);
        Assert.True(first.IsDestroyed);
        // The old scene's music went with its pool.
        Assert.True(oldPlayer.IsDestroyed);
        Assert.False(oldMusic.IsPlaying);
        Assert.Empty(LinesOf(world, LogLevel.Error));
    }

    [Fact]
    public void A_pool_destroyed_while_its_scene_stays_is_not_answered_again()
    {
        using var world = PoolScene();
        world.MakeCurrent();
        var pool = MusicPool.Instance!;
        // Asking twice before the destruction gives a kept answer the chance to exist, so the null
        // below shows that it is dropped with its pool.
        Assert.Same(pool, MusicPool.Instance);
        world.Destroy(pool.GameObject);
        world.Step(Dt);
        Assert.Null(MusicPool.Instance);
        Assert.Equal(["There's no active MusicPool in this scene"], LinesOf(world, LogLevel.Error));
    }

    [Fact]
    public void A_pool_of_a_world_that_is_gone_is_not_found_by_the_next_one()
    {
        // Disposal runs inside out: the Enter scope closes first, then the old world goes, and
        // only then is the next one built.
        using (var old = PoolScene())
        using (old.Enter())
            Assert.NotNull(MusicPool.Instance);
        using var world = LoadScene(Lib(("scenes/Main.yaml", "objects:\n  - name: Empty\n")));
        world.MakeCurrent();
        Assert.Null(MusicPool.Instance);
    }

    [Fact]
    public void A_player_is_not_freed_in_the_frame_it_starts_and_frees_itself_when_its_clip_ends()
    {
        using var world = PoolScene();
        var caller = world.CreateObject("Caller").AddComponent<SoundCaller>();
        caller.requests.Add(("Bark", false));
        world.Step(Dt);
        var pool = Pool(world);
        var player = Assert.Single(pool.musicPool);
        var music = player.GetComponent<MusicObject>()!;
        Assert.True(player.ActiveSelf);
        // The source has started but its time is still 0, so the isPlay latch is not yet set. If
        // stillness alone freed a player, this one would be switched off in the frame it started.
        Assert.False(music.isPlay);
        Assert.Equal(0f, Source(player).Time);

        // The clip plays 0.1 s: the player stays busy while it sounds and comes free right after.
        var busyFrames = 0;
        // The cap of 100 frames keeps a player that never frees itself from hanging the test.
        while (player.ActiveSelf && busyFrames < 100)
        {
            world.Step(Dt);
            busyFrames++;
        }
        // Allows 0.1 s to 0.16 s, that is five to eight frames, for the start and for noticing the
        // end.
        Assert.InRange(busyFrames * Dt, s_short.Length, s_short.Length + 3 * Dt);
        Assert.False(music.isPlay);
        Assert.False(Source(player).IsPlaying);
    }

    [Theory]
    [InlineData(0, false)] // stopped before it moved: the latch is still down, the player stays busy
    [InlineData(3, true)]  // stopped after it had been heard playing: the player comes free
    public void Only_a_player_seen_under_way_frees_itself_when_it_stops(int framesBeforeStop, bool freed)
    {
        using var world = PoolScene();
        var pool = Pool(world);
        pool.PlayMusic("Bgm", true);
        var player = pool.musicPool[0];
        world.StepFrames(framesBeforeStop, Dt);
        // The tune loops, so an explicit Stop is the only way it ends here.
        Source(player).Stop();
        world.StepFrames(2, Dt);
        Assert.Equal(!freed, player.ActiveSelf);
    }

    [Fact]
    public void StartBgm_plays_the_music_looping_on_its_first_frame()
    {
        using var world = PoolScene("""
              - name: Music
                components:
                  - type: StartBgm
            """);
        var pool = Pool(world);
        // Set before the first step, because the factor is applied when StartBgm makes its
        // request: 0.5 times 0.6 gives the 0.3 checked below.
        pool.BgMusicVolume = 0.6f;
        Assert.Empty(pool.musicPool);

        world.Step(Dt);

        var player = Assert.Single(pool.musicPool);
        var source = Source(player);
        Assert.Same(s_tune, source.Clip);
        Assert.True(source.Loop);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.Volume, 6);

        // A loop never ends, so its player stays busy; StartBgm asks once only.
        world.StepFrames(150, Dt);
        Assert.True(player.ActiveSelf);
        Assert.Single(pool.musicPool);
    }

    [Fact]
    public void A_pool_without_a_template_says_so_and_plays_nothing()
    {
        using var world = LoadScene(Lib(("scenes/Main.yaml", """
            objects:
              - name: Pool
                components:
                  - type: MusicPool
                    audioPool: [{poolItemName: Bark, clip: Short}]
            """)));
        var pool = Pool(world);
        // With nothing to clone, the request must end in one error line, with no player added and
        // no exception. The line starts with the object's name, Pool.
        pool.PlayMusic("Bark", false);
        Assert.Empty(pool.musicPool);
        Assert.Equal(["Pool: MusicPool has no musicTemplate to make a player from."], LinesOf(world, LogLevel.Error));
        // An authored row left at its defaults plays at half volume.
        Assert.Equal(0.5f, pool.audioPool[0].volume);
    }
}
