using TubeSort.Platform.Rendering;

namespace TubeSort.Platform.UI;

/// <summary>Plain procedural sprites for interface panels and buttons: white, rounded rectangles, circles.</summary>
public static class UiSprites
{
    // by shape, not by name: drawing code asks for these every frame, and a name would be a new string each time
    private static readonly Dictionary<(char Kind, int Size, int Border), Sprite> Cache = new();

    /// <summary>A small white square: plain rectangles are drawn with it.</summary>
    public static Sprite White { get; } = new("ui/white", 4, 4, () => Fill(4, 4, Color.White));

    /// <summary>A white rounded rectangle, nine-sliced so it stretches to any size keeping its corners.</summary>
    public static Sprite Rounded(int radius, int border = 0)
    {
        radius = Math.Clamp(radius, 1, 256);
        lock (Cache)
        {
            if (Cache.TryGetValue(('r', radius, border), out var s)) return s;
            s = NewRounded(radius, border);
            Cache[('r', radius, border)] = s;
            return s;
        }
    }

    // made apart from the look-up: a lambda's captures live in an object made at the start of the
    // method that declares them, which would be every call, found in the cache or not
    private static Sprite NewRounded(int radius, int border)
    {
        int size = radius * 2 + 4;
        return new Sprite($"ui/rounded-{radius}-{border}", size, size, () => PaintRounded(size, size, radius, border), 100f,
            new SliceBorder(radius + 1, radius + 1, radius + 1, radius + 1));
    }

    /// <summary>A white disc.</summary>
    public static Sprite Circle(int diameter)
    {
        diameter = Math.Clamp(diameter, 2, 512);
        lock (Cache)
        {
            if (Cache.TryGetValue(('c', diameter, 0), out var s)) return s;
            s = NewCircle(diameter);
            Cache[('c', diameter, 0)] = s;
            return s;
        }
    }

    private static Sprite NewCircle(int diameter) =>
        new($"ui/circle-{diameter}", diameter, diameter, () => PaintRounded(diameter, diameter, diameter / 2f, 0));

    private static PixelImage Fill(int w, int h, Color c)
    {
        var img = new PixelImage(w, h);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) img[x, y] = c;
        return img;
    }

    /// <summary>Coverage of a rounded rectangle, 4x4 samples a pixel; a ring when <paramref name="border"/> &gt; 0.</summary>
    internal static PixelImage PaintRounded(int w, int h, float r, int border)
    {
        var img = new PixelImage(w, h);
        const int n = 4;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int hit = 0;
                for (int sy = 0; sy < n; sy++)
                    for (int sx = 0; sx < n; sx++)
                    {
                        float px = x + (sx + 0.5f) / n, py = y + (sy + 0.5f) / n;
                        bool inside = Inside(px, py, 0, 0, w, h, r);
                        if (inside && border > 0 && Inside(px, py, border, border, w - border, h - border, MathF.Max(0f, r - border))) inside = false;
                        if (inside) hit++;
                    }
                img[x, y] = Color.White.WithAlpha(hit / (float)(n * n));
            }
        return img;
    }

    private static bool Inside(float px, float py, float x0, float y0, float x1, float y1, float r)
    {
        if (px < x0 || py < y0 || px > x1 || py > y1) return false;
        float cx = Math.Clamp(px, x0 + r, x1 - r), cy = Math.Clamp(py, y0 + r, y1 - r);
        float dx = px - cx, dy = py - cy;
        return dx * dx + dy * dy <= r * r;
    }
}
