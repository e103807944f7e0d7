using System.Runtime.InteropServices;
using TubeSort.Platform.Scene;

namespace TubeSort.Desktop;

/// <summary>
/// The one-line errors the game stops on. They go to the error stream and, when the data folder is known, to
/// the log. On Windows the game is a windowed program, and one started from Explorer has no console to show
/// them, so there they open a message box as well.
/// </summary>
public static class PlayerError
{
    public static void Show(string message, string? dataDir = null) =>
        Deliver(message, Console.Error, WindowsConsole.Missing ? WindowsDialog.ShowError : null, dataDir);

    internal static void Deliver(string message, TextWriter error, Action<string>? box, string? dataDir)
    {
        error.WriteLine($"tubesort: {message}");
        if (dataDir != null)
        {
            using var log = new DebugLog(dataDir, echoToConsole: false);
            log.Write($"tubesort: {message}");
        }
        box?.Invoke(message);
    }
}

/// <summary>
/// A windowed Windows program has no console of its own. Started from a terminal it attaches to the
/// terminal's, so that --help, --version and its errors are still printed there; started from Explorer
/// there is none, and <see cref="Missing"/> says so.
/// </summary>
internal static class WindowsConsole
{
    private const int AttachParentProcess = -1, StdErrorHandle = -12;

    /// <summary>On Windows: nothing shows what the game writes (no console to attach to, no redirected stream).</summary>
    public static bool Missing { get; private set; }

    /// <summary>Call before anything writes to the console: the streams are opened on first use.</summary>
    public static void Connect()
    {
        if (!OperatingSystem.IsWindows()) return;
        nint stderr = GetStdHandle(StdErrorHandle);
        if (stderr != 0 && stderr != -1) return; // redirected to a file or a pipe
        Missing = !AttachConsole(AttachParentProcess);
    }

    [DllImport("kernel32.dll")]
    private static extern nint GetStdHandle(int which);

    [DllImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);
}

/// <summary>The system's message box, for an error the player would otherwise not see.</summary>
internal static class WindowsDialog
{
    private const uint IconError = 0x10, SetForeground = 0x10000;

    public static void ShowError(string message)
    {
        if (OperatingSystem.IsWindows()) MessageBox(0, message, "TubeSort", IconError | SetForeground);
    }

    [DllImport("user32.dll", EntryPoint = "MessageBoxW", CharSet = CharSet.Unicode)]
    private static extern int MessageBox(nint owner, string text, string caption, uint type);
}
