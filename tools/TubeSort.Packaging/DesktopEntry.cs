/*
 * Parses a desktop entry's text and checks the keys found. Read stops with a FormatException at
 * the first syntax error, while Problems collects each mismatch as a sentence, so that one run
 * reports them together. Keys and values are compared with case, and the two methods share nothing
 * but the dictionary.
 */
namespace TubeSort.Packaging;

/// <summary>A Linux desktop entry (the menu's launcher): the keys of its [Desktop Entry] group, and what is wrong with them.</summary>
internal static class DesktopEntry
{
    public static Dictionary<string, string> Read(string text)
    {
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        string? group = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (line.StartsWith('[') && line.EndsWith(']')) { group = line[1..^1]; continue; }
            int eq = line.IndexOf('=');
            // An equals sign at index 0 would mean an empty key, so it is refused like a missing
            // one. Lines of other groups must pass this test too.
            if (eq <= 0) throw new FormatException($"not a key=value line: {line}");
            if (group == null) throw new FormatException("a key comes before the [Desktop Entry] group");
            // Other groups may reuse a key such as Name, so their keys must not reach the
            // duplicate check.
            if (group != "Desktop Entry") continue;
            var key = line[..eq].Trim();
            // Only the first equals sign splits the line: "Exec=env A=1 game" keeps the value "env
            // A=1 game".
            if (!keys.TryAdd(key, line[(eq + 1)..].Trim())) throw new FormatException($"{key} is given twice");
        }
        return keys;
    }

    /// <summary>Problems that keep the entry out of the menu or start the game wrongly; empty when it is fine.</summary>
    public static List<string> Problems(IReadOnlyDictionary<string, string> keys, string iconName)
    {
        var problems = new List<string>();
        void Expect(string key, string value)
        {
            if (!keys.TryGetValue(key, out var v)) problems.Add($"no {key}");
            else if (v != value) problems.Add($"{key} is \"{v}\", expected \"{value}\"");
        }
        Expect("Type", "Application");
        Expect("Name", "TubeSort");
        Expect("Icon", iconName);
        Expect("Terminal", "false");
        if (!keys.TryGetValue("Exec", out var exec) || exec.Length == 0) problems.Add("no Exec");
        // "Game;" splits into "Game" and an empty item and passes; "Game" alone is found but
        // reported for its missing semicolon; "Games;" does not match.
        if (!keys.TryGetValue("Categories", out var cats) || !cats.Split(';').Contains("Game")) problems.Add("Categories does not hold Game");
        else if (!cats.EndsWith(';')) problems.Add("Categories must end with ;");
        if (!keys.ContainsKey("Comment")) problems.Add("no Comment");
        return problems;
    }
}
