using System.Diagnostics;
using System.Text;
using TubeSort.Platform.UI;

namespace TubeSort.Desktop.Tests;

/// <summary>The game's own executable started as a separate process (as a player or a script starts it), with its output kept.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _p;
    private readonly StringBuilder _out = new(), _err = new();
    private readonly TaskCompletionSource _outDone = new(), _errDone = new();

    public GameProcess(IEnumerable<string> args, IDictionary<string, string?>? env = null)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "TubeSort.exe" : "TubeSort");
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        _p = new Process { StartInfo = psi };
        _p.OutputDataReceived += (_, e) => { if (e.Data == null) _outDone.TrySetResult(); else lock (_out) _out.AppendLine(e.Data); };
        _p.ErrorDataReceived += (_, e) => { if (e.Data == null) _errDone.TrySetResult(); else lock (_err) _err.AppendLine(e.Data); };
        _p.Start();
        _p.BeginOutputReadLine();
        _p.BeginErrorReadLine();
    }

    public int Id => _p.Id;
    public string Out { get { lock (_out) return _out.ToString(); } }
    public string Err { get { lock (_err) return _err.ToString(); } }
    public bool HasExited => _p.HasExited;

    /// <summary>Waits until the standard output holds <paramref name="text"/>; false when the game ended or the time ran out first.</summary>
    public bool WaitForOutput(string text, double seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (Out.Contains(text, StringComparison.Ordinal)) return true;
            if (_p.HasExited) return Out.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>The exit code, once the game has ended and its output is read to the end; fails the test after <paramref name="seconds"/>.</summary>
    public int Exit(double seconds = 60)
    {
        if (!_p.WaitForExit(TimeSpan.FromSeconds(seconds))) throw new TimeoutException($"the game did not exit within {seconds} s\n{Out}\n{Err}");
        Task.WaitAll(new[] { _outDone.Task, _errDone.Task }, TimeSpan.FromSeconds(10));
        return _p.ExitCode;
    }

    /// <summary>Sends a POSIX signal (SIGTERM, SIGINT, SIGHUP) the way <c>kill</c> does.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + name, Id.ToString() } })!;
        kill.WaitForExit();
    }

    public void Dispose()
    {
        try { if (!_p.HasExited) _p.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        _p.Dispose();
    }
}
