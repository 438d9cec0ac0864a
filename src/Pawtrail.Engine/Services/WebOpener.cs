using System.ComponentModel;
using System.Diagnostics;

namespace Pawtrail.Engine.Services;

/// <summary>
/// Opens a web address in the system browser. Only absolute http and https addresses are passed on,
/// as a single argument to the platform's opener and never through a shell, so an address from a
/// content file cannot run anything.
/// </summary>
public static class WebOpener
{
    private const int MaxLength = 2048;

    /// <summary>Starts a process; true when it started. Tests and headless runs swap it for one that only records.</summary>
    public static Func<ProcessStartInfo, bool> Launcher { get; set; } = LaunchProcess;

    /// <summary>Puts the real launcher back.</summary>
    public static void ResetLauncher() => Launcher = LaunchProcess;

    public static bool TryOpen(string url, DebugLog log) => TryOpen(url, log, Launcher);

    public static bool TryOpen(string url, DebugLog log, Func<ProcessStartInfo, bool> launcher)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(launcher);
        if (!TryValidate(url, out var uri, out var why))
        {
            log.Warning($"Refused to open web address '{Printable(url)}': {why}.");
            return false;
        }
        var psi = StartInfoFor(uri);
        try
        {
            if (launcher(psi)) return true;
            log.Warning($"Could not open web address {uri.AbsoluteUri}: the system opener did not start.");
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            log.Warning($"Could not open web address {uri.AbsoluteUri}: {ex.Message}");
        }
        return false;
    }

    /// <summary>True for an absolute http or https address with a host and no whitespace or control characters.</summary>
    public static bool TryValidate(string? url, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrEmpty(url)) { reason = "it is empty"; return false; }
        if (url.Length > MaxLength) { reason = $"it is longer than {MaxLength} characters"; return false; }
        foreach (var ch in url)
        {
            if (char.IsWhiteSpace(ch) || char.IsControl(ch)) { reason = "it contains whitespace or control characters"; return false; }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed) || parsed.IsFile || parsed.IsUnc)
        {
            reason = "it is not an absolute web address";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"only http and https addresses are opened, not {parsed.Scheme}:";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host)) { reason = "it has no host"; return false; }
        uri = parsed;
        reason = "";
        return true;
    }

    /// <summary>The opener of this platform with the address as its one argument.</summary>
    public static ProcessStartInfo StartInfoFor(Uri uri)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        return psi;
    }

    private static bool LaunchProcess(ProcessStartInfo psi)
    {
        using var process = Process.Start(psi);
        return process is not null;
    }

    private static string Printable(string? s)
    {
        if (s is null) return "";
        var chars = s.Length > 200 ? s[..200].ToCharArray() : s.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
