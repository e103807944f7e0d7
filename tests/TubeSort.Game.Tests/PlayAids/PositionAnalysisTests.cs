using TubeSort.Game.Flow;
using TubeSort.Game.LevelFiles;
using TubeSort.Game.PlayAids;
using TubeSort.Game.Tests.Board;
using TubeSort.Levels;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Storage;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.PlayAids;

/// <summary>Plain logic: runs beside the game tests, on search tables of its own.</summary>
public class PositionAnalysisTests
{
    // the tests of a class run one after another, so they can share one set
    private static readonly SolverScratch Tables = new();

    private static PositionReport Analyze(Puzzle p, CancellationToken cancel = default) => PositionAnalysis.Analyze(p, Tables, cancel);

    [Fact]
    public void No_legal_move_left_is_a_dead_end_proved_without_a_search()
    {
        // both tubes full, tops of different colours
        var p = new Puzzle(2, 2, 2, new[] { new[] { 1, 2 }, new[] { 2, 1 } });
        var r = Analyze(p);
        Assert.Equal(PositionVerdict.Dead, r.Verdict);
        Assert.True(r.NoLegalMove);
        Assert.Null(r.Next);
    }

    [Fact]
    public void A_position_with_one_legal_move_is_winnable_and_the_hint_is_that_move()
    {
        var p = new Puzzle(2, 3, 2, new[] { new[] { 2, 1 }, new[] { 1 }, new[] { 2 } });
        Assert.Single(p.LegalMoves());
        var r = Analyze(p);
        Assert.Equal(PositionVerdict.Winnable, r.Verdict);
        Assert.Equal(new Move(0, 1), r.Next);
        Assert.Equal(2, r.Distance);
    }

    [Theory]
    [InlineData("2-30", 7)]
    [InlineData("4-1", 7)]
    [InlineData("4-100", 7)]
    public void A_stuck_end_of_a_shipped_level_is_dead(string level, int seed)
    {
        var (dead, line) = Positions.StuckEnd(Positions.Start(level), seed) ?? throw new InvalidOperationException("no stuck end found");
        Assert.NotEmpty(line);
        Assert.Equal(PositionVerdict.Dead, Analyze(dead).Verdict);
        // one move earlier it may still have been winnable; the report there is never a false alarm
        var before = line.Take(line.Count - 1).Aggregate(Positions.Start(level), (p, m) => p.Apply(m));
        if (Analyze(before).Verdict == PositionVerdict.Dead)
            Assert.False(Positions.ReferenceWinnable(before, 1_000_000) ?? false);
    }

    /// <summary>Ten levels of each chapter, five wanderings each: the dead-end claim is never made of a winnable position.</summary>
    public static TheoryData<string> FortyLevels()
    {
        var data = new TheoryData<string>();
        for (int c = 1; c <= 4; c++)
            for (int l = 1; l <= 100; l += 11)
                data.Add(c + "-" + l);
        return data;
    }

    [Theory]
    [MemberData(nameof(FortyLevels))]
    public void Storm_the_dead_end_claim_is_never_made_of_a_winnable_position(string level)
    {
        for (int seed = 0; seed < 5; seed++)
        {
            var p = Positions.Walk(Positions.Start(level), new Random(seed * 31 + 7), 2 + seed * 4);
            var r = Analyze(p);
            bool? winnable = Positions.ReferenceWinnable(p, 500_000);
            if (r.Verdict == PositionVerdict.Dead) Assert.NotEqual(true, winnable);
            if (winnable == false) Assert.Equal(PositionVerdict.Dead, r.Verdict);
            if (r.Verdict == PositionVerdict.Winnable) Assert.NotEqual(false, Positions.ReferenceWinnable(p.Apply(r.Next!.Value), 500_000));
        }
    }

    [Fact]
    public void A_called_off_search_claims_nothing()
    {
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        var r = Analyze(Positions.Start("4-100"), cancel.Token);
        Assert.Equal(PositionVerdict.Unknown, r.Verdict);
    }

    [Theory]
    [InlineData(19, 19, 3)]
    [InlineData(18, 19, 3)]   // fewer than the proven best cannot happen, but is never fewer stars
    [InlineData(22, 19, 2)]   // best + 3
    [InlineData(23, 19, 2)]   // best + 4 is within 25 % of 19 (4.75)
    [InlineData(24, 19, 1)]
    [InlineData(11, 8, 2)]    // best + 3
    [InlineData(12, 8, 1)]    // best + 4: more than 3 and more than 25 % of 8
    [InlineData(50, 40, 2)]   // best + 25 %
    [InlineData(51, 40, 1)]
    [InlineData(5, 4, 2)]
    [InlineData(0, 19, 0)]
    [InlineData(10, 0, 0)]
    public void Stars_at_the_edges(int moves, int shortest, int stars) =>
        Assert.Equal(stars, LevelRecords.Stars(moves, shortest));

    [Fact]
    public void The_best_result_is_kept_and_only_improved()
    {
        var prefs = new PrefStore(null, new DebugLog(null, false));
        Assert.True(LevelRecords.Record(prefs, 2, 17, 30));
        Assert.Equal(30, prefs.GetInt("Best-2-17"));
        Assert.False(LevelRecords.Record(prefs, 2, 17, 35));
        Assert.False(LevelRecords.Record(prefs, 2, 17, 30));
        Assert.Equal(30, prefs.GetInt("Best-2-17"));
        Assert.True(LevelRecords.Record(prefs, 2, 17, 24));
        Assert.Equal(24, prefs.GetInt("Best-2-17"));
        Assert.False(LevelRecords.Record(prefs, 0, 0, 5)); // the tutorial board keeps nothing
        Assert.False(prefs.HasKey("Best-0-0"));
    }

    [Fact]
    public void The_result_line()
    {
        Assert.Equal("Solved in 23 moves \u00b7 best possible 19", LevelRecords.ResultLine(23, 19));
        Assert.Equal("Solved in 1 move", LevelRecords.ResultLine(1, null));
    }

    [Fact]
    public void The_proven_length_comes_from_the_level_file()
    {
        var records = new LevelRecords(new LevelDirectory(Positions.LevelsDir));
        Assert.Equal(6, records.Shortest(1, 1));
        var noMeta = new LevelRecords(new InMemoryLevels().Add("1-1", Board.Fixtures.Mixed));
        Assert.Null(noMeta.Shortest(1, 1));
        Assert.Null(noMeta.Shortest(3, 3)); // no such file: no stars, no failure
    }
}
