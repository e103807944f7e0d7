using System.Text.Json;
using TubeSort.Platform.Storage;

namespace TubeSort.Desktop;

/// <summary>
/// The window's size and fullscreen state, remembered between runs in <c>window.json</c> in the data folder
/// (next to prefs.json). A missing file gives the defaults quietly; a damaged one gives the defaults and a
/// log line, is set aside as <c>window.json.corrupt-time</c>, and is written anew at the next save.
/// </summary>
public sealed record WindowSettings(int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    public static WindowSettings Default { get; } = new(LaunchOptions.DefaultWidth, LaunchOptions.DefaultHeight, false);

    public static string PathIn(string dataDir) => Path.Join(dataDir, FileName);

    /// <summary>
    /// The stored settings, or the defaults; <paramref name="problem"/> says why the file was not used.
    /// Without <paramref name="setAside"/> (a run that writes nothing) a damaged file is left where it is.
    /// </summary>
    public static WindowSettings Load(string dataDir, out string? problem, bool setAside = true)
    {
        string? said = null;
        void Say(string line) => said ??= $"window: {line}; using the default window";
        var path = PathIn(dataDir);
        if (setAside) AtomicFile.ClearLeftovers(path);
        var settings = Read(path, Say, setAside);
        problem = said;
        return settings ?? Default;
    }

    private static WindowSettings? Read(string path, Action<string> say, bool setAside)
    {
        if (JsonFile.ReadObject(path, say, setAside) is not { } o) return null;
        string? why = null;
        int w = 0, h = 0;
        bool full = false;
        if (!WholeNumber(o, "width", out w)) why = "no whole-number width";
        else if (!WholeNumber(o, "height", out h)) why = "no whole-number height";
        else if (o.TryGetProperty("fullscreen", out var fv) && fv.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) why = "fullscreen is not true or false";
        else if (w < RaylibBackend.MinWindowSize || h < RaylibBackend.MinWindowSize || w > LaunchOptions.MaxSize || h > LaunchOptions.MaxSize) why = $"size {w}x{h} out of range";
        else full = o.TryGetProperty("fullscreen", out var f) && f.GetBoolean();
        if (why == null) return new WindowSettings(w, h, full);
        JsonFile.Damaged(path, why, say, setAside);
        return null;
    }

    private static bool WholeNumber(JsonElement o, string name, out int value)
    {
        value = 0;
        return o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }

    /// <summary>Writes the settings safely (a new file renamed over the old); returns an error message or null.</summary>
    public string? Save(string dataDir)
    {
        var path = PathIn(dataDir);
        try
        {
            JsonFile.Write(path, new Dictionary<string, object?> { ["width"] = Width, ["height"] = Height, ["fullscreen"] = Fullscreen }, indented: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"window: cannot save {path}: {e.Message}";
        }
    }
}
