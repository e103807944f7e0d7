using TubeSort.Game.Screens;
using TubeSort.Levels;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.Boards;

/// <summary>
/// Boards played outside the chapters: the board to play now and what follows it. A run never
/// touches the chapter keys; clearing a board of a run counts as a level played all the same.
/// </summary>
public abstract class BoardRun
{
    /// <summary>The board being made or made for now.</summary>
    public abstract BoardJob Current { get; }

    /// <summary>What the wait says while the board is made: "Making today's board".</summary>
    public virtual string Making => "Making the board";

    /// <summary>The skip control may skip the board by a rewarded advert (it then counts as cleared).</summary>
    public virtual bool Skippable => false;

    /// <summary>There is a board after this one (Next leads there instead of back to a screen).</summary>
    public virtual bool HasNext => false;

    /// <summary>The board is built and on screen: start what it needs in the background.</summary>
    public virtual void Opened(World world) { }

    /// <summary>The board was cleared (or skipped): book it.</summary>
    public virtual void Booked(World world) { }

    /// <summary>Moves on to the next board's job (it may still be being made).</summary>
    public virtual void Advance(World world) { }

    /// <summary>The run ends: call off its work.</summary>
    public virtual void Ended() => Current.Cancel();

    /// <summary>Where Home, and Next after the last board, lead.</summary>
    public virtual void ShowAfter(SceneWiring wiring) => wiring.ShowModes();
}

/// <summary>
/// One board: from a code, a file or the editor. Its shortest solution, when its file does not
/// carry one, is proven in the background once it opens (one round of the proof's budget; a board
/// too big for that is played without a known best).
/// </summary>
public sealed class SingleBoardRun(OwnBoard board, Action<SceneWiring>? after = null) : BoardRun
{
    /// <summary>Positions the proof of a board from elsewhere may store: the first round of <see cref="BoardProof"/>.</summary>
    public const int ProofBudget = 2_000_000;

    private readonly BoardJob _job = BoardJob.Ready(board);
    private Task<SolveResult>? _proof;
    private CancellationTokenSource? _cancel;

    public OwnBoard Board => board;

    public override BoardJob Current => _job;

    public override void Opened(World world)
    {
        if (!board.NeedsProof || _proof != null) return;
        _cancel = new CancellationTokenSource();
        var token = _cancel.Token;
        var puzzle = TubeBoard.FromLevel(board.Level).ToPuzzle();
        _proof = Task.Run(() => Prove(puzzle, token), token);
    }

    /// <summary>Takes in a finished proof (on the frame loop); true when it has just been taken in.</summary>
    public bool TakeProof()
    {
        if (_proof is not { IsCompleted: true } p) return false;
        _proof = null;
        if (!p.IsCompletedSuccessfully) { board.Proven(null, false); return true; }
        var r = p.Result;
        board.Proven(r.IsSolved && r.Optimal ? r.Moves.Count : null, r.Status == SolveStatus.Unsolvable);
        return true;
    }

    /// <summary>Blocks until the proof (if any) is done (tests and tools).</summary>
    public void WaitForProof(int milliseconds = 30_000)
    {
        try { _proof?.Wait(milliseconds); }
        catch (AggregateException) { }
    }

    public static SolveResult Prove(Puzzle puzzle, CancellationToken cancel)
    {
        var scratch = SolverScratch.Rent();
        try { return Solver.Solve(puzzle, new SolverOptions { NodeBudget = ProofBudget, FallbackBudget = 0, Cancellation = cancel }, scratch); }
        finally { SolverScratch.Return(scratch); }
    }

    public override void Ended()
    {
        _cancel?.Cancel();
        _proof = null;
    }

    public override void ShowAfter(SceneWiring wiring)
    {
        if (after != null) after(wiring);
        else wiring.ShowModes();
    }
}
