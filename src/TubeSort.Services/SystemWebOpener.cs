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
            // read and drop what the opener prints, so a full pipe can never stall it, and let go of the
            // process only once it has ended and both pipes are read to their end (an opener that ends at
            // once must not be let go of before its pipes are read)
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            _ = ReleaseWhenDone(p, uri!.AbsoluteUri);
            log.Write($"opened {uri!.AbsoluteUri}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Write($"could not open {uri!.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    // waiting for the exit also waits for the asynchronous reads to reach the end of both pipes; xdg-open
    // and open exit non-zero when they find nothing to open the address with
    private async Task ReleaseWhenDone(Process p, string address)
    {
        try
        {
            await p.WaitForExitAsync().ConfigureAwait(false);
            if (p.ExitCode != 0) _failures.Enqueue(address);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        finally { p.Dispose(); }
    }
}
