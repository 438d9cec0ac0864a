using System.Numerics;
using Pawtrail.Game.Core;
using Pawtrail.Game.Player;

namespace Pawtrail.Game.Tests.Player;

/// <summary>The aim's preview tells the truth: the real ball flies along its dots, in the world, with the real actors.</summary>
public sealed class BallFlightTests
{
    // Within this of the dots, a player sees the ball on them.
    private const float Tolerance = 0.15f;

    public static TheoryData<float, EDirection> Throws()
    {
        var data = new TheoryData<float, EDirection>();
        foreach (var facing in new[] { EDirection.RIGHT, EDirection.LEFT })
            foreach (var angle in new float[] { 10, 20, 30, 40, 45, 50, 60, 70, 80, 90 })
                data.Add(angle, facing);
        return data;
    }

    [Theory]
    [MemberData(nameof(Throws))]
    public void The_ball_flies_along_the_preview_until_it_first_touches_something(float angle, EDirection facing)
    {
        using var run = new ChapterFixture("Orchard", story: false);
        run.Step(2);
        // Out on the open ground, where nothing stands in the way but the ground.
        var ground = run.Named("Ground Open");
        var middle = ground.Transform.Position.X + ground.GetComponent<Pawtrail.Game.Level.GroundPiece>()!.length / 2;
        run.Boy.Transform.Position = run.Boy.Transform.Position with { X = middle };
        run.Step(20);
        run.The<PlayerMoveCtrl>().facingDir = facing;
        var maker = run.The<BallPathMaker>();

        maker.DrawPath(angle);
        var dots = FlightKit.WorldPoints(maker.lineRender!);
        run.The<BallThrowingCtrl>().Throw(angle);
        var ball = run.Named("Ball");
        var flight = FlightKit.Fly(run, ball);

        Assert.True(flight.Count > 10, $"a flight of {flight.Count} frames");
        var worst = FlightKit.Worst(dots, flight);
        Assert.True(worst <= Tolerance, $"at {angle} degrees facing {facing} the ball strays {worst:0.000} from the dots");
    }
}
