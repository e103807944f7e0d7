using TubeSort.Game.Flow;
using TubeSort.Platform.Storage;

namespace TubeSort.Game.PlayAids;

/// <summary>The result of a clear, for the clear screen: moves, the proven shortest, the stars, and whether it is a new best.</summary>
public sealed record ClearRecord(string Level, int Moves, int? Shortest, int Stars, bool NewBest)
{
    /// <summary>Books a clear of <paramref name="level"/> ("c-l" or "tuto") in <paramref name="moves"/> moves: stars, and the best kept under Best-c-l.</summary>
    public static ClearRecord Book(PrefStore prefs, LevelRecords? records, string level, int moves)
    {
        int? shortest = records?.Shortest(level);
        int stars = shortest is { } s ? LevelRecords.Stars(moves, s) : 0;
        bool newBest = false;
        var parts = level.Split('-');
        if (parts.Length == 2 && int.TryParse(parts[0], out int c) && int.TryParse(parts[1], out int l))
            newBest = LevelRecords.Record(prefs, c, l, moves);
        return new ClearRecord(level, moves, shortest, stars, newBest);
    }

    /// <summary>A clear of a board that is not a shipped level: stars against its known shortest; no best is kept.</summary>
    public static ClearRecord ForBoard(string name, int moves, int? shortest) =>
        new(name, moves, shortest, shortest is { } s ? LevelRecords.Stars(moves, s) : 0, false);
}
