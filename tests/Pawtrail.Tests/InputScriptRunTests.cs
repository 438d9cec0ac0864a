namespace Pawtrail.Tests;

public sealed class InputScriptRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pawtrail-input-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static bool IsUnprintable(char ch) => char.IsControl(ch) && ch is not ('\n' or '\r');

    [Fact]
    public void A_picture_passed_as_the_script_is_named_not_printed_and_exits_2()
    {
        var png = Path.Combine(_dir, "shot.png");
        File.WriteAllBytes(png, [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 0x0D, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0x1B, (byte)'[', (byte)'2', (byte)'J']);
        var r = ProgramRun.Run("--headless", "--frames", "1", "--input", png);
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains($"--input: {png}: not a text file (binary data)", r.StdErr);
        Assert.DoesNotContain(r.Output, IsUnprintable);
    }
}
