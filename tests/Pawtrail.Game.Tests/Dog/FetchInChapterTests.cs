/*
 * Plays one whole fetch in the chapter itself, to show that its collision layers let the ball, the
 * boy, the dog and a siren meet as the fetch needs. The test lets the chapter settle, sets a siren
 * beside the waiting dog, drops the ball on the boy, then follows the dog through the catch, the
 * pause and the return. Order matters: the dog's resting place is measured first, since the
 * siren's position and the ball's expected height derive from it.
 */
using System.Numerics;
using Pawtrail.Engine.Physics;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Tests.Player;

namespace Pawtrail.Game.Tests.Dog;

/// <summary>The fetch on the real chapter's layers: a ball of the throw's kind, and a siren in the dog's way.</summary>
public sealed class FetchInChapterTests
{
    [Fact]
    public void A_ball_dropped_on_the_boy_falls_through_him_and_the_dog_runs_through_a_siren_to_fetch_it()
    {
        using var run = new ChapterFixture(story: false);
        var ball = run.Add("""
            - name: Ball
              id: ball
              tag: Ball
              layer: 9
              active: false
              components:
                - {type: Rigidbody2D, id: body, Mass: 0.2}
                - {type: CircleCollider2D, Radius: 0.15, Friction: 0.6, Bounciness: 0.3}
                - {type: CallTheDog, rigid2D: {ref: body}}
            """)[0];
        var fetch = run.The<DogCatchingCtrl>();
        var follow = run.The<DogFollowCtrl>();
        var states = run.The<DogAnimationParamCtrl>();
        // The dog belongs to the chapter and not to the added snippet, so this reference is linked
        // in code while the ball is still inactive.
        ball.GetComponent<CallTheDog>()!.catchCtrl = fetch;
        run.Step(45);
        var boy = run.Boy.Transform.Position;
        var dog = run.Dog.Transform.Position;
        Assert.True(dog.X < boy.X - 1, $"the dog should wait behind the boy: {dog} {boy}");
        Assert.True(follow.IsDoneFollow);

        var siren = run.World.CreateObject("Siren");
        siren.Tag = Tags.Siren;
        // The box is 0.6 high and centred 0.3 up, so it stands level with the dog's feet, its near
        // side 0.35 ahead.
        siren.Transform.Position = new Vector3(dog.X + 0.5f, dog.Y + 0.3f, 0);
        siren.AddComponent<Rigidbody2D>().FixedRotation = true;
        siren.AddComponent<BoxCollider2D>().Size = new Vector2(0.3f, 0.6f);
        var bell = siren.AddComponent<FakeSiren>();
        // A siren next to a dog that is not fetching must stay silent.
        run.Step(10);
        Assert.Equal(0, bell.Started);

        ball.Transform.Position = boy + new Vector3(0, 1.5f, 0);
        ball.SetActive(true);
        var body = ball.GetComponent<Rigidbody2D>()!;
        // The cap of 200 steps turns a fetch that never ends into a failed assertion instead of a
        // hang.
        for (var i = 0; i < 200 && ball.ActiveSelf; i++) run.Step();
        // It lay on the ground at the boy's feet, under him, when the dog took it.
        Assert.False(ball.ActiveSelf);
        // A ball at rest has its centre one radius, 0.15, above the ground. The third argument is
        // a float and so a tolerance, not a count of decimals.
        Assert.Equal(dog.Y + 0.15f, ball.Transform.Position.Y, 0.1f);
        Assert.Equal(boy.X, ball.Transform.Position.X, 0.3f);
        Assert.Equal(1, bell.Started);
        Assert.False(siren.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.Equal(EEntityState.CATCH, states.CurrentState);
        Assert.Equal(Vector2.Zero, body.Velocity);
        // The dog holds still with it through the pause, the ball's bump notwithstanding.
        var took = run.Dog.Transform.Position;
        // Sixteen steps are meant to stay inside the pause, before the dog turns for home.
        run.Step(16);
        Assert.Equal(EEntityState.CATCH, states.CurrentState);
        Assert.Equal(took.X, run.Dog.Transform.Position.X, 0.01f);

        for (var i = 0; i < 200 && (fetch.isStartCatching || fetch.isReturning); i++) run.Step();
        Assert.False(fetch.isReturning);
        Assert.Equal(EEntityState.IDLE, states.CurrentState);
        // 1.3 is the distance in force in the chapter, not the 1.5 of DogRig; the fetch had
        // replaced it and must put it back.
        Assert.Equal(1.3f, follow.acceptableDistance);
        Assert.Equal(Layers.Ball, ball.Layer);
    }
}
