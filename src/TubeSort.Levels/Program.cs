using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace TubeSort.Levels;

/// <summary>Level tools: generate the shipped levels, verify them, solve one.</summary>
public static class Program
{
    public const string Usage =
        "usage: TubeSort.Levels generate --out DIR --seed S | verify DIR | solve FILE";

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            return args switch
            {
                ["generate", .. var rest] => Generate(rest, stdout, stderr),
                ["verify", var dir] => Verify(dir, stdout, stderr),
                ["solve", var file] => Solve(file, stdout, stderr),
                _ => BadArguments(args.Length == 0 ? "no command given" : $"unknown arguments: {string.Join(' ', args)}", stderr),
            };
        }
        catch (LevelFormatException e)
        {
            stderr.WriteLine(e.Message);
            return 1;
        }
    }

    private static int BadArguments(string problem, TextWriter stderr)
    {
        stderr.WriteLine($"error: {problem}");
        stderr.WriteLine(Usage);
        return 2;
    }

    private static int Generate(string[] rest, TextWriter stdout, TextWriter stderr)
    {
        string? outDir = null;
        int? seed = null;
        for (int i = 0; i < rest.Length; i++)
        {
            if (rest[i] == "--out" && i + 1 < rest.Length)
                outDir = rest[++i];
            else if (rest[i] == "--seed" && i + 1 < rest.Length)
            {
                if (!int.TryParse(rest[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s))
                    return BadArguments($"seed \"{rest[i]}\" is not an integer", stderr);
                seed = s;
            }
            else
                return BadArguments($"unknown generate option \"{rest[i]}\"", stderr);
        }
        if (outDir is null || seed is null)
            return BadArguments("generate needs --out DIR and --seed S", stderr);

        var sw = Stopwatch.StartNew();
        var levels = LevelGenerator.GenerateAll(seed.Value);
        Directory.CreateDirectory(outDir);
        var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        foreach (var l in levels)
            File.WriteAllText(Path.Combine(outDir, l.FileName), l.Level.ToJson(), utf8);
        stdout.WriteLine($"wrote {levels.Count} levels to {outDir} (seed {seed}) in {sw.Elapsed.TotalSeconds:F1} s");
        return 0;
    }

    private static int Verify(string dir, TextWriter stdout, TextWriter stderr)
    {
        var sw = Stopwatch.StartNew();
        var report = Verifier.Run(dir);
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
    /// exits 2, one that has no solution (or none found within the budget) 1.
    /// </summary>
    private static int Solve(string file, TextWriter stdout, TextWriter stderr)
    {
        Puzzle puzzle;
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

        var result = Solver.Solve(puzzle);
        switch (result.Status)
        {
            case SolveStatus.Unsolvable:
                stdout.WriteLine("no solution: every reachable position was searched");
                return 1;
            case SolveStatus.Unknown:
                stdout.WriteLine("no solution found within the search budget");
                return 1;
        }
        foreach (var m in result.Moves)
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{m.From + 1} {m.To + 1}"));
        stdout.WriteLine($"{result.Moves.Count} moves, {(result.Optimal ? "proven shortest" : "not proven shortest")}");
        return 0;
    }
}
