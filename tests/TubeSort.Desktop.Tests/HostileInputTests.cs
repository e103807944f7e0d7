/*
 * Gives WindowSettings, ScreenshotTarget and DisplayCheck input that could block them or that they
 * cannot use, and checks that they come back in time with a default or a clear message. Calls that
 * might hang go through SpecialFiles.WithinSeconds, which limits them to 10 seconds. The display
 * tests pass the environment as a function built by Env. Where a server is needed, Serve starts a
 * Listener on a socket path, a local display or a TCP port and returns the matching DISPLAY value;
 * the caller disposes the listener.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Net;
using TubeSort.Harness;
using TubeSort.Platform.UI;

namespace TubeSort.Desktop.Tests;

/// <summary>What the executable reads before a window opens: window.json, the --screenshot path, DISPLAY.</summary>
public class HostileInputTests
{
    [Theory]
    [InlineData("fifo")]
    [InlineData("link-to-fifo")]
    [InlineData("link-to-dev-zero")]
    [InlineData("sparse-3GB")]
    [InlineData("list")]
    public void A_window_file_that_cannot_be_one_gives_the_default_window_and_is_set_aside(string kind)
    {
        using var dir = new TempDir();
        SpecialFiles.Make(kind, WindowSettings.PathIn(dir.Path));
        string? problem = null;
        // A FIFO with no writer blocks its reader and /dev/zero has no end, so a plain read would
        // never return. The time limit turns such a hang into a failure.
        var s = SpecialFiles.WithinSeconds(10, () => WindowSettings.Load(dir.Path, out problem), "reading a " + kind + " as window.json");
        Assert.Equal(WindowSettings.Default, s);
        Assert.Contains("window.json is damaged", problem);
        Assert.Contains("moved it to", problem);
        // The bad entry is renamed rather than deleted. That frees the name window.json, so the
        // Save below can write a proper file and Load can read the same 800 by 600 back.
        Assert.Single(Directory.GetFileSystemEntries(dir.Path, "window.json.corrupt-*"));
        Assert.Null(new WindowSettings(800, 600, false).Save(dir.Path));
        Assert.Equal(new WindowSettings(800, 600, false), WindowSettings.Load(dir.Path, out _));
    }

    [Fact]
    public void A_run_that_writes_nothing_leaves_a_damaged_window_file_where_it_is()
    {
        using var dir = new TempDir();
        File.WriteAllText(WindowSettings.PathIn(dir.Path), "[]");
        // The text [] is valid JSON but not a window description. With setAside false the default
        // and the message are the same as before, yet the folder must still hold just the original
        // file.
        Assert.Equal(WindowSettings.Default, WindowSettings.Load(dir.Path, out var problem, setAside: false));
        Assert.Contains("is damaged", problem);
        Assert.Equal(new[] { "window.json" }, Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_screenshot_path_that_is_a_fifo_a_device_or_a_link_to_one_is_refused_without_waiting()
    {
        using var dir = new TempDir();
        var fifo = Path.Combine(dir.Path, "pipe.png");
        SpecialFiles.Fifo(fifo);
        var toDevice = Path.Combine(dir.Path, "null.png");
        SpecialFiles.Link(toDevice, "/dev/null");
        // Opening a FIFO for writing waits until someone reads from it, hence the time limit on
        // this check.
        Assert.Contains("is not a regular file", SpecialFiles.WithinSeconds(10, () => ScreenshotTarget.Problem(fifo), "checking a FIFO"));
        Assert.Contains("it leads to /dev/null, among the system's devices", ScreenshotTarget.Problem(toDevice));
        // Nothing is created at these two paths, so the refusal comes from their place under /dev
        // and not from the type of an existing file.
        Assert.Contains("among the system's devices", ScreenshotTarget.Problem("/dev/shm/tubesort-shot.png"));
        Assert.Contains("among the system's devices", ScreenshotTarget.Problem("/dev/tubesort.png"));
        var link = Path.Combine(dir.Path, "link.png");
        SpecialFiles.Link(link, Path.Combine(dir.Path, "elsewhere.png")); // a link to nothing yet: the picture takes its place
        Assert.Null(ScreenshotTarget.Problem(link));
    }

    /// <summary>
    /// Answers for DISPLAY alone and gives null for other names, so the display of the machine
    /// running the tests plays no part.
    /// </summary>
    private static Func<string, string?> Env(string? display) => name => name == "DISPLAY" ? display : null;

    /// <summary>
    /// The last row has a well-formed host and number, but TCP displays use port 6000 plus the
    /// number, and 76000 is above the highest port, 65535.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData(":abc")]
    [InlineData("host:display.screen")]
    [InlineData(":1.x")]
    [InlineData("foo/:0")]
    [InlineData("host::0")]
    [InlineData("localhost:70000")]
    public void A_display_value_that_names_no_display_is_said_before_the_window_library_sees_it(string display)
    {
        var problem = DisplayCheck.Problem(Env(display));
        Assert.Equal($"there is no display to open the window on (DISPLAY={display} is not a display name such as :0, unix:0, host:0.0 or a socket path); {DisplayCheck.Advice}", problem);
    }

    /// <summary>
    /// These names are well formed, so they pass the parser and fail when the connection is tried.
    /// A number as high as 999999 is accepted here because a local display is a socket name and
    /// needs no port.
    /// </summary>
    [Theory]
    [InlineData(":999999")]
    [InlineData("unix:999998.0")]
    [InlineData("/no/socket:0")]
    [InlineData("/no/socket.0")]
    public void A_display_with_nothing_behind_it_does_not_answer(string display) =>
        Assert.Contains($"the X server at DISPLAY={display} does not answer", DisplayCheck.Problem(Env(display)));

    /// <summary>
    /// The port is 6000 plus the display number, so host:4.0 gives 6004 and the screen number after
    /// the dot has no part in it. The brackets around an IPv6 address are dropped. Local displays
    /// and socket paths carry an empty host and port 0.
    /// </summary>
    [Theory]
    [InlineData("host:4.0", XTargetKind.Tcp, "host", 6004)]
    [InlineData("tcp/localhost:2", XTargetKind.Tcp, "localhost", 6002)]
    [InlineData("[::1]:3", XTargetKind.Tcp, "::1", 6003)]
    [InlineData("unix/:7", XTargetKind.Local, "", 0)]
    [InlineData(":12.1", XTargetKind.Local, "", 0)]
    [InlineData("/private/tmp/launch-x/org.xquartz:0", XTargetKind.SocketPath, "", 0)]
    public void Every_form_of_display_name_is_read_as_the_x_library_reads_it(string display, XTargetKind kind, string host, int port)
    {
        var t = DisplayCheck.Parse(display);
        Assert.NotNull(t);
        Assert.Equal((kind, host, port), (t!.Kind, t.Host, t.Port));
        // The whole text, ":0" included, is the first path to try, because a socket file's own
        // name can end that way.
        if (kind == XTargetKind.SocketPath) Assert.Equal(display, t.Paths[0]);
    }

    /// <summary>A server that takes connections; it never answers, or answers the way an X server does.</summary>
    private sealed class Listener : IDisposable
    {
        private readonly Socket _socket;
        /// <summary>
        /// Accepted connections are kept here, so they stay open until Dispose. A closed connection
        /// would tell the client something, and the silent server must tell it nothing. The accept
        /// loop and the test use the list from different threads, so it is locked.
        /// </summary>
        private readonly List<Socket> _taken = new();
        private readonly CancellationTokenSource _stop = new();

        public Listener(EndPoint at, bool answers)
        {
            // Unix domain sockets take no protocol, while an IP stream socket is opened as TCP.
            _socket = new Socket(at.AddressFamily, SocketType.Stream, at is UnixDomainSocketEndPoint ? ProtocolType.Unspecified : ProtocolType.Tcp);
            _socket.Bind(at);
            // Listening starts before the constructor returns, so a client can connect at once,
            // even if the accept loop is not running yet.
            _socket.Listen(8);
            // Nobody awaits this loop. It ends when AcceptAsync throws, which happens on
            // cancellation or when the socket is disposed.
            _ = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    Socket c;
                    try { c = await _socket.AcceptAsync(_stop.Token); } catch (Exception) { return; }
                    lock (_taken) _taken.Add(c);
                    // The silent server goes straight back to accepting and leaves the client
                    // waiting for its reply.
                    if (!answers) continue;
                    var request = new byte[12];
                    int got = 0;
                    // The fixed part of an X connection request is 12 bytes and may arrive in
                    // pieces: after reads of 5 and 7 bytes, got goes from 5 to 12 and the loop
                    // ends. A read of 0 means that the client has closed.
                    while (got < 12) { int n = await c.ReceiveAsync(request.AsMemory(got)); if (n == 0) break; got += n; }
                    await c.SendAsync(new byte[] { 1, 0, 11, 0, 0, 0, 0, 0 }); // "success", protocol 11.0
                }
            });
        }

        public int Taken { get { lock (_taken) return _taken.Count; } }

        public void Dispose()
        {
            // Cancelling first stops the accept loop; after that the listening socket and the
            // connections it took can be closed.
            _stop.Cancel();
            _socket.Dispose();
            lock (_taken) foreach (var c in _taken) c.Dispose();
        }
    }

    /// <summary>
    /// Starts at a random number from 300 to 599 and counts up, which keeps clear of the low
    /// numbers real displays use. A number is taken when TCP port 6000 plus it can be bound and no
    /// socket file of that number exists, so it suits both the local and the TCP server.
    /// </summary>
    private static int FreeDisplayNumber()
    {
        for (int n = 300 + Random.Shared.Next(300); ; n++)
        {
            try { using var probe = new TcpListener(IPAddress.Loopback, 6000 + n); probe.Start(); probe.Stop(); }
            catch (SocketException) { continue; }
            if (!File.Exists($"/tmp/.X11-unix/X{n}")) return n;
        }
    }

    /// <summary>
    /// These names select the branch in Serve; "tcp" is matched by its default branch, so a
    /// misspelt name would also get a TCP server.
    /// </summary>
    public static TheoryData<string> Servers => new() { "socket path", "this machine's display", "tcp" };

    private static (Listener Server, string Display) Serve(string where, bool answers, TempDir dir)
    {
        int n = FreeDisplayNumber();
        return where switch
        {
            "socket path" => (new Listener(new UnixDomainSocketEndPoint(Path.Combine(dir.Path, "X0")), answers), Path.Combine(dir.Path, "X0")),
            // the abstract name the X library tries after the socket file (no file to make in /tmp/.X11-unix)
            "this machine's display" => (new Listener(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{n}"), answers), $":{n}"),
            _ => (new Listener(new IPEndPoint(IPAddress.Loopback, 6000 + n), answers), $"127.0.0.1:{n}.0"),
        };
    }

    [Theory]
    [MemberData(nameof(Servers))]
    public void A_server_that_takes_the_connection_and_never_answers_is_given_up_on_within_seconds(string where)
    {
        using var dir = new TempDir();
        var (server, display) = Serve(where, answers: false, dir);
        using (server)
        {
            // limits of a fraction of a second, so the wait is short; the game's own are checked below
            var limits = new DisplayCheck.Limits(TimeSpan.FromSeconds(0.25), TimeSpan.FromSeconds(0.25));
            var clock = Stopwatch.StartNew();
            // Running out of time yields a message, not an exception. It is the same message as
            // for a display with nothing behind it.
            var problem = SpecialFiles.WithinSeconds(10, () => DisplayCheck.Problem(Env(display), limits: limits), "asking a silent server");
            Assert.Equal($"there is no display to open the window on (the X server at DISPLAY={display} does not answer); {DisplayCheck.Advice}", problem);
            // Since the message does not tell a silent server from an absent one, this count shows
            // that the connection really was made.
            Assert.True(server.Taken >= 1, "the server was never reached");
            // The lower bound, just under one limit of 0.25 s, shows that the check did wait. The
            // upper one is 0.25 + 0.25 + 2 = 2.5 s, the 2 being slack for a slow machine.
            Assert.InRange(clock.Elapsed.TotalSeconds, 0.2, (limits.Connect + limits.Answer).TotalSeconds + 2);
        }
    }

    [Fact]
    public void The_game_gives_a_silent_server_a_few_seconds_in_all()
    {
        using var dir = new TempDir();
        var (server, display) = Serve("socket path", answers: false, dir);
        using (server)
        {
            var clock = Stopwatch.StartNew();
            // No limits are passed, so the built-in ConnectTimeout and AnswerTimeout apply.
            // Together they have to stay under the 10 seconds allowed here.
            Assert.NotNull(SpecialFiles.WithinSeconds(10, () => DisplayCheck.Problem(Env(display)), "asking a silent server"));
            Assert.InRange(clock.Elapsed.TotalSeconds, DisplayCheck.ConnectTimeout.TotalSeconds, (DisplayCheck.ConnectTimeout + DisplayCheck.AnswerTimeout).TotalSeconds + 2);
        }
    }

    [Theory]
    [MemberData(nameof(Servers))]
    public void A_server_that_answers_the_connection_set_up_lets_the_window_open(string where)
    {
        using var dir = new TempDir();
        var (server, display) = Serve(where, answers: true, dir);
        // Null means that no problem was found: the 8-byte reply from the listener is enough.
        using (server) Assert.Null(DisplayCheck.Problem(Env(display)));
    }
}
