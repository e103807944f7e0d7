using System.Text.Json;
using System.Text;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Storage;

/// <summary>The valid values of one key; a stored value outside them is replaced by <see cref="Fallback"/>, or clamped.</summary>
public readonly record struct PrefRule(int Min, int Max, int? Fallback = null)
{
    public bool Allows(int value) => value >= Min && value <= Max;
    public int Repair(int value) => Fallback ?? Math.Clamp(value, Min, Max);
}

/// <summary>Which keys a game keeps, and their valid values.</summary>
public interface IPrefRules
{
    /// <summary>The rule of a key the game owns; null for any other key.</summary>
    PrefRule? RuleFor(string key);
}

/// <summary>
/// The persistent preference store: case-sensitive string keys to 32-bit integers; a key never written
/// reads 0. Saved as JSON in the data folder with <see cref="AtomicFile"/> (a temporary file of this
/// process, flushed, renamed over), at the end of any frame that changed it and at exit. Of a damaged file
/// the good keys are kept and the original is set aside; a file that may not be read is left alone and
/// nothing is saved over it; a save that fails is said once (<see cref="SaveFailed"/>) and retried quietly
/// at most once a second.
/// </summary>
public sealed class PrefStore
{
    public const int MaxFileBytes = SmallFile.DefaultCap;
    public const double RetrySeconds = 1.0;
    /// <summary>How many keys one log line names before it says "and N more".</summary>
    private const int NamedInLine = 8;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly DebugLog _log;
    private readonly Func<double> _now;
    private readonly Func<string, byte[]> _read;
    private readonly bool _readOnly;
    private byte[]? _original;     // the file as loaded, until it is known whether it needs setting aside
    private bool _setAside;
    private bool _dirty;
    private bool _mayWrite = true; // false: the file may not be read (so it is never replaced), or a preview
    private double _lastFailure = double.NegativeInfinity;
    private bool _failing;

    public PrefStore(string? path, DebugLog log, Func<double>? now = null) : this(path, log, now, null) { }

    /// <param name="readOnly">The file is read and never written, moved or probed (a preview): the values live in memory.</param>
    public PrefStore(string? path, DebugLog log, Func<double>? now, bool readOnly) : this(path, log, now, null, null, readOnly) { }

    /// <param name="write">Replaces a file with bytes (tests put a failing disk here).</param>
    internal PrefStore(string? path, DebugLog log, Func<double>? now, Func<string, byte[]>? read, Action<string, byte[]>? write = null, bool readOnly = false)
    {
        _path = path;
        _log = log;
        _now = now ?? (() => Environment.TickCount64 / 1000.0);
        _read = read ?? (p => SmallFile.Read(p, MaxFileBytes));
        Writer = write ?? ((p, bytes) => AtomicFile.Write(p, bytes));
        _readOnly = readOnly;
        Load();
        if (readOnly) { KeepInMemory("the data folder is only read in this run"); return; }
        if (_mayWrite && SaveProblem == null) Probe();
    }

    public string? FilePath => _path;
    /// <summary>Replaces the file with the bytes given (<see cref="AtomicFile"/>; tests put a disk that fills up here).</summary>
    internal Action<string, byte[]> Writer { get; set; }
    public int SaveCount { get; private set; }
    /// <summary>Save attempts that failed (each retry counts).</summary>
    public int FailedSaves { get; private set; }
    /// <summary>Why progress cannot be saved at the moment, or null when it can.</summary>
    public string? SaveProblem { get; private set; }
    /// <summary>True once <see cref="KeepInMemory"/> was called: nothing is written from then on.</summary>
    public bool InMemoryOnly { get; private set; }
    /// <summary>The last save failed and changes made since the last good one are only in memory.</summary>
    public bool ChangesUnsaved => _failing && _dirty && _mayWrite;

    /// <summary>Raised when saving stops working (at the start's check or at a save), with the reason; not again until a save has worked.</summary>
    public event Action<string>? SaveFailed;

    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v : 0;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(_values, StringComparer.Ordinal);

    /// <summary>From now on the values live in memory only and nothing is written (a throwaway copy).</summary>
    public void KeepInMemory(string why)
    {
        if (InMemoryOnly) return;
        InMemoryOnly = true;
        _mayWrite = false;
        _original = null;
        _log.Write($"preferences: {why}; working on a copy in memory, nothing is saved");
    }

    /// <summary>
    /// Keeps only the keys the rules know and repairs values outside their ranges, naming them in one
    /// log line; the file as it was is set aside first. Call before the game reads anything.
    /// </summary>
    public void UseRules(IPrefRules rules)
    {
        var dropped = new List<string>();
        var repaired = new List<string>();
        foreach (var (key, value) in _values.ToArray())
        {
            if (rules.RuleFor(key) is not { } rule) { _values.Remove(key); dropped.Add(Quote(key)); continue; }
            if (rule.Allows(value)) continue;
            int fixedValue = rule.Repair(value);
            _values[key] = fixedValue;
            repaired.Add($"{Quote(key)} {value} -> {fixedValue} (valid {rule.Min}..{rule.Max})");
        }
        if (dropped.Count + repaired.Count == 0) return;
        _dirty = true;
        var parts = new List<string>();
        if (repaired.Count > 0) parts.Add($"repaired {Names(repaired)}");
        if (dropped.Count > 0) parts.Add($"dropped {dropped.Count} key(s) the game does not use: {Names(dropped)}");
        _log.Write($"preferences: {string.Join("; ", parts)}{SetAside("bad-values")}");
    }

    internal void SaveIfChanged()
    {
        if (!_dirty) return;
        if (_failing && _now() - _lastFailure < RetrySeconds) return; // retry quietly, not every frame
        Save();
    }

    /// <summary>Writes the values now (also called at exit); failures are said once, then retried quietly.</summary>
    public void Save()
    {
        if (_path == null || !_mayWrite) { _dirty = false; return; }
        _original = null;
        try
        {
            var sorted = new SortedDictionary<string, int>(_values, StringComparer.Ordinal);
            Writer(_path, JsonSerializer.SerializeToUtf8Bytes(sorted, Indented));
            _dirty = false;
            SaveCount++;
            if (_failing) _log.Write($"preferences: saved again to {_path}");
            _failing = false;
            SaveProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            FailedSaves++;
            _lastFailure = _now();
            if (!_failing) Fail(e.Message);
            _failing = true;
        }
    }

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private void Fail(string reason)
    {
        SaveProblem = reason;
        _log.Write($"progress cannot be saved: {reason}");
        SaveFailed?.Invoke(reason);
    }

    // checks at start that a save can be written, so a problem is said before any progress is made: a new
    // file of a few kilobytes (a full disk fails here, not only at the first save), then gone again.
    // Temporary files left by a run that was killed while saving go too.
    private void Probe()
    {
        if (_path == null) return;
        AtomicFile.ClearLeftovers(_path);
        string? probe = null;
        try
        {
            if (Directory.Exists(_path)) throw new IOException($"{_path} is a folder, not a file");
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            probe = $"{_path}.tmp-{Environment.ProcessId}-probe";
            using (var fs = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                fs.Write(new byte[ProbeBytes]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _failing = true;
            _lastFailure = _now();
            Fail(e.Message);
        }
        finally
        {
            if (probe != null) TryDelete(probe);
        }
    }

    private const int ProbeBytes = 4096;

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private void Load()
    {
        if (_path == null || (!File.Exists(_path) && !Directory.Exists(_path))) return;
        byte[] bytes;
        try { bytes = _read(_path); }
        catch (SmallFileException e) when (e.Fault == SmallFileFault.CannotRead)
        {
            // not damaged, just not ours to read: leave it exactly as it is and never save over it
            _mayWrite = false;
            SaveProblem = $"{_path} cannot be read ({e.InnerException?.Message ?? e.Message}); it is left as it is";
            _log.Write($"progress cannot be saved: {SaveProblem}; playing with fresh progress that is not kept");
            return;
        }
        catch (SmallFileException e) when (e.Fault == SmallFileFault.NotAFile)
        {
            return; // a folder in its place: the probe says that saving is impossible
        }
        catch (SmallFileException e)
        {
            MoveAside(e.Message);
            return;
        }
        catch (UnauthorizedAccessException e)
        {
            _mayWrite = false;
            SaveProblem = $"{_path} cannot be read ({e.InnerException?.Message ?? e.Message}); it is left as it is";
            _log.Write($"progress cannot be saved: {SaveProblem}; playing with fresh progress that is not kept");
            return;
        }

        JsonDocument doc;
        try { doc = JsonDocument.Parse(SmallFile.WithoutBom(bytes), new JsonDocumentOptions { AllowTrailingCommas = true }); }
        catch (JsonException e) { MoveAside(e.Message.Split('\n')[0]); return; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { MoveAside($"it holds {Describe(doc.RootElement.ValueKind)}, not an object of keys"); return; }
            _original = bytes;
            var bad = new List<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) _values[p.Name] = v;
                else { _values.Remove(p.Name); bad.Add($"{Quote(p.Name)} ({Describe(p.Value.ValueKind)}, not a whole number)"); }
            }
            if (bad.Count > 0)
            {
                _dirty = true;
                _log.Write($"preferences: dropped {Names(bad)}; every other key is kept{SetAside("bad-values")}");
            }
        }
    }

    private void MoveAside(string why)
    {
        if (_readOnly)
        {
            _log.Write($"preferences file {_path} could not be read ({why}); it is left as it is and this run starts with empty preferences");
            return;
        }
        try
        {
            var aside = AsideFile.Move(_path!, "corrupt");
            _setAside = true;
            _log.Write($"preferences file {_path} could not be read ({why}); moved it to {aside} and started with empty preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"preferences file {_path} could not be read ({why}) or moved aside ({e.Message}); starting with empty preferences");
        }
    }

    // keeps a copy of the file as it was before the first repair; returns the log text saying where
    private string SetAside(string kind)
    {
        if (_setAside || _path == null) return "";
        if (_original == null || !_mayWrite || _readOnly) return "";
        var aside = AsideFile.NameFor(_path, kind);
        try
        {
            AtomicFile.Write(aside, _original);
            _setAside = true;
            return $"; the file as it was is kept as {aside}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"; the file as it was could not be kept aside ({e.Message})";
        }
    }

    private static string Names(List<string> items) =>
        items.Count <= NamedInLine ? string.Join(", ", items) : string.Join(", ", items.Take(NamedInLine)) + $" and {items.Count - NamedInLine} more";

    private static string Quote(string key)
    {
        var shown = key.Length > 40 ? key[..40] + "…" : key;
        var sb = new StringBuilder("\"");
        foreach (char c in shown) sb.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString());
        return sb.Append('"').ToString();
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number out of range or with a fraction",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => kind.ToString(),
    };
}
