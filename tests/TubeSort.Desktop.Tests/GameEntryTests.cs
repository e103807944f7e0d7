namespace TubeSort.Desktop.Tests;

public class GameEntryTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("tuto")]
    [InlineData("1-1")]
    [InlineData("4-100")]
    public void Shipped_levels_can_be_opened_from_the_command_line(string? level)
    {
        var options = LaunchOptions.Parse(level == null ? Array.Empty<string>() : new[] { "--level", level }).Options!;
        Assert.Null(GameEntry.Check(options));
    }

    [Fact]
    public void Headless_game_runs_and_autoplay_ends_the_run_with_its_exit_code()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tubesort-entry-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var options = LaunchOptions.Parse(new[] { "--headless", "--autoplay", "2", "--data-dir", dir, "--quit-after", "600" }).Options!;
            Assert.Equal(0, GameHost.RunHeadless(options, GameEntry.Install));
            var prefs = File.ReadAllText(Path.Combine(dir, "prefs.json"));
            Assert.Contains("\"LevelPlayed\": 2", prefs);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
