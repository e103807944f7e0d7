/*
 * Runs BoardCheck on boards with a known answer and reads the one result that Wait returns. Each
 * test builds a check, calls Start, and then waits with a limit in milliseconds, so a search that
 * hangs fails the test instead of stopping the run. An outcome other than Solvable must come
 * without moves. The search can be bounded by budgets, stopped with Cancel, or replaced through
 * Prover, and these three ways lead to Undecided, Cancelled and Failed.
 */
using System.Diagnostics;
using TubeSort.Game.Automation;
using TubeSort.Game.Editor;
using TubeSort.Game.LevelFiles;
using TubeSort.Game.Tests.PlayAids;
using TubeSort.Levels;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.Editor;

/// <summary>The editor's check: a proven shortest length, a proof of no solution, or nothing claimed; off the calling thread, with progress and Cancel.</summary>
public class BoardCheckTests
{
    /// <summary>
    /// Text that does not parse gives a null board, and the parser's own message becomes the
    /// exception, so a typing mistake in a test explains itself.
    /// </summary>
    private static TubeBoard Text(string text) => BoardText.Parse(text).Board ?? throw new InvalidOperationException(BoardText.Parse(text).Error);

    [Theory]
    [InlineData("1-7")]
    [InlineData("3-64")]
    [InlineData("4-100")]
    public void A_solvable_board_typed_in_gets_the_level_files_proven_length(string name)
    {
        var level = LevelDirectory.Shipped.Load(name);
        // Writes the level as text and parses it back, so the check gets what a player could have
        // typed and none of the level file's solution data.
        var typed = Text(BoardText.Write(TubeBoard.FromLevel(level)));
        using var check = new BoardCheck(typed);
        check.Start();
        var a = check.Wait(60_000);
        Assert.Equal(CheckOutcome.Solvable, a.Outcome);
        Assert.Equal(level.Meta!.SolutionMoves, a.Length);
        // Plays the moves one after another from the starting position. The right length alone
        // would not show that they solve the board.
        Assert.True(a.Moves.Aggregate(typed.ToPuzzle(), (p, m) => p.Apply(m)).IsSolved);
    }

    [Fact]
    public void A_board_without_a_solution_is_proven_to_have_none()
    {
        using var check = new BoardCheck(Text(EditorPreview.NoSolution));
        check.Start();
        var a = check.Wait(30_000);
        Assert.Equal(CheckOutcome.NoSolution, a.Outcome);
        Assert.Empty(a.Moves);
        Assert.Equal(41, a.Positions); // every position the board reaches
    }

    [Theory]
    [InlineData(new[] { 100 })]
    [InlineData(new[] { 50, 200 })]
    public void A_board_the_budget_cannot_decide_is_undecided_never_a_guess(int[] budgets)
    {
        var board = TubeBoard.FromLevel(LevelDirectory.Shipped.Load("4-100"));
        using var check = new BoardCheck(board, budgets);
        check.Start();
        var a = check.Wait(30_000);
        Assert.Equal(CheckOutcome.Undecided, a.Outcome);
        Assert.Empty(a.Moves);
        // Positions counts the last round, not the sum of the rounds: budgets of 50 and 200 give
        // 200, not 250.
        Assert.Equal(budgets[^1], a.Positions);
    }

    [Fact]
    public void Cancel_stops_a_long_search_soon_and_claims_nothing()
    {
        using var check = new BoardCheck(Text(EditorPreview.LargeBoard));
        check.Start();
        var seen = new List<long>();
        var clock = Stopwatch.StartNew();
        // Cancels only once the search is well under way. The 30 seconds keep a stalled search
        // from looping here for good.
        while (check.Progress.Positions < 50_000 && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            seen.Add(check.Progress.Positions);
            Thread.Sleep(5);
        }
        // If the search had ended by itself, the Cancel below would have nothing to stop and the
        // test would prove nothing.
        Assert.True(check.Running, "the search should still be running");
        Assert.True(check.Progress.Positions >= 50_000, "the progress grows while it searches");
        Assert.Equal(seen.Order(), seen); // never backwards within a round
        var called = Stopwatch.StartNew();
        check.Cancel();
        var a = check.Wait(10_000);
        Assert.Equal(CheckOutcome.Cancelled, a.Outcome);
        Assert.Empty(a.Moves);
        Assert.True(called.Elapsed < TimeSpan.FromSeconds(2), $"the search took {called.Elapsed} to stop");
    }

    [Fact]
    public void A_search_that_fails_says_so_and_decides_nothing()
    {
        using var check = new BoardCheck(Text(EditorPreview.NoSolution))
        {
            Prover = (_, _, _, _) => throw new OutOfMemoryException("no room for the tables"),
        };
        // The prover's exception does not come out of Start or Wait. It arrives as an answer with
        // the outcome Failed and the exception's message as Error.
        check.Start();
        var a = check.Wait(10_000);
        Assert.Equal(CheckOutcome.Failed, a.Outcome);
        Assert.Equal("no room for the tables", a.Error);
    }

    [Fact]
    public void A_board_that_breaks_the_rules_is_not_checked()
    {
        // Three balls stand in a tube of height 2. The throw comes while the check is being built,
        // before any Start.
        Assert.Throws<ArgumentException>(() => new BoardCheck(new TubeBoard(2, [[1, 1, 1], []])));
    }
}
