using Pawtrail.Engine.Services;
using Pawtrail.Game.Dog;

namespace Pawtrail.Game.Tests.Dog;

public class DogWaitsAtTests
{
    // Leaving for the title while the dog still waits unloads the camera with the scene; the dog needs
    // no handing on then, and nothing may complain that the camera is gone.
    [Fact]
    public void Going_back_to_the_title_while_the_dog_waits_logs_no_error()
    {
        using var run = new ChapterFixture("Meadow");
        run.Step(10);
        Assert.Contains(run.World.FindObjectsOfType<DogWaitsAt>(), w => w.isWaiting);
        var errorsBefore = run.World.Log.ErrorCount;
        run.World.Scenes.Load("StartScene");
        run.Step(3);
        Assert.Equal("StartScene", run.World.Scenes.ActiveName);
        Assert.True(run.World.Log.ErrorCount == errorsBefore,
            string.Join('\n', run.World.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text)));
    }
}
