/*
 * Times three painting jobs, each on a fresh 256 x 256 image, so allocating the pixels is part of
 * the figures. Each benchmark returns its image, which keeps the result in use.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TubeSort.Platform.Rendering;

namespace TubeSort.Benchmarks;

/// <summary>Painting one 256 x 256 sprite: the round shapes, a polygon, and a blurred shadow.</summary>
[MemoryDiagnoser]
public class PainterBench
{
    private static readonly Vector2 Centre = new(128, 128);

    [Benchmark]
    public PixelImage GlossyBall()
    {
        var img = new PixelImage(256, 256);
        var p = new Painter(img);
        // Later calls paint over earlier ones, so the body must come before its highlight and rim.
        p.FillCircle(Centre, 120f, Fill.Radial(new Vector2(100, 90), 150f, Color.Hex("#ff8a80"), Color.Hex("#b71c1c")));
        p.FillEllipse(new Vector2(100, 70), 50f, 28f, Color.White.WithAlpha(0.5f));
        p.Ring(Centre, 120f, 3f, Color.Black.WithAlpha(0.2f));
        return img;
    }

    [Benchmark]
    public PixelImage Star()
    {
        var img = new PixelImage(256, 256);
        new Painter(img).FillPolygon(Shapes.Star(Centre, 120f, 50f), Fill.Linear(new Vector2(0, 0), new Vector2(0, 256), Color.Hex("#fff176"), Color.Hex("#f57f17")));
        return img;
    }

    [Benchmark]
    public PixelImage ShadowedPanel()
    {
        var img = new PixelImage(256, 256);
        var p = new Painter(img);
        var rect = new RectF(24, 24, 200, 200);
        // The shadow goes down before the panel that covers it. The panel spans 24 to 224, leaving
        // a margin for the offset and blur.
        p.Shadow(s => s.FillRoundedRect(rect, 32f, Color.White), new Vector2(0, 6), 10f, Color.Black.WithAlpha(0.4f));
        p.FillRoundedRect(rect, 32f, Color.Hex("#3949ab"));
        return img;
    }
}
