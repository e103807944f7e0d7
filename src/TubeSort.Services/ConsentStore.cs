using System.Text.Json;
using TubeSort.Platform.Storage;

namespace TubeSort.Services;

/// <summary>The player's consent answer as the ad network keeps it on the device (<c>adnetwork.json</c>).</summary>
/// <param name="writes">False in a run that writes nothing to the data folder: the answer is then kept in memory.</param>
internal sealed class ConsentStore(string? path, Action<string> say, bool writes = true)
{
    public bool? Load()
    {
        if (path == null) return null;
        if (writes) AtomicFile.ClearLeftovers(path);
        if (JsonFile.ReadObject(path, say, setAside: writes) is not { } o) return null;
        if (o.TryGetProperty("hasUserConsent", out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return v.GetBoolean();
        return null;
    }

    public void Save(bool? consent)
    {
        if (path == null || !writes) return;
        try { JsonFile.Write(path, new Dictionary<string, object?> { ["hasUserConsent"] = consent }); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            say($"cannot write {path}: {e.Message}");
        }
    }
}
