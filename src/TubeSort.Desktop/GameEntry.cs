using TubeSort.Game.Board;
using TubeSort.Game.Boards;
using TubeSort.Game.Launch;
using TubeSort.Game.LevelFiles;
using TubeSort.Levels;
using TubeSort.Platform.Scene;
using TubeSort.Services;

namespace TubeSort.Desktop;

/// <summary>Where the executable hands the world to the game.</summary>
public static class GameEntry
{
    /// <summary>Why the options cannot start the game (a level that has no file), or null.</summary>
    public static string? Check(LaunchOptions options)
    {
        if (options.Board is { Endless: { } d, Number: { } n })
        {
            // the shape says the colours without making the board
            int colours = EndlessBoard.ShapeFor(d, n).Colours;
            for (int c = 1; c <= colours; c++)
                if (!HasBallArt(c)) return $"endless {d} board {n} cannot be played: colour {c} has no ball template (Characters/Ch{c})";
        }
        if (options.Level is not { } level) return null;
        var levels = LevelDirectory.Shipped;
        var path = Path.Combine(levels.Directory, level + ".json");
        if (!File.Exists(path)) return $"there is no level {level} (no {path})";
        try { TubeSort.Levels.LevelFile.Load(path); }
        catch (TubeSort.Levels.LevelFormatException e) { return $"level {level} cannot be played: {e.Message}"; }
        return null;
    }

    private static bool HasBallArt(int colour) => BallColours.All.Any(b => b.Number == colour);

    /// <summary>
    /// Reads the board of --code or --board, before the window opens: the options with the board to
    /// open, or why it cannot be opened (one line).
    /// </summary>
    public static (LaunchOptions Options, string? Error) ReadBoard(LaunchOptions options)
    {
        BoardRead read;
        string flag, title;
        BoardKind kind;
        if (options.Code is { } code)
        {
            (read, flag, title, kind) = (BoardCode.Decode(code), "--code", "Shared board", BoardKind.Code);
            if (read.Board?.FindLayoutFault() is { } tooBig) read = read with { Board = null, Error = tooBig };
        }
        else if (options.BoardFile is { } path)
        {
            (read, flag, title, kind) = (BoardFile.Load(path), "--board", Title(path), BoardKind.File);
        }
        else return (options, null);
        if (read.Board is not { } board) return (options, $"{flag}: {read.Error}");
        if (LevelTemplates.ColourFault(board.ToLevelFile(), HasBallArt) is { } fault) return (options, $"{flag}: the board cannot be played: {fault}");
        return (options with { Board = new BoardStart { Board = board, Kind = kind, Title = title } }, null);
    }

    // the file's name, short enough for the top bar
    private static string Title(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        return name.Length == 0 ? "Board file" : name.Length > 16 ? name[..15] + "\u2026" : name;
    }

    /// <summary>Starts what the game can do before the window is open (on worker threads).</summary>
    public static void Prewarm(LaunchOptions options)
    {
        // the music is only built where it can be heard (no sound device: the game plays a silent stand-in)
        PreloaderScene.Prewarm(paint: !options.Headless, music: !options.Headless && SoundOutput.Likely(Environment.GetEnvironmentVariable));
        // the loading screen's textures, made ready while the window opens
        if (!options.Headless) Task.Run(() => { foreach (var s in PreloaderScene.LoadingArt()) RaylibRenderer.PrepareAhead(s); });
    }

    public static void Install(World world, LaunchOptions options)
    {
        if (options.Show is { } show) world.Prefs.KeepInMemory("--show " + show + " is a preview");
        TubeSortGame.Install(world, new GameLaunch
        {
            Level = options.Level,
            Board = options.Board,
            Autoplay = options.Autoplay,
            Show = options.Show,
            Skin = options.Skin,
            Capture = WindowScreenshot.For(world),
            Ads = new AdNetworkOptions { Mode = options.Ads, Consent = options.Consent },
            CopyToClipboard = WindowClipboard.For(world),
            ReadClipboard = WindowClipboard.ReaderFor(world),
            CheckInstall = true,
            Deeplink = options.Deeplink,
            SinceProcessStart = ProcessClock.SinceStart,
        });
    }
}

/// <summary>Seconds since this process started (as the operating system counts it).</summary>
public static class ProcessClock
{
    private static readonly DateTime Started = ReadStart();

    private static DateTime ReadStart()
    {
        try { return System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return DateTime.UtcNow; }
    }

    public static double SinceStart() => (DateTime.UtcNow - Started).TotalSeconds;
}
