using TubeSort.Platform.Storage;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Scene;

/// <summary>The debug log: each line to the console (optionally), a log file in the data folder, and memory for tests.</summary>
public sealed class DebugLog : IDisposable
{
    // the last lines, in a list made once at its full size (a retried advert load logs one every few
    // seconds): when it is full the older half goes, so writing a line never grows it
    private const int KeptLines = 8192;
    private readonly List<string> _lines = new(KeptLines);
    private char[] _stamped = new char[256];
    private readonly StreamWriter? _file;
    private readonly bool _echo;

    /// <param name="dataDir">Where <c>logs/tubesort.log</c> is kept; null: no log file (tests, a run that writes nothing).</param>
    public DebugLog(string? dataDir, bool echoToConsole)
    {
        _echo = echoToConsole;
        if (dataDir == null) return;
        string? note;
        try
        {
            // a FIFO, a link or a huge file in its place is set aside, never opened or written through
            var fs = AppendFile.Open(Path.Combine(dataDir, "logs", FileName), out note);
            if (AppendFile.EndsMidLine(fs)) fs.WriteByte((byte)'\n'); // a run stopped part way through a line
            _file = new StreamWriter(fs) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tubesort: cannot write the log file in {dataDir}: {e.Message}");
            return;
        }
        if (note != null) Write("log: " + note);
    }

    public const string FileName = "tubesort.log";

    public IReadOnlyList<string> Lines => _lines;

    public void Write(string line) => Write(line, _echo);

    /// <summary>Writes a line to memory and the log file only, never to the console (a long stack trace).</summary>
    public void WriteToFile(string line) => Write(line, false);

    private void Write(string line, bool echo)
    {
        if (_lines.Count == KeptLines) _lines.RemoveRange(0, KeptLines / 2);
        _lines.Add(line);
        if (echo) Console.WriteLine(line);
        if (_file == null) return;
        // the time stamp and the line in one write, built in a buffer kept for the next line
        int need = 64 + line.Length;
        if (_stamped.Length < need) _stamped = new char[Math.Max(need, _stamped.Length * 2)];
        if (!DateTime.Now.TryFormat(_stamped.AsSpan(0, 63), out int n, "yyyy-MM-dd HH:mm:ss.fff"))
        {
            try { _file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}"); }
            catch (IOException) { }
            return;
        }
        _stamped[n++] = ' ';
        line.CopyTo(_stamped.AsSpan(n));
        n += line.Length;
        try { _file.WriteLine(_stamped.AsSpan(0, n)); }
        catch (IOException) { }
    }

    public bool Contains(string line) => _lines.Contains(line);

    public void Dispose() => _file?.Dispose();
}
