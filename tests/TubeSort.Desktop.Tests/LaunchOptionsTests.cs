/*
 * Checks how LaunchOptions.Parse turns a command line into options, an error or a request for
 * help, and how DataFolder picks and prepares the folder for saved data. Parse takes a
 * HostEnvironment holding the system, the home folder and a lookup for variables, so the tests can
 * play Linux, macOS or Windows on one machine. Accepted and refused command lines are kept as
 * tables of rows, and the Good helper unwraps a result that must have succeeded. Only the last two
 * tests touch the disk, in a temporary folder.
 */
using TubeSort.Harness;
using TubeSort.Platform.Input;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Services;
using TubeSort.Services;

namespace TubeSort.Desktop.Tests;

public class LaunchOptionsTests
{
    /// <summary>
    /// The lookup returns null for every variable, so the default data folder follows from the home
    /// folder alone.
    /// </summary>
    private static readonly HostEnvironment Linux = new(HostOs.Linux, "/home/ada", _ => null);

    /// <summary>
    /// Fails the calling test at once if the parse gave an error or asked for help, so callers can
    /// read the options without checking.
    /// </summary>
    private static LaunchOptions Good(params string[] args)
    {
        var r = LaunchOptions.Parse(args, Linux);
        Assert.Null(r.Error);
        Assert.False(r.Help);
        return Assert.IsType<LaunchOptions>(r.Options);
    }

    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var o = Good();
        Assert.Equal("/home/ada/.local/share/tubesort", o.DataDir);
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.False(o.Headless);
        Assert.Null(o.QuitAfter);
        Assert.Null(o.Screenshot);
        // The delay has its default of one second even when no screenshot is asked for. Giving
        // --after without --screenshot is an error, as the table of bad lines shows.
        Assert.Equal(1.0, o.ScreenshotAfter);
        Assert.Null(o.Level);
        Assert.Null(o.Autoplay);
        Assert.Equal(AdNetworkMode.Fill, o.Ads);
        Assert.Equal(ConsentDialogState.Applies, o.Consent);
        Assert.Null(o.Skin);
    }

    /// <summary>
    /// A row holds a command line, a function that picks what to compare, and the expected value.
    /// Several values are compared as one tuple, and tuples are equal only if their types match:
    /// (int?, string) never equals (int, string), which is why nullable members go through
    /// GetValueOrDefault there. A lone nullable needs none, since it boxes to a plain int. The size
    /// 200X8192 covers a capital X and both limits; 199 and 8193 are refused further down.
    /// </summary>
    public static TheoryData<string[], Func<LaunchOptions, object?>, object?> GoodCases => new()
    {
        { new[] { "--data-dir", "/tmp/d" }, o => o.DataDir, "/tmp/d" },
        { new[] { "--data-dir=/tmp/e" }, o => o.DataDir, "/tmp/e" },
        { new[] { "--window", "1280x720" }, o => (o.Width, o.Height), (1280, 720) },
        { new[] { "--window", "200X8192" }, o => (o.Width, o.Height), (200, 8192) },
        { new[] { "--headless" }, o => o.Headless, true },
        { new[] { "--headless", "--quit-after", "5" }, o => o.QuitAfter, 5.0 },
        { new[] { "--quit-after=0.25" }, o => o.QuitAfter, 0.25 },
        { new[] { "--screenshot", "out.png" }, o => (o.Screenshot, o.ScreenshotAfter), ("out.png", 1.0) },
        { new[] { "--screenshot", "a.png", "--after", "1.5" }, o => o.ScreenshotAfter, 1.5 },
        { new[] { "--after", "0", "--screenshot", "a.png" }, o => o.ScreenshotAfter, 0.0 },
        { new[] { "--level", "1-1" }, o => o.Level, "1-1" },
        { new[] { "--level", "4-100" }, o => o.Level, "4-100" },
        { new[] { "--level", "tuto" }, o => o.Level, "tuto" },
        { new[] { "--autoplay", "3" }, o => o.Autoplay, 3 },
        { new[] { "--show", "clear", "--level", "2-5" }, o => (o.Show, o.Level), ("clear", "2-5") },
        { new[] { "--ads", "nofill" }, o => o.Ads, AdNetworkMode.NoFill },
        { new[] { "--ads=flaky" }, o => o.Ads, AdNetworkMode.Flaky },
        { new[] { "--ads", "slow" }, o => o.Ads, AdNetworkMode.Slow },
        { new[] { "--ads", "fill" }, o => o.Ads, AdNetworkMode.Fill },
        { new[] { "--consent", "not-applies" }, o => o.Consent, ConsentDialogState.DoesNotApply },
        { new[] { "--consent", "unknown" }, o => o.Consent, ConsentDialogState.Unknown },
        { new[] { "--show", "interstitial" }, o => o.Show, "interstitial" },
        { new[] { "--show", "rewarded" }, o => o.Show, "rewarded" },
        { new[] { "--show", "debugger" }, o => o.Show, "debugger" },
        { new[] { "--show", "shop" }, o => o.Show, "shop" },
        { new[] { "--show", "gift" }, o => o.Show, "gift" },
        { new[] { "--skin", "1" }, o => o.Skin, 1 },
        { new[] { "--skin=10", "--level", "4-100" }, o => (o.Skin.GetValueOrDefault(), o.Level), (10, "4-100") },
        { new[] { "--show", "loading" }, o => o.Show, "loading" },
        { new[] { "--show=consent" }, o => o.Show, "consent" },
        { new[] { "--headless", "--window", "720x1280", "--level", "2-7", "--autoplay", "1", "--quit-after", "60" },
            o => (o.Headless, o.Width, o.Level, o.Autoplay.GetValueOrDefault(), o.QuitAfter.GetValueOrDefault()), (true, 720, "2-7", 1, 60.0) },
    };

    /// <summary>
    /// The text is split at &amp; first, then at the first =, and only then decoded, so a%26b=c%3Dd
    /// is one pair with key a&amp;b and value c=d. In flag&amp;empty=&amp;x=a%20b+c&amp;&amp; the
    /// first two keys get empty values, both %20 and + become spaces, and the empty pieces at the
    /// end are skipped. A real plus sign has to be written %2B.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string?>> DeepLinks => new()
    {
        { "", new() },
        { "clicked_zorvat_link=true&is_first_session=true&deferred_deeplink_url=https%3A%2F%2Fexample.org%2Fx",
            new() { ["clicked_zorvat_link"] = "true", ["is_first_session"] = "true", ["deferred_deeplink_url"] = "https://example.org/x" } },
        { "flag&empty=&x=a%20b+c&&", new() { ["flag"] = "", ["empty"] = "", ["x"] = "a b c" } },
        { "campaign_id=%C3%A9t%C3%A9%2B1&ad_network=a=b", new() { ["campaign_id"] = "été+1", ["ad_network"] = "a=b" } },
        { "a%26b=c%3Dd", new() { ["a&b"] = "c=d" } },
    };

    [Theory]
    [MemberData(nameof(DeepLinks))]
    public void The_deep_link_is_read_as_url_encoded_pairs(string query, Dictionary<string, string?> expected)
    {
        var o = Good(new[] { "--deeplink", query });
        // Both sides are sorted by key, so the order in which the pairs are stored does not
        // matter.
        Assert.Equal(expected.OrderBy(p => p.Key), o.Deeplink.OrderBy(p => p.Key));
    }

    /// <summary>
    /// Leaving the flag out gives an empty collection, not null, so code that reads it needs no
    /// null check.
    /// </summary>
    [Fact]
    public void Without_the_flag_the_deep_link_is_empty() => Assert.Empty(Good(Array.Empty<string>()).Deeplink);

    [Theory]
    [MemberData(nameof(GoodCases))]
    public void Good_command_lines_are_read(string[] args, Func<LaunchOptions, object?> field, object? expected) =>
        Assert.Equal(expected, field(Good(args)));

    /// <summary>
    /// The second value is a piece of the message, long enough to tell which rule refused the line.
    /// The rows sit at the edges of the rules: chapters 0 and 5, levels 0 and 101, skins 0 and 11.
    /// Others show that values are matched exactly, so Tuto, Fill and 01-5 are refused, and that
    /// numbers are plain decimals, so 1e3 is too. %E9 is a well-formed escape, but that byte alone
    /// is not UTF-8.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frobnicate" }, "unknown option --frobnicate")]
    [InlineData(new[] { "stray" }, "unknown option stray")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--data-dir", " " }, "--data-dir needs a folder")]
    [InlineData(new[] { "--window", "540" }, "--window expects")]
    [InlineData(new[] { "--window", "199x960" }, "--window expects")]
    [InlineData(new[] { "--window", "540x8193" }, "--window expects")]
    [InlineData(new[] { "--window", "-540x960" }, "--window expects")]
    [InlineData(new[] { "--window", "axb" }, "--window expects")]
    [InlineData(new[] { "--quit-after", "0" }, "--quit-after expects")]
    [InlineData(new[] { "--quit-after", "soon" }, "--quit-after expects")]
    [InlineData(new[] { "--quit-after", "-3" }, "--quit-after expects")]
    [InlineData(new[] { "--quit-after", "NaN" }, "--quit-after expects")]
    [InlineData(new[] { "--screenshot", "a.png", "--after", "x" }, "--after expects")]
    [InlineData(new[] { "--after", "2" }, "--after only goes with --screenshot")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "nothing is drawn with --headless")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--level", "0-5" }, "--level expects")]
    [InlineData(new[] { "--level", "5-1" }, "--level expects")]
    [InlineData(new[] { "--level", "1-101" }, "--level expects")]
    [InlineData(new[] { "--level", "1-0" }, "--level expects")]
    [InlineData(new[] { "--level", "01-5" }, "--level expects")]
    [InlineData(new[] { "--level", "2_7" }, "--level expects")]
    [InlineData(new[] { "--level", "Tuto" }, "--level expects")]
    [InlineData(new[] { "--level", "1-1\n" }, "--level expects C-L (chapter 1..4, level 1..100), tuto, daily[:YYYY-MM-DD] or endless:DIFFICULTY[:NUMBER], not \"1-1\\u000a\"")]
    [InlineData(new[] { "--level", "tuto\n" }, "--level expects")]
    [InlineData(new[] { "--quit-after", "1e3" }, "--quit-after expects seconds above 0 as a plain decimal number (like 5 or 2.5), not \"1e3\"")]
    [InlineData(new[] { "--screenshot", "a.png", "--after", "1e1" }, "--after expects seconds, 0 or more, as a plain decimal number")]
    [InlineData(new[] { "--autoplay", "0" }, "--autoplay expects")]
    [InlineData(new[] { "--autoplay", "2.5" }, "--autoplay expects")]
    [InlineData(new[] { "--autoplay", "-1" }, "--autoplay expects")]
    [InlineData(new[] { "--window", "540x960", "--window", "600x800" }, "--window given more than once")]
    [InlineData(new[] { "--show", "store" }, "--show expects one of")]
    [InlineData(new[] { "--ads", "always" }, "--ads expects fill, nofill, flaky or slow")]
    [InlineData(new[] { "--ads", "Fill" }, "--ads expects")]
    [InlineData(new[] { "--ads" }, "--ads needs a value")]
    [InlineData(new[] { "--consent", "yes" }, "--consent expects applies, not-applies or unknown")]
    [InlineData(new[] { "--ads", "fill", "--ads", "nofill" }, "--ads given more than once")]
    [InlineData(new[] { "--skin", "0" }, "--skin expects a ball skin number, 1..10")]
    [InlineData(new[] { "--skin", "11" }, "--skin expects")]
    [InlineData(new[] { "--skin", "-2" }, "--skin expects")]
    [InlineData(new[] { "--skin", "snow" }, "--skin expects")]
    [InlineData(new[] { "--skin" }, "--skin needs a value")]
    [InlineData(new[] { "--skin", "3", "--skin", "4" }, "--skin given more than once")]
    [InlineData(new[] { "--deeplink", "url=https%3A%2Fexample.org%2" }, "--deeplink: \"https%3A%2Fexample.org%2\" has a malformed escape at \"%2\"")]
    [InlineData(new[] { "--deeplink", "a=%zz" }, "--deeplink: \"%zz\" has a malformed escape")]
    [InlineData(new[] { "--deeplink", "a=%E9" }, "not UTF-8 text")]
    [InlineData(new[] { "--deeplink", "=v" }, "has no key")]
    [InlineData(new[] { "--deeplink", "a=1&a=2" }, "the key \"a\" is given twice")]
    [InlineData(new[] { "--deeplink" }, "--deeplink needs a value")]
    public void Bad_command_lines_name_the_fault(string[] args, string message)
    {
        var r = LaunchOptions.Parse(args, Linux);
        // An error leaves no options behind, so a caller cannot start the game on a half-read
        // command line.
        Assert.Null(r.Options);
        Assert.False(r.Help);
        Assert.Contains(message, r.Error);
        Assert.DoesNotContain('\n', r.Error!);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--window 540x960 --help --bogus")]
    public void Help_wins_over_everything_after_it(string commandLine)
    {
        // In the third row parsing has to stop at --help, as otherwise --bogus would give an
        // unknown option error.
        var r = LaunchOptions.Parse(commandLine.Split(' '), Linux);
        Assert.True(r.Help);
        Assert.Null(r.Error);
    }

    [Fact]
    public void Usage_lists_every_option()
    {
        // The list is written by hand, so a new option is checked here only once it is added.
        foreach (var flag in new[] { "--data-dir", "--window", "--headless", "--quit-after", "--screenshot", "--after", "--level", "--autoplay", "--ads", "--consent", "--skin", "--version", "--help" })
            Assert.Contains(flag, LaunchOptions.Usage);
    }

    /// <summary>
    /// On Linux XDG_DATA_HOME wins when it is set and not empty, and .local/share under the home
    /// folder is used otherwise. macOS pays no heed to that variable. Windows takes APPDATA, or
    /// AppData/Roaming under the home folder when it is missing.
    /// </summary>
    [Theory]
    [InlineData(HostOs.Linux, null, null, "/home/ada/.local/share/tubesort")]
    [InlineData(HostOs.Linux, "/data/xdg", null, "/data/xdg/tubesort")]
    [InlineData(HostOs.Linux, "", null, "/home/ada/.local/share/tubesort")]
    [InlineData(HostOs.MacOS, "/ignored", null, "/home/ada/Library/Application Support/TubeSort")]
    [InlineData(HostOs.Windows, null, "C:/Users/ada/AppData/Roaming", "C:/Users/ada/AppData/Roaming/TubeSort")]
    [InlineData(HostOs.Windows, null, null, "/home/ada/AppData/Roaming/TubeSort")]
    public void Default_data_folder_follows_the_platform(HostOs os, string? xdg, string? appData, string expected)
    {
        var env = new HostEnvironment(os, "/home/ada", name => name switch { "XDG_DATA_HOME" => xdg, "APPDATA" => appData, _ => null });
        // The separator depends on the machine that runs the test, so backslashes are turned round
        // before comparing.
        Assert.Equal(expected, DataFolder.Default(env)!.Replace('\\', '/'));
        // Parse without --data-dir has to arrive at the same folder as asking DataFolder directly.
        Assert.Equal(DataFolder.Default(env), LaunchOptions.Parse(Array.Empty<string>(), env).Options!.DataDir);
    }

    /// <summary>
    /// A row gives the system, the home folder, whether that folder exists, the two variables and
    /// the expected folder, where null means none can be found. On Windows a full APPDATA path is
    /// enough with an empty home, but the relative "Roaming" is not, and the result is null.
    /// </summary>
    [Theory]
    // a home that is set but not there: an absolute XDG_DATA_HOME still serves, otherwise there is no folder
    [InlineData(HostOs.Linux, "/nonexistent", false, "/data/xdg", null, "/data/xdg/tubesort")]
    [InlineData(HostOs.Linux, "/nonexistent", false, null, null, null)]
    [InlineData(HostOs.Linux, "", true, null, null, null)]
    [InlineData(HostOs.Linux, "home/ada", true, null, null, null)]            // relative: never under the current folder
    [InlineData(HostOs.Linux, "/home/ada", true, "xdg", null, "/home/ada/.local/share/tubesort")] // a relative XDG_DATA_HOME is ignored
    [InlineData(HostOs.Linux, "", true, "xdg", null, null)]
    [InlineData(HostOs.MacOS, "/nonexistent", false, null, null, null)]
    [InlineData(HostOs.Windows, "", true, null, "C:/Users/ada/AppData/Roaming", "C:/Users/ada/AppData/Roaming/TubeSort")]
    [InlineData(HostOs.Windows, "", true, null, "Roaming", null)]
    public void Without_a_usable_home_the_data_folder_is_never_relative(HostOs os, string home, bool exists, string? xdg, string? appData, string? expected)
    {
        // The last argument stands in for the look at the disk: it gives the row's answer for
        // whatever path it is asked about.
        var env = new HostEnvironment(os, home, name => name switch { "XDG_DATA_HOME" => xdg, "APPDATA" => appData, _ => null }, _ => exists);
        Assert.Equal(expected, DataFolder.Default(env)?.Replace('\\', '/'));
        var parsed = LaunchOptions.Parse(Array.Empty<string>(), env);
        // Having no default folder is an error of the command line, and its message has to name
        // --data-dir as the way out.
        if (expected == null)
        {
            Assert.Null(parsed.Options);
            Assert.Contains("no folder to keep your progress in", parsed.Error);
            Assert.Contains("--data-dir", parsed.Error);
            // a folder of one's own still works, and help and version need none
            Assert.Equal("/tmp/mine", LaunchOptions.Parse(new[] { "--data-dir", "/tmp/mine" }, env).Options!.DataDir);
            // Help must not depend on a data folder, or a user without a home could not read how
            // to set one.
            Assert.True(LaunchOptions.Parse(new[] { "--help" }, env).Help);
        }
        else Assert.Equal(DataFolder.Default(env), parsed.Options!.DataDir);
    }

    [Fact]
    public void Preparing_a_missing_data_folder_creates_it()
    {
        using var tmp = new TempDir();
        // Two levels are missing, so Prepare has to create the parent as well. It returns null on
        // success and a message otherwise.
        var dir = Path.Combine(tmp.Path, "nested", "data");
        Assert.Null(DataFolder.Prepare(dir));
        Assert.True(Directory.Exists(dir));
        Assert.Empty(Directory.GetFileSystemEntries(dir)); // the write probe is cleaned up
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_a_clear_error()
    {
        using var tmp = new TempDir();
        // A plain file stands where the parent folder should be, so nothing can be created below
        // it. Unlike a folder with its write permission taken away, this also stops an
        // administrator account, so the test gives the same result there.
        var file = Path.Combine(tmp.Path, "plain-file");
        File.WriteAllText(file, "x");
        var error = DataFolder.Prepare(Path.Combine(file, "data"));
        Assert.NotNull(error);
        Assert.Contains("cannot be written", error);
        // The message must hold the full path that was asked for, so the user can see which folder
        // is meant.
        Assert.Contains(Path.Combine(file, "data"), error);
    }
}
