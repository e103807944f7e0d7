using System.Text.Json;

namespace TubeSort.Platform.Storage;

/// <summary>
/// The small settings files of one JSON object in the data folder (the window's size, the toolkit's and the
/// ad network's records), read with the rules of the preference store: a regular file of at most
/// <see cref="DefaultCap"/>, a UTF-8 mark allowed. A damaged one is set aside with one line and the game
/// goes on without it; one that may not be read is left as it is. Written with <see cref="AtomicFile"/>.
/// </summary>
public static class JsonFile
{
    public const int DefaultCap = 64 * 1024;

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true }, Compact = new();

    /// <summary>
    /// The object stored at <paramref name="path"/> (free of the file), or null when there is none or it is
    /// damaged. Without <paramref name="setAside"/> (a run that writes nothing) a damaged file stays where it is.
    /// </summary>
    public static JsonElement? ReadObject(string path, Action<string> say, bool setAside = true, int cap = DefaultCap)
    {
        byte[] bytes;
        try { bytes = SmallFile.Read(path, cap); }
        catch (SmallFileException e) when (e.Fault == SmallFileFault.Missing) { return null; }
        catch (SmallFileException e) when (e.Fault == SmallFileFault.CannotRead) { say($"cannot read {path} ({e.Message}); it is left as it is"); return null; }
        catch (SmallFileException e) when (e.Fault == SmallFileFault.NotAFile && Directory.Exists(path)) { say($"{path} is a folder, not a file; it is left as it is"); return null; }
        catch (SmallFileException e) { Damaged(path, e.Message, say, setAside); return null; }
        try
        {
            using var doc = JsonDocument.Parse(SmallFile.WithoutBom(bytes), new JsonDocumentOptions { AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Damaged(path, $"it holds {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object", say, setAside);
                return null;
            }
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            Damaged(path, e.Message.Split('\n')[0], say, setAside);
            return null;
        }
    }

    /// <summary>Sets a damaged file aside as <c>name.corrupt-time</c>, in one line saying why and where it went.</summary>
    public static void Damaged(string path, string why, Action<string> say, bool setAside = true)
    {
        if (!setAside) { say($"{path} is damaged ({why}); it is not used"); return; }
        try
        {
            var aside = AsideFile.Move(path, "corrupt");
            say($"{path} is damaged ({why}); moved it to {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            say($"{path} is damaged ({why}) and could not be moved aside ({e.Message})");
        }
    }

    /// <summary>Replaces the file with <paramref name="values"/> as a JSON object (on one line, or indented).</summary>
    public static void Write(string path, IReadOnlyDictionary<string, object?> values, bool indented = false) =>
        AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(values, indented ? Indented : Compact));
}
