namespace TubeSort.Levels.Tests;

public class BoardGeometryTests
{
    [Fact]
    public void SlotsAnchorsAndBodyFollowTheBallMeasures()
    {
        Assert.Equal(0.53f, BoardGeometry.SlotY(0), 4);
        Assert.Equal(0.53f + 3 * 0.88f, BoardGeometry.SlotY(3), 4);
        Assert.Equal(0.12f + 3 * 0.88f + 0.82f + 0.22f, BoardGeometry.TubeBodyHeight(4), 4);
        Assert.Equal(BoardGeometry.TubeBodyHeight(4) + 0.41f, BoardGeometry.HoverPointY(4), 4);
        Assert.Equal(BoardGeometry.TubeBodyHeight(4) + 0.5f + 0.41f, BoardGeometry.TopAnchorY(4), 4);
        // The top slot's ball stays below the mouth, the hover point above it.
        for (int h = 1; h <= 8; h++)
        {
            Assert.True(BoardGeometry.SlotY(h - 1) + BoardGeometry.BallDiameter / 2 < BoardGeometry.TubeBodyHeight(h));
            Assert.True(BoardGeometry.HoverPointY(h) > BoardGeometry.TubeBodyHeight(h));
            Assert.True(BoardGeometry.TopAnchorY(h) > BoardGeometry.HoverPointY(h));
        }
    }

    public static TheoryData<int, int> Boards()
    {
        var data = new TheoryData<int, int>();
        for (int n = 1; n <= 14; n++)
            data.Add(n, 4);
        foreach (int n in new[] { 4, 6, 7, 10, 13, 14 })
            data.Add(n, 5);
        data.Add(6, 8);
        return data;
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void LayoutFitsThePlayAreaWithFingerSizedTargets(int tubes, int height)
    {
        var (left, bottom, right, top) = BoardGeometry.PlayArea;
        var layout = BoardGeometry.Layout(tubes, height);
        Assert.Equal(tubes, layout.Count);
        const float eps = 0.001f;
        foreach (var (x, y) in layout)
        {
            Assert.InRange(x - BoardGeometry.TubeWidth / 2, left - eps, right);
            Assert.InRange(x + BoardGeometry.TubeWidth / 2, left, right + eps);
            Assert.InRange(y, bottom - eps, top);
            Assert.InRange(y + BoardGeometry.TopAnchorY(height), bottom, top + eps);
        }

        var rows = layout.GroupBy(p => p.Y).OrderByDescending(g => g.Key).ToList();
        Assert.Equal(tubes <= 6 ? 1 : 2, rows.Count);
        Assert.Equal((tubes + 1) / 2 * (rows.Count - 1) + tubes * (2 - rows.Count), rows[0].Count());
        foreach (var row in rows)
        {
            var xs = row.Select(p => p.X).ToList();
            Assert.Equal(xs.Order(), xs); // left to right in index order
            Assert.Equal(0f, xs.First() + xs.Last(), 3); // centred
            for (int i = 1; i < xs.Count; i++)
                Assert.True(xs[i] - xs[i - 1] >= BoardGeometry.MinTubePitch - eps, $"pitch {xs[i] - xs[i - 1]}");
        }
        if (rows.Count == 2)
        {
            // The lower row's lifted balls stay below the upper row's bases.
            Assert.True(rows[1].Key + BoardGeometry.TopAnchorY(height) <= rows[0].Key + eps);
        }
        // The block of rows is centred vertically in the play area.
        float low = rows[^1].Key, high = rows[0].Key + BoardGeometry.TopAnchorY(height);
        Assert.Equal((bottom + top) / 2, (low + high) / 2, 2);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(15, 4)]
    [InlineData(7, 6)]
    public void LayoutRefusesBoardsThatCannotFit(int tubes, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => BoardGeometry.Layout(tubes, height));
    }
}
