/*
 * Shapes are plain functions of a sample point, so a shader passed to Paint can measure a point
 * with Circle, Box or Polygon, turn the distance into Coverage and layer the colour with Over.
 * RegularPolygon and Star build vertex arrays that Polygon accepts, and Rotated wraps any other
 * shape. No state is kept between calls.
 */
using System.Numerics;
using TubeSort.Platform;

namespace TubeSort.Game;

/// <summary>
/// Signed distance shapes for painting sprites: negative inside, positive outside, in pixels.
/// Coverage from a distance gives one pixel of anti-aliasing.
/// </summary>
public static class Sdf
{
    /// <summary>
    /// The ramp is centred on the edge: d = -0.5 gives 1, d = 0 gives 0.5 and d = 0.5 gives 0.
    /// </summary>
    public static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float Box(Vector2 p, Vector2 c, Vector2 half, float radius = 0f)
    {
        // The radius rounds the corners inside half, so the outer size stays: with half (10, 10)
        // and radius 3, a point 10 to the right gives q = (3, -7) and distance 3 + 0 - 3 = 0.
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Rotated(Vector2 p, Vector2 c, float degrees, Func<Vector2, float> shape)
    {
        float a = -degrees * MathF.PI / 180f;
        var d = p - c;
        // Turns the sample point backwards instead of the shape; at 90 degrees a point at (1, 0)
        // from c reads the shape at (0, -1).
        var r = new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
        return shape(c + r);
    }

    /// <summary>Distance to a closed polygon (any winding).</summary>
    public static float Polygon(Vector2 p, IReadOnlyList<Vector2> v)
    {
        // Needs at least one vertex, and neighbouring vertices must differ, because a zero-length
        // edge makes the projection below 0 / 0. Distances stay squared until the single root at
        // the end.
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Count - 1; i < v.Count; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // Each edge that crosses the point's horizontal line on one side flips the sign, so an
            // odd number of crossings means inside; testing both directions makes winding
            // irrelevant.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public static Vector2[] RegularPolygon(Vector2 c, float r, int sides, float startDegrees)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (startDegrees + i * 360f / sides) * MathF.PI / 180f;
            // The negated sine makes 90 degrees point towards smaller y.
            pts[i] = c + new Vector2(MathF.Cos(a), -MathF.Sin(a)) * r;
        }
        return pts;
    }

    public static Vector2[] Star(Vector2 c, float outer, float inner, int points)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            float a = (90f + i * 180f / points) * MathF.PI / 180f;
            // Even vertices are tips, the first at 90 degrees; five points give ten vertices 36
            // degrees apart.
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), -MathF.Sin(a)) * r;
        }
        return pts;
    }

    /// <summary>Paints an image pixel by pixel; the shader gets pixel-centre coordinates.</summary>
    public static PixelImage Paint(int w, int h, Func<Vector2, Color> shader)
    {
        var img = new PixelImage(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                img[x, y] = shader(new Vector2(x + 0.5f, y + 0.5f));
        return img;
    }

    /// <summary>Source-over of a colour with coverage onto another colour.</summary>
    public static Color Over(Color dst, Color src, float coverage)
    {
        float a = src.A * coverage;
        if (a <= 0f) return dst;
        float oa = a + dst.A * (1f - a);
        if (oa <= 0f) return Color.Clear;
        // Colours are not premultiplied, so dividing by oa keeps the hue: half-covered opaque red
        // over clear stays full red with alpha 0.5.
        return new Color(
            (src.R * a + dst.R * dst.A * (1f - a)) / oa,
            (src.G * a + dst.G * dst.A * (1f - a)) / oa,
            (src.B * a + dst.B * dst.A * (1f - a)) / oa,
            oa);
    }
}
