using System.Diagnostics;
using System.Reflection;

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
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? RepoRoot,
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
        psi.ArgumentList.Add(ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (environment is not null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;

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

    public static ProgramResult Run(params string[] args) => Run((IEnumerable<string>)args);
}
