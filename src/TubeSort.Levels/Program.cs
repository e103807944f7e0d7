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

    private static int Solve(string file, TextWriter stdout, TextWriter stderr)
    {
        var level = LevelFile.Load(file);
        var result = Solver.Solve(Puzzle.FromLevel(level));
        switch (result.Status)
        {
            case SolveStatus.Unsolvable:
                stdout.WriteLine("no solution: every reachable position was searched");
                return 1;
            case SolveStatus.Unknown:
                stdout.WriteLine("no solution found within the search budget");
                return 1;
        }
        stdout.WriteLine(string.Join(' ', result.Moves));
        stdout.WriteLine($"{result.Moves.Count} moves, {(result.Optimal ? "proven shortest" : "not proven shortest")}");
        return 0;
    }
}
