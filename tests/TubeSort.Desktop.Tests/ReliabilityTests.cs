/*
 * Covers trouble around start-up and the frame loop: no usable display, no sound server, an
 * exception in a frame, and a screenshot path that cannot be used. The display and sound checks
 * take the environment as a function, and the display check can also take its socket probes, so
 * most cases need no real server, while a few open real sockets. The crash tests run the headless
 * host on a temporary folder with a component that throws, once guarded and once not. Screenshot
 * paths are checked both directly and through Program.Main.
 */
using System.Net.Sockets;
using System.Text.Json;
using TubeSort.Harness;
using TubeSort.Levels;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Desktop.Tests;

public class DisplayCheckTests
{
    /// <summary>
    /// Answers for the two display variables only; any other name reads as unset.
    /// </summary>
    private static Func<string, string?> Env(string? display, string? wayland = null) =>
        name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };

    [Theory]
    [InlineData(null, null, false, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData("", "  ", false, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(":99", null, false, "the X server at DISPLAY=:99 does not answer")]
    [InlineData("unix:3.0", null, false, "the X server at DISPLAY=unix:3.0 does not answer")]
    [InlineData(":0", null, true, null)]
    [InlineData(null, "wayland-0", false, "WAYLAND_DISPLAY is set but DISPLAY is not")] // the window is drawn through X11
    [InlineData(":99", "wayland-0", false, "the X server at DISPLAY=:99 does not answer")]
    [InlineData(":1", "wayland-0", true, null)] // XWayland
    [InlineData("weird", null, false, "DISPLAY=weird is not a display name")] // the window library would crash on it
    public void No_display_is_found_before_any_window_code_runs(string? display, string? wayland, bool serverAnswers, string? problem)
    {
        var tried = new List<string>();
        // Both fake probes give the same answer, so a row need not say whether its display is
        // reached by local socket or by TCP.
        var result = DisplayCheck.Problem(Env(display, wayland), path => { tried.Add(path); return serverAnswers; }, (_, _) => serverAnswers);
        if (problem == null) Assert.Null(result);
        else
        {
            Assert.Contains(problem, result);
            Assert.EndsWith(DisplayCheck.Advice, result);
        }
        // Display 99 maps to socket X99. The file path is tried first, then the same name with a
        // leading NUL, which is Linux's abstract socket namespace; both appear because the first
        // probe said no.
        if (display == ":99" && wayland == null) Assert.Equal(new[] { "/tmp/.X11-unix/X99", "\0/tmp/.X11-unix/X99" }, tried);
    }

    [Fact]
    public void A_remote_display_is_asked_on_its_tcp_port()
    {
        (string, int)? asked = null;
        // The local probe would say yes and the TCP probe says no, so the complaint can only come
        // from TCP. The port is 6000 plus the display number: 10 gives 6010, and the screen after
        // the dot is dropped.
        var result = DisplayCheck.Problem(Env("localhost:10.0"), _ => true, (h, p) => { asked = (h, p); return false; });
        Assert.Equal(("localhost", 6010), asked);
        Assert.Contains("DISPLAY=localhost:10.0 does not answer", result);
    }

    [Fact]
    public void A_display_number_with_no_server_behind_it_is_found_with_real_sockets()
    {
        // A precondition: if this machine really had a display 987, the checks below would prove
        // nothing.
        Assert.False(File.Exists("/tmp/.X11-unix/X987"));
        Assert.Contains("does not answer", DisplayCheck.Problem(Env(":987")));
        Assert.Contains("does not answer", DisplayCheck.Problem(Env("127.0.0.1:987"))); // nothing on port 6987
    }

    /// <summary>
    /// The host ends at the last colon, as "[::1]:2" shows, and keeps its brackets. A screen number
    /// after the dot is accepted but not returned.
    /// </summary>
    [Theory]
    [InlineData(":0", "", 0)]
    [InlineData(":12.1", "", 12)]
    [InlineData("unix:3", "unix", 3)]
    [InlineData("host.example:4.0", "host.example", 4)]
    [InlineData("[::1]:2", "[::1]", 2)]
    public void Display_names_are_read(string display, string host, int number)
    {
        Assert.True(DisplayCheck.TryParse(display, out var h, out var n));
        Assert.Equal((host, number), (h, n));
    }

    /// <summary>
    /// The last name does end in a colon and a number, but its host part is a path, so it is
    /// refused too.
    /// </summary>
    [Theory]
    [InlineData("nocolon")]
    [InlineData(":")]
    [InlineData(":x")]
    [InlineData("/private/tmp/launch/org.xquartz:0")]
    public void Odd_display_names_are_not_guessed_at(string display) => Assert.False(DisplayCheck.TryParse(display, out _, out _));

    /// <summary>
    /// The steps build on one another: each adds one thing to two empty folders, and the answer is
    /// asked again after it.
    /// </summary>
    [Fact]
    public void No_sound_card_and_no_sound_server_means_the_sound_library_is_never_started()
    {
        using var dev = new TempDir();
        using var runtime = new TempDir();
        Func<string, string?> env = n => n == "XDG_RUNTIME_DIR" ? runtime.Path : null;
        Assert.False(SoundOutput.Likely(env, dev.Path));
        Directory.CreateDirectory(Path.Combine(runtime.Path, "pulse"));
        var socket = Path.Combine(runtime.Path, "pulse", "native");
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // Bind creates the socket file, but connections are refused until Listen is called. That
        // gap reproduces a stale socket, so the two calls must stay on either side of the check.
        server.Bind(new UnixDomainSocketEndPoint(socket));
        Assert.True(File.Exists(socket));
        Assert.False(SoundOutput.Likely(env, dev.Path)); // a socket nobody answers on: a server that is gone left it
        server.Listen();
        Assert.True(SoundOutput.Likely(env, dev.Path)); // a sound server answers
        // Here XDG_RUNTIME_DIR is unset, so PULSE_SERVER has to be enough on its own.
        Assert.True(SoundOutput.Likely(n => n == "PULSE_SERVER" ? "tcp:host" : null, dev.Path));
        // An ALSA playback node is recognised by its name: this is an empty ordinary file, and the
        // environment gives nothing.
        File.WriteAllText(Path.Combine(dev.Path, "pcmC0D0p"), "");
        Assert.True(SoundOutput.Likely(_ => null, dev.Path));
    }
}

public class LastDefenceTests
{
    private sealed class Throws : Component
    {
        /// <summary>
        /// Counted down before the test against zero, so 3 means two quiet updates and a throw on
        /// the third.
        /// </summary>
        public int After = 3;
        protected override void Update()
        {
            if (--After == 0) throw new InvalidOperationException("something went wrong in a frame");
        }
    }

    private static LaunchOptions Options(string dir) => new() { DataDir = dir, Headless = true, QuitAfter = 5 };

    [Fact]
    public void An_exception_escaping_a_frame_is_logged_with_its_stack_progress_is_saved_and_the_exit_code_is_1()
    {
        using var dir = new TempDir();
        int code = GameHost.RunHeadless(Options(dir.Path), (w, _) =>
        {
            // Nothing here saves the preferences, so finding 7 in prefs.json later shows that the
            // host wrote them after the crash.
            w.Prefs.SetInt("Runs", 7);
            w.CreateObject("Faulty").AddComponent<Throws>();
        }, guard: true);
        Assert.Equal(1, code);
        var log = File.ReadAllText(Path.Combine(dir.Path, "logs", "tubesort.log"));
        Assert.Contains("crash: an exception escaped the frame loop: System.InvalidOperationException: something went wrong in a frame", log);
        // The log must hold the stack and not just the message; this frame names the method that
        // threw.
        Assert.Contains("at TubeSort.Desktop.Tests.LastDefenceTests.Throws.Update()", log);
        var prefs = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(dir.Path, "prefs.json")))!;
        Assert.Equal(7, prefs["Runs"]);
    }

    [Fact]
    public void Without_the_guard_the_exception_still_reaches_the_caller()
    {
        using var dir = new TempDir();
        // The guard argument is left at its default, which lets the exception pass through
        // RunHeadless unchanged.
        var e = Assert.Throws<InvalidOperationException>(() =>
            GameHost.RunHeadless(Options(dir.Path), (w, _) => w.CreateObject("Faulty").AddComponent<Throws>()));
        Assert.Equal("something went wrong in a frame", e.Message);
    }
}

public class ScreenshotTargetTests
{
    [Fact]
    public void A_path_that_cannot_be_a_png_is_refused_up_front()
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "file.png");
        File.WriteAllText(file, "x");
        Assert.Contains("is a folder", ScreenshotTarget.Problem(dir.Path));
        Assert.Contains("must end in .png", ScreenshotTarget.Problem(Path.Combine(dir.Path, "x.txt")));
        // The parent of this path is a file, so no folder could be made there.
        Assert.Contains("is a file, so", ScreenshotTarget.Problem(Path.Combine(file, "x.png")));
        // Linux does not let ordinary files be created directly under /proc, even by root.
        Assert.Contains("cannot be written", ScreenshotTarget.Problem("/proc/tubesort-shot.png"));
        Assert.Null(ScreenshotTarget.Problem(file)); // an existing PNG is replaced
        Assert.Null(ScreenshotTarget.Problem(Path.Combine(dir.Path, "new", "deeper", "x.PNG"))); // folders are made
        Assert.False(Directory.Exists(Path.Combine(dir.Path, "new"))); // ...but not by the check
        // The check must leave no trial file behind: only the one written above remains.
        Assert.Equal(new[] { "file.png" }, Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("dir")]
    [InlineData("x.txt")]
    public void The_executable_exits_2_before_opening_a_window(string target)
    {
        using var dir = new TempDir();
        var path = target == "dir" ? dir.Path : Path.Combine(dir.Path, target);
        // Main is called in the test process, so its return value stands for the exit code; a
        // folder and a wrong extension both give 2.
        Assert.Equal(2, Program.Main(new[] { "--data-dir", dir.Path, "--screenshot", path }));
    }
}
