/*
 * Builds the complete level set for a seed: one tutorial, then the chapters in order. Deal makes
 * solved candidates for a slot, Chapter chooses one per slot and orders the choices by measured
 * difficulty, and ToLevel turns them into level files. One set of identity keys runs through all
 * the choices, so no two levels are the same up to tube order and colour names, and earlier
 * choices limit later ones. Dealing and measuring run in parallel, but choosing, noise and
 * numbering are sequential, which keeps the result repeatable.
 */
namespace TubeSort.Levels;

/// <summary>One chapter's colour range; tall chapters may use tubes of height 5.</summary>
public sealed record ChapterPlan(int Number, string Name, int MinColours, int MaxColours, bool AllowTall);

/// <summary>A generated level and the file it is written to.</summary>
public sealed record GeneratedLevel(string FileName, LevelFile Level);

/// <summary>
/// Seeded, deterministic level generator. Every level comes from its own random stream
/// derived from the seed, chapter and level slot, so the result does not depend on thread
/// timing. Candidates are dealt at random, solved, and picked so that solution length rises
/// within each colour band; the chapter is then ordered by difficulty with a little noise.
/// </summary>
public static class LevelGenerator
{
    public const int LevelsPerChapter = 100;
    /// <summary>
    /// Appended after the full tubes, so a level has colours + 2 tubes: 12 colours give 14.
    /// </summary>
    public const int EmptyTubes = 2;
    public const int TutorialColours = 2;
    /// <summary>
    /// Solved deals wanted per slot. More give the choice a wider spread of solution lengths, at
    /// the cost of more solving.
    /// </summary>
    public const int Candidates = 8;
    public const int TallHeight = 5;
    public const int NormalHeight = 4;
    public const double OrderNoise = 0.012;

    public static IReadOnlyList<ChapterPlan> Chapters { get; } =
    [
        new(1, "Easy", 3, 6, false),
        new(2, "Normal", 5, 9, false),
        new(3, "Hero", 8, 11, true),
        new(4, "Legend", 10, 12, true),
    ];

    /// <summary>The search the generator proves levels with; verify uses the same (the run bound: the shipped levels' solutions are its).</summary>
    public static SolverOptions ProofOptions { get; } = new() { NodeBudget = 2_000_000, FallbackBudget = 1_000_000, Bound = SolverBound.Runs };

    /// <summary>
    /// Splits the slots evenly over the colour range with integer division. For 3 to 6 colours,
    /// slots 0–24 give 3 + slot * 4 / 100 = 3, slot 25 gives 4, and slot 99 gives 3 + 396 / 100 =
    /// 6.
    /// </summary>
    public static int ColoursFor(ChapterPlan chapter, int slot) =>
        chapter.MinColours + slot * (chapter.MaxColours - chapter.MinColours + 1) / LevelsPerChapter;

    /// <summary>
    /// Where tall tubes are allowed, every fourth slot (3, 7, ... 99) is tall: 25 of the 100.
    /// </summary>
    public static int HeightFor(ChapterPlan chapter, int slot) =>
        chapter.AllowTall && slot % 4 == 3 ? TallHeight : NormalHeight;

    /// <summary>Deals and proves every level for this seed; <paramref name="cache"/> shares solutions with other runs in the process.</summary>
    public static IReadOnlyList<GeneratedLevel> GenerateAll(int seed, SolveCache? cache = null)
    {
        var used = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<GeneratedLevel> { Tutorial(seed, used, cache) };
        // Chapter is a lazy iterator that reads and fills the shared set; AddRange runs it to the
        // end before the next chapter starts, so the order of chapters affects which levels are
        // picked.
        foreach (var chapter in Chapters)
            result.AddRange(Chapter(seed, chapter, used, cache));
        return result;
    }

    /// <summary>
    /// Key serves both to reject repeats and to break ties between solutions of equal length.
    /// </summary>
    private sealed record Candidate(Puzzle Puzzle, SolveResult Result, string Key);

    private static GeneratedLevel Tutorial(int seed, HashSet<string> used, SolveCache? cache)
    {
        // Chapter 0 and slot 0 are used nowhere else, since chapters and their slots count from 1
        // in Deal, so the tutorial has its own random inputs.
        var pool = Deal(seed, 0, 0, TutorialColours, NormalHeight, 40, cache);
        // Takes the shortest solution of at least three moves. First throws if no deal qualifies.
        var pick = pool.Where(c => c.Result.Moves.Count >= 3)
            .OrderBy(c => c.Result.Moves.Count).ThenBy(c => c.Key, StringComparer.Ordinal).First();
        used.Add(pick.Key);
        var d = cache?.Measure(pick.Puzzle, pick.Result.Moves) ?? Difficulty.Measure(pick.Puzzle, pick.Result.Moves);
        return new GeneratedLevel("tuto.json", ToLevel(pick, seed, d));
    }

    private static IEnumerable<GeneratedLevel> Chapter(int seed, ChapterPlan chapter, HashSet<string> used, SolveCache? cache)
    {
        var pools = new List<Candidate>[LevelsPerChapter];
        // Each task writes only its own array element and does not touch the set of used keys, so
        // no lock is needed and completion order has no effect.
        Parallel.For(0, LevelsPerChapter, slot =>
            pools[slot] = Deal(seed, chapter.Number, slot + 1, ColoursFor(chapter, slot), HeightFor(chapter, slot), Candidates, cache));

        // Within each band of equal colours and height, later slots take longer solutions.
        var chosen = new Candidate[LevelsPerChapter];
        // In a chapter with tall tubes one colour count forms two bands: for 8 to 11 colours,
        // slots 0–24 split into 19 normal and 6 tall ones.
        var bands = Enumerable.Range(0, LevelsPerChapter)
            .GroupBy(s => (ColoursFor(chapter, s), HeightFor(chapter, s)));
        foreach (var band in bands)
        {
            var slots = band.ToArray();
            for (int j = 0; j < slots.Length; j++)
            {
                // Only solutions proved optimal have comparable lengths, so the others are used
                // just when a slot has no proved one.
                var pool = pools[slots[j]]
                    .Where(c => c.Result.Optimal)
                    .OrderBy(c => c.Result.Moves.Count).ThenBy(c => c.Key, StringComparer.Ordinal).ToList();
                if (pool.Count == 0)
                    pool = pools[slots[j]].OrderBy(c => c.Result.Moves.Count).ThenBy(c => c.Key, StringComparer.Ordinal).ToList();
                // Spreads the band over the sorted pool, from shortest at the first slot to
                // longest at the last. With 25 slots and 8 candidates, j = 6 gives 6 * 7 / 24 =
                // 1.75, so index 2; j = 24 gives 7.
                int want = slots.Length == 1 ? 0 : (int)Math.Round((double)j * (pool.Count - 1) / (slots.Length - 1));
                // If the wanted candidate is taken, longer ones are tried first, then shorter ones
                // from nearest to farthest: for index 2 of 8 the order is 2 to 7, then 1, 0. An
                // exhausted pool throws.
                var pick = pool.Skip(want).Concat(pool.Take(want).Reverse()).FirstOrDefault(c => !used.Contains(c.Key))
                    ?? throw new InvalidOperationException($"no unique level for chapter {chapter.Number} slot {slots[j] + 1}");
                used.Add(pick.Key);
                chosen[slots[j]] = pick;
            }
        }

        var reports = new DifficultyReport[LevelsPerChapter];
        Parallel.For(0, LevelsPerChapter, s => reports[s] = cache?.Measure(chosen[s].Puzzle, chosen[s].Result.Moves) ?? Difficulty.Measure(chosen[s].Puzzle, chosen[s].Result.Moves));

        // Noise is drawn one slot at a time in slot order, outside the parallel loop, so each slot
        // receives the same draw on every run. A draw of 0.25 shifts the score by (0.5 - 1) *
        // 0.012 = -0.006. It affects only the order; the stored difficulty is the plain score.
        var noise = new SplitMix64(Mix((ulong)seed, (ulong)chapter.Number, 0xD1FFUL, 0));
        var order = Enumerable.Range(0, LevelsPerChapter)
            .Select(s => (Slot: s, Sort: reports[s].Score + (noise.NextDouble() * 2 - 1) * OrderNoise))
            .OrderBy(x => x.Sort).ThenBy(x => x.Slot).Select(x => x.Slot).ToList();
        for (int n = 0; n < order.Count; n++)
        {
            int s = order[n];
            // The file number is the position after sorting, not the slot.
            yield return new GeneratedLevel($"{chapter.Number}-{n + 1}.json", ToLevel(chosen[s], seed, reports[s]));
        }
    }

    /// <summary>
    /// Returns up to count candidates, possibly fewer, because attempts stop at 20 times count: 160
    /// for a chapter slot. Rejected deals use up an attempt.
    /// </summary>
    private static List<Candidate> Deal(int seed, int chapter, int slot, int colours, int height, int count, SolveCache? cache)
    {
        var list = new List<Candidate>();
        // Rented once per call and reused for each solve in it, so parallel calls do not share
        // one.
        var scratch = SolverScratch.Rent();
        for (int attempt = 0; list.Count < count && attempt < count * 20; attempt++)
        {
            // The attempt number is part of the seed, so a retry gets a fresh stream that does not
            // depend on how many numbers earlier attempts drew.
            var rng = new SplitMix64(Mix((ulong)seed, (ulong)chapter, (ulong)slot, (ulong)attempt));
            var balls = new List<int>();
            // Exactly height balls per colour, which is what LevelFile.FindFault demands of the
            // finished level.
            for (int c = 1; c <= colours; c++)
                for (int k = 0; k < height; k++)
                    balls.Add(c);
            rng.Shuffle(balls);
            var tubes = new List<IReadOnlyList<int>>();
            for (int t = 0; t < colours; t++)
                tubes.Add(balls.GetRange(t * height, height));
            if (tubes.Any(t => t.All(b => b == t[0])))
                continue; // no tube may start full and one-coloured
            for (int e = 0; e < EmptyTubes; e++)
                tubes.Add(Array.Empty<int>());
            var puzzle = new Puzzle(height, tubes.Count, colours, tubes);
            if (puzzle.IsSolved)
                continue;
            var result = cache?.Solve(puzzle, ProofOptions, scratch) ?? Solver.Solve(puzzle, ProofOptions, scratch);
            if (!result.IsSolved)
                continue;
            list.Add(new Candidate(puzzle, result, LevelIdentity.Key(puzzle)));
        }
        SolverScratch.Return(scratch);
        return list;
    }

    private static LevelFile ToLevel(Candidate c, int seed, DifficultyReport d)
    {
        var p = c.Puzzle;
        var layout = BoardGeometry.Layout(p.TubeCount, p.TubeHeight);
        var tubes = Enumerable.Range(0, p.TubeCount)
            .Select(t => new LevelTube($"Tube{t}", layout[t].X, layout[t].Y, p.Balls(t).ToArray()))
            .ToList();
        return new LevelFile
        {
            TubeHeight = p.TubeHeight,
            TotalTubes = p.TubeCount,
            FilledTubes = p.FilledTubes,
            Tubes = tubes,
            Meta = new LevelMeta(seed, c.Result.Moves.Count, c.Result.Optimal, d.Score),
        };
    }

    /// <summary>
    /// Folds the values in one after another, hashing between them, so their positions matter:
    /// chapter 1 slot 2 and chapter 2 slot 1 do not simply cancel into the same seed.
    /// </summary>
    private static ulong Mix(ulong a, ulong b, ulong c, ulong d)
    {
        var r = new SplitMix64(a);
        ulong h = r.NextUInt64();
        foreach (ulong v in (ReadOnlySpan<ulong>)[b, c, d])
            h = new SplitMix64(h ^ (v * 0x9E3779B97F4A7C15UL)).NextUInt64();
        return h;
    }
}
