using TubeSort.Game.LevelFiles;
using TubeSort.Levels;
using TubeSort.Platform.Storage;

namespace TubeSort.Game.Flow;

/// <summary>
/// Moves against the proven best: the proven shortest length of each level (from its file's meta,
/// which the board never reads), the stars a clear earns, and the best result kept per level.
/// </summary>
public sealed class LevelRecords(ILevelSource source)
{
    private readonly Dictionary<string, int?> _shortest = new();

    /// <summary>The proven shortest solution length of level "c-l" (or "tuto"), or null when its file has none.</summary>
    public int? Shortest(string levelName)
    {
        if (_shortest.TryGetValue(levelName, out var known)) return known;
        int? value = null;
        try
        {
            if (source.Load(levelName).Meta is { Optimal: true, SolutionMoves: > 0 } m) value = m.SolutionMoves;
        }
        catch (LevelFormatException) { }
        catch (IOException) { }
        _shortest[levelName] = value;
        return value;
    }

    public int? Shortest(int chapter, int level) => Shortest(chapter + "-" + level);

    /// <summary>
    /// Stars for a clear in <paramref name="moves"/> moves of a level whose proven shortest is
    /// <paramref name="shortest"/>: three at the shortest, two within max(3, 25 %) more, one otherwise.
    /// </summary>
    public static int Stars(int moves, int shortest)
    {
        if (shortest <= 0 || moves <= 0) return 0;
        int extra = moves - shortest;
        if (extra <= 0) return 3;
        // extra <= max(3, shortest / 4), kept in integers
        return extra <= 3 || extra * 4 <= shortest ? 2 : 1;
    }

    /// <summary>Stars of the best stored clear of a level; 0 when it has none or the level has no proven length.</summary>
    public int BestStars(PrefStore prefs, int chapter, int level)
    {
        int best = prefs.GetInt(Keys.Best(chapter, level));
        return best > 0 && Shortest(chapter, level) is { } s ? Stars(best, s) : 0;
    }

    /// <summary>Keeps a clear's move count when it beats the stored one (or none is stored). True when it was kept.</summary>
    public static bool Record(PrefStore prefs, int chapter, int level, int moves)
    {
        if (chapter is not (>= 1 and <= 4) || level is not (>= 1 and <= 100) || moves <= 0) return false;
        var key = Keys.Best(chapter, level);
        int old = prefs.GetInt(key);
        if (old > 0 && old <= moves) return false;
        prefs.SetInt(key, moves);
        return true;
    }

    /// <summary>The line of the clear screen: "Solved in 23 moves · best possible 19", or without the best.</summary>
    public static string ResultLine(int moves, int? shortest)
    {
        string line = "Solved in " + moves + (moves == 1 ? " move" : " moves");
        return shortest is { } s ? line + " \u00b7 best possible " + s : line;
    }
}
