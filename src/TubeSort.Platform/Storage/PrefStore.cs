using System.Text.Json;

namespace TubeSort.Platform;

/// <summary>
/// The persistent preference store: case-sensitive string keys to 32-bit integers; a key never written
/// reads 0. Saved as JSON in the data folder, atomically (temporary file, flush, rename), at the end of
/// any frame that changed it and at exit. A corrupt file is moved aside and play goes on with an empty store.
/// </summary>
public sealed class PrefStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly DebugLog _log;
    private bool _dirty;

    public PrefStore(string? path, DebugLog log)
    {
        _path = path;
        _log = log;
        Load();
    }

    public string? FilePath => _path;
    public int SaveCount { get; private set; }

    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v : 0;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(_values, StringComparer.Ordinal);

    internal void SaveIfChanged()
    {
        if (_dirty) Save();
    }

    public void Save()
    {
        if (_path == null) { _dirty = false; return; }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var tmp = _path + ".tmp";
            var sorted = new SortedDictionary<string, int>(_values, StringComparer.Ordinal);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(fs, sorted, new JsonSerializerOptions { WriteIndented = true });
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
            _dirty = false;
            SaveCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // keep the values in memory and try again at the end of the next frame
            _log.Write($"could not save preferences to {_path}: {e.Message}");
        }
    }

    private void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            var text = File.ReadAllText(_path);
            var data = JsonSerializer.Deserialize<Dictionary<string, int>>(text)
                ?? throw new JsonException("the file holds null");
            foreach (var (k, v) in data) _values[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _values.Clear();
            var aside = $"{_path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            for (int n = 1; File.Exists(aside); n++) aside = $"{_path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{n}";
            try
            {
                File.Move(_path, aside);
                _log.Write($"preferences file {_path} could not be read ({e.Message.Split('\n')[0]}); moved it to {aside} and started with empty preferences");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _log.Write($"preferences file {_path} could not be read or moved aside ({moveError.Message}); starting with empty preferences");
            }
        }
    }
}
