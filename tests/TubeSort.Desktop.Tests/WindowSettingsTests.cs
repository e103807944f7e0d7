/*
 * Tests how the window's size and fullscreen state are kept in window.json, and when the command
 * line overrides them. xUnit creates a new instance for each test case, so each has its own
 * temporary folder, which Dispose deletes. Save returns null on success, and Load always hands
 * back usable settings here, reporting a bad file through its out parameter.
 */
namespace TubeSort.Desktop.Tests;

public class WindowSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tubesort-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Size_and_fullscreen_come_back_from_the_file_next_to_prefs()
    {
        Assert.Null(new WindowSettings(1280, 720, true).Save(_dir));
        Assert.True(File.Exists(Path.Join(_dir, "window.json")));
        // No temporary file may be left beside the saved one.
        Assert.False(File.Exists(Path.Join(_dir, "window.json.tmp")));
        var back = WindowSettings.Load(_dir, out var problem);
        Assert.Null(problem);
        Assert.Equal(new WindowSettings(1280, 720, true), back);
    }

    [Fact]
    public void No_file_gives_the_default_window_without_a_complaint()
    {
        var s = WindowSettings.Load(_dir, out var problem);
        Assert.Null(problem);
        Assert.Equal(WindowSettings.Default, s);
        // Pins the default's actual numbers, which the comparison with Default alone would let
        // drift.
        Assert.Equal((540, 960, false), (s.Width, s.Height, s.Fullscreen));
    }

    /// <summary>
    /// The cases run from text that does not parse, through a wrong shape, a missing height and
    /// wrong types, to sizes out of range. One bad field discards the whole file: 1280 by 720 is
    /// not kept when fullscreen is "yes".
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"width\": 1280}")]
    [InlineData("{\"width\": \"wide\", \"height\": 720}")]
    [InlineData("{\"width\": 100, \"height\": 720}")]
    [InlineData("{\"width\": 1280, \"height\": 99999}")]
    [InlineData("{\"width\": 1280, \"height\": 720, \"fullscreen\": \"yes\"}")]
    public void A_damaged_file_gives_the_default_window_and_says_so(string content)
    {
        File.WriteAllText(Path.Join(_dir, "window.json"), content);
        var s = WindowSettings.Load(_dir, out var problem);
        Assert.Equal(WindowSettings.Default, s);
        Assert.NotNull(problem);
        Assert.Contains("window.json", problem);
        Assert.Null(new WindowSettings(800, 600, false).Save(_dir)); // and the next save replaces it
        Assert.Equal(new WindowSettings(800, 600, false), WindowSettings.Load(_dir, out _));
    }

    [Theory]
    [InlineData(new[] { "--window", "1000x500" }, true)]
    [InlineData(new[] { "--window=1000x500" }, true)]
    [InlineData(new string[0], false)]
    public void Only_an_explicit_window_flag_overrides_the_remembered_window(string[] args, bool given)
    {
        // The data folder is added to every case, so the last one still parses real arguments and
        // shows that they do not count as a window flag.
        var parsed = LaunchOptions.Parse(args.Append("--data-dir").Append(_dir).ToArray());
        Assert.Equal(given, parsed.Options!.WindowGiven);
    }
}
