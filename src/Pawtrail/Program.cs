using System.Reflection;
using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Hosting;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.RaylibBackend;
using Pawtrail.Engine.Services;
using Pawtrail.Game;
using Pawtrail.Game.Progress;

namespace Pawtrail;

/// <summary>The program: reads the command line, loads the content, picks a backend and runs the host.</summary>
public static class Program
{
    private const int ExitOk = 0;
    private const int ExitContentError = 1; // also: the window could not open, an output could not be written
    private const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (HostOptionsException ex)
        {
            return Usage(ex.Message);
        }
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(HostOptions.HelpText);
            return ExitOk;
        }

        InputScript? script = null;
        if (options.InputFile is { } inputFile)
        {
            try
            {
                script = InputScript.Load(inputFile);
            }
            catch (InputScriptException ex)
            {
                foreach (var line in ex.Errors) Console.Error.WriteLine($"pawtrail: --input: {line}");
                return ExitUsage;
            }
        }

        string? contentRoot;
        if (options.ContentDirectory is { } dir)
        {
            if (!Directory.Exists(dir)) return Usage($"--content: folder '{dir}' does not exist");
            contentRoot = Path.GetFullPath(dir);
        }
        else
        {
            contentRoot = ContentLibrary.FindContentRoot(AppContext.BaseDirectory) ?? ContentLibrary.FindContentRoot(Environment.CurrentDirectory);
            if (contentRoot is null)
            {
                Console.Error.WriteLine("pawtrail: no content/ folder found next to the program or above the current folder; use --content DIR.");
                return ExitContentError;
            }
        }

        var world = new World();
        world.Log.EchoToConsole = true;
        if (options.LogFile is { } logFile)
        {
            try
            {
                world.Log.OpenFile(logFile);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                world.Dispose();
                return Usage($"--log: cannot write '{logFile}': {ex.Message}");
            }
        }
        world.Prefs = PreferenceStore.Open(options.PrefsDirectory, warn: world.Log.Warning);

        ContentLibrary content;
        string scene;
        try
        {
            content = new ContentLibrary(contentRoot, new ComponentTypes(GameAssembly()), warning: world.Log.Warning);
            content.Install(world);
            GameSetup.Install(world, content);
            scene = options.Scene ?? content.Project.startScene;
            if (!world.Scenes.Exists(scene))
            {
                world.Dispose();
                return options.Scene is null
                    ? ContentFailure($"the project's start scene '{scene}' has no file (scenes/{scene}.yaml)")
                    : Usage($"--scene: no scene is named '{options.Scene}'");
            }
            // Built once in a scratch world so that its errors come out as a clean list (the load below
            // reuses the parsed file); the scratch world keeps its own log, so nothing is said twice.
            using (var scratch = new World()) _ = content.FindScene(scene)?.CreateRoots(scratch);
        }
        catch (ContentException ex)
        {
            foreach (var line in ex.Message.Split('\n')) Console.Error.WriteLine($"error: {line}");
            world.Dispose();
            return ExitContentError;
        }
        catch (InvalidOperationException ex) // two game types of one name
        {
            world.Dispose();
            return ContentFailure(ex.Message);
        }
        if (!world.Scenes.LoadNow(scene))
        {
            world.Dispose();
            return ExitContentError; // the scene manager has logged why
        }
        if (options.Chapter is { } chapter)
        {
            if (!content.TemplateNames.Contains(chapter))
            {
                world.Dispose();
                return Usage($"--chapter: no chapter template is named '{chapter}'");
            }
            try
            {
                _ = content.Template(chapter); // its errors come out here as a clean list, not in frame 1
            }
            catch (ContentException ex)
            {
                foreach (var line in ex.Message.Split('\n')) Console.Error.WriteLine($"error: {line}");
                world.Dispose();
                return ExitContentError;
            }
            ChapterStarter.Place(world, chapter);
        }

        if (options.Headless)
        {
            // A headless run (a test, a CI replay) must never pop up a browser.
            WebOpener.Launcher = psi =>
            {
                world.Log.Info($"(headless) would open {string.Join(' ', psi.ArgumentList)}");
                return true;
            };
            if (options.Frames is null) world.Log.Info("Running headless until interrupted (Ctrl+C); --frames N stops by itself.");
        }

        if (!options.Headless && OperatingSystem.IsLinux() && !HasDisplay())
        {
            world.Dispose();
            return ContentFailure("there is no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); run with --headless, or under xvfb-run.");
        }
        IBackend backend;
        try
        {
            backend = options.Headless ? new HeadlessBackend() : new RaylibBackend(new RaylibBackendOptions { TargetFps = options.Fps });
        }
        catch (InvalidOperationException ex)
        {
            world.Dispose();
            return ContentFailure(ex.Message); // no display: the backend says so and suggests --headless
        }
        // Sound only with a window: a headless run keeps the silent clock, which times sounds the same way.
        using var audio = options.Headless ? null : RaylibAudioDevice.TryOpen(world.Log);
        if (audio is not null) AudioMixer.Of(world).UseDevice(audio);
        using var host = new GameHost(world, backend, options, script);
        Console.CancelKeyPress += (_, e) =>
        {
            // The first Ctrl+C ends the run cleanly (screenshot and dump still written); a second one kills it.
            if (host.StopRequested) return;
            e.Cancel = true;
            host.RequestStop();
        };
        return host.Run() ? ExitOk : ExitContentError;
    }

    /// <summary>The game's component types. The program loads the assembly by name so no game type is needed here.</summary>
    private static Assembly GameAssembly() => Assembly.Load(new AssemblyName("Pawtrail.Game"));

    // GLFW fails hard without a display server, so ask before opening a window.
    private static bool HasDisplay()
        => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
           || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private static int Usage(string message)
    {
        Console.Error.WriteLine($"pawtrail: {message}");
        Console.Error.WriteLine("Run with --help to see the options.");
        return ExitUsage;
    }

    private static int ContentFailure(string message)
    {
        Console.Error.WriteLine($"error: {message}");
        return ExitContentError;
    }
}
