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
        for (int n = 1; n <= BoardGeometry.MaxTubes; n++)
            foreach (int h in new[] { 2, 4, 5, 6 })
                data.Add(n, h);
        data.Add(6, 8);
        data.Add(16, 8);
        return data;
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void LayoutFitsThePlayAreaWithFingerSizedTargets(int tubes, int height)
    {
        var (left, bottom, right, top) = BoardGeometry.PlayArea;
        var layout = BoardGeometry.Layout(tubes, height);
        float scale = BoardGeometry.FitScale(tubes, height);
        Assert.InRange(scale, 0.4f, 1f);
        Assert.Equal(tubes, layout.Count);
        const float eps = 0.002f;
        foreach (var (bx, by) in layout)
        {
            // as the board builder shows it: scaled about the origin
            float x = bx * scale, y = by * scale;
            Assert.InRange(x - BoardGeometry.TubeWidth / 2 * scale, left - eps, right);
            Assert.InRange(x + BoardGeometry.TubeWidth / 2 * scale, left, right + eps);
            Assert.InRange(y, bottom - eps, top);
            Assert.InRange(y + BoardGeometry.TopAnchorY(height) * scale, bottom, top + eps);
        }

        var rows = layout.GroupBy(p => p.Y).OrderByDescending(g => g.Key).ToList();
        Assert.InRange(rows.Count, 1, 2);
        if (tubes <= BoardGeometry.MaxSingleRow)
            Assert.Single(rows);
        Assert.Equal(rows.Count == 1 ? tubes : (tubes + 1) / 2, rows[0].Count());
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
        float low = rows[^1].Key * scale, high = (rows[0].Key + BoardGeometry.TopAnchorY(height)) * scale;
        Assert.Equal((bottom + top) / 2, (low + high) / 2, 2);
    }

    [Theory]
    [InlineData(14, 5, 1f)] // the largest shipped boards fit as they are
    [InlineData(14, 4, 1f)]
    [InlineData(7, 6, 1f)] // one row of seven tall tubes fits
    [InlineData(16, 4, 0.936f)] // eight a row at the least pitch
    [InlineData(16, 5, 0.936f)]
    [InlineData(14, 6, 0.857f)] // two rows of tall tubes with the least row gap
    [InlineData(16, 6, 0.857f)]
    public void FitScaleShrinksOnlyTheBoardsThatDoNotFit(int tubes, int height, float scale)
    {
        Assert.Equal(scale, BoardGeometry.FitScale(tubes, height), 3);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(17, 4)]
    [InlineData(4, 0)]
    [InlineData(4, 9)]
    public void LayoutRefusesBoardsItCannotShow(int tubes, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => BoardGeometry.Layout(tubes, height));
    }
}
