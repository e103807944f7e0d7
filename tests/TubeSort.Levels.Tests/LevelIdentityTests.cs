/*
 * Tests that LevelIdentity.Key depends on neither the order of the tubes nor the numbers used for
 * the colours, and still tells different positions apart. Hand-written pairs cover both
 * directions, and random relabelling covers larger boards.
 */
namespace TubeSort.Levels.Tests;

public class LevelIdentityTests
{
    [Theory]
    [InlineData("1,2,3|3,2,1|2,1,3||", "||1,3,2|3,1,2|2,3,1")]     // tubes reordered, colours 2<->3
    [InlineData("1,1,2|2,3,3|3,2,1|", "|7,7,9|9,8,8|8,9,7")]       // colours renamed to other numbers
    [InlineData("1,2|2,1|", "|2,1|1,2")]
    public void SamePositionUpToTubeOrderAndColourNames(string a, string b)
    {
        var pa = TestBoards.Parse(a, 3);
        var pb = TestBoards.Parse(b, 3);
        Assert.Equal(LevelIdentity.Key(pa), LevelIdentity.Key(pb));
    }

    /// <summary>
    /// The second pair differs only in the top two balls of the third tube, so equal colour counts
    /// are not enough for equal keys.
    /// </summary>
    [Theory]
    [InlineData("1,2,3|3,2,1|2,1,3||", "1,2,3|1,2,3|2,3,1||")]   // two equal tubes
    [InlineData("1,1,2|2,3,3|3,2,1|", "1,1,2|2,3,3|3,1,2|")]
    [InlineData("1,2|2,1|", "1,2|2,1||")]                      // one more empty tube
    public void DifferentPositionsGetDifferentKeys(string a, string b)
    {
        Assert.NotEqual(LevelIdentity.Key(TestBoards.Parse(a, 3)), LevelIdentity.Key(TestBoards.Parse(b, 3)));
    }

    [Fact]
    public void RandomRenamingsAndShufflesOfLargeBoardsKeepTheKey()
    {
        var rng = new SplitMix64(21);
        for (int trial = 0; trial < 20; trial++)
        {
            var p = TestBoards.Deal((ulong)trial + 100, 12, 4, 2);
            // The list is a permutation of 1 to 12, and colour c becomes rename[c - 1]. No two
            // colours can merge, so the position stays the same apart from its names.
            var rename = Enumerable.Range(1, 12).ToList();
            rng.Shuffle(rename);
            var tubes = Enumerable.Range(0, p.TubeCount)
                .Select(t => (IReadOnlyList<int>)p.Balls(t).Select(c => rename[c - 1]).ToArray()).ToList();
            rng.Shuffle(tubes);
            // Renaming and shuffling happen before the puzzle is built, so q shares only its
            // structure with p.
            var q = new Puzzle(4, tubes.Count, 12, tubes);
            Assert.Equal(LevelIdentity.Key(p), LevelIdentity.Key(q));
        }
    }
}
