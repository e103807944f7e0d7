/*
 * Checks that the version shown to the player is the one set in Directory.Build.props.
 * ConfiguredVersion reads the expected value, which is compared with AppVersion.Text and with what
 * the built executable prints when Run starts it as a child process. The last tests call
 * LaunchOptions.Parse directly to settle how --version behaves beside other arguments and with a
 * value.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using TubeSort.Platform.UI;

namespace TubeSort.Desktop.Tests;

public class VersionTests
{
    /// <summary>The version set for the build, read from the repository's build properties.</summary>
    private static string ConfiguredVersion()
    {
        // Climbs from the test's output folder; the nearest properties file decides, and above the
        // root Parent is null, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var props = Path.Combine(dir.FullName, "Directory.Build.props");
            if (!File.Exists(props)) continue;
            var m = Regex.Match(File.ReadAllText(props), "<Version>([^<]+)</Version>");
            // A nearest file without a version fails the test here; the climb does not go on to a
            // higher one.
            Assert.True(m.Success, "Directory.Build.props sets no <Version>");
            return m.Groups[1].Value;
        }
        throw new InvalidOperationException("no Directory.Build.props above " + AppContext.BaseDirectory);
    }

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "TubeSort.exe" : "TubeSort");
        // Redirecting the streams requires UseShellExecute to be false.
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait. If one stream were left unread, the child could fill
        // its pipe and block, and the wait would run out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the game did not exit");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void The_version_is_the_one_set_for_the_build()
    {
        Assert.Matches(@"^\d+\.\d+\.\d+$", AppVersion.Text);
        Assert.Equal(ConfiguredVersion(), AppVersion.Text);
    }

    [Fact]
    public void Version_prints_one_line_and_exits_0()
    {
        var (code, stdout, stderr) = Run("--version");
        Assert.Equal(0, code);
        // Only line ends are trimmed, so a second line or a trailing space would fail.
        Assert.Equal($"TubeSort {ConfiguredVersion()}", stdout.TrimEnd('\r', '\n'));
        Assert.Equal("", stderr);
    }

    [Fact]
    public void Help_shows_the_version_first()
    {
        var (code, stdout, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.StartsWith($"TubeSort {ConfiguredVersion()}", stdout);
        Assert.Contains("--version", stdout);
    }

    /// <summary>
    /// The unknown --bogus after --version raises no error, and the valid --window before it yields
    /// no options.
    /// </summary>
    [Theory]
    [InlineData("--version")]
    [InlineData("--window 540x960 --version --bogus")]
    public void Version_wins_over_what_follows(string commandLine)
    {
        var r = LaunchOptions.Parse(commandLine.Split(' '));
        Assert.True(r.Version);
        Assert.Null(r.Error);
        Assert.Null(r.Options);
    }

    /// <summary>
    /// A value attached to the flag is an error, not a request for the version.
    /// </summary>
    [Fact]
    public void Version_takes_no_value()
    {
        var r = LaunchOptions.Parse(new[] { "--version=2" });
        Assert.False(r.Version);
        Assert.NotNull(r.Error);
    }
}
