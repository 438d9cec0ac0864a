using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Pawtrail.Tests;

/// <summary>What one run of the program did: its exit status and everything it printed.</summary>
public sealed record ProgramResult(int ExitCode, string StdOut, string StdErr)
{
    public string Output => StdOut + StdErr;

    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{StdOut}\n--- stderr\n{StdErr}";
}

/// <summary>
/// Runs the built program as a child process with a command line, the way a player or a script would,
/// and collects its exit status and output. Each run is bounded in time and killed past it.
/// </summary>
public static class ProgramRun
{
    public static readonly string ProgramDll = Path.GetFullPath(
        typeof(ProgramRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .First(a => a.Key == "ProgramDll").Value!);

    /// <summary>The repository's root (where content/ and demo/ are).</summary>
    public static readonly string RepoRoot = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(ProgramDll)!, "../../../../.."));

    /// <param name="unprivileged">Run the child as nobody (through setpriv), to meet files as a player without root does.</param>
    public static ProgramResult Run(IEnumerable<string> args, string? workingDirectory = null, bool unprivileged = false,
        IDictionary<string, string?>? environment = null, int timeoutSeconds = 60)
    {
        using var scratch = new Scratch(unprivileged);
        return Run(StartInfo(args, workingDirectory, unprivileged, environment, scratch), args, timeoutSeconds);
    }

    /// <summary>Runs the program through a launcher command (xvfb-run and its arguments, say).</summary>
    public static ProgramResult RunThrough(IReadOnlyList<string> launcher, IEnumerable<string> args, int timeoutSeconds = 60)
    {
        using var scratch = new Scratch(unprivileged: false);
        var psi = StartInfo(args, null, false, null, scratch);
        psi.ArgumentList.Insert(0, psi.FileName);
        for (var i = launcher.Count - 1; i >= 1; i--) psi.ArgumentList.Insert(0, launcher[i]);
        psi.FileName = launcher[0];
        var result = Run(psi, args, timeoutSeconds);
        // xvfb-run now and then fails to remove its own temporary folder when several run at once, and
        // says so in its own name: that is the launcher's fault, not the program's, so it is run again.
        var own = $"{Path.GetFileName(launcher[0])}: error:";
        return result.StdErr.Contains(own, StringComparison.Ordinal) ? Run(psi, args, timeoutSeconds) : result;
    }

    /// <summary>Starts the program and hands it back running, for a test that acts on it meanwhile (sends it a signal).</summary>
    public static RunningProgram Start(IEnumerable<string> args)
    {
        var scratch = new Scratch(unprivileged: false);
        return new(StartInfo(args, null, false, null, scratch), scratch);
    }

    private static ProgramResult Run(ProcessStartInfo psi, IEnumerable<string> args, int timeoutSeconds)
    {
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the program did not start");
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"pawtrail {string.Join(' ', args)} ran longer than {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new ProgramResult(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static ProcessStartInfo StartInfo(IEnumerable<string> args, string? workingDirectory, bool unprivileged,
        IDictionary<string, string?>? environment, Scratch scratch)
    {
        args = args.ToList();
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? (unprivileged ? s_openCopy.Value : RepoRoot),
        };
        if (unprivileged)
        {
            psi.FileName = "setpriv";
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "dotnet";
        }
        psi.ArgumentList.Add(unprivileged ? Path.Combine(s_openCopy.Value, Path.GetFileName(ProgramDll)) : ProgramDll);
        // A run that names no preference folder would save the developer's own game: it gets one of its own.
        // First, so a test's own options (a value left off at the end, say) still meet the program as written.
        // A check opens no preferences and refuses any option about a run.
        if (!args.Any(a => a == "--prefs" || a.StartsWith("--prefs=", StringComparison.Ordinal) || a == "--check"))
        {
            psi.ArgumentList.Add("--prefs");
            psi.ArgumentList.Add(scratch.Prefs);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        // Nothing may reach the developer's own folders whatever the run does: home and configuration are
        // the run's own too, unless the test points them somewhere itself.
        psi.Environment["HOME"] = scratch.Home;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(scratch.Home, ".config");
        if (environment is not null)
            foreach (var (k, v) in environment)
            {
                if (v is null) psi.Environment.Remove(k); // unset, not set empty
                else psi.Environment[k] = v;
            }
        return psi;
    }

    private static readonly Lazy<string> s_scratchRoot = new(() =>
    {
        var root = Directory.CreateTempSubdirectory("pawtrail-runs-").FullName;
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(root, (UnixFileMode)0b111_101_101); // rwxr-xr-x: nobody may pass
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { } // a run still being killed; the temporary folder keeps it
        };
        return root;
    });

    /// <summary>One run's own folders: its preferences and its home, gone when the run is.</summary>
    internal sealed class Scratch : IDisposable
    {
        private readonly string _root;

        public Scratch(bool unprivileged)
        {
            _root = Directory.CreateDirectory(Path.Combine(s_scratchRoot.Value, Guid.NewGuid().ToString("N"))).FullName;
            Prefs = Directory.CreateDirectory(Path.Combine(_root, "prefs")).FullName;
            Home = Directory.CreateDirectory(Path.Combine(_root, "home")).FullName;
            // A run as nobody must be able to write its own folders.
            if (unprivileged && !OperatingSystem.IsWindows())
                foreach (var dir in new[] { _root, Prefs, Home }) File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_111); // rwxrwxrwx
        }

        public string Prefs { get; }
        public string Home { get; }

        public void Dispose()
        {
            try { Directory.Delete(_root, recursive: true); }
            catch (IOException) { } // swept with the rest when the tests end
            catch (UnauthorizedAccessException) { }
        }
    }

    // The clone may sit in a folder closed to other users (a mktemp folder is 700), so the program that
    // runs as nobody is a copy of the built one, with its content, in a folder everyone may read.
    private static readonly Lazy<string> s_openCopy = new(() =>
    {
        var copy = Directory.CreateTempSubdirectory("pawtrail-program-").FullName;
        CopyOpen(Path.GetDirectoryName(ProgramDll)!, copy);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(copy, recursive: true);
        return copy;
    });

    private static void CopyOpen(string from, string to)
    {
        const UnixFileMode Readable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        const UnixFileMode Enterable = Readable | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(to, Enterable);
        foreach (var file in Directory.GetFiles(from))
        {
            var target = Path.Combine(to, Path.GetFileName(file));
            File.Copy(file, target);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(target, Readable);
        }
        foreach (var dir in Directory.GetDirectories(from)) CopyOpen(dir, Directory.CreateDirectory(Path.Combine(to, Path.GetFileName(dir))).FullName);
    }

    /// <summary>True when <paramref name="command"/> is a file on the PATH.</summary>
    public static bool OnPath(string command)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, command)));

    public static ProgramResult Run(params string[] args) => Run((IEnumerable<string>)args);
}

/// <summary>A run of the program still going: its output so far, and a way to wait for it and collect the rest.</summary>
public sealed class RunningProgram : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private readonly SemaphoreSlim _newLine = new(0);

    private readonly IDisposable? _scratch;

    internal RunningProgram(ProcessStartInfo psi, IDisposable? scratch = null)
    {
        _scratch = scratch;
        _process = new Process { StartInfo = psi };
        _process.OutputDataReceived += (_, e) => Add(_stdout, e.Data);
        _process.ErrorDataReceived += (_, e) => Add(_stderr, e.Data);
        _process.Start();
        _process.StandardInput.Close();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    private void Add(StringBuilder to, string? line)
    {
        if (line is null) return;
        lock (to) to.Append(line).Append('\n');
        _newLine.Release();
    }

    private string Text(StringBuilder of)
    {
        lock (of) return of.ToString();
    }

    /// <summary>Waits until standard output holds <paramref name="fragment"/>; false when the run ends or the time runs out first.</summary>
    public bool WaitForOutput(string fragment, int timeoutSeconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!Text(_stdout).Contains(fragment, StringComparison.Ordinal))
        {
            if (_process.HasExited || DateTime.UtcNow > until) return false;
            _newLine.Wait(TimeSpan.FromMilliseconds(200));
        }
        return true;
    }

    /// <summary>Waits for the run to end (killing it past the time) and returns what it did.</summary>
    public ProgramResult Finish(int timeoutSeconds = 30)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            throw new TimeoutException($"the run did not end within {timeoutSeconds} s of being asked\n{Text(_stdout)}{Text(_stderr)}");
        }
        _process.WaitForExit(); // lets the output readers drain
        return new ProgramResult(_process.ExitCode, Text(_stdout), Text(_stderr));
    }

    /// <summary>Kills the run outright (SIGKILL: no handler of its own runs) and waits until it is gone.</summary>
    public void KillNow()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
        _newLine.Dispose();
        _scratch?.Dispose();
    }
}
