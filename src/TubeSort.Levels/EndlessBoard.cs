namespace TubeSort.Levels;

/// <summary>
/// The difficulties of endless play: the four chapters, and Master beyond any shipped level. The numbers
/// are part of the boards' streams: never renumber them.
/// </summary>
public enum EndlessDifficulty
{
    Easy = 0,
    Normal = 1,
    Hero = 2,
    Legend = 3,
    Master = 4,
}

/// <summary>
/// Endless boards: board n of a difficulty is dealt from a stream of (generator version, difficulty, n)
/// and proven, so it is the same board whenever it is asked for again by its number. The shape is drawn
/// from the difficulty's range by the same stream. Thread-safe; keeps no state.
/// </summary>
public static class EndlessBoard
{
    /// <summary>The rule that makes the boards; boards once shown under a number must not change.</summary>
    public const int GeneratorVersion = 1;

    private const ulong ShapeDraw = 0x5348_4150_45UL; // stream of the shape, apart from the deals

    /// <summary>
    /// The shape of board <paramref name="number"/>: Easy 4 to 6 colours, Normal 6 to 9, Hero 8 to 11 and
    /// Legend 10 to 12 (a quarter of them at height 5, the rest 4), all with 2 empty tubes. Master: 14
    /// colours at height 5 (16 tubes), a quarter 12 colours at height 6; proofs take a fraction of a second.
    /// </summary>
    public static BoardShape ShapeFor(EndlessDifficulty difficulty, int number)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        var rng = new SplitMix64(StreamSeed.Of([StreamSeed.EndlessTag, GeneratorVersion, (ulong)difficulty, (ulong)number, ShapeDraw]));
        bool tall = rng.Next(4) == 3;
        return difficulty switch
        {
            EndlessDifficulty.Easy => new(4 + rng.Next(3), 4, 2),
            EndlessDifficulty.Normal => new(6 + rng.Next(4), 4, 2),
            EndlessDifficulty.Hero => new(8 + rng.Next(4), tall ? 5 : 4, 2),
            EndlessDifficulty.Legend => new(10 + rng.Next(3), tall ? 5 : 4, 2),
            EndlessDifficulty.Master => tall ? new(12, 6, 2) : new(14, 5, 2),
            _ => throw new ArgumentOutOfRangeException(nameof(difficulty)),
        };
    }

    /// <summary>Board <paramref name="number"/> (1 or more) of a difficulty, proven, its shortest length in meta (seed: the number).</summary>
    public static LevelFile For(EndlessDifficulty difficulty, int number, CancellationToken cancel = default) =>
        BoardDeal.ToLevel(Board(difficulty, number, cancel), number);

    /// <summary>The dealt board and its proof, without the level file around it.</summary>
    public static ProvenBoard Board(EndlessDifficulty difficulty, int number, CancellationToken cancel = default) =>
        Board(difficulty, number, cancel, null);

    internal static ProvenBoard Board(EndlessDifficulty difficulty, int number, CancellationToken cancel, SolveCache? cache) =>
        BoardDeal.FirstSolvable(ShapeFor(difficulty, number),
            attempt => StreamSeed.Of([StreamSeed.EndlessTag, GeneratorVersion, (ulong)difficulty, (ulong)number, (ulong)attempt]),
            cancel: cancel, cache: cache);
}
