namespace TubeSort.Levels.Tests;

/// <summary>The search's pieces: children made by two-tube changes, the numbered tube contents, the node table.</summary>
public class SearchSpaceTests
{
    /// <summary>Positions met on random walks from a deal (the deal first).</summary>
    private static IEnumerable<Puzzle> Walk(Puzzle start, ulong seed, int steps)
    {
        var rng = new SplitMix64(seed);
        var p = start;
        yield return p;
        for (int i = 0; i < steps; i++)
        {
            var legal = p.LegalMoves().ToList();
            if (legal.Count == 0)
                yield break;
            p = p.Apply(legal[rng.Next(legal.Count)]);
            yield return p;
        }
    }

    public static TheoryData<string, Puzzle> Boards()
    {
        var data = new TheoryData<string, Puzzle>();
        foreach (var (c, h, e) in new[] { (3, 2, 1), (4, 3, 2), (6, 4, 2), (8, 5, 2), (10, 6, 3), (12, 4, 2), (12, 6, 3) })
            data.Add($"{c} colours, height {h}, {e} empty", TestBoards.Deal((ulong)(c * 100 + h * 10 + e), c, h, e));
        // the last tube is spare room only (not counted by the clear test)
        var dealt = TestBoards.Deal(77, 5, 4, 2);
        data.Add("5 colours, a spare tube", new Puzzle(4, dealt.TubeCount - 1, 5, Enumerable.Range(0, dealt.TubeCount).Select(dealt.Balls)));
        // colours with fewer balls than a tube holds: the circle bound does not apply
        data.Add("short colours", TestBoards.Parse("1,2|2|1|||", 3));
        return data;
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void ChildrenMadeByTwoChangesEqualThePositionsBuiltFromScratch(string board, Puzzle start)
    {
        int positions = 0;
        foreach (var p in Walk(start, (ulong)board.Length, 40))
        {
            foreach (var bound in new[] { SolverBound.Runs, SolverBound.RunsAndCycles })
            {
                var space = new SearchSpace(p, new SolverScratch());
                var children = space.RootChildren(bound);
                foreach (var child in children)
                {
                    var (key, hash, h) = space.Describe(p.Apply(child.Move), bound);
                    Assert.Equal(key, child.Key);
                    Assert.Equal(hash, child.Hash);
                    Assert.Equal(h, child.Bound);
                }

                // every legal move's position is a child, but for a one-coloured tube's ball put on an
                // empty tube of the same part (never shorter than leaving the tubes as they are)
                var made = children.Select(c => string.Join(",", c.Key)).ToHashSet();
                foreach (var m in p.LegalMoves())
                {
                    bool sameKind = m.From < p.TotalTubes == m.To < p.TotalTubes;
                    bool skipped = p.Count(m.To) == 0 && sameKind && p.Balls(m.From).All(b => b == p.Top(m.From));
                    if (!skipped)
                        Assert.Contains(string.Join(",", space.Describe(p.Apply(m), bound).Key), made);
                }
            }
            positions++;
        }
        Assert.True(positions > 1, board);
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void ContentsAreNumberedInCodeOrderAndMovesStayAmongThem(string board, Puzzle start)
    {
        var t = new TubeContents();
        t.Build(start);
        Assert.Equal(0u, t.Code[0]);
        for (int id = 1; id < t.Count; id++)
            Assert.True(t.Code[id - 1] < t.Code[id], board);
        for (int id = 1; id < t.Count; id++)
        {
            var info = t.Info[id];
            Assert.True(t.Code[info.Pop] < t.Code[id]);
            if (info.Push != TubeContents.NoContent)
                Assert.Equal((ushort)id, t.Info[info.Push].Pop);
        }
        // every tube content met on a walk has a number
        foreach (var p in Walk(start, 5, 200))
            for (int i = 0; i < p.TubeCount; i++)
                t.IdOf(TubeContents.CodeOf(p, i));
    }

    [Fact]
    public void KeysWithTheSameHashAreStoredApartAndFoundAgain()
    {
        var store = new NodeStore();
        // one hash for every key: each look-up must compare whole keys
        store.Clear(2, 10_000, _ => 42);
        var nodes = new List<int>();
        for (ulong k = 0; k < 300; k++)
        {
            nodes.Add(store.FindOrAdd(42, [k, ~k], out bool added));
            Assert.True(added);
        }
        Assert.Equal(Enumerable.Range(0, 300), nodes);
        for (ulong k = 0; k < 300; k++)
        {
            Assert.Equal((int)k, store.FindOrAdd(42, [k, ~k], out bool added));
            Assert.False(added);
        }
    }

    [Fact]
    public void NodesStayFoundAcrossTableAndChunkGrowth()
    {
        static ulong Hash(ReadOnlySpan<ulong> key) => key[0] * 0x9E3779B97F4A7C15UL;
        var store = new NodeStore();
        foreach (int words in new[] { 1, 3 }) // the second search reuses the first one's chunks at another key length
        {
            store.Clear(words, 200_000, Hash);
            var key = new ulong[words];
            for (ulong k = 0; k < 150_000; k++)
            {
                key[0] = k;
                Assert.Equal((int)k, store.FindOrAdd(Hash(key), key, out bool added));
                Assert.True(added);
                store.Data((int)k) = k * 3;
            }
            for (ulong k = 0; k < 150_000; k += 7)
            {
                key[0] = k;
                Assert.Equal((int)k, store.FindOrAdd(Hash(key), key, out bool added));
                Assert.False(added);
                Assert.Equal(k * 3, store.Data((int)k));
                Assert.Equal(k, store.Key((int)k)[0]);
            }
            Assert.Equal(150_000, store.Count);
        }
    }
}
