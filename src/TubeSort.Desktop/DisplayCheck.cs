using System.Net.Sockets;

namespace TubeSort.Desktop;

/// <summary>
/// Finds out, before any window code is loaded, whether a window can be opened at all. On Linux the
/// window library crashes the process when there is no display, so this asks first: is there a
/// DISPLAY or WAYLAND_DISPLAY, and does the X server named by DISPLAY take a connection.
/// </summary>
public static class DisplayCheck
{
    public const string Advice = "run it on a desktop, or use --headless";

    /// <summary>
    /// The window library bundled with Raylib-cs 7.0.2 opens windows through X11 only (its GLFW has no
    /// Wayland back end), so a Wayland session needs XWayland and DISPLAY. Set this when that changes.
    /// </summary>
    public static readonly bool WindowLibraryDrawsOnWayland = false;

    /// <summary>Why no window can be opened, or null when one can (or when it cannot be told).</summary>
    public static string? Problem(Func<string, string?> variable, Func<string, bool>? connectUnix = null, Func<string, int, bool>? connectTcp = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        connectUnix ??= ConnectUnix;
        connectTcp ??= ConnectTcp;
        string? display = NonEmpty(variable("DISPLAY"));
        string? wayland = NonEmpty(variable("WAYLAND_DISPLAY"));
        if (display == null && wayland == null) return $"there is no display to open the window on (neither DISPLAY nor WAYLAND_DISPLAY is set); {Advice}";
        if (display == null)
        {
            if (WindowLibraryDrawsOnWayland) return null;
            return $"there is no display to open the window on (WAYLAND_DISPLAY is set but DISPLAY is not, and the window is drawn through X11: start XWayland or set DISPLAY); {Advice}";
        }
        if (!TryParse(display, out var host, out int number)) return null; // a form we do not know: let the library try
        bool local = host is "" or "unix";
        bool reached = local
            ? connectUnix($"/tmp/.X11-unix/X{number}") || connectUnix($"\0/tmp/.X11-unix/X{number}")
            : connectTcp(host, 6000 + number);
        if (reached || (wayland != null && WindowLibraryDrawsOnWayland)) return null;
        return $"there is no display to open the window on (the X server at DISPLAY={display} does not answer); {Advice}";
    }

    /// <summary>Reads "[host]:display[.screen]"; the host may be empty, "unix", a name or an address.</summary>
    public static bool TryParse(string display, out string host, out int number)
    {
        host = "";
        number = 0;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        if (host.StartsWith('/')) return false; // a socket path (as some systems use): not ours to check
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return rest.Length is > 0 and <= 5 && rest.All(char.IsAsciiDigit) && int.TryParse(rest, out number);
    }

    private static bool ConnectUnix(string path)
    {
        if (!path.StartsWith('\0') && !File.Exists(path)) return false;
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException or NotSupportedException) { return false; }
    }

    private static bool ConnectTcp(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, port).Wait(TimeSpan.FromSeconds(3)) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or IOException or ArgumentException) { return false; }
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
