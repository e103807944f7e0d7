/*
 * Takes the game from command line to running window through a chain of checks, each of which
 * either passes the options on or ends the process with a message and exit code 2. Help and
 * version requests return 0 before the data folder is touched. GameHost.Run starts only after
 * every check has passed, and its result becomes the exit code.
 */
using TubeSort.Levels;

namespace TubeSort.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.Connect();
        var parsed = LaunchOptions.Parse(args);
        if (parsed.Help)
        {
            Console.Out.WriteLine(LaunchOptions.HelpText);
            return 0;
        }
        if (parsed.Version)
        {
            Console.Out.WriteLine($"TubeSort {AppVersion.Text}");
            return 0;
        }
        if (parsed.Options is not { } options)
        {
            PlayerError.Show(parsed.Error!);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        // Made absolute once, so later uses do not depend on the current directory.
        options = options with { DataDir = Path.GetFullPath(options.DataDir) };
        if (DataFolder.Prepare(options.DataDir) is { } folderError)
        {
            // Shown without the data folder, since preparing that folder is what failed.
            PlayerError.Show(folderError);
            return 2;
        }
        if (options.Screenshot is { } shot && ScreenshotTarget.Problem(shot) is { } shotError)
        {
            PlayerError.Show(shotError, options.DataDir);
            return 2;
        }
        if (GameEntry.Check(options) is { } levelError)
        {
            PlayerError.Show(levelError, options.DataDir);
            return 2;
        }
        (options, var boardError) = GameEntry.ReadBoard(options);
        if (boardError != null)
        {
            PlayerError.Show(boardError, options.DataDir);
            return 2;
        }
        GameEntry.Prewarm(options);
        return GameHost.Run(options, GameEntry.Install);
    }
}
