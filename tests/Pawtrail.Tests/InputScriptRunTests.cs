/*
 * Runs the program headless with an --input script written to a temporary folder, then checks the
 * exit status, the error text and the dumped state. Each test instance gets its own folder, which
 * Dispose removes with the script, dump and preferences inside.
 */
namespace Pawtrail.Tests;

public sealed class InputScriptRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pawtrail-input-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Line breaks are let through because ordinary output has them; a tab or an escape character
    /// counts as unprintable.
    /// </summary>
    private static bool IsUnprintable(char ch) => char.IsControl(ch) && ch is not ('\n' or '\r');

    [Fact]
    public void A_picture_passed_as_the_script_is_named_not_printed_and_exits_2()
    {
        var png = Path.Combine(_dir, "shot.png");
        // The zeros, 0x1A and 0x1B are control characters, so echoing the content would trip
        // IsUnprintable.
        File.WriteAllBytes(png, [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 0x0D, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0x1B, (byte)'[', (byte)'2', (byte)'J']);
        var r = ProgramRun.Run("--headless", "--frames", "1", "--input", png);
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains($"--input: {png}: not a text file (binary data)", r.StdErr);
        Assert.DoesNotContain(r.Output, IsUnprintable);
    }

    [Theory]
    [InlineData("UiCheck", "NoSuchButton", 2, "clicks.txt:2: click NoSuchButton: no UI object has that name")]
    [InlineData("ChapterPlayScene", "Alert", 2, "clicks.txt:2: click Alert: Chapter Actors/Canvas/Alert is hidden (inactive)")]
    [InlineData("UiCheck", "Label", 2, "clicks.txt:2: click Label: 4 UI objects have that name: Canvas/Settings/Title Screen/Label,")]
    [InlineData("UiCheck", "\"Title Screen\"", 0, null)]
    public void A_click_with_nothing_to_press_ends_the_run_with_status_2_and_still_dumps(string scene, string name, int exit, string? error)
    {
        var script = Path.Combine(_dir, "clicks.txt");
        File.WriteAllText(script, $"# press it\n0.2 click {name}\n");
        var dump = Path.Combine(_dir, "state.json");
        var r = ProgramRun.Run("--headless", "--frames", "30", "--scene", scene, "--input", script,
            "--dump-state", dump, "--prefs", Path.Combine(_dir, "prefs"));
        Assert.True(r.ExitCode == exit, r.ToString());
        if (error is not null) Assert.Contains(error, r.StdErr);
        else Assert.DoesNotContain("click", r.StdErr);
        // Frame 10 starts at 0.2 s at 45 a second; a failing click stops the run before it.
        Assert.Contains(error is null ? "\"frame\": 30," : "\"frame\": 9,", File.ReadAllText(dump));
    }
}
