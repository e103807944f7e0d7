/*
 * Stores pixels in one flat array, four bytes each in R, G, B, A order, which callers can also
 * write directly through Rgba. The indexer reads or replaces a pixel as stored, while Blend
 * composites over it and ignores positions outside the image.
 */
namespace TubeSort.Platform.Rendering;

/// <summary>An RGBA image in memory (8 bits per channel, straight alpha, rows top to bottom).</summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Rgba = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public Color this[int x, int y]
    {
        get
        {
            // Callers must keep x within the row: at width 10, (10, 0) lands on pixel (0, 1).
            int i = (y * Width + x) * 4;
            return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
        set
        {
            int i = (y * Width + x) * 4;
            Rgba[i] = value.R8; Rgba[i + 1] = value.G8; Rgba[i + 2] = value.B8; Rgba[i + 3] = value.A8;
        }
    }

    /// <summary>Alpha-blends <paramref name="c"/> over the pixel, with extra coverage 0..1.</summary>
    public void Blend(int x, int y, Color c, float coverage = 1f)
    {
        // The uint cast turns negatives into huge values, so one comparison covers both ends.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = Math.Clamp(c.A * coverage, 0f, 1f);
        if (a <= 0f) return;
        int i = (y * Width + x) * 4;
        float da = Rgba[i + 3] / 255f;
        // Source-over alpha: 0.5 over 0.5 gives 0.75.
        float oa = a + da * (1f - a);
        if (oa <= 0f) return;
        // Dividing by oa returns to straight alpha, so white at 0.5 over a transparent pixel stays
        // white.
        float Mix(float s, byte d) => (s * a + d / 255f * da * (1f - a)) / oa;
        Rgba[i] = (byte)Math.Clamp(MathF.Round(Mix(c.R, Rgba[i]) * 255f), 0, 255);
        Rgba[i + 1] = (byte)Math.Clamp(MathF.Round(Mix(c.G, Rgba[i + 1]) * 255f), 0, 255);
        Rgba[i + 2] = (byte)Math.Clamp(MathF.Round(Mix(c.B, Rgba[i + 2]) * 255f), 0, 255);
        Rgba[i + 3] = (byte)Math.Clamp(MathF.Round(oa * 255f), 0, 255);
    }
}
