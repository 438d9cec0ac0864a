using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pawtrail.Engine.Services;
using Raylib_cs;

namespace Pawtrail.Engine.RaylibBackend;

/// <summary>
/// Keeps the native libraries' own console output out of the player's terminal: raylib's lines go into
/// the game's log, and ALSA's (which fill a screen on a machine without a sound card, before raylib has
/// even said that it found none) are dropped. One process, one raylib: the routing is process-wide.
/// </summary>
internal static unsafe class NativeLogs
{
    private static DebugLog? _log;
    private static List<(LogLevel Level, string Text)>? _held;
    private static bool _raylibRouted;
    private static bool _alsaSilenced;

    /// <summary>From now on raylib's lines (those its trace level lets through) go to <paramref name="log"/>.</summary>
    public static void RouteRaylibTo(DebugLog log)
    {
        _log = log;
        if (_raylibRouted) return;
        _raylibRouted = true;
        Raylib.SetTraceLogCallback(&OnRaylibLine);
    }

    /// <summary>Raylib's lines are held (<see cref="Hold"/>) until a log is given by <see cref="RouteRaylibTo"/>.</summary>
    public static void RouteRaylibLater()
    {
        Hold();
        if (_raylibRouted) return;
        _raylibRouted = true;
        Raylib.SetTraceLogCallback(&OnRaylibLine);
    }

    /// <summary>
    /// Holds raylib's lines back instead of logging them, until <see cref="Release"/>: while the sound
    /// card is opened, raylib's own complaint is said better by the game's one line.
    /// </summary>
    public static void Hold() => _held ??= [];

    /// <summary>Ends <see cref="Hold"/>: logs what was held, or drops it.</summary>
    public static void Release(bool log)
    {
        var held = _held;
        _held = null;
        if (!log || held is null || _log is null) return;
        foreach (var (level, text) in held) _log.Write(level, text);
    }

    /// <summary>Sends ALSA's error lines nowhere. Does nothing where there is no ALSA.</summary>
    public static void SilenceAlsa()
    {
        if (_alsaSilenced || !OperatingSystem.IsLinux()) return;
        _alsaSilenced = true;
        // The same library the sound backend loads later by this name; never unloaded, as it keeps our handler.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setError))
            ((delegate* unmanaged[Cdecl]<nint, int>)setError)((nint)(delegate* unmanaged[Cdecl]<void>)&Ignore);
        // Newer ALSA logs through a handler of its own as well.
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_log_set_handler", out var setLog))
            ((delegate* unmanaged[Cdecl]<nint, void>)setLog)((nint)(delegate* unmanaged[Cdecl]<void>)&Ignore);
    }

    // ALSA calls its handlers with a format and variable arguments; a handler that reads none of them is safe to hand it.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore() { }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var line = "raylib: " + Logging.GetLogMessage((nint)text, (nint)args);
            var ours = (TraceLogLevel)level switch
            {
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                TraceLogLevel.Warning => LogLevel.Warning,
                _ => LogLevel.Info,
            };
            if (_held is { } held) held.Add((ours, line));
            else _log?.Write(ours, line);
        }
        catch (Exception)
        {
            // Nothing may be thrown back into native code; a lost raylib line is the lesser harm.
        }
    }
}
