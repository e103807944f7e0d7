namespace TubeSort.Levels;

/// <summary>A dealt board with its proven shortest solution; Attempt is the number of the deal that gave it.</summary>
public sealed record ProvenBoard(Puzzle Puzzle, IReadOnlyList<Move> Solution, int Attempt);

/// <summary>
/// Boards of one shape dealt from seeded streams. The board a stream gives depends only on the
/// stream and on facts about the deals (solvable or not, shortest length), never on how the
/// solver searches: deal, drop deals that start solved or with a full one-coloured tube, prove
/// the rest, and take the first that is solvable.
/// </summary>
public static class BoardDeal
{
    /// <summary>Deals tried for one board before giving up; a board of any dealable shape needs a handful.</summary>
    public const int MaxDeals = 1000;

    /// <summary>
    /// The deal of this stream: the shape's balls shuffled into full tubes, then its empty tubes.
    /// Null when a tube starts full and one-coloured (so the board would start partly solved).
    /// </summary>
    public static Puzzle? Deal(BoardShape shape, SplitMix64 rng)
    {
        var balls = new List<int>(shape.Colours * shape.Height);
        for (int c = 1; c <= shape.Colours; c++)
            for (int k = 0; k < shape.Height; k++)
                balls.Add(c);
        rng.Shuffle(balls);
        var tubes = new List<IReadOnlyList<int>>(shape.Tubes);
        for (int t = 0; t < shape.Colours; t++)
        {
            var tube = balls.GetRange(t * shape.Height, shape.Height);
            if (tube.TrueForAll(b => b == tube[0]))
                return null;
            tubes.Add(tube);
        }
        for (int e = 0; e < shape.Empty; e++)
            tubes.Add([]);
        var puzzle = new Puzzle(shape.Height, tubes.Count, shape.Colours, tubes);
        return puzzle.IsSolved ? null : puzzle;
    }

    /// <summary>
    /// The first deal from the streams <paramref name="seedOf"/>(first), (first + 1), ... that is proven
    /// solvable. Throws <see cref="BoardUndecidedException"/> when none is among <see cref="MaxDeals"/> deals.
    /// </summary>
    public static ProvenBoard FirstSolvable(BoardShape shape, Func<int, ulong> seedOf, int first = 0,
        CancellationToken cancel = default, SolveCache? cache = null)
    {
        if (shape.Fault() is { } fault)
            throw new ArgumentException(fault, nameof(shape));
        for (int attempt = first; attempt < first + MaxDeals; attempt++)
        {
            if (Deal(shape, new SplitMix64(seedOf(attempt))) is not { } puzzle)
                continue;
            var proof = BoardProof.Prove(puzzle, cancel, cache);
            if (proof.IsSolved)
                return new ProvenBoard(puzzle, proof.Moves, attempt);
        }
        throw new BoardUndecidedException($"no solvable board of {shape} among {MaxDeals} deals");
    }

    /// <summary>The board as a level file: the generator's layout and tube names, and meta with the proven length.</summary>
    public static LevelFile ToLevel(ProvenBoard board, int seed)
    {
        var p = board.Puzzle;
        var layout = BoardGeometry.Layout(p.TubeCount, p.TubeHeight);
        var d = Difficulty.Measure(p, board.Solution);
        return new LevelFile
        {
            TubeHeight = p.TubeHeight,
            TotalTubes = p.TubeCount,
            FilledTubes = p.FilledTubes,
            Tubes = Enumerable.Range(0, p.TubeCount).Select(t => new LevelTube($"Tube{t}", layout[t].X, layout[t].Y, p.Balls(t).ToArray())).ToList(),
            Meta = new LevelMeta(seed, board.Solution.Count, true, d.Score),
        };
    }

    /// <summary>
    /// <paramref name="count"/> boards of one shape for this seed, no two the same up to tube order and
    /// colour renaming, on <paramref name="threads"/> threads (all cores by default); the same files for
    /// any number of threads. Board i is the first solvable deal of its own streams; a board equal to an
    /// earlier one is dealt again from its next stream.
    /// </summary>
    public static IReadOnlyList<GeneratedLevel> Generate(BoardShape shape, int count, int seed, int? threads = null, SolveCache? cache = null)
    {
        if (shape.Fault() is { } fault)
            throw new ArgumentException(fault, nameof(shape));
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        Func<int, ulong> Streams(int index) => attempt => StreamSeed.Of(
            [StreamSeed.ShapeTag, (ulong)seed, (ulong)shape.Colours, (ulong)shape.Height, (ulong)shape.Empty, (ulong)index, (ulong)attempt]);

        var options = new ParallelOptions { MaxDegreeOfParallelism = threads ?? Environment.ProcessorCount };
        var boards = new ProvenBoard[count];
        Parallel.For(0, count, options, i => boards[i] = FirstSolvable(shape, Streams(i), cache: cache));

        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            int dealt = 0;
            while (!seen.Add(LevelIdentity.Key(boards[i].Puzzle)))
            {
                if (++dealt >= MaxDeals)
                    throw new BoardUndecidedException($"fewer than {count} different boards of {shape} found");
                boards[i] = FirstSolvable(shape, Streams(i), boards[i].Attempt + 1, cache: cache);
            }
        }

        var levels = new GeneratedLevel[count];
        Parallel.For(0, count, options, i => levels[i] = new GeneratedLevel(FileName(shape, i + 1), ToLevel(boards[i], seed)));
        return levels;
    }

    /// <summary>File name of board n of a shape, e.g. "14c-h5-e2-007.json".</summary>
    public static string FileName(BoardShape shape, int number) =>
        $"{shape.Colours}c-h{shape.Height}-e{shape.Empty}-{number:000}.json";
}

/// <summary>Seeds of the generator's streams: a fixed mix of a few integers, the same on every machine.</summary>
internal static class StreamSeed
{
    public const ulong ShapeTag = 0x5348_4150_45UL; // "SHAPE"
    public const ulong DailyTag = 0x4441_494C_59UL; // "DAILY"
    public const ulong EndlessTag = 0x454E_444C_4553_53UL; // "ENDLESS"

    public static ulong Of(ReadOnlySpan<ulong> parts)
    {
        ulong h = 0x7475_6265_736F_7274UL; // "tubesort"
        foreach (ulong v in parts)
            h = new SplitMix64(h ^ (v * 0x9E37_79B9_7F4A_7C15UL)).NextUInt64();
        return h;
    }
}
