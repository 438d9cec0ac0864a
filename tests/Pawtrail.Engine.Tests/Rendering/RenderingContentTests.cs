/*
 * Covers how scenes written in YAML become cameras, shapes, texts, sprites, polylines and particle
 * systems. The tests that expect success install the library in a World, load "Main" and run
 * RenderCollector.Collect, then compare the DrawList with the authored values, so loading, member
 * names, enum values and draw order are checked together. The tests that expect failure leave out
 * the install: they find the scene and build its roots directly, which lets the ContentException
 * and its line number reach the test.
 */
using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;

namespace Pawtrail.Engine.Tests.Rendering;

public sealed class RenderingContentTests
{
    /// <summary>
    /// Builds a library from a single in-memory file. The key "scenes/Main.yaml" is what lets the
    /// tests ask for the scene as "Main", so the two have to change together.
    /// </summary>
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
        using var world = new World();
        Library(yaml).Install(world);
        // LoadNow answers with a bool, so the world's log is joined into the failure message;
        // otherwise a failed load would say nothing of its cause.
        Assert.True(world.Scenes.LoadNow("Main"), string.Join("\n", world.Log.Lines.Select(l => l.Text)));

        var cam = Camera.FindMain(world);
        Assert.NotNull(cam);
        Assert.Equal((3f, 2), (cam.OrthographicSize, cam.Depth));
        // A colour written without alpha is read as opaque, and ToHex writes the alpha out, hence
        // the extra "ff".
        Assert.Equal("#336699ff", cam.BackgroundColor.ToHex());

        var list = new DrawList();
        RenderCollector.Collect(world, list);
        // The camera adds no command, leaving the box and the label. The label comes second
        // because its UI layer is drawn after Foreground.
        Assert.Equal(2, list.Count);
        ref readonly var box = ref list[0];
        Assert.Equal((DrawKind.RoundedRectangle, SortingLayers.IndexOf(SortingLayers.Foreground), -3), (box.Kind, box.Layer, box.Order));
        Assert.Equal(new Vector2(2, 1), box.Size);
        // Alpha 80 in hex is 128 / 255 = 0.50196, which is 0.5 only when compared to two decimals.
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

        // The scene is found even with a bad value in it; the value is refused when the roots are
        // built.
        var ex = Assert.Throws<ContentException>(() => source.CreateRoots(world));

        var error = Assert.Single(ex.Errors);
        Assert.Equal(5, error.Line);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Sprites_polylines_and_particle_systems_are_authored_by_their_member_names()
    {
        const string yaml = """
            objects:
              - name: Dog
                components:
                  - type: SpriteRenderer
                    Sprite: dog_idle
                    Color: [1, 1, 1, 0.5]
                    FlipX: true
                    Size: [2, 1.5]
                    SortingOrder: 4
              - name: Ring
                position: [0, 0, -5]
                components:
                  - type: PolylineRenderer
                    UseWorldSpace: false
                    Loop: true
                    Points: [[1, 0, 10], [0, 1, 10], [-1, 0, 10]]
                    StartColor: "#000000"
                    EndColor: "#00000000"
                    StartWidth: 0.08
                    EndWidth: 0.02
                    Join: Round
              - name: Siren wave
                components:
                  - type: ParticleSystem
                    PlayOnAwake: false
                    EmissionRate: 2
                    BurstCount: 1
                    MaxParticles: 8
                    LifetimeMin: 1.5
                    LifetimeMax: 1.5
                    SpeedMin: 0
                    SpeedMax: 0
                    SizeMin: 0.5
                    SizeMax: 0.5
                    SizeOverLifetime: {linear: [0, 1, 1, 12]}
                    StartColor: "#ffffffcc"
                    EndColor: "#ffffff00"
                    Shape: Ring
                    LineWidth: 0.06
                    SimulationSpace: World
                    EmitterShape: Circle
                    EmitterRadius: 0.2
            """;
        using var world = new World();
        // Painted before the scene is collected, as a renderer whose sprite is not in the library
        // draws nothing and the list below would be one command short.
        world.Services.Get<SpriteLibrary>().Paint("dog_idle", new Vector2(1, 1), d => d.Circle(new(0.5f, 0.5f), 0.5f));
        Library(yaml).Install(world);
        Assert.True(world.Scenes.LoadNow("Main"), string.Join("\n", world.Log.Lines.Select(l => l.Text)));

        var wave = world.FindObjectOfType<ParticleSystem>();
        Assert.NotNull(wave);
        Assert.False(wave.IsPlaying);
        Assert.Equal((2f, 1, 8, ParticleShape.Ring, ParticleSpace.World), (wave.EmissionRate, wave.BurstCount, wave.MaxParticles, wave.Shape, wave.SimulationSpace));
        // The four numbers of "linear" end in time 1 and value 12, so evaluating at 1 gives 12.
        Assert.Equal(12f, wave.SizeOverLifetime!.Evaluate(1));
        wave.Play();
        // The burst of one particle comes out within Play itself, with no step of the world. That
        // one particle is the wave's only command in the list below.
        Assert.Equal(1, wave.ParticleCount);

        var list = new DrawList();
        RenderCollector.Collect(world, list);
        Assert.Equal(3, list.Count);
        // Far first: the wave at z 0, then the ring nearer at z -5; the dog's higher order puts it last.
        ref readonly var ring = ref list[1];
        // The ring is sorted by its object's z of -5, not by its points: their local z of 10 would
        // put it at 5, behind the wave, and make it the first command.
        Assert.Equal((DrawKind.Polyline, true, LineJoin.Round), (ring.Kind, ring.Closed, ring.Join));
        Assert.Equal((0.08f, 0.02f, 0f), (ring.LineWidth, ring.EndLineWidth, ring.EndColor.A));
        Assert.Equal(3, ring.PointCount);
        ref readonly var wavePart = ref list[0];
        // A ring particle has no draw kind of its own: it arrives as a circle whose outline is the
        // authored LineWidth.
        Assert.Equal((DrawKind.Circle, 0.06f), (wavePart.Kind, wavePart.OutlineWidth));
        ref readonly var dog = ref list[2];
        Assert.Equal((DrawKind.Sprite, "dog_idle", SpriteFlip.X, 4), (dog.Kind, dog.SpriteName, dog.Flip, dog.Order));
        // The authored size wins over the 1 by 1 the sprite was painted at.
        Assert.Equal((new Vector2(2, 1.5f), 0.5f), (dog.Size, dog.Color.A));
    }

    [Fact]
    public void A_bad_particle_shape_is_reported_at_its_line()
    {
        const string yaml = "objects:\n  - name: A\n    components:\n      - type: ParticleSystem\n        EmissionRate: 3\n        Shape: Heart\n";
        using var world = new World();
        var source = Library(yaml).FindScene("Main");
        Assert.NotNull(source);
        var ex = Assert.Throws<ContentException>(() => source.CreateRoots(world));
        var error = Assert.Single(ex.Errors);
        Assert.Equal(6, error.Line);
        Assert.Contains("ParticleShape has no value 'Heart'", error.Message, StringComparison.Ordinal);
    }
}
