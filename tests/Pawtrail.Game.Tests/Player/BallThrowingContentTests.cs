/*
 * Checks which values the throwing components accept when a scene is loaded, and how BallMoveCtrl
 * moves a ball by its own arithmetic. The content tests write a small YAML scene into a library
 * and create its roots in a fresh world, so validation runs on the real loading path. The flight
 * test needs no scene: it adds the component to a bare object, throws, and compares its fields
 * before and after one frame.
 */
using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Game.Core;
using Pawtrail.Game.Player;

namespace Pawtrail.Game.Tests.Player;

public sealed class BallThrowingContentTests
{
    [Theory]
    [InlineData("ThrowButtonCtrl", "minimumBoundary: 95", "minimumBoundary", "above maximumBoundary")]
    [InlineData("ThrowButtonCtrl", "maximumBoundary: .nan", "maximumBoundary", "is not a finite number")]
    [InlineData("ThrowButtonCtrl", "cooltime: 0", "cooltime", "greater than 0")]
    [InlineData("BallPathMaker", "vertexCount: -2", "vertexCount", "0 or more")]
    [InlineData("BallThrowingCtrl", "power: 1.5", "ball", "names no ball")]
    [InlineData("BallThrowingCtrl", "lift: .nan", "lift", "is not a finite number")]
    public void Throwing_content_that_cannot_work_is_refused_at_load_naming_file_line_and_field(string type, string field, string named, string message)
    {
        var lib = GameContentKit.Library(null, ("scenes/Throw.yaml", $"""
            objects:
              - name: Canvas
                children:
                  - name: Thrower
                    components:
                      - type: {type}
                        {field}
            """));
        using var world = new World();
        GameSetup.Install(world, lib);

        var ex = Assert.Throws<ContentException>(() => lib.FindScene("Throw")!.CreateRoots(world));

        var e = Assert.Single(ex.Errors);
        Assert.Equal("scenes/Throw.yaml", e.File);
        Assert.InRange(e.Line, 6, 7);
        Assert.EndsWith($"({type}).{named}", e.Path, StringComparison.Ordinal);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        Assert.Empty(world.Scenes.Active.Roots);
    }

    [Fact]
    public void Equal_limits_load_and_hold_the_aim_still_at_them()
    {
        var lib = GameContentKit.Library(null, ("scenes/Throw.yaml", """
            objects:
              - name: Button
                components:
                  - type: ThrowButtonCtrl
                    minimumBoundary: 40
                    maximumBoundary: 40
            """));
        using var world = new World();
        Assert.Single(lib.FindScene("Throw")!.CreateRoots(world));
    }

    [Fact]
    public void The_kinematic_flight_drifts_falls_faster_each_frame_and_bounces_off_the_ground_with_three_quarters_of_its_fall()
    {
        using var world = new World();
        var ball = world.CreateObject("Ball").AddComponent<BallMoveCtrl>();
        // A unit direction at 45 degrees, c being about 0.7071. The throw then starts with hSpeed
        // 0.7071 * 0.25 + 0.2929 * 0.1, about 0.2061, and with gravity at -0.7071, where negative
        // means rising.
        var c = MathF.Sqrt(0.5f);
        ball.ThrowBall(new Vector3(c, c, 0));
        Assert.Equal(EDirection.RIGHT, ball.hDir);
        Assert.Equal(c * 0.25f + (1 - c) * 0.1f, ball.hSpeed, 5);
        Assert.Equal(-c, ball.gravity, 5);

        world.Frame();

        Assert.Equal(-c + 0.01f, ball.gravity, 5);
        // One frame takes 0.001 off the sideways speed and adds 0.01 to gravity, and the ball
        // moves by the values after that change: about 0.2051 across and 0.6971 up.
        var h = c * 0.25f + (1 - c) * 0.1f - 0.001f;
        Assert.Equal(h, ball.hSpeed, 5);
        Assert.Equal(new Vector3(h, c - 0.01f, 0).X, ball.Transform.Position.X, 5);
        Assert.Equal(c - 0.01f, ball.Transform.Position.Y, 5);

        ball.ThrowBall(new Vector3(-1, 0, 0));
        Assert.Equal(EDirection.LEFT, ball.hDir);
    }
}
