/*
 * Covers three small services that need little or no world around them: the check on web addresses
 * before they are opened, the seeded random source and the debug log. The opener records
 * addresses, so a test can see what was let through.
 */
using TubeSort.Harness;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;

namespace TubeSort.Platform.Tests;

public class ServiceBasicsTests
{
    /// <summary>
    /// The scheme is compared without regard to case, and an empty string is refused like any other
    /// bad address.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", false)] // plain http: every address the game opens is https
    [InlineData("HTTPS://example.org/store", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org; rm -rf ~", false)]
    [InlineData("", false)]
    [InlineData("ftp://example.org/x", false)]
    public void Only_https_addresses_are_opened(string url, bool opened)
    {
        var opener = new RecordingWebOpener();
        Assert.Equal(opened, opener.Open(url));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        Assert.Equal(opened, WebAddress.IsSafe(url, out _));
    }

    [Fact]
    public void A_seeded_random_source_repeats_and_stays_in_range()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        // Each draw moves its source on, so both must make the same calls in the same order to
        // stay equal.
        for (int i = 0; i < 200; i++)
        {
            int x = a.Range(0, 6);
            Assert.Equal(x, b.Range(0, 6));
            // The upper bound of the int range is left out: Range(0, 6) gives 0 to 5.
            Assert.InRange(x, 0, 5);
            float f = a.Range(-10f, 10f);
            Assert.Equal(f, b.Range(-10f, 10f));
            Assert.InRange(f, -10f, 10f);
        }
    }

    [Fact]
    public void The_debug_log_keeps_lines_and_writes_them_to_the_data_folder()
    {
        using var dir = new TempDir();
        using (var h = new Headless(dataDir: dir.Path))
        {
            h.World.Log.Write("StageClear");
            Assert.Contains("StageClear", h.LogLines);
        }
        // Read after the world is closed, so the log has finished writing.
        var file = File.ReadAllText(Path.Combine(dir.Path, "logs", "tubesort.log"));
        Assert.Contains("StageClear", file);
        // each line stamped with the local time to the millisecond
        Assert.Matches(@"(?m)^\d{4}-\d{2}-\d{2} \d{2}.\d{2}.\d{2}.\d{3} StageClear\r?$", file);
    }

    [Fact]
    public void The_debug_log_keeps_the_latest_lines_when_full()
    {
        var log = new DebugLog(null, echoToConsole: false);
        for (int i = 0; i < 10_000; i++) log.Write("line " + i);
        Assert.Equal("line 9999", log.Lines[^1]);
        Assert.InRange(log.Lines.Count, 4096, 8192);
        Assert.Equal("line " + (10_000 - log.Lines.Count), log.Lines[0]); // in order, none lost in between
    }
}
