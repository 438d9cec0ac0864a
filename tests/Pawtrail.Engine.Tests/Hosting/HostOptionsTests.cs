/*
 * Checks how HostOptions.Parse turns an argument array into options, which combinations it refuses
 * with a HostOptionsException naming the culprit, and what the help text says. Most theories write
 * the arguments as one string and split it on spaces, so no single argument in them can hold a
 * space. A game's own options come in through the shared Level, which the last test hands to both
 * Parse and Help. Only the linked folder test touches the disk, and it deletes its folder
 * afterwards.
 */
using Pawtrail.Engine.Hosting;

namespace Pawtrail.Engine.Tests.Hosting;

public class HostOptionsTests
{
    [Fact]
    public void NoArgumentsMeansAWindowRunOfTheStartScene()
    {
        // Null tells "not given" apart from a given value, while the frame rate has a real default
        // of 45.
        var o = HostOptions.Parse([]);
        Assert.Null(o.Scene);
        Assert.Null(o.Frames);
        Assert.Equal(45, o.Fps);
        Assert.False(o.Headless);
        Assert.False(o.FixedStep);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // Both spellings are mixed on purpose: "--fps=60" carries its value after the equals sign,
        // the others take the next argument. FixedStep has no argument of its own here; it follows
        // from the rest, and --input alone is enough for it.
        var o = HostOptions.Parse([
            "--scene", "StartScene", "--frames", "300", "--fps=60", "--headless", "--input", "walk.txt",
            "--screenshot", "out.png", "--dump-state", "state.json", "--log", "run.log", "--prefs", "/tmp/p",
            "--content", "content", "--verbose", "--help",
        ]);
        Assert.Equal("StartScene", o.Scene);
        Assert.Equal(300, o.Frames);
        Assert.Equal(60, o.Fps);
        Assert.True(o.Headless && o.ShowHelp && o.FixedStep && o.Verbose);
        Assert.False(HostOptions.Parse([]).Verbose);
        Assert.Equal(("walk.txt", "out.png", "state.json", "run.log", "/tmp/p", "content"),
            (o.InputFile, o.ScreenshotFile, o.DumpStateFile, o.LogFile, o.PrefsDirectory, o.ContentDirectory));
        Assert.Equal(1f / 60f, o.FrameDelta);
    }

    /// <summary>
    /// Options follow --stats directly in two rows, so it must not swallow the next argument as its
    /// value.
    /// </summary>
    [Theory]
    [InlineData("--stats", false)]
    [InlineData("--headless --stats --frames 10", true)]
    [InlineData("--stats --soak 3 --headless --frames 10", true)]
    public void StatsAreAskedForWithoutAValue(string args, bool headless)
    {
        var o = HostOptions.Parse(args.Split(' '));
        Assert.True(o.Stats);
        Assert.Equal(headless, o.Headless);
        Assert.False(HostOptions.Parse([]).Stats);
    }

    [Fact]
    public void AnInputScriptFixesTheTimeStepInAWindowToo()
        => Assert.True(HostOptions.Parse(["--input", "a.txt"]).FixedStep);

    /// <summary>
    /// Each row gives the arguments and the option that must be blamed. "--fps= " splits into
    /// "--fps=" and an empty string, so the value is empty; "--scene --headless" shows that an
    /// option name is not accepted as a value. Where two options name one file, paths are compared
    /// once resolved, so "out/../run.json" equals "run.json", and the blamed option is not simply
    /// the later one: --log is named whether it comes before or after --dump-state.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames abc", "--frames")]
    [InlineData("--frames -1", "--frames")]
    [InlineData("--frames 1.5", "--frames")]
    [InlineData("--frames 99999999999", "--frames")]
    [InlineData("--fps 0", "--fps")]
    [InlineData("--fps 1001", "--fps")]
    [InlineData("--fps= ", "--fps")]
    [InlineData("--scene", "--scene")]
    [InlineData("--scene --headless", "--scene")]
    [InlineData("--input", "--input")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--dump-state", "--dump-state")]
    [InlineData("--log", "--log")]
    [InlineData("--prefs", "--prefs")]
    [InlineData("--content", "--content")]
    [InlineData("--headless=yes", "--headless")]
    [InlineData("--stats=yes", "--stats")]
    [InlineData("--stats --headless --stats", "--stats")]
    [InlineData("--check --stats", "--stats")]
    [InlineData("--fps 30 --fps 60", "--fps")]
    [InlineData("--windowed", "--windowed")]
    [InlineData("--Scene Start", "--Scene")]
    [InlineData("-x", "-x")]
    [InlineData("--screenshot shot", "--screenshot")]
    [InlineData("--screenshot shot.jpg", "--screenshot")]
    [InlineData("--screenshot shot.png.txt", "--screenshot")]
    [InlineData("--log run.txt --dump-state run.txt", "--log")]
    [InlineData("--log run.txt --dump-state ./run.txt", "--log")]
    [InlineData("--dump-state out/../run.json --log run.json", "--log")]
    [InlineData("--input walk.txt --log walk.txt", "--log")]
    [InlineData("--screenshot a.png --dump-state a.png", "--dump-state")]
    [InlineData("StartScene", "StartScene")]
    public void BadArgumentsNameTheOption(string args, string option)
    {
        var ex = Assert.Throws<HostOptionsException>(() => HostOptions.Parse(args.Split(' ')));
        Assert.Equal(option, ex.Option);
        Assert.Contains(option, ex.Message);
    }

    [Theory]
    [InlineData("-h")]
    [InlineData("--help")]
    [InlineData("--headless -h")]
    public void DashHIsHelpToo(string args) => Assert.True(HostOptions.Parse(args.Split(' ')).ShowHelp);

    [Fact]
    public void TheFramesRangeIsTheRealOne()
    {
        // 99999999999 is all digits but above int.MaxValue (2147483647), so the message has to
        // give the range.
        var ex = Assert.Throws<HostOptionsException>(() => HostOptions.Parse(["--frames", "99999999999"]));
        Assert.Contains($"from 0 to {int.MaxValue}", ex.Message);
    }

    /// <summary>
    /// There is no assertion: a row passes when Parse doesn't throw.
    /// </summary>
    [Theory]
    [InlineData("--screenshot shot.PNG")]
    [InlineData("--screenshot out/Shot.Png")]
    [InlineData("--log run.log --dump-state run.json --screenshot run.png --input run.txt")]
    public void DistinctFilesAndAnyCaseOfPngAreFine(string args) => HostOptions.Parse(args.Split(' '));

    [Fact]
    public void OnlyAnFpsGivenCountsAsGiven()
    {
        // The value given is the default itself, so FpsGiven can't be worked out by comparing Fps
        // with 45.
        Assert.False(HostOptions.Parse([]).FpsGiven);
        Assert.True(HostOptions.Parse(["--fps", "45"]).FpsGiven);
    }

    [Fact]
    public void AFileReachedThroughALinkedFolderIsTheSameFile()
    {
        if (OperatingSystem.IsWindows()) return; // links there need rights a test can't count on
        var dir = Directory.CreateTempSubdirectory("pawtrail-links-");
        try
        {
            var real = Directory.CreateDirectory(Path.Combine(dir.FullName, "real"));
            // The target is relative, so it resolves against the link's own folder. Neither path
            // to run.log exists yet, which means the match has to come from resolving the folder,
            // not from opening the file.
            Directory.CreateSymbolicLink(Path.Combine(dir.FullName, "linked"), "real");
            var viaLink = Path.Combine(dir.FullName, "linked", "run.log");
            var direct = Path.Combine(real.FullName, "run.log");
            var ex = Assert.Throws<HostOptionsException>(() => HostOptions.Parse(["--log", viaLink, "--dump-state", direct]));
            Assert.Contains("same file", ex.Message);
            // A link to the file itself, dangling until the run writes it.
            File.CreateSymbolicLink(Path.Combine(dir.FullName, "state.json"), direct);
            Assert.Throws<HostOptionsException>(() => HostOptions.Parse(["--log", direct, "--dump-state", Path.Combine(dir.FullName, "state.json")]));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void HelpDescribesEveryOption()
    {
        // The trailing space keeps a longer option that merely begins with the same letters from
        // satisfying the check.
        foreach (var option in new[] { "--scene", "--frames", "--fps", "--headless", "--input", "--screenshot", "--dump-state", "--log", "--prefs", "--content", "--stats", "--help" })
            Assert.Contains(option + " ", HostOptions.HelpText);
    }

    /// <summary>
    /// Adds one option, placed after --scene in the help, and replaces the engine's help entry for
    /// --frames.
    /// </summary>
    private static readonly GameCommandLine Level = new(
        [new HostOption("--level", "a level name", "  --level NAME         play this level\n", HelpAfter: "--scene")],
        [new HostOptionHelp("--frames", "  --frames N           stop after N frames\n")]);

    // The engine knows no game's options: a game adds its own, read like the engine's and shown in the help where it says.
    [Fact]
    public void A_game_adds_its_own_options_and_words_to_the_help()
    {
        Assert.Equal("Cave", HostOptions.Parse(["--level=Cave", "--headless"], Level).GameValue("--level"));
        Assert.Null(HostOptions.Parse([], Level).GameValue("--level"));
        // The same argument fails for two reasons: without Level the name is unknown, with Level
        // it is known but lacks its value.
        Assert.Equal("--level", Assert.Throws<HostOptionsException>(() => HostOptions.Parse(["--level"])).Option);
        Assert.Contains("--level needs a level name", Assert.Throws<HostOptionsException>(() => HostOptions.Parse(["--level"], Level)).Message);
        Assert.Contains("more than once", Assert.Throws<HostOptionsException>(() => HostOptions.Parse(["--level", "a", "--level", "b"], Level)).Message);
        Assert.Contains("can't go with --check", Assert.Throws<HostOptionsException>(() => HostOptions.Parse(["--check", "--level", "a"], Level)).Message);

        var help = HostOptions.Help(Level).Split('\n').Select(l => l.Trim()).ToList();
        var scene = help.FindIndex(l => l.StartsWith("--scene ", StringComparison.Ordinal));
        // Holds only while the help for --scene takes a single line, as the game's entry is looked
        // for right below it.
        Assert.Equal("--level NAME         play this level", help[scene + 1]);
        Assert.Contains("--frames N           stop after N frames", help);
        // The engine's own wording must be gone, not just joined by the game's.
        Assert.DoesNotContain(help, l => l.StartsWith("--frames N           quit", StringComparison.Ordinal));
    }
}
