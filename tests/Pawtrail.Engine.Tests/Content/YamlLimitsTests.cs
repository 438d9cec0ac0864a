using System.Text;
using static Pawtrail.Engine.Tests.Content.ContentTestKit;

namespace Pawtrail.Engine.Tests.Content;

public class YamlLimitsTests
{
    /// <summary>
    /// A scene of objects each the only child of the one before, one object a line. The file's mapping and
    /// the objects list are two levels; every object adds two more (itself and its children).
    /// </summary>
    internal static string NestedObjects(int levels)
    {
        var sb = new StringBuilder("objects: [\n");
        for (var i = 0; i < levels; i++) sb.Append("{name: N").Append(i).Append(", children: [\n");
        for (var i = 0; i < levels; i++) sb.Append("]}");
        return sb.Append("\n]\n").ToString();
    }

    private static string NestedLists(int levels)
        => "objects:\n  - name: A\n    components:\n      - type: Kinds\n        ints: "
           + new string('[', levels) + new string(']', levels) + "\n";

    // Each list holds ten of the one before: nine levels of this are a billion strings.
    private static string Laughs()
    {
        var sb = new StringBuilder("a: &a [lol, lol, lol, lol, lol, lol, lol, lol, lol, lol]\n");
        for (var c = 'b'; c <= 'i'; c++)
            sb.Append(c).Append(": &").Append(c).Append(" [").Append(string.Join(", ", Enumerable.Repeat("*" + (char)(c - 1), 10))).Append("]\n");
        return sb.Append("objects: []\n").ToString();
    }

    public static TheoryData<string, int, string> Refused => new()
    {
        { NestedObjects(10_000), 33, "nested more than 64 levels deep" },
        { NestedObjects(33), 33, "nested more than 64 levels deep" },
        { NestedLists(10_000), 5, "nested more than 64 levels deep" },
        { Laughs(), 2, "YAML aliases (*a) are not supported" },
        { "objects:\n  - &boy {name: Boy}\n  - *boy\n", 3, "YAML aliases (*boy) are not supported" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Too_deep_a_nesting_or_an_alias_is_one_error_at_its_line(string yaml, int line, string fragment)
    {
        var ex = SceneFails(Library(("scenes/Main.yaml", yaml)));
        var error = Assert.Single(ex.Errors);
        Assert.Equal(line, error.Line);
        Assert.Contains(fragment, error.Message, StringComparison.Ordinal);
        Assert.StartsWith($"scenes/Main.yaml:{line}:", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Nesting_up_to_the_limit_loads()
    {
        // 31 objects deep: the last one's empty children list is the 64th level.
        using var world = LoadScene(Library(("scenes/Main.yaml", NestedObjects(31))));
        var path = string.Join('/', Enumerable.Range(0, 31).Select(i => "N" + i));
        Assert.Equal("N30", Find(world, path).Name);
    }
}
