/*
 * Checks how AudioSource and AudioMixer keep playback time by stepping a World by hand and reading
 * position, state and voice counts between steps. Clips hold zeroed samples, so their length is
 * what matters. Make builds a world with one source, the test calls Play and steps frames, and
 * FramesUntilStopped counts the steps to the end. Worlds from Make are disposed through _worlds,
 * while tests that build their own world hold it in a using. Tests that look below the mixer
 * attach another device with UseDevice, or drive a device directly.
 */
using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Tests.Audio;

/// <summary>Plays when told to in its per-frame step and notes the source's position each frame.</summary>
internal sealed class PlayOnFrame : Component
{
    /// <summary>
    /// Compared with World.Time.FrameCount, which is 1 in the first step, so a value left at 0 does
    /// not match any of the steps.
    /// </summary>
    public int Frame;
    public List<float> Seen = [];

    protected internal override void OnUpdate()
    {
        var source = GetComponent<AudioSource>()!;
        // Play comes before the position is read, so the entry for the starting frame already
        // shows the state after Play.
        if (World.Time.FrameCount == Frame) source.Play();
        Seen.Add(source.Time);
    }
}

public sealed class AudioSourceTests : IDisposable
{
    // Every world a helper makes goes with the test.
    private readonly List<World> _worlds = [];

    /// <summary>
    /// xUnit makes a new instance for each test case, theory rows included, so this list holds the
    /// worlds of one case.
    /// </summary>
    public void Dispose()
    {
        foreach (var w in _worlds) w.Dispose();
    }

    /// <summary>
    /// One step covers 20 samples at 1 kHz, so the default 100-sample clip takes five steps.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>A clip of <paramref name="samples"/> samples at 1 kHz: 100 samples last 0.1 s.</summary>
    private static AudioClip Clip(int samples = 100, int rate = 1000, string name = "beep")
        => AudioClip.FromSamples(name, new float[samples], rate);

    /// <summary>
    /// The world is already registered for disposal when it is returned, so callers must not wrap
    /// it in a using. Without a clip the source gets the 0.1 s beep.
    /// </summary>
    private (World, AudioSource) Make(AudioClip? clip = null, bool loop = false)
    {
        var world = new World();
        _worlds.Add(world);
        var source = world.CreateObject("player").AddComponent<AudioSource>();
        source.Clip = clip ?? Clip();
        source.Loop = loop;
        return (world, source);
    }

    /// <summary>
    /// Steps before it looks, so the result counts the steps made by this call and is at least 1,
    /// even for a source that had already stopped. A source still playing after the limit gives -1,
    /// which turns an endless loop into a failed assertion.
    /// </summary>
    private static int FramesUntilStopped(World world, AudioSource source, float dt, int limit = 1000)
    {
        for (var frame = 1; frame <= limit; frame++)
        {
            world.Step(dt);
            if (!source.IsPlaying) return frame;
        }
        return -1;
    }

    /// <summary>
    /// Three steps of 0.02 s give 0.06 s in each row, also with the game paused (0) or at triple
    /// speed. The clip lasts 1 s, so its end can't interfere.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(3f)]
    public void The_position_advances_with_unscaled_time_whatever_the_time_scale(float timeScale)
    {
        var (world, source) = Make(Clip(1000));
        world.Time.TimeScale = timeScale;
        source.Play();
        world.StepFrames(3, Dt);
        Assert.Equal(0.06, source.Time, 1e-6);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Play called from OnUpdate gains no time in the step it is called in, whereas Play called
    /// between steps, as in the other tests, gains time from the very next step.
    /// </summary>
    [Fact]
    public void A_sound_started_during_a_frame_first_advances_in_the_next_frame()
    {
        var (world, source) = Make(Clip(1000));
        var probe = source.GameObject.AddComponent<PlayOnFrame>();
        probe.Frame = 2;
        world.StepFrames(4, Dt);
        // Frame 2 starts it; frame 3 still reads 0 (the mixer has not stepped it yet); frame 4 reads one step.
        Assert.Equal([0f, 0f, 0f, Dt], probe.Seen);
    }

    /// <summary>
    /// The end frame is the length divided by the step, rounded up: 101 samples last 0.101 s, which
    /// five steps of 0.02 s do not cover, so the sixth ends it. At 44100 Hz, 4410 samples are 0.1
    /// s, or six steps of 1/60 s.
    /// </summary>
    [Theory]
    [InlineData(100, 1000, 0.02f, 1f, 5)]   // 5 × 0.02f falls a hair short of 0.1 in binary and still ends on frame 5
    [InlineData(101, 1000, 0.02f, 1f, 6)]
    [InlineData(4410, 44100, 1f / 60f, 1f, 6)]
    [InlineData(100, 1000, 0.02f, 0f, 5)]   // paused game, music still ends
    [InlineData(1000, 1000, 0.5f, 1f, 2)]   // a long frame counts in full, not clamped like game time
    public void A_non_looping_clip_ends_on_the_frame_its_length_is_reached(int samples, int rate, float dt, float timeScale, int endFrame)
    {
        var clip = Clip(samples, rate);
        var (world, source) = Make(clip);
        world.Time.TimeScale = timeScale;
        source.Play();
        Assert.Equal(endFrame, FramesUntilStopped(world, source, dt));
        // An exact comparison, because an ended clip rests on its length and not on the overshoot:
        // the 101-sample row has had 0.12 s of steps but must read 0.101.
        Assert.Equal(clip.Length, source.Time);
        Assert.Equal(0, AudioMixer.Of(world).PlayingVoiceCount);
    }

    /// <summary>
    /// The expected value is the total time modulo 0.1 s: four steps of 0.03 make 0.12 and leave
    /// 0.02, and one step of 0.25 passes the end twice and leaves 0.05. Five steps of 0.02 must
    /// land on 0, since a position left just below 0.1 would miss the tolerance.
    /// </summary>
    [Theory]
    [InlineData(0.03f, 4, 0.02)]
    [InlineData(0.25f, 1, 0.05)]
    [InlineData(0.02f, 5, 0.0)]
    [InlineData(0.02f, 7, 0.04)]
    public void A_looping_clip_wraps_and_keeps_playing(float dt, int frames, double expected)
    {
        var (world, source) = Make(Clip(100), loop: true);
        source.Play();
        world.StepFrames(frames, dt);
        Assert.True(source.IsPlaying);
        Assert.Equal(expected, source.Time, 1e-5);
    }

    [Fact]
    public void Turning_loop_off_while_playing_lets_the_clip_end()
    {
        var (world, source) = Make(Clip(100), loop: true);
        source.Play();
        world.StepFrames(7, Dt); // second time round, at 0.04
        // The change has to reach the voice already playing. From 0.04 there are 0.06 s left,
        // hence three more steps.
        source.Loop = false;
        Assert.Equal(3, FramesUntilStopped(world, source, Dt));
    }

    [Fact]
    public void Stop_rewinds_and_play_after_an_end_starts_from_the_beginning()
    {
        var (world, source) = Make(Clip(100));
        source.Play();
        world.StepFrames(2, Dt);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        // A step after Stop shows that the mixer no longer moves the position.
        world.Step(Dt);
        Assert.Equal(0f, source.Time);

        source.Play();
        // The clip runs out by itself here, so the position stays at 0.1 until the next Play takes
        // it back to 0. The full five steps that follow prove that nothing of the first run is
        // carried over.
        FramesUntilStopped(world, source, Dt);
        Assert.Equal(0.1f, source.Time);
        source.Play();
        Assert.Equal(0f, source.Time);
        Assert.Equal(5, FramesUntilStopped(world, source, Dt));
        source.Stop();
        Assert.Equal(0f, source.Time); // Stop also rewinds an ended clip
    }

    [Fact]
    public void Play_while_playing_starts_over()
    {
        var (world, source) = Make(Clip(100));
        source.Play();
        world.StepFrames(3, Dt);
        // The clip was at 0.06 and had two steps left. Needing five again shows a restart, not a
        // call that is ignored while playing.
        source.Play();
        Assert.Equal(0f, source.Time);
        Assert.Equal(5, FramesUntilStopped(world, source, Dt));
    }

    [Fact]
    public void Writing_time_seeks_before_and_during_playback()
    {
        var (world, source) = Make(Clip(100));
        // Play honours a position written while stopped, so 0.04 s remain and two steps end the
        // clip. This differs from Play after a natural end, which starts at 0.
        source.Time = 0.06f;
        source.Play();
        Assert.Equal(0.06f, source.Time);
        Assert.Equal(2, FramesUntilStopped(world, source, Dt));

        source.Play();
        world.Step(Dt);
        // The step before this put the position at 0.02. After the seek, one more step would reach
        // 0.11, past the 0.1 s end, so playback stops.
        source.Time = 0.09f;
        world.Step(Dt);
        Assert.False(source.IsPlaying);

        source.Time = 5f;
        Assert.Equal(0.1f, source.Time); // clamped to the clip
        source.Time = -1f;
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void The_pooled_player_pattern_sees_its_sound_start_and_then_finish()
    {
        // A pooled player: rewind, play, and free itself once it has seen the position move and playback stop.
        var (world, source) = Make(Clip(100));
        source.Time = 0;
        source.Play();
        var seenMoving = false;
        var freedOnFrame = -1;
        for (var frame = 1; frame <= 20 && freedOnFrame < 0; frame++)
        {
            // The checks run before the step, so pass 1 reads position 0 and pass 2 reads 0.02.
            // The fifth step ends the clip and pass 6 sees it stopped. Without seenMoving, a
            // source that had not started yet would look the same as a finished one.
            if (source.Time != 0) seenMoving = true;
            if (!source.IsPlaying && seenMoving) freedOnFrame = frame;
            world.Step(Dt);
        }
        Assert.Equal(6, freedOnFrame);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_carries_on()
    {
        var (world, source) = Make(Clip(100));
        source.Play();
        world.StepFrames(2, Dt);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        // Ten steps are 0.2 s, twice the clip's length, so a clock that ran on during the pause
        // would show. The 0.06 s still to play then take three steps.
        world.StepFrames(10, Dt);
        Assert.Equal(0.04, source.Time, 1e-6);
        source.UnPause();
        Assert.Equal(3, FramesUntilStopped(world, source, Dt));
    }

    [Fact]
    public void One_shots_overlap_and_leave_the_main_voice_alone()
    {
        var main = Clip(1000, name: "music");
        var bark = Clip(60, name: "bark");
        var (world, source) = Make(main, loop: true);
        var mixer = AudioMixer.Of(world);
        source.Play();
        world.StepFrames(2, Dt);

        source.PlayOneShot(bark);
        // This step puts the two barks 0.02 s apart, so they end on different frames and the count
        // can be seen to fall from 2 to 1 to 0. The main voice goes from 0.04 to 0.06 meanwhile.
        world.Step(Dt);
        source.PlayOneShot(bark, 0.5f);
        Assert.Equal(2, source.OneShotCount);
        Assert.Equal(3, mixer.PlayingVoiceCount);
        Assert.Same(main, source.Clip);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.06, source.Time, 1e-6);

        world.StepFrames(2, Dt);   // the first bark has had its 0.06 s, the second 0.04 s
        Assert.Equal(1, source.OneShotCount);
        world.Step(Dt);
        Assert.Equal(0, source.OneShotCount);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.12, source.Time, 1e-6);
    }

    /// <summary>
    /// IsPlaying and Time speak for the main voice alone. After one step the bark is 0.02 s into
    /// its 0.06 s, so it is still counted while the source reads idle at 0.
    /// </summary>
    [Fact]
    public void A_one_shot_on_an_idle_source_does_not_make_it_playing()
    {
        var (world, source) = Make();
        source.PlayOneShot(Clip(60, name: "bark"));
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        world.Step(Dt);
        Assert.Equal(1, source.OneShotCount);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Stop_also_silences_the_one_shots()
    {
        var (world, source) = Make();
        source.Play();
        source.PlayOneShot(Clip(60, name: "bark"));
        source.Stop();
        Assert.Equal(0, source.OneShotCount);
        Assert.Equal(0, AudioMixer.Of(world).PlayingVoiceCount);
    }

    [Fact]
    public void Volumes_reach_the_device_with_the_master_volume_and_one_shots_keep_theirs()
    {
        var (world, source) = Make();
        var device = new RecordingAudioDevice();
        var mixer = AudioMixer.Of(world);
        // The device goes in before anything plays, so Created holds the main voice first and the
        // one-shot second, in the order they were started.
        mixer.UseDevice(device);
        mixer.MasterVolume = 0.8f;
        source.Volume = 0.5f;
        source.Play();
        source.PlayOneShot(Clip(60, name: "bark"), 0.5f);
        var (mainVoice, shot) = (device.Created[0], device.Created[1]);
        // The main voice gets source times master, 0.5 × 0.8 = 0.4. The one-shot also has its own
        // scale, 0.5 × 0.5 × 0.8 = 0.2.
        Assert.Equal(0.4f, mainVoice.Volume, 1e-6f);
        Assert.Equal(0.2f, shot.Volume, 1e-6f);

        source.Volume = 1f;
        Assert.Equal(0.8f, mainVoice.Volume, 1e-6f); // the main voice follows
        Assert.Equal(0.2f, shot.Volume, 1e-6f);      // the one-shot keeps the volume it started with

        // A one-shot fixes its own share at the start, here 0.5 × 0.5 = 0.25, but still follows
        // the master: 0.25 × 0.5 = 0.125.
        mixer.MasterVolume = 0.5f;
        Assert.Equal(0.5f, mainVoice.Volume, 1e-6f);
        Assert.Equal(0.125f, shot.Volume, 1e-6f);

        source.Volume = 2f;
        Assert.Equal(1f, source.Volume);
        // NaN needs a case of its own, as an ordinary clamp by comparison lets it through. It
        // counts as silence.
        source.Volume = float.NaN;
        Assert.Equal(0f, source.Volume);
    }

    [Theory]
    [InlineData("disable the component")]
    [InlineData("switch the object off")]
    [InlineData("switch the parent off")]
    [InlineData("destroy the object")]
    [InlineData("destroy the component")]
    public void A_source_that_goes_away_stops_all_its_voices(string how)
    {
        using var world = new World();
        var device = new RecordingAudioDevice();
        AudioMixer.Of(world).UseDevice(device);
        var parent = world.CreateObject("pool");
        var go = world.CreateObject("player", parent.Transform);
        var source = go.AddComponent<AudioSource>();
        source.Clip = Clip(1000);
        // With the main voice looping and the bark lasting 0.5 s, neither can end by itself within
        // the two steps, so a stopped voice is the work of the switch below.
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Clip(500, name: "bark"));
        world.Step(Dt);

        // A row whose text matches no case would change nothing and fail on IsPlaying, as the main
        // voice loops.
        switch (how)
        {
            case "disable the component": source.Enabled = false; break;
            case "switch the object off": go.SetActive(false); break;
            case "switch the parent off": parent.SetActive(false); break;
            case "destroy the object": world.Destroy(go); break;
            case "destroy the component": world.Destroy(source); break;
        }
        // The state is checked after one more step, so the test does not demand that each way of
        // going away takes effect at once.
        world.Step(Dt);

        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, source.OneShotCount);
        Assert.Equal(0, AudioMixer.Of(world).PlayingVoiceCount);
        Assert.Empty(device.Live);
    }

    [Fact]
    public void A_disabled_source_warns_instead_of_playing()
    {
        var (world, source) = Make();
        source.GameObject.SetActive(false);
        source.Play();
        source.PlayOneShot(Clip(60, name: "bark"));
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotCount);
        // One warning for Play and one for PlayOneShot; neither call throws.
        Assert.Equal(2, world.Log.WarningCount);
    }

    [Fact]
    public void Play_without_a_clip_warns_and_plays_nothing()
    {
        using var world = new World();
        var source = world.CreateObject("player").AddComponent<AudioSource>();
        source.Play();
        source.PlayOneShot(null);
        Assert.False(source.IsPlaying);
        Assert.Equal(2, world.Log.WarningCount);
    }

    [Fact]
    public void Play_on_awake_plays_each_time_the_source_is_switched_on()
    {
        using var world = new World();
        var go = new GameObject("player");
        var source = go.AddComponent<AudioSource>();
        source.Clip = Clip(100);
        source.PlayOnAwake = true;
        // Switched off before it joins the world, so that adding it does not start the sound and
        // the first SetActive(true) can be seen to do so. That start needs no step.
        go.SetActive(false);
        world.Scenes.Active.Add(go);
        Assert.False(source.IsPlaying);
        go.SetActive(true);
        Assert.True(source.IsPlaying);
        world.StepFrames(2, Dt);
        // The clip is at 0.04 here. Off and on again must restart it from 0, not resume it.
        go.SetActive(false);
        go.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Changing_the_clip_stops_the_main_voice()
    {
        var (world, source) = Make();
        source.Play();
        world.StepFrames(2, Dt);
        source.Clip = Clip(200, name: "other");
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        source.Play();
        // The new clip lasts 0.2 s, so ten steps show that it is the one being played.
        Assert.Equal(10, FramesUntilStopped(world, source, Dt));
    }

    [Fact]
    public void A_clone_copies_the_settings_and_shares_the_clip_but_not_the_playback()
    {
        var (world, source) = Make(Clip(100), loop: true);
        source.Volume = 0.3f;
        // With PlayOnAwake set, the clone could start a sound of its own, and IsPlaying would no
        // longer tell whether playback was copied.
        source.PlayOnAwake = false;
        source.Play();
        world.Step(Dt);
        var copy = world.Instantiate(source.GameObject).GetComponent<AudioSource>()!;
        Assert.Same(source.Clip, copy.Clip);
        Assert.True(copy.Loop);
        Assert.Equal(0.3f, copy.Volume);
        Assert.False(copy.IsPlaying);
        Assert.Equal(0f, copy.Time);
    }

    [Fact]
    public void The_silent_device_keeps_the_same_clock_as_the_mixer()
    {
        var (world, source) = Make(Clip(100), loop: true);
        // The device reads the same world clock as the mixer. The sound starts inside frame 2, so
        // both must agree on leaving that frame out, or they would stay one step apart.
        var device = new SilentAudioDevice(world.Time);
        AudioMixer.Of(world).UseDevice(device);
        var probe = source.GameObject.AddComponent<PlayOnFrame>();
        probe.Frame = 2;
        for (var i = 0; i < 12; i++)
        {
            // Uneven steps reveal a clock that assumes a fixed one. The counted steps add up to
            // 0.245 s, so the 0.1 s loop wraps twice on the way.
            world.Step(i % 3 == 0 ? 0.035f : Dt);
            // The probe has not called Play in the first frame, so there is no voice to compare
            // yet.
            if (i == 0) continue;
            var voice = Assert.Single(device.Voices);
            Assert.Equal(source.Time, voice.Position, 1e-6);
            Assert.True(voice.IsPlaying);
        }
        source.Loop = false;
        FramesUntilStopped(world, source, Dt);
        Assert.Empty(device.Voices); // the mixer lets go of a finished voice
    }

    [Fact]
    public void The_silent_device_alone_plays_a_clip_for_its_length()
    {
        using var device = new SilentAudioDevice();
        var voice = device.CreateVoice(Clip(100));
        voice.Play(0, 1, loop: false);
        device.Update(Dt); // the update that follows the start does not count
        Assert.Equal(0, voice.Position);
        // Four counted updates reach 0.08 and the fifth ends the clip. Five float steps fall about
        // 2e-9 short of 0.1, more than the 1e-9 allowed below, so the voice must settle on the
        // clip's end itself.
        for (var i = 0; i < 4; i++) device.Update(Dt);
        Assert.True(voice.IsPlaying);
        device.Update(Dt);
        Assert.False(voice.IsPlaying);
        Assert.Equal(0.1, voice.Position, 1e-9);
        voice.Play(0.05, 1, loop: true);
        // The first update after Play is again left out, so three count: 0.05 + 0.06 = 0.11, which
        // wraps to 0.01.
        for (var i = 0; i < 4; i++) device.Update(Dt);
        Assert.Equal(0.01, voice.Position, 1e-6);
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void Switching_devices_carries_the_voices_on_from_where_they_are()
    {
        var (world, source) = Make(Clip(1000));
        var mixer = AudioMixer.Of(world);
        // A mixer that was given no device already has a silent one, and the voices are moved away
        // from it below.
        var silent = Assert.IsType<SilentAudioDevice>(mixer.Device);
        source.Play();
        source.PlayOneShot(Clip(500, name: "bark"));
        world.StepFrames(3, Dt);
        // Pause holds the one-shot as well as the main voice. Both must arrive on the new device
        // at 0.06 and still paused, and UnPause must then reach the new voices.
        source.Pause();
        Assert.Equal(2, silent.VoiceCount);

        var device = new RecordingAudioDevice();
        mixer.UseDevice(device);
        Assert.Equal(0, silent.VoiceCount);
        Assert.Equal(2, device.Created.Count);
        Assert.All(device.Created, v => Assert.Equal(0.06, v.StartedAt, 1e-6));
        Assert.All(device.Created, v => Assert.True(v.Paused));
        source.UnPause();
        Assert.All(device.Created, v => Assert.True(v.IsPlaying));
    }
}
