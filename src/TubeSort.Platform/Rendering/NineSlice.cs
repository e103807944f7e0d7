using TubeSort.Platform.UI;

namespace TubeSort.Platform.Rendering;

/// <summary>One piece of a nine-sliced sprite: a rectangle of the texture and where it goes on screen.</summary>
public readonly record struct SlicePatch(RectF Source, RectF Dest);

/// <summary>
/// How a sprite with slice borders is stretched over a rectangle. The corners keep the sprite's own
/// shape: they are drawn at <c>scale</c> screen pixels per texture pixel, one factor for both axes,
/// shrunk further (still uniformly) when the rectangle is too small to hold two borders side by side.
/// Only the edges and the centre stretch, so rounded ends stay round and borders stay whole at any size.
/// </summary>
public static class NineSlice
{
    /// <summary>The uniform factor the corners are drawn at (an infinite <paramref name="scale"/>: as large as the rectangle allows).</summary>
    public static float CornerScale(SliceBorder b, RectF dest, float scale)
    {
        float k = scale > 0f ? scale : 1f;
        if (b.Left + b.Right > 0) k = MathF.Min(k, dest.Width / (b.Left + b.Right));
        if (b.Top + b.Bottom > 0) k = MathF.Min(k, dest.Height / (b.Top + b.Bottom));
        return MathF.Max(0f, k);
    }

    /// <summary>
    /// The pieces for a sprite of <paramref name="width"/> x <paramref name="height"/> texture pixels,
    /// in screen pixels with y down. Empty pieces (a zero-width border or a squeezed-out centre) are left out.
    /// </summary>
    public static List<SlicePatch> Patches(int width, int height, SliceBorder b, RectF dest, float scale)
    {
        Span<SlicePatch> into = stackalloc SlicePatch[9];
        int n = Patches(width, height, b, dest, scale, into);
        var patches = new List<SlicePatch>(n);
        foreach (var p in into[..n]) patches.Add(p);
        return patches;
    }

    /// <summary>The same pieces written into <paramref name="into"/> (room for nine); returns how many. Makes no garbage.</summary>
    public static int Patches(int width, int height, SliceBorder b, RectF dest, float scale, Span<SlicePatch> into)
    {
        float k = CornerScale(b, dest, scale);
        Span<float> sx = [0, b.Left, width - b.Right, width];
        Span<float> sy = [0, b.Top, height - b.Bottom, height];
        Span<float> dx = [dest.X, dest.X + b.Left * k, dest.Right - b.Right * k, dest.Right];
        Span<float> dy = [dest.Y, dest.Y + b.Top * k, dest.Bottom - b.Bottom * k, dest.Bottom];
        int n = 0;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                var src = new RectF(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                var dst = new RectF(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                if (src.Width <= 0f || src.Height <= 0f || dst.Width <= 0.001f || dst.Height <= 0.001f) continue;
                into[n++] = new SlicePatch(src, dst);
            }
        return n;
    }
}
