using System.Text.Json;
using TubeSort.Platform.Storage;

namespace TubeSort.Platform.Services;

/// <summary>
/// The account keys of the outside services, kept out of the code: an environment variable when it is set,
/// otherwise the shipped <c>services.json</c> (in the content folder, see <see cref="ShippedContent"/>). The values are treated as
/// secrets (this class never logs them), though the shipped ones are stand-ins and a key inside a shipped
/// game is never truly secret; a missing or unreadable file only means "not set".
/// </summary>
public static class ServiceSettings
{
    public static string FilePath => Path.Combine(ShippedContent.Folder, "services.json");

    private static readonly Lazy<IReadOnlyDictionary<string, string>> Shipped = new(() => Read(FilePath));

    /// <summary>The setting <paramref name="name"/>, or null when neither the environment nor the file has it.</summary>
    public static string? Get(string name, string environmentVariable)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(environmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment)) return fromEnvironment;
        return Shipped.Value.TryGetValue(name, out var v) ? v : null;
    }

    /// <summary>The string members of a settings file; empty when it is missing or not a JSON object of strings.</summary>
    public static IReadOnlyDictionary<string, string> Read(string path)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(SmallFile.Read(path, 64 * 1024));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return values;
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString()!;
        }
        catch (Exception e) when (e is IOException or JsonException) { }
        return values;
    }
}
