using System.Numerics;
using System.Runtime.CompilerServices;
using TubeSort.Platform.Rendering;

namespace TubeSort.Game.Art;

/// <summary>A pixel rectangle to limit a layer to (fractions are widened to whole pixels).</summary>
internal readonly record struct Area(float X0, float Y0, float X1, float Y1)
{
    public static Area Around(Vector2 c, float rx, float ry) => new(c.X - rx, c.Y - ry, c.X + rx, c.Y + ry);
    public static Area Around(Vector2 c, float r) => Around(c, r, r);
}

/// <summary>
/// Layers of shapes painted over each other in floating point (premultiplied), then turned into an image.
/// </summary>
internal sealed class ArtCanvas
{
    private readonly float[] _px;

    public ArtCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>A shape with one pixel of anti-aliasing, coloured per pixel.</summary>
    public void Fill(Func<Vector2, float> shape, Func<Vector2, Color> paint, Area? area = null) =>
        Run(new Job(shape, 0f, paint, default), area);

    public void Fill(Func<Vector2, float> shape, Color color, Area? area = null) =>
        Run(new Job(shape, 0f, null, color), area);

    /// <summary>A blurred shape: shadows and glows.</summary>
    public void Soft(Func<Vector2, float> shape, float blur, Color color, Area? area = null) =>
        Run(new Job(shape, blur, null, color), area);

    private readonly record struct Job(Func<Vector2, float> Shape, float Blur, Func<Vector2, Color>? Paint, Color Color);

    private void Run(Job job, Area? area)
    {
        int x0 = 0, y0 = 0, x1 = Width, y1 = Height;
        if (area is { } a)
        {
            x0 = Math.Max(0, (int)MathF.Floor(a.X0));
            y0 = Math.Max(0, (int)MathF.Floor(a.Y0));
            x1 = Math.Min(Width, (int)MathF.Ceiling(a.X1));
            y1 = Math.Min(Height, (int)MathF.Ceiling(a.Y1));
        }
        if (x1 <= x0 || y1 <= y0) return;
        // rows are independent, so large layers are painted in parallel
        if ((x1 - x0) * (y1 - y0) >= 4096)
            Parallel.For(y0, y1, y => Row(y, x0, x1, job));
        else
            for (int y = y0; y < y1; y++) Row(y, x0, x1, job);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Row(int y, int x0, int x1, in Job job)
    {
        var shape = job.Shape;
        var paint = job.Paint;
        float blur = job.Blur;
        for (int x = x0; x < x1; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float d = shape(p);
            float cov = blur > 0f ? Sdf.Soft(d, blur) : Math.Clamp(0.5f - d, 0f, 1f);
            if (cov <= 0f) continue;
            var c = paint != null ? paint(p) : job.Color;
            float al = Math.Clamp(c.A * cov, 0f, 1f);
            if (al <= 0f) continue;
            int i = (y * Width + x) * 4;
            float k = 1f - al;
            _px[i] = c.R * al + _px[i] * k;
            _px[i + 1] = c.G * al + _px[i + 1] * k;
            _px[i + 2] = c.B * al + _px[i + 2] * k;
            _px[i + 3] = al + _px[i + 3] * k;
        }
    }

    /// <summary>Source-over of another canvas of the same size.</summary>
    public void Draw(ArtCanvas src)
    {
        for (int i = 0; i < _px.Length; i += 4)
        {
            float k = 1f - src._px[i + 3];
            for (int j = 0; j < 4; j++) _px[i + j] = src._px[i + j] + _px[i + j] * k;
        }
    }

    public PixelImage ToImage()
    {
        var img = new PixelImage(Width, Height);
        var bytes = img.Rgba;
        for (int i = 0; i < _px.Length; i += 4)
        {
            float a = _px[i + 3];
            if (a <= 0f) continue;
            bytes[i] = ToByte(_px[i] / a);
            bytes[i + 1] = ToByte(_px[i + 1] / a);
            bytes[i + 2] = ToByte(_px[i + 2] / a);
            bytes[i + 3] = ToByte(a);
        }
        return img;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
