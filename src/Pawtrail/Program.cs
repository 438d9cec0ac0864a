using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Hosting;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.RaylibBackend;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Art;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.DevRigs;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;
using Pawtrail.Game;

namespace Pawtrail;

/// <summary>The program: reads the command line, loads the content, picks a backend and runs the host.</summary>
public static class Program
{
    private const int ExitOk = 0;
    private const int ExitContentError = 1; // also: the window could not open
    private const int ExitOutputFailed = 1; // the log, the screenshot, the dump or a report could not be written
    private const int ExitUsage = 2;
    private const int ExitSoakFailed = 1; // an exception, an error line or a stuck spell

    public static int Main(string[] args)
    {
        // A run writes what it was asked to (dump, screenshot, log) however soon it is stopped: a stop that
        // comes while it is still starting is kept for its first frame rather than killing it. The handlers
        // stay until the process is gone: the echo of a stop (timeout signals the group) can land as the run
        // is already on its way out, and without them it would turn a clean end into 143.
        var stopSignals = new StopSignals();
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args, GameSetup.CommandLine);
        }
        catch (HostOptionsException ex)
        {
            return Usage(ex.Message);
        }
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(HostOptions.Help(GameSetup.CommandLine));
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
            if (File.Exists(dir)) return Usage($"--content: '{dir}' is a file; give the content folder");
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
        if (options.Check)
        {
            stopSignals.Dispose(); // a check has nothing to write: a signal ends it at once, as it always has
            return CheckContent(contentRoot);
        }

        // The store would fail on its first write, long after the run began.
        if (options.PrefsDirectory is { } prefs && File.Exists(prefs))
            return Usage($"--prefs: '{prefs}' is a file; give the folder to keep the preference file in");
        // A folder where an output goes would only be found at exit, after the whole run.
        foreach (var (option, file) in Outputs(options))
            if (Directory.Exists(file)) return OutputFailure(option, file, "it is a folder, not a file");

        World world;
        IBackend backend;
        if (options.Headless)
        {
            if (LoadGame(options, contentRoot, out var loaded) is { } refused) return refused;
            world = loaded!;
            // A headless run (a test, a CI replay) must never pop up a browser.
            WebOpener.Launcher = psi =>
            {
                world.Log.Info($"(headless) would open {string.Join(' ', psi.ArgumentList)}");
                return true;
            };
            backend = new HeadlessBackend();
        }
        else
        {
            // GLFW fails hard (the process gone, not a word) without a display server, so ask before opening a window.
            if (DisplayProbe.WhyNoWindow() is { } noWindow) return ContentFailure(noWindow);
            // A window run has every sound ready before play needs it; the content waits for those it names.
            SoundBank.MakeAllInBackground();
            CompileAheadInBackground();
            // Opening the window (a GL context, the fonts, the renderer's first use) takes as long as a
            // good part of the content does, so the content loads on a worker meanwhile. The world is the
            // worker's alone until it is handed over; raylib's lines wait for its log.
            var loading = Task.Factory.StartNew(() => (Refused: LoadGame(options, contentRoot, out var w), World: w), TaskCreationOptions.LongRunning);
            RaylibBackend? window = null;
            string? windowFailure = null;
            try
            {
                window = new RaylibBackend(new RaylibBackendOptions { TargetFps = options.Fps, LogLater = true });
            }
            catch (InvalidOperationException ex)
            {
                windowFailure = ex.Message; // no display: the backend says so and suggests --headless
            }
            var game = loading.GetAwaiter().GetResult();
            // The content's own errors come first: they are what a player or a designer can mend.
            if (game.Refused is { } refused)
            {
                window?.Dispose();
                return refused;
            }
            world = game.World!;
            if (window is null)
            {
                world.Dispose();
                return ContentFailure(windowFailure!);
            }
            window.UseLog(world.Log);
            backend = window;
        }
        var status = RunHost(world, backend, options, script, stopSignals, out var stats);
        // Last of all, once the window, the sound and the world are gone and have said what they say.
        if (stats is not null && !Print(stats, "--stats")) return ExitOutputFailed;
        return status;
    }

    /// <summary>
    /// Makes the world and loads the scene to start in, with its chapter cloned in, or says why not:
    /// returns the exit status of a refusal (with the reason printed), or null with <paramref name="loaded"/> set.
    /// </summary>
    private static int? LoadGame(HostOptions options, string contentRoot, out World? loaded)
    {
        loaded = null;
        var world = new World();
        world.Log.EchoToConsole = true;
        world.Log.EchoPlainToConsole = options.Verbose;
        if (options.LogFile is { } logFile)
        {
            try
            {
                world.Log.OpenFile(logFile);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                world.Dispose();
                return OutputFailure("--log", logFile, OutputFile.Reason(ex));
            }
        }
        world.Prefs = PreferenceStore.Open(options.PrefsDirectory, warn: world.Log.Warning, note: world.Log.Info);

        ContentLibrary content;
        string scene;
        string? chapter;
        ProgressManager? manager;
        try
        {
            content = new ContentLibrary(contentRoot, new ComponentTypes(GameAssembly()), warning: world.Log.Warning);
            content.Install(world);
            GameSetup.Install(world, content);
            // A chapter is played in the chapter scene, so naming one is enough.
            scene = options.Scene ?? (GameSetup.Chapter(options) is null ? content.Project.startScene : ChapterCatalog.ChapterSceneName);
            if (!world.Scenes.Exists(scene))
            {
                world.Dispose();
                var scenes = $"the scenes are: {NameList(content.SceneNames)}";
                if (options.Scene is not null) return Usage($"--scene: no scene is named '{options.Scene}'; {scenes}");
                return GameSetup.Chapter(options) is null
                    ? ContentFailure($"the project's start scene '{scene}' has no file (scenes/{scene}.yaml)")
                    : Usage($"--chapter: there is no chapter scene '{scene}' to play it in; {scenes}");
            }
            manager = ChapterCatalog.ManagerTemplate(content);
            if (ChooseChapter(options, content, scene, manager, world.Log, out chapter) is { } refused)
            {
                world.Dispose();
                return refused;
            }
            // Built once in a scratch world so that its errors come out as a clean list (the load below
            // reuses the parsed file); the scratch world keeps its own log, so nothing is said twice.
            using (var scratch = new World())
            {
                var roots = content.FindScene(scene)?.CreateRoots(scratch) ?? [];
                if (GameSetup.Chapter(options) is not null && scene != ChapterCatalog.ChapterSceneName && !HoldsChapter(roots))
                {
                    world.Dispose();
                    return Usage($"--chapter: scene '{scene}' can't hold a chapter (it has no {nameof(SceneSetting)} naming the boy, as {ChapterCatalog.ChapterSceneName} has); leave out --scene to play it in {ChapterCatalog.ChapterSceneName}");
                }
            }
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
        if (chapter is not null) StartChapter(world, content, manager, chapter);

        loaded = world;
        return null;
    }

    /// <summary>Runs the host to its end and returns the exit status; <paramref name="stats"/> is the --stats report, or null.</summary>
    private static int RunHost(World world, IBackend backend, HostOptions options, InputScript? script, StopSignals stopSignals, out IReadOnlyList<string>? stats)
    {
        stats = null;
        // Sound only with a window: a headless run keeps the silent clock, which times sounds the same way.
        using var audio = options.Headless ? null : RaylibAudioDevice.TryOpen(world.Log);
        if (audio is not null) AudioMixer.Of(world).UseDevice(audio);
        // The soak's own observer judges the game's stuck states; the driver itself only presses keys.
        var soak = options.SoakSeed is { } seed ? new SoakDriver(seed, SoakObserver.Keys, [new SoakObserver()], SoakObserver.ButtonWeights) : null;
        using var host = new GameHost(world, backend, options, script, soak);
        stopSignals.Attach(host);
        if (options.Headless && options.Frames is null)
            world.Log.Info("Running headless until interrupted (Ctrl+C); --frames N stops by itself.");
        var finished = host.Run();
        if (host.Stats is { } frameStats)
            stats = frameStats.Report(FrameStats.PeakMemoryBytes(), GC.GetTotalMemory(forceFullCollection: false));
        if (host.ScriptFailed) return ExitUsage; // the player has logged which line and why
        if (soak is not null)
        {
            if (!Print(soak.Report(host.FramesRun), "--soak")) return ExitOutputFailed;
            if (soak.Failed) return ExitSoakFailed;
        }
        // The run went on without its log file, but the file is short of what was asked for.
        if (world.Log.FileFailure is { } logProblem)
            return OutputFailure("--log", options.LogFile!, logProblem);
        return finished ? ExitOk : ExitOutputFailed;
    }

    /// <summary>
    /// The first Ctrl+C, the SIGTERM that timeout and service managers send, or the SIGHUP of a closing
    /// terminal ends the run cleanly (screenshot and dump still written); a second one kills it. One sent to
    /// a whole process group (timeout around `dotnet run`) arrives twice, once from the launcher passing it
    /// on, so signals within <see cref="Echo"/> of the first count as that one.
    /// </summary>
    private sealed class StopSignals : IDisposable
    {
        private static readonly TimeSpan Echo = TimeSpan.FromSeconds(0.5);
        private readonly Lock _gate = new();
        private readonly List<PosixSignalRegistration> _registrations = [];
        private GameHost? _host;
        private long _firstAt;

        public StopSignals()
        {
            foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
            {
                try
                {
                    _registrations.Add(PosixSignalRegistration.Create(signal, Received));
                }
                catch (PlatformNotSupportedException)
                {
                    // Not every system has every signal; the others still stop the run.
                }
            }
        }

        /// <summary>The host to stop; one asked for before it was made stops it after its first frame.</summary>
        public void Attach(GameHost host)
        {
            lock (_gate)
            {
                _host = host;
                if (_firstAt != 0) host.RequestStop();
            }
        }

        private void Received(PosixSignalContext signal)
        {
            lock (_gate)
            {
                var now = Stopwatch.GetTimestamp();
                if (_firstAt != 0 && Stopwatch.GetElapsedTime(_firstAt, now) > Echo) return; // a second one: the default, the end
                signal.Cancel = true;
                if (_firstAt != 0) return;
                _firstAt = now;
                _host?.RequestStop();
            }
        }

        public void Dispose()
        {
            foreach (var r in _registrations) r.Dispose();
        }
    }

    /// <summary>
    /// Starts the chosen chapter in the chapter scene just loaded. With the progress manager's template in
    /// the content, the chapter is played through a manager cloned from it, as if picked in the lobby (so the
    /// stage-clear screen goes on to the next chapter); without one it is simply cloned in.
    /// </summary>
    private static void StartChapter(World world, ContentLibrary content, ProgressManager? template, string chapter)
    {
        using var current = world.Enter();
        var played = template is null ? [] : ChapterCatalog.StageChapters(content, template).Where(c => c.Template == chapter).Take(1).ToList();
        if (template is null || played.Count == 0)
        {
            ChapterStarter.Place(world, chapter);
            return;
        }
        var manager = world.Instantiate(template.GameObject).GetComponent<ProgressManager>()!;
        manager.StartChapterInPlace(played[0].Character, played[0].Index);
    }

    /// <summary>
    /// The chapter to clone into the scene: the one --chapter names, which must be a chapter (one of the
    /// characters' chapters, when the content has the progress manager), or, for the chapter scene started
    /// bare, its first chapter (an empty chapter scene has no ground to stand on). Returns the exit status
    /// when the choice is refused.
    /// </summary>
    /// <exception cref="ContentException">A file read to decide has errors.</exception>
    private static int? ChooseChapter(HostOptions options, ContentLibrary content, string scene, ProgressManager? manager, DebugLog log, out string? chapter)
    {
        chapter = GameSetup.Chapter(options);
        if (chapter is not null)
        {
            IReadOnlyList<string> chapters = manager is null
                ? ChapterCatalog.ChapterNames(content)
                : [.. ChapterCatalog.StageChapters(content, manager).Select(c => c.Template).Distinct()];
            if (chapters.Contains(chapter) && ChapterCatalog.IsChapter(content, chapter)) return null;
            var what = content.TemplateNames.Contains(chapter)
                ? ChapterCatalog.IsChapter(content, chapter) ? $"'{chapter}' is no character's chapter" : $"template '{chapter}' is not a chapter"
                : $"no chapter is named '{chapter}'";
            return Usage($"--chapter: {what}; the chapters are: {(chapters.Count == 0 ? "(none)" : NameList(chapters))}");
        }
        if (scene != ChapterCatalog.ChapterSceneName) return null;
        chapter = ChapterCatalog.FirstChapter(content, out var source);
        if (chapter is null) return ContentFailure($"scene '{scene}' needs a chapter to play, and no template is a chapter (a root tagged \"{ChapterCatalog.StageDataTag}\" with a ChapterSetting)");
        if (!ChapterCatalog.IsChapter(content, chapter))
            return ContentFailure($"{source} is '{chapter}', which is not a chapter (a root tagged \"{ChapterCatalog.StageDataTag}\" with a ChapterSetting)");
        log.Info($"No --chapter given: playing {chapter}, {source}.");
        return null;
    }

    /// <summary>
    /// True when a chapter cloned among these roots has its actors to place: the scene registry naming the
    /// boy, which a chapter's setting waits for (the chapter scene has it from its shared actors).
    /// </summary>
    private static bool HoldsChapter(IEnumerable<Pawtrail.Engine.Scene.GameObject> roots)
        => roots.Any(r => r.GetComponentInChildren<SceneSetting>(includeInactive: true)?.Player is not null);

    private static string NameList(IEnumerable<string> names) => string.Join(", ", names.Order(StringComparer.Ordinal));

    /// <summary>
    /// Loads every file of the content folder under the game's rules, not only what one run would reach,
    /// and lists every error found. Nothing is run and no window opens.
    /// </summary>
    private static int CheckContent(string contentRoot) => CheckContent(contentRoot, Console.Out, Console.Error);

    /// <summary>
    /// What --check does, writing where it is told. A caller checking many folders in a row may hand in a
    /// world of its own: the sprites are painted into it once and the checks after reuse them.
    /// </summary>
    internal static int CheckContent(string contentRoot, TextWriter output, TextWriter errorOutput, World? world = null)
    {
        var warnings = new List<string>();
        IReadOnlyList<ContentError> errors;
        ContentLibrary content;
        var own = world is null;
        world ??= new World();
        try
        {
            try
            {
                content = new ContentLibrary(contentRoot, new ComponentTypes(GameAssembly()), warning: warnings.Add) { FullCheck = true };
            }
            catch (InvalidOperationException ex) // two game types of one name
            {
                errorOutput.WriteLine($"error: {ex.Message}");
                return ExitContentError;
            }
            GameSetup.Install(world, content);
            errors = [.. content.ValidateAll().OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line).ThenBy(e => e.Column)];
        }
        finally
        {
            if (own) world.Dispose();
        }
        foreach (var w in warnings) errorOutput.WriteLine($"warning: {w}");
        var report = ContentReport.Of(errors);
        foreach (var line in report.Lines) errorOutput.WriteLine(line);
        var files = $"{content.SceneNames.Count()} scenes, {content.TemplateNames.Count()} templates and {content.AssetNames.Count()} data assets";
        if (errors.Count > 0)
        {
            var (count, inFiles) = (report.OwnErrors, report.FilesWithErrors);
            var leftOut = report.FilesLeftOut == 0 ? "" : $", {report.FilesLeftOut} more {(report.FilesLeftOut == 1 ? "file" : "files")} left out because of {(count == 1 ? "it" : "them")}";
            errorOutput.WriteLine($"pawtrail: --check: {count} {(count == 1 ? "error" : "errors")} in {inFiles} {(inFiles == 1 ? "file" : "files")}{leftOut} ({files} checked)");
            return ExitContentError;
        }
        output.WriteLine($"pawtrail: --check: {files} checked, no errors");
        return ExitOk;
    }

    /// <summary>The game's component types. The program loads the assembly by name so no game type is needed here.</summary>
    private static Assembly GameAssembly() => Assembly.Load(new AssemblyName("Pawtrail.Game"));

    private static int Usage(string message)
    {
        Console.Error.WriteLine($"pawtrail: {message}");
        Console.Error.WriteLine("Run with --help to see the options.");
        return ExitUsage;
    }

    /// <summary>The files a run writes, by the option that names them.</summary>
    private static IEnumerable<(string Option, string File)> Outputs(HostOptions options)
    {
        if (options.LogFile is { } log) yield return ("--log", log);
        if (options.ScreenshotFile is { } shot) yield return ("--screenshot", shot);
        if (options.DumpStateFile is { } dump) yield return ("--dump-state", dump);
    }

    private static int OutputFailure(string option, string file, string reason)
    {
        Console.Error.WriteLine($"error: {option}: cannot write '{file}': {reason}");
        return ExitOutputFailed;
    }

    /// <summary>Prints a report on standard output; false, said on standard error, when it can't be written (a full disk behind a redirect).</summary>
    private static bool Print(IEnumerable<string> lines, string option)
    {
        try
        {
            foreach (var line in lines) Console.Out.WriteLine(line);
            Console.Out.Flush();
            return true;
        }
        catch (IOException ex)
        {
            Console.Error.WriteLine($"error: {option}: the report could not be written to standard output: {OutputFile.Reason(ex)}");
            return false;
        }
    }

    private static int ContentFailure(string message)
    {
        Console.Error.WriteLine($"error: {message}");
        return ExitContentError;
    }

    /// <summary>
    /// Compiles the game's and the engine's code on a worker thread while the title starts: the first
    /// frames of a chapter otherwise run dozens of components' methods for the first time, each waiting
    /// for the JIT, which a player sees as a stutter just as the chapter appears.
    /// </summary>
    private static void CompileAheadInBackground()
    {
        var thread = new Thread(() =>
        {
            foreach (var assembly in new[] { typeof(SoundBank).Assembly, typeof(World).Assembly })
            {
                Type[] types;
                try
                {
                    types = assembly.GetTypes();
                }
                catch (System.Reflection.ReflectionTypeLoadException ex)
                {
                    types = [.. ex.Types.OfType<Type>()];
                }
                foreach (var type in types)
                {
                    if (type.IsGenericTypeDefinition || type.IsInterface) continue;
                    const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.DeclaredOnly | System.Reflection.BindingFlags.Instance
                        | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
                    foreach (var method in type.GetMethods(all))
                    {
                        if (method.IsAbstract || method.ContainsGenericParameters) continue;
                        try
                        {
                            System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        }
                        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException)
                        {
                            // Some methods cannot be compiled ahead (native stubs); they are compiled when first run.
                        }
                    }
                }
            }
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "compile ahead" };
        thread.Start();
    }
}
