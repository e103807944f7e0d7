/*
 * Verifies a folder of puzzle level files and reports what is wrong, with statistics per chapter.
 * Run picks the work list from the file names present, then worker threads load each file and pass
 * it to CheckLevel or CheckBoard, which share CheckStart and CheckSolution. Those checks stop at
 * the first problem by throwing LevelFormatException, which Run turns into one fault line. Results
 * gather in concurrent collections and are sorted once the threads finish. Only then do the checks
 * that compare levels with each other run, on the levels that passed alone, followed by the
 * summary.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace TubeSort.Levels;

/// <summary>One shipped level as checked by the verifier.</summary>
public sealed record VerifiedLevel(string FileName, int Chapter, int Number, LevelFile Level, SolveResult Result);

/// <summary>Summary of one chapter (chapter 0 is the tutorial).</summary>
public sealed record ChapterSummary(int Chapter, string Name, int Count, int MinColours, int MaxColours,
    IReadOnlyList<int> Heights, double MedianMoves, int MaxMoves, int Proven, double MinDifficulty, double MaxDifficulty);

/// <summary>
/// Levels and Chapters cover only levels that passed their own checks, so their counts can be lower
/// than the number of files; the rejected ones appear in Faults. A level faulted by the later
/// uniqueness or curve check is still listed.
/// </summary>
public sealed record VerifyReport(IReadOnlyList<string> Faults, IReadOnlyList<VerifiedLevel> Levels, IReadOnlyList<ChapterSummary> Chapters)
{
    public bool Ok => Faults.Count == 0;
}

/// <summary>
/// Checks a folder of levels: the file contract, a proof of solvability by search, that the
/// meta data matches the solver, uniqueness up to tube order and colour renaming, and for the
/// chapter files the chapter rules and difficulty curves.
/// </summary>
public static class Verifier
{
    /// <summary>
    /// One tutorial plus four chapters. ExpectedFiles walks LevelGenerator.Chapters instead of this
    /// 4, so the two agree only while that table has four entries.
    /// </summary>
    public const int ExpectedCount = 1 + 4 * LevelGenerator.LevelsPerChapter;
    /// <summary>Smallest rank correlation between level number and difficulty within a chapter.</summary>
    public const double MinCurveCorrelation = 0.8;
    /// <summary>
    /// Largest accepted difference from the layout, tested on X and Y separately.
    /// </summary>
    private const float PositionTolerance = 0.0005f;

    /// <summary>
    /// Names run from 1 within a chapter, as in "2-1.json". The number comes from the chapter entry
    /// itself, while CheckLevel and ChapterName look chapters up by position, so entry i of the
    /// table must carry number i + 1.
    /// </summary>
    public static IEnumerable<(string FileName, int Chapter, int Number)> ExpectedFiles()
    {
        yield return ("tuto.json", 0, 0);
        foreach (var c in LevelGenerator.Chapters)
            for (int n = 1; n <= LevelGenerator.LevelsPerChapter; n++)
                yield return ($"{c.Number}-{n}.json", c.Number, n);
    }

    /// <summary>
    /// Checks the level files of <paramref name="folder"/> on <paramref name="parallelism"/> threads (all
    /// cores by default). A folder holding any chapter file is a chapter set: every expected file must be
    /// there and nothing else, and the chapter rules and curves apply. Any other folder (daily boards,
    /// boards of one shape) has every .json file checked by the contract, the layout, a proof and its meta.
    /// <paramref name="cache"/> shares solutions with other runs in the same process.
    /// </summary>
    public static VerifyReport Run(string folder, int? parallelism = null, SolveCache? cache = null)
    {
        // Filled by several threads in no fixed order; the sorting after the loop makes the report
        // the same from run to run.
        var faults = new ConcurrentBag<(string File, string Fault)>();
        var levels = new ConcurrentBag<VerifiedLevel>();
        var identities = new ConcurrentDictionary<string, string>(StringComparer.Ordinal);

        if (!Directory.Exists(folder))
            return new VerifyReport([$"{folder}: folder not found"], [], []);
        var present = Directory.GetFiles(folder, "*.json").Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToList();
        var expected = ExpectedFiles().ToList();
        var names = new HashSet<string>(expected.Select(e => e.FileName), StringComparer.Ordinal);
        List<(string FileName, int Chapter, int Number)> work;
        // One expected name is enough to make this a chapter set: a folder with only tuto.json
        // gets a "file missing" fault for every chapter level.
        if (present.Any(names.Contains))
        {
            foreach (var extra in present.Where(n => !names.Contains(n)))
                faults.Add((extra, "unexpected level file"));
            // The longest searches first (Legend, then Hero, the last levels of each first), handed out
            // one at a time, so no thread is left with a hard level while the others are idle.
            work = expected.OrderByDescending(e => e.Chapter).ThenByDescending(e => e.Number).ToList();
        }
        else
        {
            if (present.Count == 0)
                return new VerifyReport([$"{folder}: no level files (*.json)"], [], []);
            // With chapter and number equal for all of these, the file name alone decides their
            // order in the report.
            work = present.Select(n => (n, OtherBoards, 0)).ToList();
        }

        // Null means one worker per core. ParallelOptions itself rejects 0 with an exception.
        var options = new ParallelOptions { MaxDegreeOfParallelism = parallelism ?? Environment.ProcessorCount };
        // Each worker rents its own search tables, because two searches must not use one set at
        // once. The body has to return the scratch on every path: that value goes to the worker's
        // next level and finally back to the pool.
        Parallel.ForEach(Partitioner.Create(work, EnumerablePartitionerOptions.NoBuffering), options,
            SolverScratch.Rent,
            (e, _, scratch) =>
            {
                string path = Path.Combine(folder, e.FileName);
                if (!File.Exists(path))
                {
                    faults.Add((e.FileName, "file missing"));
                    return scratch;
                }
                try
                {
                    var level = LevelFile.Load(path);
                    var result = e.Chapter == OtherBoards
                        ? CheckBoard(level, e.FileName, cache)
                        : CheckLevel(level, e.Chapter, e.FileName, scratch, cache);
                    // Reached only when no check threw. CheckUnique looks up a key for every entry
                    // of levels, so a level added here must also get its identity.
                    levels.Add(new VerifiedLevel(e.FileName, e.Chapter, e.Number, level, result));
                    // here rather than after all levels: on many cores the keys cost no wall time beside the searches
                    identities[e.FileName] = LevelIdentity.Key(Puzzle.FromLevel(level));
                }
                catch (LevelFormatException ex)
                {
                    // Only format faults become report lines. Any other exception, such as a read
                    // error, ends the loop and leaves Run as an AggregateException.
                    faults.Add((ex.FileName, ex.Fault));
                }
                return scratch;
            },
            SolverScratch.Return);

        var list = levels.OrderBy(l => l.Chapter).ThenBy(l => l.Number).ThenBy(l => l.FileName, StringComparer.Ordinal).ToList();
        var faultList = faults.OrderBy(f => f.File, StringComparer.Ordinal).Select(f => $"{f.File}: {f.Fault}").ToList();
        faultList.AddRange(CheckUnique(list, identities));
        // Boards outside the chapters have no difficulty order to keep, so they are left out here
        // but still take part in the uniqueness check.
        faultList.AddRange(CheckCurves(list.Where(l => l.Chapter != OtherBoards).ToList()));
        return new VerifyReport(faultList, list, Summarise(list));
    }

    /// <summary>The chapter number of files outside the chapters (daily boards, boards of one shape).</summary>
    public const int OtherBoards = -1;

    /// <summary>Checks one level of a chapter (0 for the tutorial); throws naming the fault.</summary>
    public static SolveResult CheckLevel(LevelFile level, int chapter, string fileName = "", SolverScratch? scratch = null, SolveCache? cache = null)
    {
        void Fail(string fault) => throw new LevelFormatException(fileName, fault);

        // Comes first because CheckSolution, CheckCurves and Summarise read Meta without testing
        // it for null.
        if (level.Meta is null)
            Fail("missing \"meta\"");
        int colours = level.FilledTubes;
        if (chapter == 0)
        {
            if (colours != LevelGenerator.TutorialColours)
                Fail($"tutorial has {colours} colours, expected {LevelGenerator.TutorialColours}");
        }
        else
        {
            // Chapters are numbered from 1 and the table from 0; chapter 0 was handled above and
            // must not get here.
            var plan = LevelGenerator.Chapters[chapter - 1];
            if (colours < plan.MinColours || colours > plan.MaxColours)
                Fail($"{colours} colours, chapter {plan.Name} expects {plan.MinColours} to {plan.MaxColours}");
            if (level.TubeHeight != LevelGenerator.NormalHeight && !(plan.AllowTall && level.TubeHeight == LevelGenerator.TallHeight))
                Fail($"tubeHeight {level.TubeHeight} is not used in chapter {plan.Name}");
        }
        if (chapter == 0 && level.TubeHeight != LevelGenerator.NormalHeight)
            Fail($"tutorial tubeHeight is {level.TubeHeight}, expected {LevelGenerator.NormalHeight}");
        if (level.Tubes.Count != colours + LevelGenerator.EmptyTubes || level.TotalTubes != level.Tubes.Count)
            Fail($"{level.Tubes.Count} tubes and totalTubes {level.TotalTubes}, expected both {colours + LevelGenerator.EmptyTubes}");

        var puzzle = CheckStart(level, fileName);
        // The cache keys on the options too, so a remembered result counts only if it was searched
        // with the same ProofOptions.
        var result = cache?.Solve(puzzle, LevelGenerator.ProofOptions, scratch) ?? Solver.Solve(puzzle, LevelGenerator.ProofOptions, scratch);
        if (result.Status == SolveStatus.Unsolvable)
            Fail("level cannot be solved (every reachable position searched)");
        // Unlike Unsolvable this proves nothing about the level; it is rejected because its
        // solvability stays open.
        if (result.Status == SolveStatus.Unknown)
            Fail("no solution found within the search budget");
        CheckSolution(level, puzzle, result, fileName);
        return result;
    }

    /// <summary>
    /// Checks a board outside the chapters: a shape the game deals (colours, height, tubes), every tube
    /// counted, the generator's layout and names, a proof by <see cref="BoardProof"/> and the meta against it.
    /// </summary>
    public static SolveResult CheckBoard(LevelFile level, string fileName = "", SolveCache? cache = null)
    {
        void Fail(string fault) => throw new LevelFormatException(fileName, fault);

        if (level.Meta is null)
            Fail("missing \"meta\"");
        if (level.TotalTubes != level.Tubes.Count)
            Fail($"totalTubes is {level.TotalTubes}, expected every tube ({level.Tubes.Count}) to be counted");
        // The third value is the number of tubes beyond one per colour: 4 colours in 6 tubes give
        // 2.
        var shape = new BoardShape(level.FilledTubes, level.TubeHeight, level.Tubes.Count - level.FilledTubes);
        if (shape.Fault() is { } fault)
            Fail($"not a board the game deals: {fault}");

        var puzzle = CheckStart(level, fileName);
        SolveResult result;
        try
        {
            // An undecided proof arrives as an exception rather than as a status, so only
            // Unsolvable needs testing afterwards.
            result = BoardProof.Prove(puzzle, default, cache);
        }
        catch (BoardUndecidedException)
        {
            Fail($"solvability could not be decided within {BoardProof.Budgets[^1]} positions");
            // Never reached, since Fail throws, but the compiler does not know that and would
            // otherwise report result as unassigned below.
            throw;
        }
        if (result.Status == SolveStatus.Unsolvable)
            Fail("level cannot be solved (every reachable position searched)");
        CheckSolution(level, puzzle, result, fileName);
        return result;
    }

    // layout, names and start position shared by every level file the generator writes
    private static Puzzle CheckStart(LevelFile level, string fileName)
    {
        void Fail(string fault) => throw new LevelFormatException(fileName, fault);

        // The layout depends only on tube count and height, and tube i must match entry i in both
        // name and place, so reordering the tubes in a file is a fault.
        var layout = BoardGeometry.Layout(level.Tubes.Count, level.TubeHeight);
        for (int i = 0; i < level.Tubes.Count; i++)
        {
            var t = level.Tubes[i];
            if (t.Name != $"Tube{i}")
                Fail($"tube {i} is named \"{t.Name}\", expected \"Tube{i}\"");
            if (MathF.Abs(t.X - layout[i].X) > PositionTolerance || MathF.Abs(t.Y - layout[i].Y) > PositionTolerance)
                Fail($"tube \"{t.Name}\" is at ({t.X}, {t.Y}), the board layout puts it at ({layout[i].X}, {layout[i].Y})");
            // At height 4 a start of 2 2 2 2 is refused, while 2 2 2 passes because the tube is
            // not full.
            if (t.Balls.Length == level.TubeHeight && t.Balls.All(b => b == t.Balls[0]))
                Fail($"tube \"{t.Name}\" starts full and one-coloured");
        }

        var puzzle = Puzzle.FromLevel(level);
        if (puzzle.IsSolved)
            Fail("level starts solved");
        return puzzle;
    }

    /// <summary>
    /// Replays the moves from the start position rather than relying on the solver's status, then
    /// compares the meta data with the result.
    /// </summary>
    private static void CheckSolution(LevelFile level, Puzzle puzzle, SolveResult result, string fileName)
    {
        void Fail(string fault) => throw new LevelFormatException(fileName, fault);

        var end = result.Moves.Aggregate(puzzle, (p, m) => p.Apply(m));
        if (!end.IsSolved)
            Fail("solver's moves do not solve the level");
        var meta = level.Meta!;
        if (meta.Optimal && !result.Optimal)
            Fail("meta says optimal but the shortest solution could not be proven");
        // An optimal claim must equal the proven length. Otherwise the stored count may be longer,
        // but not shorter than a proven shortest: against a proven 20, 22 passes and 18 fails,
        // while against an unproven 20 even 18 passes.
        if (meta.Optimal ? meta.SolutionMoves != result.Moves.Count : meta.SolutionMoves < result.Moves.Count && result.Optimal)
            Fail($"meta says {meta.SolutionMoves} moves, the shortest solution has {result.Moves.Count}");
        // NaN compares false with everything, so the second test alone would let it through.
        if (!double.IsFinite(meta.Difficulty) || meta.Difficulty <= 0)
            Fail($"difficulty {meta.Difficulty} is not a positive number");
    }

    /// <summary>
    /// Levels come in report order, so the later file is blamed and every further copy names the
    /// first one.
    /// </summary>
    private static IEnumerable<string> CheckUnique(List<VerifiedLevel> levels, IReadOnlyDictionary<string, string> identities)
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var level in levels)
        {
            string key = identities[level.FileName];
            if (seen.TryGetValue(key, out var other))
                yield return $"{level.FileName}: same position as {other}";
            else
                seen[key] = level.FileName;
        }
    }

    /// <summary>
    /// Uses the difficulty stored in the meta data. Each chapter's median must be strictly above
    /// that of the chapter just before it, even if that one was itself faulted: medians 5, 3, 4
    /// give one fault, for the second. The first chapter is compared with negative infinity and
    /// passes.
    /// </summary>
    private static IEnumerable<string> CheckCurves(List<VerifiedLevel> levels)
    {
        double previous = double.NegativeInfinity;
        string previousName = "";
        foreach (var group in levels.GroupBy(l => l.Chapter).OrderBy(g => g.Key))
        {
            var d = group.OrderBy(l => l.Number).Select(l => l.Level.Meta!.Difficulty).ToArray();
            string name = ChapterName(group.Key);
            double median = Median(d);
            if (median <= previous)
                yield return $"{group.First().FileName}: median difficulty of {name} ({F(median)}) is not above {previousName} ({F(previous)})";
            previous = median;
            previousName = name;
            // Two levels could only correlate fully, inversely or not at all, which says nothing
            // about a curve, so short chapters such as the one-level tutorial are skipped.
            if (d.Length >= 3)
            {
                double rho = Spearman(Enumerable.Range(1, d.Length).Select(x => (double)x).ToArray(), d);
                if (rho < MinCurveCorrelation)
                    yield return $"{group.First().FileName}: difficulty in {name} does not rise with the level number (rank correlation {F(rho)}, expected at least {F(MinCurveCorrelation)})";
            }
        }
    }

    public static string ChapterName(int chapter) =>
        chapter == OtherBoards ? "boards" : chapter == 0 ? "tuto" : LevelGenerator.Chapters[chapter - 1].Name;

    /// <summary>
    /// Groups are never empty, so Min and Max cannot throw; an empty list of levels gives an empty
    /// summary.
    /// </summary>
    private static IReadOnlyList<ChapterSummary> Summarise(List<VerifiedLevel> levels) =>
        levels.GroupBy(l => l.Chapter).OrderBy(g => g.Key).Select(g => new ChapterSummary(
            g.Key, ChapterName(g.Key), g.Count(),
            g.Min(l => l.Level.FilledTubes), g.Max(l => l.Level.FilledTubes),
            g.Select(l => l.Level.TubeHeight).Distinct().Order().ToList(),
            Median(g.Select(l => (double)l.Result.Moves.Count).ToArray()),
            g.Max(l => l.Result.Moves.Count),
            g.Count(l => l.Result.Optimal),
            g.Min(l => l.Level.Meta!.Difficulty), g.Max(l => l.Level.Meta!.Difficulty))).ToList();

    public static string FormatTable(IReadOnlyList<ChapterSummary> chapters)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| chapter | count | colours | heights | median moves | max moves | proven shortest | difficulty |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|");
        foreach (var c in chapters)
            sb.AppendLine($"| {c.Name} | {c.Count} | {c.MinColours}-{c.MaxColours} | {string.Join(",", c.Heights)} | {F(c.MedianMoves, 1)} | {c.MaxMoves} | {c.Proven}/{c.Count} | {F(c.MinDifficulty)}-{F(c.MaxDifficulty)} |");
        return sb.ToString();
    }

    /// <summary>
    /// Invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    private static string F(double v, int digits = 3) => v.ToString("F" + digits, CultureInfo.InvariantCulture);

    /// <summary>
    /// Sorts a copy, leaving the caller's level order intact. An even count averages the middle
    /// two: 1, 3, 4, 10 gives 3.5.
    /// </summary>
    private static double Median(double[] v)
    {
        if (v.Length == 0)
            return 0;
        var s = v.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>
    /// Correlation of the ranks, so only the order of difficulties matters, not their spacing.
    /// Levels 1, 2, 3 with difficulties 1, 3, 2 give 1 / sqrt(2 * 2) = 0.5, below the limit.
    /// </summary>
    private static double Spearman(double[] a, double[] b)
    {
        var ra = Ranks(a);
        var rb = Ranks(b);
        double ma = ra.Average(), mb = rb.Average(), num = 0, da = 0, db = 0;
        for (int i = 0; i < ra.Length; i++)
        {
            num += (ra[i] - ma) * (rb[i] - mb);
            da += (ra[i] - ma) * (ra[i] - ma);
            db += (rb[i] - mb) * (rb[i] - mb);
        }
        // When all values on one side are equal the quotient would be 0 / 0; the 0 returned
        // instead makes a chapter of constant difficulty fail the curve check.
        return da == 0 || db == 0 ? 0 : num / Math.Sqrt(da * db);
    }

    /// <summary>
    /// Ranks start at 1 and equal values share the mean of their places: 5, 2, 5 becomes 2.5, 1,
    /// 2.5.
    /// </summary>
    private static double[] Ranks(double[] v)
    {
        var idx = Enumerable.Range(0, v.Length).OrderBy(i => v[i]).ToArray();
        var r = new double[v.Length];
        for (int i = 0; i < idx.Length;)
        {
            int j = i;
            // Extends j to the last of a run of equal values in sorted order; i then jumps past
            // the run.
            while (j + 1 < idx.Length && v[idx[j + 1]] == v[idx[i]])
                j++;
            for (int k = i; k <= j; k++)
                r[idx[k]] = (i + j) / 2.0 + 1;
            i = j + 1;
        }
        return r;
    }
}
