/*
 * Checks that out-of-range or missing settings of the bark and button components stop a scene from
 * loading, with one error that names the field and its line. Each row is written into a one-object
 * scene, whose creation must throw a ContentException.
 */
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;

namespace Pawtrail.Game.Tests.Dog;

public sealed class BarkContentTests
{
    [Theory]
    [InlineData("DogBarkCtrl", "time: 0", "time")]
    [InlineData("DogBarkCtrl", "time: -1", "time")]
    [InlineData("DogBarkCtrl", "delay: -0.5", "delay")]
    [InlineData("DogBarkCtrl", "createCount: -2", "createCount")]
    [InlineData("CustomWaveCreator", "vertexCount: 2", "vertexCount")]
    [InlineData("CustomWavePool", "poolLength: -1", "poolLength")]
    [InlineData("CustomWavePool", "poolLength: 4", "effectTemplate")]
    [InlineData("BarkButtonCtrl", "cooltime: 0", "cooltime")]
    [InlineData("SitButtonCtrl", "cooltime: -2", "cooltime")]
    public void Numbers_that_would_break_the_bark_or_the_buttons_are_refused_at_load(string type, string field, string named)
    {
        // A DogBarkCtrl row that tests another field also gets a valid time, so that the tested
        // field stays the only error.
        var ok = type switch
        {
            "DogBarkCtrl" when !field.StartsWith("time", StringComparison.Ordinal) => "time: 1",
            _ => "",
        };
        var lib = GameContentKit.Library(null, ("scenes/Main.yaml", $"""
            objects:
              - name: Thing
                components:
                  - type: {type}
                    {field}
                    {ok}
            """));
        using var world = new World();
        var ex = Assert.Throws<ContentException>(() => lib.FindScene("Main")!.CreateRoots(world));
        var e = Assert.Single(ex.Errors);
        // On the field's own line, or the component's when the field is missing.
        Assert.Equal(named == field.Split(':')[0] ? 5 : 4, e.Line);
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
    }
}
