using System.Collections.Concurrent;
using TubeSort.Levels;
using TubeSort.Platform.UI;

namespace TubeSort.Game.LevelFiles;

/// <summary>
/// A level source that can read a level ahead (on a worker thread, while loading); the board built next
/// takes the file read ahead once, and every other load reads afresh.
/// </summary>
public sealed class PreloadedLevels(ILevelSource inner) : ILevelSource
{
    private readonly ConcurrentDictionary<string, LevelFile> _ahead = new(StringComparer.Ordinal);

    public ILevelSource Inner { get; } = inner;

    /// <summary>Level names found in the level folder (empty until read, or for sources that are not a folder).</summary>
    public IReadOnlyCollection<string> Index { get; private set; } = Array.Empty<string>();

    public LevelFile Load(string levelName) =>
        _ahead.TryRemove(levelName, out var file) ? file : Inner.Load(levelName);

    /// <summary>Reads a level now so that building it later does not wait; a level that cannot be read is left to fail when built.</summary>
    public void ReadAhead(string levelName)
    {
        try { _ahead[levelName] = Inner.Load(levelName); }
        catch (LevelFormatException) { }
    }

    /// <summary>Lists the level files of a level folder; returns the names of the shipped levels that are missing.</summary>
    public IReadOnlyList<string> ReadIndex()
    {
        if (Inner is not LevelDirectory dir || !System.IO.Directory.Exists(dir.Directory)) return Array.Empty<string>();
        var names = new HashSet<string>(System.IO.Directory.EnumerateFiles(dir.Directory, "*.json").Select(p => Path.GetFileNameWithoutExtension(p)), StringComparer.Ordinal);
        Index = names;
        var missing = new List<string>();
        if (!names.Contains("tuto")) missing.Add("tuto");
        for (int c = 1; c <= 4; c++)
            for (int l = 1; l <= 100; l++)
                if (!names.Contains(c + "-" + l)) missing.Add(c + "-" + l);
        return missing;
    }
}
