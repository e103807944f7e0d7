/*
 * Runs one command line to completion and turns its outcome into an exit code. Main passes the
 * arguments to Run, which picks a handler by the first argument; the handler checks its options,
 * calls the generator, verifier or solver and prints the outcome. Generate and Daily both finish
 * computing their levels before Write creates the folder. Results go to stdout and problems mostly
 * to stderr. Code 0 means success, 1 a failure or a negative answer, and 2 unusable arguments or,
 * in Solve, an unreadable board.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace TubeSort.Levels;

/// <summary>Level tools: generate the shipped levels or boards of one shape, write a year of daily boards, verify a folder, solve one.</summary>
public static class Program
{
    public const string Usage =
        "usage: TubeSort.Levels generate --out DIR --seed S [--colours N --height H [--empty E] [--count K]]"
        + " | daily YEAR --out DIR [--threads T] | verify DIR | solve FILE";

    /// <summary>
    /// The writers are parameters of Run so that a caller can capture both streams without
    /// redirecting the console.
    /// </summary>
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    private static int Help(TextWriter stdout)
    {
        stdout.WriteLine(Usage);
        return 0;
    }

    /// <param name="cache">Solutions shared with other runs in this process (tests that generate or verify the same levels).</param>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, SolveCache? cache = null)
    {
        // Handlers need not catch these failures themselves: each becomes one line on stderr and
        // code 1. Other exception types pass through to the caller.
        try
        {
            // "verify" and "solve" match only with exactly one argument after them, so "solve"
            // alone or "solve a b" reaches the last arm. "generate" and "daily" accept any tail
            // and check it themselves.
            return args switch
            {
                ["generate", .. var rest] => Generate(rest, stdout, stderr, cache),
                ["daily", .. var rest] => Daily(rest, stdout, stderr),
                ["verify", var dir] => Verify(dir, stdout, stderr),
                ["solve", var file] => Solve(file, stdout, stderr),
                ["--help" or "-h" or "help"] => Help(stdout),
                _ => BadArguments(args.Length == 0 ? "no command given" : $"unknown arguments: {string.Join(' ', args)}", stderr),
            };
        }
        catch (LevelFormatException e)
        {
            stderr.WriteLine(e.Message);
            return 1;
        }
        catch (BoardUndecidedException e)
        {
            stderr.WriteLine(e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"error: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Returns the exit code so that a handler can report and leave in a single return statement.
    /// </summary>
    private static int BadArguments(string problem, TextWriter stderr)
    {
        stderr.WriteLine($"error: {problem}");
        stderr.WriteLine(Usage);
        return 2;
    }

    /// <summary>
    /// The cache is used only for the shipped set; the branch for one shape does not consult it.
    /// </summary>
    private static int Generate(string[] rest, TextWriter stdout, TextWriter stderr, SolveCache? cache)
    {
        string? outDir = null;
        // Null means the option was not given, which the mode choice and the defaults below depend
        // on.
        int? seed = null, colours = null, height = null, empty = null, count = null;
        for (int i = 0; i < rest.Length; i++)
        {
            string option = rest[i];
            if (option == "--out" && i + 1 < rest.Length)
            {
                outDir = rest[++i];
                continue;
            }
            // The switch only points this reference at the variable to fill, so all integer
            // options share the parsing below. A ref local must be initialised, hence seed as the
            // start and the empty "--seed" case.
            ref int? target = ref seed;
            switch (option)
            {
                case "--seed": break;
                case "--colours": target = ref colours; break;
                case "--height": target = ref height; break;
                case "--empty": target = ref empty; break;
                case "--count": target = ref count; break;
                default: return BadArguments($"unknown generate option \"{option}\"", stderr);
            }
            if (i + 1 >= rest.Length)
                return BadArguments($"{option} needs a value", stderr);
            // The increment consumes the value, so rest[i] in the message is already the value and
            // not the option. A leading sign is accepted, so a seed may be negative.
            if (!int.TryParse(rest[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
                return BadArguments($"{option[2..]} \"{rest[i]}\" is not an integer", stderr);
            target = v;
        }
        if (outDir is null || seed is null)
            return BadArguments("generate needs --out DIR and --seed S", stderr);

        var sw = Stopwatch.StartNew();
        IReadOnlyList<GeneratedLevel> levels;
        string what;
        // Any one of the four options selects the mode for one shape: "--count 5" alone does not
        // fall back to the shipped set but fails for lack of colours and height.
        if (colours is null && height is null && empty is null && count is null)
        {
            levels = LevelGenerator.GenerateAll(seed.Value, cache);
            what = "levels";
        }
        else
        {
            if (colours is null || height is null)
                return BadArguments("boards of one shape need --colours N and --height H", stderr);
            var shape = new BoardShape(colours.Value, height.Value, empty ?? LevelGenerator.EmptyTubes);
            if (shape.Fault() is { } fault)
                return BadArguments(fault, stderr);
            // A null count matches neither pattern, so an omitted count passes here and becomes 1
            // below.
            if (count is < 1 or > MaxCount)
                return BadArguments($"count must be 1 to {MaxCount}, not {count}", stderr);
            levels = BoardDeal.Generate(shape, count ?? 1, seed.Value);
            what = $"boards of {shape}";
        }
        Write(levels, outDir);
        stdout.WriteLine($"wrote {levels.Count} {what} to {outDir} (seed {seed}) in {sw.Elapsed.TotalSeconds:F1} s");
        return 0;
    }

    /// <summary>Most boards of one shape a single generate run makes.</summary>
    public const int MaxCount = 10_000;

    private static int Daily(string[] rest, TextWriter stdout, TextWriter stderr)
    {
        if (rest.Length == 0)
            return BadArguments("daily needs a YEAR", stderr);
        // NumberStyles.None admits digits only, so "+2024" and " 2024" are refused. The limits are
        // those of DateOnly, whose constructor would throw outside them.
        if (!int.TryParse(rest[0], NumberStyles.None, CultureInfo.InvariantCulture, out int year) || year < 1 || year > 9999)
            return BadArguments($"year \"{rest[0]}\" is not a year from 1 to 9999", stderr);
        string? outDir = null;
        // Stays null without "--threads", which leaves the choice to DailyBoard.Range.
        int? threads = null;
        for (int i = 1; i < rest.Length; i++)
        {
            if (rest[i] == "--out" && i + 1 < rest.Length)
                outDir = rest[++i];
            else if (rest[i] == "--threads" && i + 1 < rest.Length)
            {
                if (!int.TryParse(rest[++i], NumberStyles.None, CultureInfo.InvariantCulture, out int t) || t < 1 || t > 1024)
                    return BadArguments($"threads \"{rest[i]}\" is not a number from 1 to 1024", stderr);
                threads = t;
            }
            else
                return BadArguments($"unknown daily option \"{rest[i]}\"", stderr);
        }
        if (outDir is null)
            return BadArguments("daily needs --out DIR", stderr);

        var sw = Stopwatch.StartNew();
        var levels = DailyBoard.Range(new DateOnly(year, 1, 1), new DateOnly(year, 12, 31), threads);
        Write(levels, outDir);
        stdout.WriteLine($"wrote {levels.Count} daily boards of {year} to {outDir} in {sw.Elapsed.TotalSeconds:F1} s");
        return 0;
    }

    private static void Write(IReadOnlyList<GeneratedLevel> levels, string outDir)
    {
        // Does nothing when the folder exists; a file of the same name is overwritten, and other
        // files stay.
        Directory.CreateDirectory(outDir);
        // Without a byte order mark, each file begins directly with its JSON.
        var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        foreach (var l in levels)
            File.WriteAllText(Path.Combine(outDir, l.FileName), l.Level.ToJson(), utf8);
    }

    private static int Verify(string dir, TextWriter stdout, TextWriter stderr)
    {
        var sw = Stopwatch.StartNew();
        var report = Verifier.Run(dir);
        // Printed before the faults are looked at, so a failing run still shows the table for the
        // chapters it has.
        if (report.Chapters.Count > 0)
            stdout.Write(Verifier.FormatTable(report.Chapters));
        if (!report.Ok)
        {
            foreach (var f in report.Faults)
                stderr.WriteLine(f);
            stderr.WriteLine($"{report.Faults.Count} fault(s) found");
            return 1;
        }
        stdout.WriteLine($"verified in {sw.Elapsed.TotalSeconds:F1} s");
        stdout.WriteLine($"{report.Levels.Count} templates valid and solvable");
        return 0;
    }

    /// <summary>
    /// Solves a level file or a plain-text board (or a file holding a board code): the moves one
    /// per line as "from to", tubes counted from 1, then the length. A board that cannot be read
    /// exits 2, one that has no solution or cannot be decided within the last round of the proof 1.
    /// </summary>
    private static int Solve(string file, TextWriter stdout, TextWriter stderr)
    {
        Puzzle puzzle;
        // Caught here and not in Run because an unreadable board must give 2, where Run would give
        // 1. I/O errors are not caught here.
        try
        {
            string text = BoardFile.ReadText(file);
            if (BoardInput.Classify(text) == BoardSource.LevelFile)
                puzzle = Puzzle.FromLevel(LevelFile.Parse(text, Path.GetFileName(file)));
            else
            {
                var read = BoardInput.Read(text, mustFit: false);
                if (read.Board is null)
                {
                    stderr.WriteLine($"{Path.GetFileName(file)}: {read.Error}");
                    return 2;
                }
                puzzle = read.Board.ToPuzzle();
            }
        }
        catch (LevelFormatException e)
        {
            stderr.WriteLine(e.Message);
            return 2;
        }

        // a proof, never a guess: the shortest length, or no solution, or undecided within the last round
        SolveResult result;
        try
        {
            // Running out of budget is an answer to the question asked, so it is caught here and
            // printed on stdout; Run would put it on stderr.
            result = BoardProof.Prove(puzzle);
        }
        catch (BoardUndecidedException)
        {
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"undecided: no answer within {BoardProof.Budgets[^1]:N0} positions"));
            return 1;
        }
        if (result.Status == SolveStatus.Unsolvable)
        {
            stdout.WriteLine("no solution: every reachable position was searched");
            return 1;
        }
        // Moves count tubes from 0, so Move(0, 3) prints as "1 4". An empty list prints just "0
        // moves, proven shortest".
        foreach (var m in result.Moves)
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{m.From + 1} {m.To + 1}"));
        stdout.WriteLine($"{result.Moves.Count} moves, proven shortest");
        return 0;
    }
}
