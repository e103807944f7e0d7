using System.Diagnostics;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;

namespace TubeSort.Services;

/// <summary>Starts the platform's opener with the address as one argument, never through a shell.</summary>
public sealed class SystemWebOpener(DebugLog log) : IWebOpener
{
    // addresses whose opener ended in failure (it exits on a thread of its own)
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _failures = new();

    public bool TryTakeFailure(out string url) => _failures.TryDequeue(out url!);

    /// <summary>The opener command for an address (tests put a stand-in here).</summary>
    internal Func<Uri, ProcessStartInfo> Command { get; init; } = PlatformCommand;

    private static ProcessStartInfo PlatformCommand(Uri uri) =>
        OperatingSystem.IsWindows() ? new ProcessStartInfo("rundll32") { ArgumentList = { "url.dll,FileProtocolHandler", uri.AbsoluteUri } }
        : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open") { ArgumentList = { uri.AbsoluteUri } }
        : new ProcessStartInfo("xdg-open") { ArgumentList = { uri.AbsoluteUri } };

    public bool Open(string url)
    {
        if (!WebAddress.IsSafe(url, out var uri))
        {
            log.Write($"refused to open \"{url}\": only https addresses are opened");
            return false;
        }
        try
        {
            var psi = Command(uri!);
            psi.UseShellExecute = false;
            psi.RedirectStandardError = true;
            psi.RedirectStandardOutput = true;
            var p = Process.Start(psi);
            if (p == null) return false;
            // read and drop what the opener prints, so a full pipe can never stall it; let go once it ends
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            // xdg-open and open exit non-zero when they find nothing to open the address with
            var address = uri!.AbsoluteUri;
            p.Exited += (_, _) =>
            {
                try { if (p.ExitCode != 0) _failures.Enqueue(address); }
                catch (InvalidOperationException) { }
                p.Dispose();
            };
            p.EnableRaisingEvents = true;
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            log.Write($"opened {uri!.AbsoluteUri}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Write($"could not open {uri!.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
