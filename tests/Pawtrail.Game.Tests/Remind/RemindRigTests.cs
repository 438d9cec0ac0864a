/*
 * Runs the real RemindRig scene in a fresh world for each test and moves it on only through
 * `Step`, which sets the right key and advances one fixed frame. Both tests find their objects by
 * name, step once with the key up, poll `isPlaying` until the cutscene ends, and then look at what
 * the boy does. The first test watches every frame of the cutscene; the second walks on into the
 * speech area.
 */
using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Core;
using Pawtrail.Game.Guidance;
using Pawtrail.Game.Remind;
using static Pawtrail.Game.Tests.GameContentKit;

namespace Pawtrail.Game.Tests.Remind;

/// <summary>
/// The remind rig through the real content at 45 frames a second: its sample cutscene plays from the first
/// frame while the right key is held, then the boy walks into his speech area.
/// </summary>
public sealed class RemindRigTests : IDisposable
{
    private const float Dt = 1f / 45;

    private readonly World _world = LoadRealScene("RemindRig");

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// `Single` throws when the name is missing or used twice, so a renamed or duplicated scene
    /// object stops the test at the lookup.
    /// </summary>
    private GameObject Named(string name) => _world.AllObjects().Single(o => o.Name == name);

    private void Step(bool right)
    {
        _world.Input.BeginFrame();
        _world.Input.SetKey(Key.Right, right);
        _world.Step(Dt);
    }

    [Fact]
    public void The_sample_holds_the_boy_and_the_camera_for_every_frame_of_its_play_and_lets_go_on_its_last()
    {
        var boy = Named("Player");
        var camera = Named("Main Camera");
        var ani = Named("Cutscene").GetComponent<RemindAnimator>()!;
        var memoryBoy = Named("Memory Boy").GetComponent<RemindActor>()!.spriteRenderer!;
        var memoryDog = Named("Memory Dog").GetComponent<RemindActor>()!.spriteRenderer!;
        Step(right: false);
        // Read after a frame with the key up, so later movement is measured from where the boy
        // stands once the scene is running.
        var x0 = boy.Transform.Position.X;

        var frames = 1;
        // Starts at full alpha and only falls, so ending at 0 proves the memory boy was wholly
        // transparent in some sampled frame.
        var lowest = 1f;
        var walked = false;
        while (ani.isPlaying)
        {
            // Checked before the step, while `isPlaying` is still true; the frame that ends the
            // play is judged after the loop, where the flag must be down.
            Assert.True(CameraRemindStatus.Instance.isRemindWorking, $"the flag is down in frame {frames}");
            Step(right: true);
            frames++;
            lowest = MathF.Min(lowest, memoryBoy.Color.A);
            // `|=` latches, so a boy who moves and then returns to `x0` is still caught.
            walked |= MathF.Abs(boy.Transform.Position.X - x0) > 0.01f;
            Assert.True(frames < 20 * 45, "the cutscene never ends");
        }

        Assert.False(CameraRemindStatus.Instance.isRemindWorking);
        Assert.False(walked);
        // A second's fade-in and about 8.6 s of actions, each a whole number of frames.
        Assert.InRange(frames * Dt, 9.4f, 9.9f);
        Assert.Equal(0, lowest);
        Assert.Equal((1f, 1f), (memoryBoy.Color.A, memoryDog.Color.A));
        Assert.Equal(new Vector3(5.5f, 3.85f, -10), camera.Transform.Position);
        Assert.Empty(LinesOf(_world, LogLevel.Error));
        Assert.Empty(LinesOf(_world, LogLevel.Warning));

        // Let go, the boy walks again.
        for (var i = 0; i < 10; i++) Step(right: true);
        // Ten frames are about 0.22 s, so passing 0.5 units takes more than 2.25 units a second.
        Assert.True(boy.Transform.Position.X > x0 + 0.5f, $"the boy is at {boy.Transform.Position.X}");
    }

    [Fact]
    public void After_the_cutscene_the_boy_says_his_line_at_the_foot_of_the_hill_once()
    {
        var ani = Named("Cutscene").GetComponent<RemindAnimator>()!;
        var bubble = Named("Player").GetComponentInChildren<SpeechBubbleTextCtrl>(includeInactive: true)!;
        var area = Named("Speech Trigger");
        Step(right: false);
        while (ani.isPlaying) Step(right: false);
        Assert.False(bubble.GameObject.ActiveSelf);

        // The postfix count allows at most 135 steps, 3 s of game time.
        var frames = 0;
        while (!bubble.GameObject.ActiveSelf && frames++ < 3 * 45) Step(right: true);
        Assert.True(bubble.GameObject.ActiveSelf, "the boy never spoke");
        // One letter on the first visible frame shows that the line is typed out rather than set
        // whole; the full text is checked 90 frames later.
        Assert.Equal("U", bubble.bubbleText!.TextString);
        Assert.False(area.ActiveSelf);

        for (var i = 0; i < 2 * 45; i++) Step(right: false);
        Assert.Equal("Up the hill we go!", bubble.bubbleText.TextString);
        for (var i = 0; i < 3 * 45; i++) Step(right: false);
        Assert.False(bubble.GameObject.ActiveSelf);
        Assert.Empty(LinesOf(_world, LogLevel.Error));
    }
}
