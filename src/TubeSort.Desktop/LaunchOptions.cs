using System.Globalization;
using System.Text.RegularExpressions;
using TubeSort.Game.Automation;
using TubeSort.Game.Boards;
using TubeSort.Levels;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;
using TubeSort.Services;

namespace TubeSort.Desktop;

/// <summary>How the executable was asked to run.</summary>
public sealed partial record LaunchOptions
{
    public const int DefaultWidth = 540, DefaultHeight = 960;
    public const int MinSize = 200, MaxSize = 8192;

    /// <summary>Where prefs, logs, events and screenshots live.</summary>
    public required string DataDir { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>The size came from --window: it wins over the remembered window for this run.</summary>
    public bool WindowGiven { get; init; }
    /// <summary>No window and no Raylib: the frame loop on the null backend with a fixed step.</summary>
    public bool Headless { get; init; }
    /// <summary>Exit after this much game time.</summary>
    public double? QuitAfter { get; init; }
    /// <summary>Save a PNG of the window here after <see cref="ScreenshotAfter"/> seconds of game time, then exit.</summary>
    public string? Screenshot { get; init; }
    public double ScreenshotAfter { get; init; } = 1.0;
    /// <summary>"C-L" (chapter 1..4, level 1..100) or "tuto".</summary>
    public string? Level { get; init; }
    /// <summary>A daily or endless board to open at once (from --level daily..., --level endless:...).</summary>
    public BoardStart? Board { get; init; }
    /// <summary>A board code to open at once (read and checked before the window opens).</summary>
    public string? Code { get; init; }
    /// <summary>A level file or a plain-text board to open at once (read and checked before the window opens).</summary>
    public string? BoardFile { get; init; }
    /// <summary>Let the game play this many levels by itself.</summary>
    public int? Autoplay { get; init; }
    /// <summary>Open one screen or panel at once, for looking at it (see <see cref="Screens"/>; "loading" holds the loading screen).</summary>
    public string? Show { get; init; }
    /// <summary>Show this character (1..10) on the boards of this run, without storing it.</summary>
    public int? Skin { get; init; }

    /// <summary>The install's deferred deep-link parameters (from --deeplink); empty without the flag.</summary>
    public IReadOnlyDictionary<string, string?> Deeplink { get; init; } = new Dictionary<string, string?>();
    /// <summary>How the local ad network behaves: fill (default), nofill, flaky or slow.</summary>
    public AdNetworkMode Ads { get; init; } = AdNetworkMode.Fill;
    /// <summary>The consent dialog state the ad network reports: applies (default), not-applies or unknown.</summary>
    public ConsentDialogState Consent { get; init; } = ConsentDialogState.Applies;

    public static IReadOnlyList<string> Screens => ScreenPreview.Names;

    public const string Usage = """
        usage: TubeSort [options]
          --data-dir DIR        where prefs, logs and screenshots are kept
                                (default: the user's data folder for TubeSort)
          --window WxH          window size in pixels, 200..8192 (default 540x960);
                                with --headless, the size of the virtual screen
          --headless            no window: run the game loop with a fixed 1/60 s step
          --quit-after SECONDS  exit after that much game time
          --screenshot FILE     save a PNG of the window, then exit (not with --headless)
          --after SECONDS       game time before the screenshot (default 1)
          --level C-L | tuto    start at a level: chapter 1..4, level 1..100, or the tutorial
          --level daily[:YYYY-MM-DD]
                                today's daily board, or the one of that date
          --level endless:DIFFICULTY[:NUMBER]
                                an endless board: easy, normal, hero, legend or master;
                                the next one unplayed, or board NUMBER (1 or more)
          --code CODE           open the board of a board code
          --board FILE          open a level file or a plain-text board
          --autoplay N          let the game play N levels by itself
          --show SCREEN         open one screen or panel at once: loading, start, consent,
                                modes, levels, board, menu, clear, offer, undo, more, alert,
                                flight, gallery, demo, interstitial, rewarded, close-video,
                                debugger, shop, gift, gift-open, privacy, hint, noway, stars,
                                levelstars, cursor, streak, daily, endless, code, editor,
                                editor-check, editor-nosolution, editor-solvable, playback,
                                myboards, myboards-rename
          --ads MODE            the local ad network: fill (default), nofill, flaky, slow
          --consent STATE       the consent state it reports: applies (default), not-applies, unknown
          --skin N              show ball skin N (1..10) for this run, storing nothing
          --deeplink QUERY      the install's deferred deep link, as URL-encoded
                                key=value pairs joined by & (for trying the attribution events)
          --version             print the version and exit
          --help                show this text
        """;

    /// <summary>What --help prints: the version, then the usage.</summary>
    public static string HelpText => $"TubeSort {AppVersion.Text}\n{Usage}";

    [GeneratedRegex(@"\A([1-9][0-9]*)-([1-9][0-9]*)\z", RegexOptions.CultureInvariant)]
    private static partial Regex LevelPattern();

    /// <summary>Reads the command line. Pure: the default data folder comes from <paramref name="env"/>.</summary>
    public static LaunchParse Parse(string[] args, HostEnvironment? env = null)
    {
        env ??= HostEnvironment.Current;
        string? dataDir = null, screenshot = null, level = null, show = null, code = null, boardFile = null;
        BoardStart? board = null;
        int width = DefaultWidth, height = DefaultHeight;
        bool headless = false;
        double? quitAfter = null, after = null;
        int? autoplay = null, skin = null;
        var ads = AdNetworkMode.Fill;
        var consent = ConsentDialogState.Applies;
        IReadOnlyDictionary<string, string?>? deeplink = null;
        var seen = new HashSet<string>();

        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            if (arg is "--help" or "-h") return LaunchParse.ShowHelp;
            if (arg == "--version" && inline is null) return LaunchParse.ShowVersion;
            if (!seen.Add(arg)) return LaunchParse.Fail($"{arg} given more than once");

            bool takesValue = arg is "--data-dir" or "--window" or "--quit-after" or "--screenshot" or "--after" or "--level" or "--autoplay" or "--show" or "--ads" or "--consent" or "--skin" or "--deeplink" or "--code" or "--board";
            if (!takesValue)
            {
                if (arg == "--headless" && inline is null) { headless = true; continue; }
                return LaunchParse.Fail(arg == "--headless" ? "--headless takes no value" : $"unknown option {arg}");
            }
            string? value = inline;
            if (value is null)
            {
                if (i + 1 >= args.Length) return LaunchParse.Fail($"{arg} needs a value");
                value = args[++i];
            }

            switch (arg)
            {
                case "--data-dir":
                    if (value.Trim().Length == 0) return LaunchParse.Fail("--data-dir needs a folder");
                    dataDir = value;
                    break;
                case "--window":
                    if (!TryParseSize(value, out width, out height))
                        return LaunchParse.Fail($"--window expects WIDTHxHEIGHT, each {MinSize}..{MaxSize}, not \"{value}\"");
                    break;
                case "--quit-after":
                    if (!TryParseSeconds(value, out var q) || q <= 0) return LaunchParse.Fail($"--quit-after expects seconds above 0 as a plain decimal number (like 5 or 2.5), not \"{value}\"");
                    quitAfter = q;
                    break;
                case "--after":
                    if (!TryParseSeconds(value, out var a)) return LaunchParse.Fail($"--after expects seconds, 0 or more, as a plain decimal number (like 1 or 0.5), not \"{value}\"");
                    after = a;
                    break;
                case "--screenshot":
                    if (value.Trim().Length == 0) return LaunchParse.Fail("--screenshot needs a file name");
                    screenshot = value;
                    break;
                case "--level":
                    if (value.StartsWith("daily", StringComparison.Ordinal) || value.StartsWith("endless", StringComparison.Ordinal))
                    {
                        if (BoardLevel.Parse(value, out board) is { } why) return LaunchParse.Fail(why);
                        break;
                    }
                    if (!IsLevel(value)) return LaunchParse.Fail($"--level expects C-L (chapter 1..4, level 1..100), tuto, daily[:YYYY-MM-DD] or endless:DIFFICULTY[:NUMBER], not \"{value}\"");
                    level = value;
                    break;
                case "--code":
                    if (value.Trim().Length == 0) return LaunchParse.Fail("--code needs a board code");
                    code = value;
                    break;
                case "--board":
                    if (value.Trim().Length == 0) return LaunchParse.Fail("--board needs a file name");
                    boardFile = value;
                    break;
                case "--show":
                    if (!Screens.Contains(value)) return LaunchParse.Fail($"--show expects one of {string.Join(", ", Screens)}, not \"{value}\"");
                    show = value;
                    break;
                case "--ads":
                    if (!AdNetworkOptions.TryParseMode(value, out ads)) return LaunchParse.Fail($"--ads expects fill, nofill, flaky or slow, not \"{value}\"");
                    break;
                case "--consent":
                    if (!AdNetworkOptions.TryParseConsent(value, out consent)) return LaunchParse.Fail($"--consent expects applies, not-applies or unknown, not \"{value}\"");
                    break;
                case "--skin":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var k) || k is < 1 or > 10)
                        return LaunchParse.Fail($"--skin expects a ball skin number, 1..10, not \"{value}\"");
                    skin = k;
                    break;
                case "--deeplink":
                    try { deeplink = DeepLinkQuery.Parse(value); }
                    catch (FormatException e) { return LaunchParse.Fail($"--deeplink: {e.Message}"); }
                    break;
                case "--autoplay":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        return LaunchParse.Fail($"--autoplay expects a whole number of levels, 1 or more, not \"{value}\"");
                    autoplay = n;
                    break;
            }
        }

        if (screenshot != null && headless) return LaunchParse.Fail("--screenshot needs a window: nothing is drawn with --headless");
        if (dataDir == null && DataFolder.Default(env) == null) return LaunchParse.Fail(DataFolder.NoHome(env));
        if (after != null && screenshot == null) return LaunchParse.Fail("--after only goes with --screenshot");
        var starts = new[] { "--level", "--code", "--board" }.Where(seen.Contains).ToList();
        if (starts.Count > 1) return LaunchParse.Fail($"{starts[0]} and {starts[1]} cannot go together: the game opens one board");

        return LaunchParse.Ok(new LaunchOptions
        {
            DataDir = dataDir ?? DataFolder.Default(env) ?? "",
            Width = width,
            Height = height,
            WindowGiven = seen.Contains("--window"),
            Headless = headless,
            QuitAfter = quitAfter,
            Screenshot = screenshot,
            ScreenshotAfter = after ?? 1.0,
            Level = level,
            Board = board,
            Code = code,
            BoardFile = boardFile,
            Autoplay = autoplay,
            Show = show,
            Ads = ads,
            Consent = consent,
            Skin = skin,
            Deeplink = deeplink ?? new Dictionary<string, string?>(),
        });
    }

    private static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        var parts = s.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= MinSize and <= MaxSize && h is >= MinSize and <= MaxSize;
    }

    private static bool TryParseSeconds(string s, out double seconds) =>
        double.TryParse(s, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds) && double.IsFinite(seconds) && seconds >= 0;

    private static bool IsLevel(string s)
    {
        if (s == "tuto") return true;
        var m = LevelPattern().Match(s);
        return m.Success
            && int.TryParse(m.Groups[1].Value, CultureInfo.InvariantCulture, out var c) && c is >= 1 and <= 4
            && int.TryParse(m.Groups[2].Value, CultureInfo.InvariantCulture, out var l) && l is >= 1 and <= 100;
    }
}

/// <summary>The outcome of reading the command line: options, a help request, or an error message.</summary>
public sealed record LaunchParse(LaunchOptions? Options, string? Error, bool Help, bool Version = false)
{
    public static readonly LaunchParse ShowHelp = new(null, null, true);
    public static readonly LaunchParse ShowVersion = new(null, null, false, true);
    public static LaunchParse Ok(LaunchOptions o) => new(o, null, false);
    /// <summary>The error stays one line: control characters of a value are shown escaped.</summary>
    public static LaunchParse Fail(string error) =>
        new(null, string.Concat(error.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString())), false);
}

/// <summary>What the default data folder depends on.</summary>
/// <param name="Home">The home folder as the system gives it (HOME, or the account's when unset), unchecked.</param>
/// <param name="Exists">Whether a folder exists (none: every folder is taken to exist).</param>
public sealed record HostEnvironment(HostOs Os, string Home, Func<string, string?> Variable, Func<string, bool>? Exists = null)
{
    public static HostEnvironment Current { get; } = new(
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux,
        // not verified here: a home that does not exist must be seen as such, not turned into "" (the current folder)
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
        Environment.GetEnvironmentVariable,
        Directory.Exists);
}

public enum HostOs { Linux, Windows, MacOS }

/// <summary>The per-user data folder.</summary>
public static class DataFolder
{
    /// <summary>
    /// The platform's per-user data folder, or null when there is none to use: a home folder that is
    /// missing, not absolute or does not exist, with no absolute APPDATA or XDG_DATA_HOME to stand in
    /// for it. Never a path relative to the current folder. Relative values of those variables are
    /// ignored, as the XDG base directory rules say.
    /// </summary>
    public static string? Default(HostEnvironment env)
    {
        string? Absolute(string? s) => !string.IsNullOrWhiteSpace(s) && IsAbsolute(env.Os, s) ? s : null;
        var home = Absolute(env.Home) is { } h && (env.Exists?.Invoke(h) ?? true) ? h : null;
        string? Under(params string[] parts) => home == null ? null : Path.Join([home, .. parts]);
        var root = env.Os switch
        {
            HostOs.Windows => Absolute(env.Variable("APPDATA")) ?? Under("AppData", "Roaming"),
            HostOs.MacOS => Under("Library", "Application Support"),
            _ => Absolute(env.Variable("XDG_DATA_HOME")) ?? Under(".local", "share"),
        };
        return root == null ? null : Path.Join(root, env.Os == HostOs.Linux ? "tubesort" : "TubeSort");
    }

    // a Windows path ("C:\\Users\\ada") is judged as Windows judges it, on whichever system runs the check
    private static bool IsAbsolute(HostOs os, string s) =>
        Path.IsPathFullyQualified(s) || (os == HostOs.Windows && s.Length >= 3 && char.IsAsciiLetter(s[0]) && s[1] == ':' && s[2] is '\\' or '/');

    /// <summary>Why there is no default data folder, and what to do about it.</summary>
    public static string NoHome(HostEnvironment env)
    {
        var home = string.IsNullOrWhiteSpace(env.Home) ? "there is no home folder"
            : IsAbsolute(env.Os, env.Home) ? $"the home folder \"{env.Home}\" does not exist"
            : $"the home folder \"{env.Home}\" is not a full path";
        var variable = env.Os switch { HostOs.Windows => "APPDATA", HostOs.MacOS => "HOME", _ => "HOME or XDG_DATA_HOME" };
        return $"no folder to keep your progress in: {home}; set {variable} to a folder of yours, or pass --data-dir DIR";
    }

    /// <summary>Creates the folder when missing and checks that files can be written there; returns an error message or null.</summary>
    public static string? Prepare(string dir) => Prepare(dir, fs => fs.Write("ok"u8));

    /// <param name="write">Writes the test file's bytes (tests put a full disk here).</param>
    internal static string? Prepare(string dir, Action<FileStream> write)
    {
        string? probe = null;
        try
        {
            Directory.CreateDirectory(dir);
            probe = Path.Join(dir, $".write-test-{Environment.ProcessId}");
            using (var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
                write(fs);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"the data folder {dir} cannot be written: {e.Message}";
        }
        finally
        {
            // also when the write failed (a full disk makes the file, then refuses its bytes)
            if (probe != null) TryDelete(probe);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>The daily and endless forms of --level: daily, daily:YYYY-MM-DD, endless:DIFFICULTY[:NUMBER].</summary>
public static class BoardLevel
{
    /// <summary>Reads the value; returns why it is wrong, or null with the board to start.</summary>
    public static string? Parse(string value, out BoardStart? start)
    {
        start = null;
        var parts = value.Split(':');
        if (parts[0] == "daily")
        {
            if (parts.Length == 1) { start = BoardStart.Today; return null; }
            if (parts.Length == 2 && DateOnly.TryParseExact(parts[1], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            {
                start = new BoardStart { DailyDate = date };
                return null;
            }
            return $"--level daily expects a date as daily:YYYY-MM-DD (like daily:2027-03-14), not \"{value}\"";
        }
        if (parts[0] == "endless" && parts.Length is 2 or 3)
        {
            if (!Enum.TryParse<EndlessDifficulty>(parts[1], ignoreCase: true, out var d) || !Enum.IsDefined(d) || !parts[1].All(char.IsAsciiLetter))
                return $"--level endless expects a difficulty, easy, normal, hero, legend or master, not \"{parts[1]}\"";
            if (parts.Length == 2) { start = new BoardStart { Endless = d }; return null; }
            if (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n == int.MaxValue)
                return $"--level endless:{parts[1]} expects a board number, 1 or more, not \"{parts[2]}\"";
            start = new BoardStart { Endless = d, Number = n };
            return null;
        }
        return $"--level expects daily, daily:YYYY-MM-DD or endless:DIFFICULTY[:NUMBER], not \"{value}\"";
    }
}
