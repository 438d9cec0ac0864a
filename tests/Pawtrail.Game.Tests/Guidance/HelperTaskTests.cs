/*
 * Steps move tasks by quarter seconds and checks where the moved object is and when the task says
 * it is done. The constructor makes the world current and steps it once before any task starts,
 * and Glider gives each test an object at (2, 1) with a timer. DoTask starts a move and the
 * world's steps carry it on.
 */
using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Guidance;
using Pawtrail.Game.Tests.Player;

namespace Pawtrail.Game.Tests.Guidance;

/// <summary>The glide of a move task, in frames of a quarter second.</summary>
public sealed class HelperTaskTests : IDisposable
{
    private const float Dt = 0.25f;
    private readonly World _world = new();

    public HelperTaskTests()
    {
        _world.MakeCurrent();
        _world.Step(Dt);
    }

    public void Dispose() => _world.Dispose();

    private GameObject Glider()
    {
        var go = _world.Obj("Glider", 2, 1);
        go.AddComponent<Pawtrail.Game.Core.Timer>();
        return go;
    }

    [Fact]
    public void A_one_second_move_reaches_its_goal_in_four_quarter_second_frames_sets_it_once_more_and_is_done_on_the_sixth()
    {
        var go = Glider();
        var task = new MoveTo_Task(new Vector3(6, 5, 0), 1);
        Assert.Equal((EHelpTask.MOVE_TO_POS, 1f, false), (task.TaskType, task.ShowTime, task.IsDone));
        task.DoTask(go);
        // Read before any further step: DoTask itself has already made the first quarter of the
        // way, (2, 1) to (3, 2).
        var seen = new List<(float X, float Y, bool Done)> { (go.Transform.Position.X, go.Transform.Position.Y, task.IsDone) };
        for (var i = 0; i < 5; i++)
        {
            _world.Step(Dt);
            seen.Add((go.Transform.Position.X, go.Transform.Position.Y, task.IsDone));
        }
        Assert.Equal([(3f, 2f, false), (4f, 3f, false), (5f, 4f, false), (6f, 5f, false), (6f, 5f, false), (6f, 5f, true)], seen);
    }

    [Fact]
    public void A_move_to_a_target_aims_where_the_target_stood_when_it_began()
    {
        var go = Glider();
        var target = _world.Obj("Target", 4, 1);
        // Half a second is two frames of movement, one that sets the goal again and one that
        // finishes; the first falls inside DoTask, so four steps leave one spare.
        var task = new MoveTo_Task(target.Transform, 0.5f);
        Assert.Equal(EHelpTask.MOVE_TO_TARGET, task.TaskType);
        task.DoTask(go);
        target.Transform.Position = new Vector3(20, 9, 0);
        for (var i = 0; i < 4; i++) _world.Step(Dt);
        Assert.True(task.IsDone);
        Assert.Equal(new Vector3(4, 1, 0), go.Transform.Position);
    }

    [Theory]
    [InlineData(EHelpTask.THROW)]
    [InlineData(EHelpTask.BARK)]
    [InlineData(EHelpTask.CATCH)]
    [InlineData(EHelpTask.ATTACK)]
    public void The_other_kinds_do_nothing_and_never_finish(EHelpTask kind)
    {
        var go = Glider();
        // The initializer runs after the constructor and replaces the kind it set. As a move, 0.25
        // s would be over within the four steps.
        var task = new MoveTo_Task(new Vector3(9, 9, 0), 0.25f) { TaskType = kind };
        task.DoTask(go);
        for (var i = 0; i < 4; i++) _world.Step(Dt);
        Assert.Equal(new Vector3(2, 1, 0), go.Transform.Position);
        Assert.False(task.IsDone);
    }
}
