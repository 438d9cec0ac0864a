using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Tests.Content;

public sealed class StandInTests
{
    private static ContentLibrary Library(List<string> warnings, string roster) => ContentLibrary.FromFiles(new Dictionary<string, string>
    {
        ["templates/Good.yaml"] = "object:\n  name: Good\n",
        ["templates/Broken.yaml"] = "object:\n  name: Broken\n  colour: red\n",
        ["data/Roster.yaml"] = roster,
    }, ContentTestKit.Types, warnings.Add);

    [Fact]
    public void A_broken_template_in_a_marked_list_leaves_a_stand_in_and_a_warning_at_the_reference()
    {
        var warnings = new List<string>();
        var lib = Library(warnings, "type: TestRoster\npieces: [{template: Good}, {template: Broken}]\n");
        var roster = lib.Asset<TestRoster>("Roster");

        Assert.Same(lib.Template("Good"), roster.pieces[0]);
        var standIn = roster.pieces[1];
        Assert.Equal("Broken", standIn.Name);
        var mark = standIn.GetComponent<BrokenTemplate>()!;
        Assert.Equal("Broken", mark.templateName);
        Assert.StartsWith("templates/Broken.yaml:3:3: ", mark.problem, StringComparison.Ordinal);
        var warning = Assert.Single(warnings);
        Assert.StartsWith("data/Roster.yaml:2:39: pieces[1]: template 'Broken' has errors and is left out until they are mended: templates/Broken.yaml:3:3:", warning, StringComparison.Ordinal);
        // The broken file still fails where it is used itself, and in a check of everything.
        Assert.Throws<ContentException>(() => lib.Template("Broken"));
        Assert.Contains(lib.ValidateAll(), e => e.File == "templates/Broken.yaml");
    }

    [Theory]
    [InlineData("type: TestRoster\nstrict: {template: Broken}\n", "strict: template 'Broken' has errors (listed with its file)")]
    [InlineData("type: TestRoster\npieces: [{template: Nowhere}]\n", "pieces[0]: ")]
    public void Unmarked_fields_and_missing_templates_are_still_errors(string roster, string message)
    {
        var warnings = new List<string>();
        var lib = Library(warnings, roster);
        var ex = Assert.Throws<ContentException>(() => lib.Asset<TestRoster>("Roster"));
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
        // A reference that fails the load is reported by the exception alone, not by a warning as
        // well.
        Assert.Empty(warnings);
    }
}
