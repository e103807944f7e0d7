using System.Text.Json;

namespace TubeSort.Services;

/// <summary>The player's consent answer as the ad network keeps it on the device (<c>adnetwork.json</c>).</summary>
internal sealed class ConsentStore(string? path, Action<string> say)
{
    public bool? Load()
    {
        if (path == null || !File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.TryGetProperty("hasUserConsent", out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False)
                return v.GetBoolean();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or InvalidOperationException)
        {
            say($"ignored unreadable {path}: {e.Message}");
        }
        return null;
    }

    public void Save(bool? consent)
    {
        if (path == null) return;
        try
        {
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(new Dictionary<string, object?> { ["hasUserConsent"] = consent }));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            say($"cannot write {path}: {e.Message}");
        }
    }
}
