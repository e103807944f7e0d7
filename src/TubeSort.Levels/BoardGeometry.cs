namespace TubeSort.Levels;

/// <summary>
/// Board measures in world units. The camera is orthographic with half-height 8 on a 9:16
/// portrait screen, so x in [-4.5, 4.5] and y in [-8, 8] are visible.
/// </summary>
public static class BoardGeometry
{
    public const float BallDiameter = 0.82f;
    public const float SlotPitch = 0.88f;
    public const float TubeWidth = 1.0f;
    public const float TubeBottomPadding = 0.12f;
    public const float TubeTopPadding = 0.22f;
    public const float HoverGap = 0.5f;

    /// <summary>Tubes per row before the board goes to two rows.</summary>
    public const int MaxSingleRow = 6;
    /// <summary>Smallest centre-to-centre distance of neighbouring tubes.</summary>
    public const float MinTubePitch = 1.2f;
    /// <summary>Widest centre-to-centre distance of neighbouring tubes.</summary>
    public const float MaxTubePitch = 1.6f;
    /// <summary>Widest free space between the lifted balls of one row and the bases of the next.</summary>
    public const float MaxRowGap = 0.8f;

    /// <summary>Local y of slot k's ball centre above the tube base.</summary>
    public static float SlotY(int k) => TubeBottomPadding + BallDiameter / 2 + k * SlotPitch;

    /// <summary>From the tube base to its mouth.</summary>
    public static float TubeBodyHeight(int tubeHeight) =>
        TubeBottomPadding + (tubeHeight - 1) * SlotPitch + BallDiameter + TubeTopPadding;

    /// <summary>Local y of the drag hover point, just above the mouth.</summary>
    public static float HoverPointY(int tubeHeight) => TubeBodyHeight(tubeHeight) + BallDiameter / 2;

    /// <summary>Local y of the Top anchor, where a lifted ball's centre hovers.</summary>
    public static float TopAnchorY(int tubeHeight) => TubeBodyHeight(tubeHeight) + HoverGap + BallDiameter / 2;

    /// <summary>The part of the screen the tubes may use, clear of the top menu and the bottom bar.</summary>
    public static (float Left, float Bottom, float Right, float Top) PlayArea { get; } = (-4.4f, -6.2f, 4.4f, 5.4f);

    /// <summary>Most tubes a board may have; they go in one or two rows.</summary>
    public const int MaxTubes = 16;
    /// <summary>
    /// Least space between the lifted ball centres of the lower row and the bases of the upper one in a
    /// board that is shrunk to fit (a lifted ball overlaps the upper tube's foot by less than half a ball).
    /// </summary>
    public const float MinRowGap = 0.2f;

    /// <summary>
    /// Tube base positions in tube index order: one row up to six tubes, otherwise two rows with
    /// the first (upper) row taking the larger half. Rows are centred horizontally, the block of
    /// rows is centred vertically, and every tube body and Top anchor lies inside the play area.
    /// A board that does not fit so (15 or 16 tubes, two rows of tall tubes) is laid out in the play
    /// area grown by 1 / <see cref="FitScale"/> about the origin, in whichever of one or two rows needs
    /// the least shrinking: the board builder scales it back by <see cref="FitScale"/>.
    /// Values are rounded to 1/1000 of a unit so files stay readable.
    /// </summary>
    public static IReadOnlyList<(float X, float Y)> Layout(int tubeCount, int tubeHeight)
    {
        var (rows, scale) = Arrangement(tubeCount, tubeHeight);
        var (left, bottom, right, top) = PlayArea;
        left /= scale; bottom /= scale; right /= scale; top /= scale;

        int firstRow = (tubeCount + 1) / 2;
        int[] perRow = rows == 1 ? [tubeCount] : [firstRow, tubeCount - firstRow];

        float rowExtent = TopAnchorY(tubeHeight);
        float free = MathF.Max(0, (top - bottom) - rows * rowExtent);
        float gap = rows == 1 ? 0 : MathF.Min(MaxRowGap, free / (rows + 1));
        float block = rows * rowExtent + (rows - 1) * gap;
        float centreY = (top + bottom) / 2;
        float blockBottom = centreY - block / 2;

        int widest = perRow.Max();
        float pitch = widest <= 1 ? 0 : MathF.Min(MaxTubePitch, (right - left - TubeWidth) / (widest - 1));

        var result = new List<(float X, float Y)>(tubeCount);
        for (int r = 0; r < rows; r++)
        {
            // Row 0 is the upper row.
            float y = blockBottom + (rows - 1 - r) * (rowExtent + gap);
            int n = perRow[r];
            float x0 = -(n - 1) * pitch / 2;
            for (int i = 0; i < n; i++)
                result.Add((Round(x0 + i * pitch), Round(y)));
        }
        return result;
    }

    /// <summary>
    /// The factor the board builder scales a <see cref="Layout"/> by so that it lies in the play area:
    /// 1 for every board that fits as it is (all the shipped ones), less for larger ones.
    /// </summary>
    public static float FitScale(int tubeCount, int tubeHeight) => Arrangement(tubeCount, tubeHeight).Scale;

    // The default rows when they fit as they are; otherwise the rows that need the least shrinking.
    private static (int Rows, float Scale) Arrangement(int tubeCount, int tubeHeight)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(tubeCount, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(tubeCount, MaxTubes);
        ArgumentOutOfRangeException.ThrowIfLessThan(tubeHeight, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(tubeHeight, LevelFile.MaxTubeHeight);
        int rows = tubeCount <= MaxSingleRow ? 1 : 2;
        float scale = ScaleFor(tubeCount, tubeHeight, rows);
        if (scale >= 1)
            return (rows, 1);
        float other = ScaleFor(tubeCount, tubeHeight, 3 - rows);
        return other > scale ? (3 - rows, MathF.Min(1, other)) : (rows, scale);
    }

    // 1 when the rows fit the play area at the least pitch; otherwise the shrink that makes them fit
    // at the least pitch and the least row gap.
    private static float ScaleFor(int tubeCount, int tubeHeight, int rows)
    {
        var (left, bottom, right, top) = PlayArea;
        float width = right - left, height = top - bottom;
        int widest = (tubeCount + rows - 1) / rows;
        float rowExtent = TopAnchorY(tubeHeight);
        bool fitsHigh = height - rows * rowExtent >= 0;
        bool fitsWide = widest <= 1 || (width - TubeWidth) / (widest - 1) >= MinTubePitch;
        if (fitsHigh && fitsWide)
            return 1;
        float high = fitsHigh ? 1 : height / (rows * rowExtent + (rows + 1) * MinRowGap);
        float wide = fitsWide ? 1 : width / (MinTubePitch * (widest - 1) + TubeWidth);
        return MathF.Min(high, wide);
    }

    /// <summary>Height of one row of tubes from the tube bases to the top of a lifted ball.</summary>
    public static float RowExtent(int tubeHeight) => TopAnchorY(tubeHeight) + BallDiameter / 2;

    /// <summary>Free space between the lifted balls of one row and the bases of the next, in a rearranged board.</summary>
    public const float RowGap = 0.5f;

    /// <summary>
    /// The tubes in <paramref name="rows"/> rows (the upper rows take the larger share), centred on the
    /// origin, at the widest tube pitch: tube base positions in tube index order and the size of the block,
    /// from the outer tube edges and the bases of the lowest row to the lifted balls of the upper row.
    /// </summary>
    public static (List<(float X, float Y)> Bases, float Width, float Height) RowLayout(int tubeCount, int tubeHeight, int rows)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(tubeCount, 1);
        rows = Math.Clamp(rows, 1, tubeCount);
        var perRow = new int[rows];
        for (int r = 0, left = tubeCount; r < rows; r++)
        {
            perRow[r] = (left + (rows - r) - 1) / (rows - r);
            left -= perRow[r];
        }
        float row = RowExtent(tubeHeight);
        float height = rows * row + (rows - 1) * RowGap;
        int widest = perRow.Max();
        float width = (widest - 1) * MaxTubePitch + TubeWidth;
        var bases = new List<(float X, float Y)>(tubeCount);
        for (int r = 0; r < rows; r++)
        {
            float y = height / 2 - r * (row + RowGap) - row;
            float x0 = -(perRow[r] - 1) * MaxTubePitch / 2;
            for (int i = 0; i < perRow[r]; i++) bases.Add((x0 + i * MaxTubePitch, y));
        }
        return (bases, width, height);
    }

    private static float Round(float v)
    {
        float r = MathF.Round(v * 1000f) / 1000f;
        return r == 0 ? 0f : r; // no negative zero in files
    }
}
