using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Volley.Desktop;

/// <summary>
/// Tells whether a window can be opened at all. When the native windowing library finds no display
/// it leaves the drawing layer half set up and the process crashes in the first window call, so
/// the program asks before that: not only whether a display is named, but whether it answers.
/// <para>
/// An X display (<c>DISPLAY</c>, <c>[host]:number[.screen]</c>) is first reached as a socket: the
/// local one at <c>/tmp/.X11-unix/X&lt;number&gt;</c> (or its abstract twin), a remote or forwarded
/// one at TCP port 6000 + number, with a short timeout, so a dead server or a stale ssh forward is
/// found without waiting. Then the X library itself opens and closes a connection, which also
/// catches a server that refuses this client. A Wayland display (<c>WAYLAND_DISPLAY</c> alone) is
/// a socket under <c>XDG_RUNTIME_DIR</c>; the windowing library shipped with the game speaks X11
/// only, so even a live Wayland display needs an X server beside it (XWayland).
/// </para>
/// Never throws; every probe is a connection attempt that is closed again.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "no display: run under xvfb-run";

    /// <summary>How long a remote X display may take to accept the connection.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(3);

    private const int X11TcpBasePort = 6000;
    private const string X11SocketFolder = "/tmp/.X11-unix";
    private const string X11Library = "libX11.so.6";

    /// <summary>
    /// Null when a window can be opened; otherwise the one line that tells why not:
    /// <see cref="NoDisplayMessage"/> when none is named, "cannot open display NAME (reason)" when the
    /// named one does not answer.
    /// </summary>
    public static string? Problem(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        var x11 = environment("DISPLAY");
        if (!string.IsNullOrWhiteSpace(x11))
            return Unopenable(x11, ProbeX11(x11));
        var wayland = environment("WAYLAND_DISPLAY");
        if (!string.IsNullOrWhiteSpace(wayland))
            return Unopenable(wayland, ProbeWayland(wayland, environment("XDG_RUNTIME_DIR")));
        return NoDisplayMessage;
    }

    /// <summary>Where an X display name leads: a local socket, a TCP address, or why the name is not understood.</summary>
    internal readonly record struct X11Address(string? SocketPath, string? Host, int Port, string? Fault);

    /// <summary>Reads <c>[protocol/][host]:number[.screen]</c>.</summary>
    internal static X11Address ParseX11(string display)
    {
        var name = display.Trim();
        string protocol = "";
        int slash = name.IndexOf('/', StringComparison.Ordinal);
        // A leading slash is a socket path (some systems name displays so); the X library handles those.
        if (slash == 0)
            return new X11Address(null, null, 0, null);
        if (slash > 0)
        {
            protocol = name[..slash];
            name = name[(slash + 1)..];
        }
        int colon = name.LastIndexOf(':');
        if (colon < 0)
            return new X11Address(null, null, 0, "not of the form [host]:number");
        var host = name[..colon];
        var rest = name[(colon + 1)..];
        int dot = rest.IndexOf('.', StringComparison.Ordinal);
        var numberText = dot >= 0 ? rest[..dot] : rest;
        if (!int.TryParse(numberText, NumberStyles.None, CultureInfo.InvariantCulture, out int number)
            || number > ushort.MaxValue - X11TcpBasePort)
            return new X11Address(null, null, 0, "not of the form [host]:number");
        if (host.StartsWith('[') && host.EndsWith(']'))
            host = host[1..^1];
        bool local = protocol is "unix" or "local" || (protocol.Length == 0 && host is "" or "unix");
        if (local)
            return new X11Address($"{X11SocketFolder}/X{number}", null, 0, null);
        return new X11Address(null, host, X11TcpBasePort + number, null);
    }

    private static string? Unopenable(string name, string? reason) =>
        reason == null ? null : $"cannot open display {name} ({reason})";

    private static string? ProbeX11(string display)
    {
        var address = ParseX11(display);
        if (address.Fault != null)
            return address.Fault;
        string? unreachable = address.SocketPath != null
            ? ProbeLocalX11(address.SocketPath)
            : address.Host != null ? ProbeTcp(address.Host, address.Port) : null;
        return unreachable ?? ProbeWithXlib(display);
    }

    private static string? ProbeLocalX11(string path)
    {
        // Linux X servers also listen on an abstract socket of the same name, which works where
        // /tmp is private to a sandbox.
        if (OperatingSystem.IsLinux() && CanConnect("\0" + path))
            return null;
        return CanConnect(path) ? null : $"nothing answers at {path}";
    }

    private static string? ProbeWayland(string display, string? runtimeDir)
    {
        string path;
        if (Path.IsPathRooted(display))
        {
            path = display;
        }
        else
        {
            if (string.IsNullOrWhiteSpace(runtimeDir))
                return "XDG_RUNTIME_DIR is not set, so its socket cannot be found";
            path = Path.Combine(runtimeDir, display);
        }
        if (!CanConnect(path))
            return $"nothing answers at {path}";
        return "the window library needs an X display: set DISPLAY, e.g. to the compositor's XWayland";
    }

    private static bool CanConnect(string socketPath)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (Exception ex) when (ex is SocketException or ArgumentException or IOException or NotSupportedException)
        {
            return false;
        }
    }

    private static string? ProbeTcp(string host, int port)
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
            return $"{host} port {port.ToString(CultureInfo.InvariantCulture)} did not answer within {ConnectTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s";
        }
        catch (SocketException ex)
        {
            return $"{host} port {port.ToString(CultureInfo.InvariantCulture)}: {ex.Message}";
        }
    }

    // The same library the window layer loads, so its answer is the one the window would get.
    private static unsafe string? ProbeWithXlib(string display)
    {
        if (!NativeLibrary.TryLoad(X11Library, out var library))
            return $"{X11Library} cannot be loaded";
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
            return $"{X11Library} lacks XOpenDisplay";
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            var connection = ((delegate* unmanaged<nint, nint>)open)(name);
            if (connection == 0)
                return "the X server refused the connection";
            _ = ((delegate* unmanaged<nint, int>)close)(connection);
            return null;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }
}
