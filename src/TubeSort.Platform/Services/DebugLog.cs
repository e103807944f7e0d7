namespace TubeSort.Platform;

/// <summary>The debug log: each line to the console (optionally), a log file in the data folder, and memory for tests.</summary>
public sealed class DebugLog : IDisposable
{
    private readonly List<string> _lines = new();
    private readonly StreamWriter? _file;
    private readonly bool _echo;

    public DebugLog(string? dataDir, bool echoToConsole)
    {
        _echo = echoToConsole;
        if (dataDir == null) return;
        try
        {
            var dir = Path.Combine(dataDir, "logs");
            Directory.CreateDirectory(dir);
            _file = new StreamWriter(new FileStream(Path.Combine(dir, "tubesort.log"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tubesort: cannot write the log file in {dataDir}: {e.Message}");
        }
    }

    public IReadOnlyList<string> Lines => _lines;

    public void Write(string line) => Write(line, _echo);

    /// <summary>Writes a line to memory and the log file only, never to the console (a long stack trace).</summary>
    public void WriteToFile(string line) => Write(line, false);

    private void Write(string line, bool echo)
    {
        _lines.Add(line);
        if (_lines.Count > 20000) _lines.RemoveRange(0, 10000);
        if (echo) Console.WriteLine(line);
        try { _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}"); }
        catch (IOException) { }
    }

    public bool Contains(string line) => _lines.Contains(line);

    public void Dispose() => _file?.Dispose();
}
