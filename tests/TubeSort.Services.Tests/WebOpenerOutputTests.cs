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
        Assert.False(opener.Open("http://example.org/store"));
    }
}
