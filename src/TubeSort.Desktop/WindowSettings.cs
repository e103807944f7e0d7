using System.Text.Json.Nodes;
using System.Text.Json;
using TubeSort.Levels;

namespace TubeSort.Desktop;

/// <summary>
/// The window's size and fullscreen state, remembered between runs in <c>window.json</c> in the data folder
/// (next to prefs.json). A missing file gives the defaults quietly; a damaged one gives the defaults and a
/// log line, and is replaced at the next save.
/// </summary>
public sealed record WindowSettings(int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    public static WindowSettings Default { get; } = new(LaunchOptions.DefaultWidth, LaunchOptions.DefaultHeight, false);

    public static string PathIn(string dataDir) => Path.Join(dataDir, FileName);

    /// <summary>The stored settings, or the defaults; <paramref name="problem"/> says why the file was not used.</summary>
    public static WindowSettings Load(string dataDir, out string? problem)
    {
        problem = null;
        var path = PathIn(dataDir);
        string text;
        try
        {
            if (!File.Exists(path)) return Default;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"window: cannot read {path} ({e.Message}); using the default window";
            return Default;
        }
        try
        {
            if (JsonNode.Parse(text) is not JsonObject o) throw new FormatException("not an object");
            int w = o["width"]!.GetValue<int>(), h = o["height"]!.GetValue<int>();
            bool full = o["fullscreen"]?.GetValue<bool>() ?? false;
            if (w < RaylibBackend.MinWindowSize || h < RaylibBackend.MinWindowSize || w > LaunchOptions.MaxSize || h > LaunchOptions.MaxSize)
                throw new FormatException($"size {w}x{h} out of range");
            return new WindowSettings(w, h, full);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NullReferenceException)
        {
            problem = $"window: {path} is damaged ({e.Message}); using the default window";
            return Default;
        }
    }

    /// <summary>Writes the settings safely (temporary file, then rename); returns an error message or null.</summary>
    public string? Save(string dataDir)
    {
        var path = PathIn(dataDir);
        var tmp = path + ".tmp";
        try
        {
            var json = new JsonObject { ["width"] = Width, ["height"] = Height, ["fullscreen"] = Fullscreen };
            File.WriteAllText(tmp, json.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            File.Move(tmp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"window: cannot save {path}: {e.Message}";
        }
    }
}
