using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using TubeSort.Benchmarks.Levels;
using TubeSort.Game.Editor;
using TubeSort.Harness;
using TubeSort.Levels;
using TubeSort.Platform.UI;

namespace TubeSort.Benchmarks.Game;

/// <summary>
/// The editor's Check on the twenty hardest shipped boards (those whose proofs store the most
/// positions), each typed in as a plain-text board: from the text read and the check started on its
/// worker to the proven answer, one board per iteration, so the median and the max are over the
/// twenty boards (goal: every one answered within a second or two). The answer must be the level
/// file's proven length.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: Boards, invocationCount: 1)]
[MedianColumn, MaxColumn]
[MemoryDiagnoser]
public class EditorCheckBenchmark
{
    public const int Boards = 20;

    // the 21st hardest first, for the warm-up iteration; then the twenty, hardest last
    private readonly List<(string Name, string Text, int Best)> _boards = new();
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        var folder = LevelContent.Folder();
        var proofs = new List<(string Name, LevelFile Level, long Positions)>();
        foreach (var path in Directory.GetFiles(folder, "*-*.json"))
        {
            var level = LevelFile.Load(path);
            proofs.Add((Path.GetFileNameWithoutExtension(path), level, BoardProof.Prove(Puzzle.FromLevel(level)).StatesStored));
        }
        foreach (var (name, level, positions) in proofs.OrderByDescending(p => p.Positions).Take(Boards + 1).Reverse())
        {
            _boards.Add((name, BoardText.Write(TubeBoard.FromLevel(level)), level.Meta!.SolutionMoves));
            Console.WriteLine($"// {name}: {positions} positions, {level.Meta.SolutionMoves} moves");
        }
        _next = -1;
    }

    [IterationSetup]
    public void NextBoard() => _next = (_next + 1) % _boards.Count;

    [Benchmark]
    public int CheckToAnswer()
    {
        var (name, text, best) = _boards[_next];
        var board = BoardInput.Read(text).Board ?? throw new InvalidOperationException(name + " does not read");
        using var check = new BoardCheck(board);
        check.Start();
        var a = check.Wait();
        if (a.Outcome != CheckOutcome.Solvable || a.Length != best)
            throw new InvalidOperationException($"{name}: {a.Outcome} in {a.Length}, the level file says {best}");
        return a.Length;
    }
}
