/*
 * Runs SystemWebOpener against real child processes, by giving its Command sh scripts or a program
 * that does not exist. Open tells only whether the process was started; a later non-zero exit is
 * learnt by polling TryTakeFailure. The tests therefore poll against deadlines, so a stalled
 * opener fails an assertion instead of hanging the run.
 */
using System.Diagnostics;
using TubeSort.Harness;
using TubeSort.Platform.Scene;

namespace TubeSort.Services.Tests;

public class WebOpenerOutputTests
{
    [Fact]
    public async Task The_openers_output_is_read_so_a_chatty_opener_never_stalls()
    {
        using var dir = new TempDir();
        // Written by the script's last step, from $0 (the address), so it exists only once both
        // 400000-byte writes have gone through.
        var done = Path.Combine(dir.Path, "done");
        // an opener that prints far more than a pipe holds, on both streams, before it can finish
        var opener = new SystemWebOpener(new DebugLog(null, false))
        {
            Command = uri => new ProcessStartInfo("sh")
            {
                ArgumentList = { "-c", "head -c 400000 /dev/zero; head -c 400000 /dev/zero >&2; echo \"$0\" > \"$1\"", uri.AbsoluteUri, done },
            },
        };
        Assert.True(opener.Open("https://example.org/store"));
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(done) && DateTime.UtcNow < deadline) await Task.Delay(50);
        Assert.True(File.Exists(done), "the opener stalled on a full output pipe");
        Assert.Equal("https://example.org/store", (await File.ReadAllTextAsync(done)).Trim());
        // The same address over plain http is refused.
        Assert.False(opener.Open("http://example.org/store"));
    }

    [Theory]
    [InlineData("exit 0", false)]
    [InlineData("exit 3", true)] // xdg-open: no tool to open the address with
    public async Task An_opener_that_ends_in_failure_is_reported_on_the_next_poll(string script, bool fails)
    {
        var opener = new SystemWebOpener(new DebugLog(null, false))
        {
            Command = uri => new ProcessStartInfo("sh") { ArgumentList = { "-c", script } },
        };
        Assert.True(opener.Open("https://example.org/store"));
        string? failed = null;
        // A failure ends the loop early, so 20 s is only an upper bound; success gives no signal,
        // so that case waits out its full second.
        var deadline = DateTime.UtcNow.AddSeconds(fails ? 20 : 1);
        while (failed == null && DateTime.UtcNow < deadline)
        {
            if (opener.TryTakeFailure(out var url)) failed = url;
            else await Task.Delay(20);
        }
        Assert.Equal(fails ? "https://example.org/store" : null, failed);
        // Taking a failure removes it: a second poll finds nothing.
        Assert.False(opener.TryTakeFailure(out _));
    }

    [Fact]
    public void An_opener_that_cannot_be_started_is_a_false_at_once()
    {
        var log = new DebugLog(null, false);
        var opener = new SystemWebOpener(log) { Command = _ => new ProcessStartInfo("/nonexistent/opener") };
        Assert.False(opener.Open("https://example.org/store"));
        Assert.Contains(log.Lines, l => l.StartsWith("could not open https://example.org/store"));
    }
}
