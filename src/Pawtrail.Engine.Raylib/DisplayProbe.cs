using System.Globalization;
using System.Net.Sockets;

namespace Pawtrail.Engine.RaylibBackend;

/// <summary>
/// Asks whether a display server answers before raylib is let near it: on Linux, GLFW given a DISPLAY
/// that no X server answers on does not fail, it brings the whole process down without a word. The
/// raylib this game ships with speaks X11 only, so a Wayland session needs its X server (Xwayland) too.
/// </summary>
public static class DisplayProbe
{
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(3);
    private const int X11TcpPort = 6000;

    /// <summary>
    /// Null when a window can be tried; otherwise why not, naming the variable and what was tried.
    /// Only Linux is asked: elsewhere the system's own window server is always there.
    /// </summary>
    public static string? WhyNoWindow() => OperatingSystem.IsLinux()
        ? WhyNoWindow(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"),
            Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"))
        : null;

    internal static string? WhyNoWindow(string? display, string? waylandDisplay, string? runtimeDir)
    {
        const string Advice = "; run with --headless, or under xvfb-run.";
        if (!string.IsNullOrEmpty(display))
        {
            var x = WhyNoXServer(display);
            return x is null ? null : $"could not open a window on DISPLAY={display}: {x}{Advice}";
        }
        if (string.IsNullOrEmpty(waylandDisplay))
            return "there is no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset)" + Advice;
        var wayland = WhyNoWaylandServer(waylandDisplay, runtimeDir)
            ?? "a Wayland server answers, but this game's window needs an X server (Xwayland), and DISPLAY is unset";
        return $"could not open a window on WAYLAND_DISPLAY={waylandDisplay}: {wayland}{Advice}";
    }

    /// <summary>
    /// Null when an X server answers where <paramref name="display"/> ([protocol/][host]:number[.screen])
    /// points: its local socket (abstract or in /tmp/.X11-unix), or TCP port 6000 + number on the host.
    /// </summary>
    internal static string? WhyNoXServer(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0) return "it is not of the form [host]:number";
        var hostPart = display[..colon];
        var numberPart = display[(colon + 1)..];
        var dot = numberPart.IndexOf('.');
        if (dot >= 0)
        {
            if (!IsDigits(numberPart[(dot + 1)..])) return $"the screen '{numberPart[(dot + 1)..]}' is not a number";
            numberPart = numberPart[..dot];
        }
        if (!IsDigits(numberPart) || !int.TryParse(numberPart, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number > 65535 - X11TcpPort)
            return $"the display number '{numberPart}' is not a number from 0 to {65535 - X11TcpPort}";

        var protocol = "";
        var slash = hostPart.IndexOf('/');
        if (slash >= 0)
        {
            protocol = hostPart[..slash];
            hostPart = hostPart[(slash + 1)..];
        }
        var tried = new List<string>();
        if (display.StartsWith('/'))
        {
            // A socket's own path (launchd and some sandboxes hand these out).
            var path = display[..colon];
            return TryUnix(path) ? WhyRefused(() => ConnectUnix(path), path, number) : $"nothing answers at the socket {path}";
        }
        var local = hostPart is "" or "unix" && protocol is "" or "unix";
        if (local)
        {
            var path = $"/tmp/.X11-unix/X{number}";
            // Linux's X servers listen on an abstract socket of that name as well as on the file.
            foreach (var name in new[] { "\0" + path, path })
                if (TryUnix(name)) return WhyRefused(() => ConnectUnix(name), path, number);
            tried.Add($"no X server at {path}");
            if (protocol == "unix" || hostPart == "unix") return string.Join("", tried);
        }
        // An empty host falls back to TCP on this machine, as Xlib does.
        var host = hostPart is "" or "unix" ? "localhost" : hostPart.Trim('[', ']');
        var port = X11TcpPort + number;
        var tcp = TryTcp(host, port);
        if (tcp is null) return WhyRefused(() => ConnectTcp(host, port), $"{host}:{port}", number);
        tried.Add($"{(tried.Count > 0 ? "nor" : "no X server")} on {host}:{port} ({tcp})");
        return string.Join(", ", tried);
    }

    /// <summary>
    /// Null unless the X server at <paramref name="where"/> turns the game away (an X server run by another
    /// user, a cookie not handed on by sudo), which Xlib would meet the same way. The server is greeted as
    /// Xlib greets it, with each MIT cookie the authority file holds for the display and with none; only
    /// when every greeting is refused outright is the window refused, so a doubt lets raylib try.
    /// </summary>
    private static string? WhyRefused(Func<Socket> connect, string where, int number)
    {
        var cookies = AuthorityCookies(number, out var otherProtocols);
        string? reason = null;
        foreach (var (name, data) in cookies.Append(([], [])))
        {
            var answer = Greet(connect, name, data);
            if (answer is null) return null;
            reason = answer;
        }
        if (otherProtocols) return null;
        return $"the X server at {where} refused the connection ({reason})";
    }

    /// <summary>Null when the server lets the game in (or its answer is not clear); otherwise the reason it gave.</summary>
    private static string? Greet(Func<Socket> connect, byte[] name, byte[] data)
    {
        try
        {
            using var socket = connect();
            socket.ReceiveTimeout = (int)ConnectTimeout.TotalMilliseconds;
            socket.SendTimeout = (int)ConnectTimeout.TotalMilliseconds;
            var request = new byte[12 + Pad4(name.Length) + Pad4(data.Length)];
            request[0] = (byte)'l'; // least significant byte first
            request[2] = 11; // protocol 11.0
            request[6] = (byte)name.Length;
            request[7] = (byte)(name.Length >> 8);
            request[8] = (byte)data.Length;
            request[9] = (byte)(data.Length >> 8);
            name.CopyTo(request, 12);
            data.CopyTo(request, 12 + Pad4(name.Length));
            socket.Send(request);
            var head = new byte[8];
            if (!ReceiveAll(socket, head)) return null;
            if (head[0] != 0) return null; // 1: in; 2: more authentication, which Xlib may well give
            var reason = new byte[head[1]];
            var text = ReceiveAll(socket, reason) ? System.Text.Encoding.ASCII.GetString(reason).Trim() : "";
            return text.Length > 0 ? text : "no reason given";
        }
        catch (Exception ex) when (ex is SocketException or IOException or ObjectDisposedException or OperationCanceledException)
        {
            return null;
        }
    }

    private static int Pad4(int n) => (n + 3) & ~3;

    private static bool ReceiveAll(Socket socket, byte[] buffer)
    {
        for (var got = 0; got < buffer.Length;)
        {
            var n = socket.Receive(buffer, got, buffer.Length - got, SocketFlags.None);
            if (n <= 0) return false;
            got += n;
        }
        return true;
    }

    /// <summary>
    /// The MIT-MAGIC-COOKIE-1 cookies the X authority file ($XAUTHORITY, or ~/.Xauthority) holds for
    /// display <paramref name="number"/>, whatever machine each names; <paramref name="otherProtocols"/>
    /// tells of entries of another kind, which this cannot judge.
    /// </summary>
    private static List<(byte[] Name, byte[] Data)> AuthorityCookies(int number, out bool otherProtocols)
    {
        otherProtocols = false;
        var cookies = new List<(byte[], byte[])>();
        var file = Environment.GetEnvironmentVariable("XAUTHORITY");
        if (string.IsNullOrEmpty(file))
        {
            var home = Environment.GetEnvironmentVariable("HOME");
            if (string.IsNullOrEmpty(home)) return cookies;
            file = Path.Combine(home, ".Xauthority");
        }
        byte[] bytes;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists || info.Length > 1 << 20) return cookies;
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return cookies;
        }
        var want = number.ToString(CultureInfo.InvariantCulture);
        // Each entry: a family (2 bytes), then address, display number, protocol name and data, each a
        // 2-byte length, most significant byte first, and its bytes.
        for (var at = 0; at + 2 <= bytes.Length;)
        {
            at += 2;
            if (!Field(out _) || !Field(out var display) || !Field(out var protocol) || !Field(out var data)) break;
            var forUs = display.Length == 0 || System.Text.Encoding.ASCII.GetString(display) == want;
            if (!forUs) continue;
            if (System.Text.Encoding.ASCII.GetString(protocol) == "MIT-MAGIC-COOKIE-1") cookies.Add((protocol, data));
            else otherProtocols = true;

            bool Field(out byte[] field)
            {
                field = [];
                if (at + 2 > bytes.Length) return false;
                var length = (bytes[at] << 8) | bytes[at + 1];
                at += 2;
                if (at + length > bytes.Length) return false;
                field = bytes[at..(at + length)];
                at += length;
                return true;
            }
        }
        return cookies;
    }

    private static Socket ConnectUnix(string path)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private static Socket ConnectTcp(string host, int port)
    {
        var client = new TcpClient();
        try
        {
            using var timeout = new CancellationTokenSource(ConnectTimeout);
            client.ConnectAsync(host, port, timeout.Token).AsTask().GetAwaiter().GetResult();
            return client.Client;
        }
        catch
        {
            client.Dispose();
            throw;
        }
    }

    /// <summary>Null when a Wayland server answers at <paramref name="name"/>'s socket (a path, or a name in XDG_RUNTIME_DIR).</summary>
    internal static string? WhyNoWaylandServer(string name, string? runtimeDir)
    {
        string path;
        if (name.StartsWith('/')) path = name;
        else if (string.IsNullOrEmpty(runtimeDir)) return "XDG_RUNTIME_DIR is unset, so there is no folder to find its socket in";
        else path = Path.Combine(runtimeDir, name);
        return TryUnix(path) ? null : $"no Wayland server at {path}";
    }

    private static bool IsDigits(string s) => s.Length > 0 && s.All(char.IsAsciiDigit);

    private static bool TryUnix(string path)
    {
        // The file's own name must fit the socket address (108 bytes on Linux).
        if (path.Length is 0 or > 100) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception ex) when (ex is SocketException or ArgumentException or IOException)
        {
            return false;
        }
    }

    /// <summary>Null when something accepts a connection at <paramref name="host"/>:<paramref name="port"/>; otherwise why not.</summary>
    private static string? TryTcp(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            using var timeout = new CancellationTokenSource(ConnectTimeout);
            client.ConnectAsync(host, port, timeout.Token).AsTask().GetAwaiter().GetResult();
            return null;
        }
        catch (OperationCanceledException)
        {
            return $"no answer within {ConnectTimeout.TotalSeconds:0} s";
        }
        catch (SocketException ex)
        {
            return ex.SocketErrorCode switch
            {
                SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain => "no such host",
                SocketError.ConnectionRefused => "refused",
                _ => ex.Message,
            };
        }
        catch (ArgumentException)
        {
            return "not a host name";
        }
    }
}
