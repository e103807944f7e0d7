/*
 * Paints the sky gradient, the strip of hills and trees, a confetti flake and a round glow.
 * PaintTrees does most of the work, from the far layer to the near one. It shares one seeded Lcg
 * with Pines, and values are handed out in call order, so adding, dropping or moving a Next call
 * changes the random shapes drawn after it.
 */
using System.Numerics;
using TubeSort.Platform.Rendering;

namespace TubeSort.Game.Art;

// the interface art: sky, trees, confetti, glow
public static partial class UiArt
{
    private static PixelImage PaintBackdrop()
    {
        var mid = Color.Hex("#2d5491");
        return Sdf.Paint(64, 512, p =>
        {
            float t = p.Y / 512f;
            // At t 0.55 the first weight is 0.9 + 0.1 = 1, which gives exactly mid, the colour the
            // second branch starts from, so no seam shows. The small linear share keeps the colour
            // changing near the top, where the smooth step is almost flat.
            return t < 0.55f ? Color.Lerp(SkyTop, mid, Sdf.SmoothStep(0f, 0.55f, t) * 0.9f + t * 0.1f / 0.55f)
                             : Color.Lerp(mid, SkyBottom, Sdf.SmoothStep(0.55f, 1f, t));
        });
    }

    private static PixelImage PaintTrees()
    {
        const int w = 1024, h = 320;
        var cv = new ArtCanvas(w, h);
        var rng = new Lcg(20240601);

        // twinkles in the sky above the hills
        for (int i = 0; i < 16; i++)
        {
            var c = V(rng.Next(20, w - 20), rng.Next(14, 120));
            float s = rng.Next(3f, 7f);
            float alpha = rng.Next(0.35f, 0.8f);
            cv.Soft(p => Sdf.Circle(p, c, s * 0.6f), s, Color.White.WithAlpha(alpha * 0.35f), Area.Around(c, s * 3));
            cv.Fill(p => MathF.Min(Sdf.Box(p, c, V(s, s * 0.18f), s * 0.18f), Sdf.Box(p, c, V(s * 0.18f, s), s * 0.18f)),
                Color.White.WithAlpha(alpha), Area.Around(c, s + 2));
        }

        var far = Color.Lerp(SkyBottom, Color.Hex("#0d2f4a"), 0.3f);
        var mid = Color.Lerp(SkyBottom, Color.Hex("#0b2740"), 0.55f);
        var near = Color.Lerp(SkyBottom, Color.Hex("#081d33"), 0.78f);
        // The hill functions give the surface y for a column. Here the two waves add up to 28 px
        // at most, so the surface stays within 154 to 210, under the top of its fill area at 150.
        // Taller waves would need a higher area.
        float FarHill(float x) => 182 + 18 * MathF.Sin(x * 0.0061f + 1.2f) + 10 * MathF.Sin(x * 0.017f + 0.4f);
        float MidHill(float x) => 232 + 16 * MathF.Sin(x * 0.0047f + 3.1f) + 8 * MathF.Sin(x * 0.013f + 2f);
        float NearHill(float x) => 286 + 10 * MathF.Sin(x * 0.0068f + 0.3f) + 6 * MathF.Sin(x * 0.021f + 1.1f);

        // Trees are painted before their own hill, whose fill then covers the feet sunk below the
        // surface.
        Pines(cv, rng, 18, FarHill, 38, 62, Lighten(far, 0.0f), 10);
        cv.Fill(p => FarHill(p.X) - p.Y, far, new Area(0, 150, w, h));
        Pines(cv, rng, 14, MidHill, 56, 92, mid, 14);
        cv.Fill(p => MidHill(p.X) - p.Y, mid, new Area(0, 205, w, h));
        Pines(cv, rng, 8, NearHill, 70, 110, near, 16);
        cv.Fill(p => NearHill(p.X) - p.Y, near, new Area(0, 268, w, h));

        // a few snowflakes drifting in front
        for (int i = 0; i < 12; i++)
        {
            var c = V(rng.Next(10, w - 10), rng.Next(130, 300));
            float r = rng.Next(1.6f, 3.2f);
            cv.Fill(p => Sdf.Circle(p, c, r), Color.White.WithAlpha(rng.Next(0.45f, 0.85f)), Area.Around(c, r + 2));
        }
        return cv.ToImage();
    }

    private static void Pines(ArtCanvas cv, Lcg rng, int count, Func<float, float> ground, float minH, float maxH, Color color, float sink)
    {
        // Each tree gets a slot of its own and stands 10 to 90 percent across it: 8 trees on 1024
        // px have 128 px slots, so the first lands between x 12.8 and 115.2.
        float step = cv.Width / (float)count;
        for (int i = 0; i < count; i++)
        {
            float x = (i + rng.Next(0.1f, 0.9f)) * step;
            float th = rng.Next(minH, maxH);
            float baseY = ground(x) + sink;
            float tw = th * rng.Next(0.3f, 0.38f);
            var tiers = new (Vector2 A, Vector2 B, Vector2 C)[3];
            for (int t = 0; t < 3; t++)
            {
                // With th 100 the tiers span 100 to 50, 78 to 30 and 56 to 10 px above baseY, so
                // they overlap while widening downwards.
                float top = baseY - th + t * th * 0.22f;
                float bottom = baseY - th * (0.5f - t * 0.2f);
                float half = tw * (0.55f + t * 0.25f);
                tiers[t] = (V(x, top), V(x + half, bottom), V(x - half, bottom));
            }
            var trunk = V(x, baseY - th * 0.05f);
            cv.Fill(p =>
            {
                float d = Sdf.Box(p, trunk, V(tw * 0.1f, th * 0.12f), 1f);
                foreach (var (a, b, c) in tiers) d = MathF.Min(d, Sdf.Triangle(p, a, b, c) - 1.5f);
                return d;
            }, color, new Area(x - tw * 1.3f, baseY - th - 3, x + tw * 1.3f, baseY + th * 0.2f));
        }
    }

    private static PixelImage PaintFlake()
    {
        var cv = new ArtCanvas(16, 10);
        cv.Fill(p => Sdf.Box(p, V(8, 5), V(7.5f, 4.5f), 3), Color.White);
        return cv.ToImage();
    }

    private static PixelImage PaintGlow() => Sdf.Paint(256, 256, p =>
    {
        float t = Math.Clamp(Vector2.Distance(p, V(128, 128)) / 127f, 0f, 1f);
        // The opacity reaches zero 127 px from the centre, so no edge of the square canvas shows.
        // Halfway, at t 0.5, it is 0.25, or about 0.24 after the factor below.
        float a = (1f - t) * (1f - t) * (1f - Sdf.SmoothStep(0.85f, 1f, t));
        return Color.White.WithAlpha(a * 0.95f);
    });
}
