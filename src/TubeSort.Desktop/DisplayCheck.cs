using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Net;
using TubeSort.Platform.UI;

namespace TubeSort.Desktop;

/// <summary>
/// Finds out, before any window code is loaded, whether a window can be opened at all. On Linux the
/// window library crashes the process when there is no display, and waits for ever on a server that
/// takes the connection but never answers, so this asks first: is DISPLAY (or WAYLAND_DISPLAY) set, is
/// DISPLAY a display name, and does the X server it names answer the start of a connection in time.
/// </summary>
public static class DisplayCheck
{
    public const string Advice = "run it on a desktop, or use --headless";

    /// <summary>
    /// The window library bundled with Raylib-cs 7.0.2 opens windows through X11 only (its GLFW has no
    /// Wayland back end), so a Wayland session needs XWayland and DISPLAY. Set this when that changes.
    /// </summary>
    public static readonly bool WindowLibraryDrawsOnWayland = false;

    /// <summary>How long the X server has to take the connection, and then to answer it: together a few seconds at most.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(1.5), AnswerTimeout = TimeSpan.FromSeconds(1.5);

    /// <summary>The time limits of one check: <see cref="ConnectTimeout"/> and <see cref="AnswerTimeout"/> unless a test sets its own.</summary>
    public readonly record struct Limits(TimeSpan Connect, TimeSpan Answer)
    {
        public static Limits Default => new(ConnectTimeout, AnswerTimeout);
    }

    private static Task<string?>? _early;

    /// <summary>
    /// Starts the check on a worker thread, so it runs while the game gets ready (its sockets' first use
    /// costs some 30 ms, and the X server then has its moment to answer); <see cref="Answer"/> collects it.
    /// </summary>
    public static void StartEarly() => _early ??= Task.Run(() => Problem(Environment.GetEnvironmentVariable));

    /// <summary>The answer of the check started early, or of one made now.</summary>
    public static string? Answer() => _early is { } early ? early.GetAwaiter().GetResult() : Problem(Environment.GetEnvironmentVariable);

    /// <summary>Why no window can be opened, or null when one can (or when it cannot be told).</summary>
    /// <param name="connectUnix">Whether the X server at a socket path answers (tests); by default the path is probed.</param>
    /// <param name="connectTcp">Whether the X server at a host and port answers (tests); by default it is probed.</param>
    /// <param name="limits">How long the server has to take the connection and to answer (by default <see cref="Limits.Default"/>).</param>
    public static string? Problem(Func<string, string?> variable, Func<string, bool>? connectUnix = null, Func<string, int, bool>? connectTcp = null, Limits? limits = null)
    {
        var within = limits ?? Limits.Default;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = NonEmpty(variable("DISPLAY"));
        string? wayland = NonEmpty(variable("WAYLAND_DISPLAY"));
        if (display == null && wayland == null) return $"there is no display to open the window on (neither DISPLAY nor WAYLAND_DISPLAY is set); {Advice}";
        if (display == null)
        {
            if (WindowLibraryDrawsOnWayland) return null;
            return $"there is no display to open the window on (WAYLAND_DISPLAY is set but DISPLAY is not, and the window is drawn through X11: start XWayland or set DISPLAY); {Advice}";
        }
        if (Parse(display) is not { } target)
            return $"there is no display to open the window on (DISPLAY={display} is not a display name such as :0, unix:0, host:0.0 or a socket path); {Advice}";
        var deadline = Stopwatch.StartNew();
        bool answered = target.Kind switch
        {
            XTargetKind.SocketPath => Ask(target.Paths, connectUnix, deadline, within),
            XTargetKind.Local => Ask(target.Paths, connectUnix, deadline, within),
            _ => connectTcp != null ? connectTcp(target.Host, target.Port) : XProbe.Tcp(target.Host, target.Port, deadline, within) == XAnswer.Answers,
        };
        if (answered || (wayland != null && WindowLibraryDrawsOnWayland)) return null;
        return $"there is no display to open the window on (the X server at DISPLAY={display} does not answer); {Advice}";
    }

    // the socket paths in order; a server that took the connection and said nothing is not asked again elsewhere
    private static bool Ask(IReadOnlyList<string> paths, Func<string, bool>? connect, Stopwatch deadline, Limits within)
    {
        foreach (var path in paths)
        {
            if (connect != null) { if (connect(path)) return true; continue; }
            switch (XProbe.Unix(path, deadline, within))
            {
                case XAnswer.Answers: return true;
                case XAnswer.Silent: return false;
            }
        }
        return false;
    }

    /// <summary>Reads "[host]:display[.screen]" as a host and a display number; the host may be empty, "unix", a name or an address.</summary>
    public static bool TryParse(string display, out string host, out int number)
    {
        host = "";
        number = 0;
        if (Parse(display) is not { Kind: not XTargetKind.SocketPath } t) return false;
        host = t.Name;
        number = t.Number;
        return true;
    }

    /// <summary>
    /// The X server a DISPLAY value names, read as the X library reads it: a socket path
    /// ("/path/to/socket[.screen]", as some systems set), or "[protocol/][host]:display[.screen]" where the
    /// protocol is tcp, inet, inet6 or unix, an empty host or "unix" is this machine's socket, and any other
    /// host is reached on TCP port 6000 + display. Null when it is none of these.
    /// </summary>
    public static XTarget? Parse(string display)
    {
        if (display.StartsWith('/'))
        {
            // the socket file's own name may hold a colon (".../org.xquartz:0"); a screen number may follow
            var paths = new List<string> { display };
            int dot = display.LastIndexOf('.');
            if (dot > display.LastIndexOf('/') && Digits(display[(dot + 1)..])) paths.Add(display[..dot]);
            return new XTarget(XTargetKind.SocketPath, display, "", 0, 0, paths);
        }
        string? protocol = null;
        var rest = display;
        int slash = rest.LastIndexOf('/');
        if (slash >= 0)
        {
            protocol = rest[..slash];
            rest = rest[(slash + 1)..];
            if (protocol is not ("tcp" or "inet" or "inet6" or "unix")) return null;
        }
        int colon = rest.LastIndexOf(':');
        if (colon < 0) return null;
        string name = rest[..colon];
        if (name.EndsWith(':')) return null; // "host::0" is DECnet, which the X library does not speak
        var numbers = rest[(colon + 1)..];
        int screenDot = numbers.IndexOf('.');
        var displayPart = screenDot < 0 ? numbers : numbers[..screenDot];
        if (!Digits(displayPart) || (screenDot >= 0 && !Digits(numbers[(screenDot + 1)..]))) return null;
        if (!int.TryParse(displayPart, NumberStyles.None, CultureInfo.InvariantCulture, out int number)) return null;
        bool local = protocol == "unix" || (protocol == null && name is "" or "unix");
        if (local)
        {
            var file = "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);
            return new XTarget(XTargetKind.Local, name, "", 0, number, new[] { file, "\0" + file });
        }
        if (number > 65535 - 6000) return null; // no TCP port for it
        var host = name is "" ? "localhost" : name.StartsWith('[') && name.EndsWith(']') ? name[1..^1] : name;
        return new XTarget(XTargetKind.Tcp, name, host, 6000 + number, number, Array.Empty<string>());
    }

    private static bool Digits(string s) => s.Length > 0 && s.All(char.IsAsciiDigit);

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}

public enum XTargetKind { SocketPath, Local, Tcp }

/// <summary>Where an X server is: socket paths to try in order (a path, or this machine's display), or a host and TCP port.</summary>
/// <param name="Name">The host as written in DISPLAY (or the path).</param>
public sealed record XTarget(XTargetKind Kind, string Name, string Host, int Port, int Number, IReadOnlyList<string> Paths);

public enum XAnswer { NoServer, Silent, Answers }

/// <summary>
/// Asks an X server whether it is there: connects, sends the first bytes of the X11 connection set-up
/// (byte order, protocol 11.0, no authorisation) and waits for the first byte of its reply, which is
/// "failed", "success" or "authenticate". Any of them means a server that answers; the window library
/// then makes its own connection. Every step has a time limit.
/// </summary>
public static class XProbe
{
    private static readonly byte[] SetupRequest = { (byte)'l', 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0 };

    public static XAnswer Unix(string path, Stopwatch? deadline = null, DisplayCheck.Limits? limits = null)
    {
        if (!path.StartsWith('\0') && !File.Exists(path)) return XAnswer.NoServer;
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            return Ask(s, new UnixDomainSocketEndPoint(path), deadline ?? Stopwatch.StartNew(), limits ?? DisplayCheck.Limits.Default);
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException or NotSupportedException) { return XAnswer.NoServer; }
    }

    public static XAnswer Tcp(string host, int port, Stopwatch? deadline = null, DisplayCheck.Limits? limits = null)
    {
        deadline ??= Stopwatch.StartNew();
        var within = limits ?? DisplayCheck.Limits.Default;
        try
        {
            var lookup = Dns.GetHostAddressesAsync(host);
            if (!lookup.Wait(Remaining(deadline, within.Connect))) return XAnswer.NoServer;
            // each address in turn (a name may have an IPv6 and an IPv4 address, and the server listen on one)
            foreach (var address in lookup.Result)
            {
                using var s = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
                var answer = Ask(s, new IPEndPoint(address, port), deadline, within);
                if (answer != XAnswer.NoServer) return answer;
            }
            return XAnswer.NoServer;
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException or AggregateException) { return XAnswer.NoServer; }
    }

    private static XAnswer Ask(Socket s, EndPoint at, Stopwatch deadline, DisplayCheck.Limits within)
    {
        try
        {
            // a connect without the task machinery (its first use costs some 30 ms): started, then waited on
            s.Blocking = false;
            try { s.Connect(at); }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.InProgress or SocketError.TryAgain) { }
            if (!s.Poll(Remaining(deadline, within.Connect), SelectMode.SelectWrite)) return XAnswer.Silent; // taken by nobody in time
            if (s.GetSocketOption(SocketOptionLevel.Socket, SocketOptionName.Error) is int error && error != 0) return XAnswer.NoServer;
            s.Blocking = true;
            s.SendTimeout = 1000;
            s.Send(SetupRequest);
            var reply = new byte[1];
            s.ReceiveTimeout = (int)Math.Max(1, Remaining(deadline, within.Connect + within.Answer).TotalMilliseconds);
            int n = s.Receive(reply);
            return n == 1 && reply[0] <= 2 ? XAnswer.Answers : XAnswer.Silent;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut) { return XAnswer.Silent; }
        catch (Exception e) when (e is SocketException or IOException or AggregateException or ObjectDisposedException) { return XAnswer.NoServer; }
    }

    private static TimeSpan Remaining(Stopwatch since, TimeSpan budget)
    {
        var left = budget - since.Elapsed;
        return left > TimeSpan.Zero ? left : TimeSpan.FromMilliseconds(1);
    }
}
