using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;

namespace Pawtrail.Engine.Tests.Rendering;

public sealed class RenderingContentTests
{
    private static ContentLibrary Library(string yaml)
        => ContentLibrary.FromFiles(new Dictionary<string, string> { ["scenes/Main.yaml"] = yaml }, new ComponentTypes());

    [Fact]
    public void Cameras_shapes_and_texts_are_authored_by_their_member_names()
    {
        const string yaml = """
            objects:
              - name: Cam
                tag: MainCamera
                position: [1, 2, -10]
                components:
                  - type: Camera
                    OrthographicSize: 3
                    BackgroundColor: "#336699"
                    Depth: 2
              - name: Box
                position: [1, 2, 4]
                components:
                  - type: ShapeRenderer
                    Shape: RoundedRectangle
                    Size: [2, 1]
                    CornerRadius: 0.25
                    Color: "#ff000080"
                    OutlineColor: "#000000"
                    OutlineWidth: 0.1
                    SortingLayer: Foreground
                    SortingOrder: -3
              - name: Label
                components:
                  - type: TextRenderer
                    Text: Hello
                    FontSize: 0.75
                    Alignment: Right
                    VerticalAlignment: Top
                    FontStyle: Bold
                    SortingLayer: UI
            """;
        var world = new World();
        Library(yaml).Install(world);
        Assert.True(world.Scenes.LoadNow("Main"), string.Join("\n", world.Log.Lines.Select(l => l.Text)));

        var cam = Camera.FindMain(world);
        Assert.NotNull(cam);
        Assert.Equal((3f, 2), (cam.OrthographicSize, cam.Depth));
        Assert.Equal("#336699ff", cam.BackgroundColor.ToHex());

        var list = new DrawList();
        RenderCollector.Collect(world, list);
        Assert.Equal(2, list.Count);
        ref readonly var box = ref list[0];
        Assert.Equal((DrawKind.RoundedRectangle, SortingLayers.IndexOf(SortingLayers.Foreground), -3), (box.Kind, box.Layer, box.Order));
        Assert.Equal(new Vector2(2, 1), box.Size);
        Assert.Equal(0.5f, box.Color.A, 2);
        ref readonly var text = ref list[1];
        Assert.Equal(("Hello", TextAlignment.Right, TextVerticalAlignment.Top, FontStyle.Bold), (text.Text, text.Alignment, text.VerticalAlignment, text.FontStyle));
        world.Dispose();
    }

    [Theory]
    [InlineData("SortingLayer: Sky", "Unknown sorting layer 'Sky'")]
    [InlineData("Shape: Star", "ShapeKind has no value 'Star'")]
    public void Bad_rendering_values_are_reported_at_their_line(string member, string message)
    {
        var yaml = "objects:\n  - name: A\n    components:\n      - type: ShapeRenderer\n        " + member + "\n";
        using var world = new World();
        var source = Library(yaml).FindScene("Main");
        Assert.NotNull(source);

        var ex = Assert.Throws<ContentException>(() => source.CreateRoots(world));

        var error = Assert.Single(ex.Errors);
        Assert.Equal(5, error.Line);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }
}
