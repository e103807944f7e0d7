using System.Text.Json;
using System.Text;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Storage;
using TubeSort.Platform.UI;

namespace TubeSort.Services;

/// <summary>One event sent to an outside service, as kept in memory.</summary>
public sealed record LoggedEvent(DateTime Time, string Kind, string Name, double? Value, IReadOnlyDictionary<string, string>? Params);

/// <summary>
/// The outside services' event log: one JSON object a line in <c>events.jsonl</c> in the data folder
/// ("time" ISO-8601 UTC, "kind", "name", "value" number or null, and "params" for app events),
/// and the same events in memory. One per world, shared by the analytics and social stand-ins.
/// </summary>
public sealed class EventLog
{
    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false); // strict readers take line 1 as JSON
    private readonly List<LoggedEvent> _events = new();
    private readonly DebugLog _log;
    private bool _failing;

    public EventLog(string? dataDir, DebugLog log)
    {
        _log = log;
        if (dataDir != null) FilePath = Path.Combine(dataDir, "events.jsonl");
    }

    /// <summary>The world's event log; in memory only when the world writes nothing to its data folder.</summary>
    public static EventLog For(World world) => world.GetOrAdd(w => new EventLog(w.WritesData ? w.DataDir : null, w.Log));

    public string? FilePath { get; }
    public IReadOnlyList<LoggedEvent> Events => _events;
    /// <summary>Clock for the "time" field; tests may fix it.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public LoggedEvent Append(string kind, string name, double? value, IDictionary<string, string>? parameters = null)
    {
        var e = new LoggedEvent(UtcNow(), kind, name, value, parameters == null ? null : new Dictionary<string, string>(parameters));
        _events.Add(e);
        if (FilePath != null) WriteLine(ToJson(e));
        return e;
    }

    // opened for each event (they are few): a file set aside or removed meanwhile is begun again
    private void WriteLine(string json)
    {
        try
        {
            using var fs = AppendFile.Open(FilePath!, out var note);
            if (note != null) _log.Write("events: " + note);
            // a run stopped part way through a line: the next event starts on a line of its own
            if (AppendFile.EndsMidLine(fs)) fs.WriteByte((byte)'\n');
            fs.Write(Utf8NoMark.GetBytes(json + "\n"));
            if (_failing) _log.Write($"events: writing {FilePath} again");
            _failing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (_failing) return; // said once; tried again with each event
            _failing = true;
            _log.Write($"events: cannot write {FilePath}: {ex.Message}; the events of this run are kept in memory");
        }
    }

    /// <summary>A float as the decimal number it prints as (1.1f is 1.1, not 1.100000023841858).</summary>
    public static double? Number(float? v) =>
        v is { } f && float.IsFinite(f) ? double.Parse(f.ToString("R", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture) : null;

    public static string ToJson(LoggedEvent e)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", e.Time.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("kind", e.Kind);
            w.WriteString("name", e.Name);
            if (e.Value is { } v && double.IsFinite(v)) w.WriteNumber("value", v);
            else w.WriteNull("value");
            if (e.Params != null)
            {
                w.WriteStartObject("params");
                foreach (var (k, val) in e.Params) w.WriteString(k, val);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
