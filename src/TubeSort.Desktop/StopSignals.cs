using System.Runtime.InteropServices;
using TubeSort.Platform.UI;

namespace TubeSort.Desktop;

/// <summary>
/// The system asking the game to stop: Ctrl+C (SIGINT), SIGTERM (kill, a service manager, shutting down)
/// and SIGHUP (the terminal or the session closing); on Windows the console's Ctrl+C, close, log-off and
/// shut-down events. The first request asks the run loop to end as a window close does (progress and the
/// window's size saved) and holds the process until that is done, a few seconds at most; a second one
/// while the first is being handled is left to the system, so a game that does not stop can still be ended.
/// </summary>
public sealed class StopSignals : IDisposable
{
    /// <summary>How long a request waits for the game to close before the system may end the process.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(5);

    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly ManualResetEventSlim _closed = new();
    private volatile string? _signal;

    public StopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException) { }
        }
    }

    /// <summary>True once a stop was asked for.</summary>
    public bool Requested => _signal != null;

    /// <summary>The name of the signal that asked, or null.</summary>
    public string? Signal => _signal;

    /// <summary>The game has saved and closed: a request still waiting may let the process end.</summary>
    public void Closed() => _closed.Set();

    private void OnSignal(PosixSignalContext context)
    {
        if (_signal != null || _closed.IsSet) return; // asked again: the system's own handling ends the process
        context.Cancel = true;
        _signal = context.Signal.ToString();
        _closed.Wait(Grace);
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
