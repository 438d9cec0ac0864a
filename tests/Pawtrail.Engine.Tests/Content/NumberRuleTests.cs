/*
 * Checks that the loader refuses numbers the engine can't work with, and that it names the exact
 * field. Each hostile row is a complete scene with one bad number; the theory loads it, expects a
 * failure, and compares file, line, path and message. The last test holds the other side of the
 * border: values that look odd but must still load.
 */
using Pawtrail.Engine.Content;
using static Pawtrail.Engine.Tests.Content.ContentTestKit;

namespace Pawtrail.Engine.Tests.Content;

/// <summary>Every number content gives is finite, and a size or scale the physics divides by is more than nothing.</summary>
public class NumberRuleTests
{
    // Line 3 carries the object's own key, line 6 a component's field.
    private static string Scene(string objectLine, string component, string field)
        => $"objects:\n  - name: A\n    {objectLine}\n    components:\n      - type: {component}\n        {field}\n";

    private const string Plain = "active: true";

    /// <summary>A hostile value, the line and path of its error, and a piece of the message.</summary>
    public static TheoryData<string, int, string, string> Hostile => new()
    {
        { Scene("position: [.nan, 0]", "Kinds", "count: 1"), 3, "objects[0](A).position[0]", ".nan is not a finite number" },
        { Scene("position: [0, -.inf, 0]", "Kinds", "count: 1"), 3, "objects[0](A).position[1]", "-.inf is not a finite number" },
        { Scene("position: [1e400, 0]", "Kinds", "count: 1"), 3, "objects[0](A).position[0]", "1e400 is not a finite number" },
        { Scene("rotation: .inf", "Kinds", "count: 1"), 3, "objects[0](A).rotation", ".inf is not a finite number" },
        { Scene("rotation: [0, 0, .NaN]", "Kinds", "count: 1"), 3, "objects[0](A).rotation[2]", ".NaN is not a finite number" },
        { Scene("scale: 0", "Kinds", "count: 1"), 3, "objects[0](A).scale", "a scale of 0 squashes the object flat" },
        { Scene("scale: [1, 0]", "Kinds", "count: 1"), 3, "objects[0](A).scale", "a scale of 0 squashes the object flat" },
        { Scene("scale: [.inf, 1]", "Kinds", "count: 1"), 3, "objects[0](A).scale[0]", ".inf is not a finite number" },
        { Scene(Plain, "BoxCollider2D", "Size: [.nan, 1]"), 6, "objects[0](A)/components[0](BoxCollider2D).Size[0]", ".nan is not a finite number" },
        { Scene(Plain, "BoxCollider2D", "Size: [1, 0]"), 6, "objects[0](A)/components[0](BoxCollider2D).Size", "'Size' must be above 0, got 0" },
        { Scene(Plain, "BoxCollider2D", "Size: [-2, 1]"), 6, "objects[0](A)/components[0](BoxCollider2D).Size", "'Size' must be above 0, got -2" },
        { Scene(Plain, "CircleCollider2D", "Radius: .inf"), 6, "objects[0](A)/components[0](CircleCollider2D).Radius", ".inf is not a finite number" },
        { Scene(Plain, "CircleCollider2D", "Radius: -1"), 6, "objects[0](A)/components[0](CircleCollider2D).Radius", "'Radius' must be 0 or above, got -1" },
        { Scene(Plain, "Kinds", "speed: .nan"), 6, "objects[0](A)/components[0](Kinds).speed", ".nan is not a finite number" },
        { Scene(Plain, "Kinds", "precise: -.inf"), 6, "objects[0](A)/components[0](Kinds).precise", "-.inf is not a finite number" },
        { Scene(Plain, "Kinds", "v3: [0, .inf]"), 6, "objects[0](A)/components[0](Kinds).v3[1]", ".inf is not a finite number" },
        { Scene(Plain, "Kinds", "curve: {keys: [[0, .nan]]}"), 6, "objects[0](A)/components[0](Kinds).curve.keys[0][1]", ".nan is not a finite number" },
        { Scene(Plain, "Kinds", "info: {offset: [.nan, 1]}"), 6, "objects[0](A)/components[0](Kinds).info.offset[0]", ".nan is not a finite number" },
    };

    /// <summary>
    /// The path shows which rule was broken. A value that isn't finite is named by its own index,
    /// as in Size[0], while a size or scale of nothing is named by the whole field, as in Size.
    /// 1e400 belongs to the first kind: it is too large for a double, yet the message quotes it as
    /// written.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_number_that_is_not_finite_or_a_size_of_nothing_is_an_error_naming_the_field(string yaml, int line, string path, string fragment)
    {
        var error = Assert.Single(SceneFails(Library(("scenes/Main.yaml", yaml))).Errors);
        // The line tells the two halves of a scene apart: 3 for the object's placement, 6 for the
        // component's field.
        Assert.Equal(("scenes/Main.yaml", line, path), (error.File, error.Line, error.Path));
        Assert.Contains(fragment, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_negative_scale_still_flips_and_a_growing_circle_may_start_at_nothing()
    {
        // Only a scale of exactly 0 is refused, so -1 passes and mirrors the object along X.
        // Radius accepts 0, unlike a box's Size, which must be above it.
        using var world = LoadScene(Library(("scenes/Main.yaml", Scene("scale: [-1, 1]", "CircleCollider2D", "Radius: 0"))));
        var a = Find(world, "A");
        Assert.Equal(-1, a.Transform.LocalScale.X);
        Assert.Equal(0, a.GetComponent<Pawtrail.Engine.Physics.CircleCollider2D>()!.Radius);
    }
}
