using System.Numerics;
using TubeSort.Platform.Rendering;

namespace TubeSort.Game.Art;

/// <summary>
/// Signed distance shapes for painting sprites: negative inside, positive outside, in pixels.
/// Coverage from a distance gives one pixel of anti-aliasing.
/// </summary>
public static class Sdf
{
    public static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float Box(Vector2 p, Vector2 c, Vector2 half, float radius = 0f)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Rotated(Vector2 p, Vector2 c, float degrees, Func<Vector2, float> shape)
    {
        float a = -degrees * MathF.PI / 180f;
        var d = p - c;
        var r = new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
        return shape(c + r);
    }

    public static Vector2[] RegularPolygon(Vector2 c, float r, int sides, float startDegrees)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (startDegrees + i * 360f / sides) * MathF.PI / 180f;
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
        return new Color(
            (src.R * a + dst.R * dst.A * (1f - a)) / oa,
            (src.G * a + dst.G * dst.A * (1f - a)) / oa,
            (src.B * a + dst.B * dst.A * (1f - a)) / oa,
            oa);
    }

    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Intersect(float a, float b) => MathF.Max(a, b);

    /// <summary>Shape <paramref name="a"/> with shape <paramref name="b"/> cut away.</summary>
    public static float Subtract(float a, float b) => MathF.Max(a, -b);

    /// <summary>Union with a rounded blend of width <paramref name="k"/> where the shapes meet.</summary>
    public static float SmoothUnion(float a, float b, float k)
    {
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }

    /// <summary>The point that <see cref="Rotated"/> hands to its shape.</summary>
    public static Vector2 Rotate(Vector2 p, Vector2 c, float degrees)
    {
        float a = -degrees * MathF.PI / 180f;
        var d = p - c;
        return c + new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
    }

    /// <summary>A capsule: the segment a-b widened by <paramref name="radius"/>, round caps.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        float len2 = Vector2.Dot(ba, ba);
        float h = len2 > 0f ? Math.Clamp(Vector2.Dot(pa, ba) / len2, 0f, 1f) : 0f;
        return (pa - ba * h).Length() - radius;
    }

    /// <summary>An open stroke through the points, round joins and caps.</summary>
    public static float Polyline(Vector2 p, float radius, IReadOnlyList<Vector2> pts)
    {
        float d = float.MaxValue;
        for (int i = 1; i < pts.Count; i++) d = MathF.Min(d, Segment(p, pts[i - 1], pts[i], radius));
        return d;
    }

    /// <summary>A circle outline of half width <paramref name="halfWidth"/>.</summary>
    public static float Ring(Vector2 p, Vector2 c, float r, float halfWidth) => MathF.Abs(Circle(p, c, r)) - halfWidth;

    /// <summary>
    /// A stroked arc with round caps, from <paramref name="fromDegrees"/> turning <paramref name="sweepDegrees"/>
    /// (degrees counter-clockwise on screen, 0 pointing right).
    /// </summary>
    public static float Arc(Vector2 p, Vector2 c, float r, float fromDegrees, float sweepDegrees, float halfWidth)
    {
        if (sweepDegrees < 0f) { fromDegrees += sweepDegrees; sweepDegrees = -sweepDegrees; }
        var d = p - c;
        float a = MathF.Atan2(-d.Y, d.X) * 180f / MathF.PI;
        float t = ((a - fromDegrees) % 360f + 360f) % 360f;
        if (t <= sweepDegrees) return MathF.Abs(d.Length() - r) - halfWidth;
        return MathF.Min(Vector2.Distance(p, OnCircle(c, r, fromDegrees)), Vector2.Distance(p, OnCircle(c, r, fromDegrees + sweepDegrees))) - halfWidth;
    }

    /// <summary>The point of a circle at an angle (degrees counter-clockwise on screen, 0 pointing right).</summary>
    public static Vector2 OnCircle(Vector2 c, float r, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return c + new Vector2(MathF.Cos(a), -MathF.Sin(a)) * r;
    }

    /// <summary>An axis-aligned ellipse (distance is approximate away from the outline).</summary>
    public static float Ellipse(Vector2 p, Vector2 c, Vector2 radii)
    {
        var q = (p - c) / radii;
        float k = q.Length();
        if (k < 1e-4f) return -MathF.Min(radii.X, radii.Y);
        var g = q / radii;
        return k * (k - 1f) / g.Length();
    }

    /// <summary>A heart <paramref name="width"/> wide, centred on its bounding box.</summary>
    public static float Heart(Vector2 p, Vector2 c, float width)
    {
        float s = width / (1f + 1f / MathF.Sqrt(2f));
        var sc = c + new Vector2(0f, 0.073f * s);
        float o = s / (2f * MathF.Sqrt(2f));
        float square = Box(Rotate(p, sc, 45f), sc, new Vector2(s / 2f), s * 0.06f);
        float lobes = MathF.Min(Circle(p, sc + new Vector2(-o, -o), s / 2f), Circle(p, sc + new Vector2(o, -o), s / 2f));
        return MathF.Min(square, lobes);
    }

    /// <summary>Distance to a triangle (any winding), without allocating.</summary>
    public static float Triangle(Vector2 p, Vector2 p0, Vector2 p1, Vector2 p2)
    {
        Vector2 e0 = p1 - p0, e1 = p2 - p1, e2 = p0 - p2;
        Vector2 v0 = p - p0, v1 = p - p1, v2 = p - p2;
        var q0 = v0 - e0 * Math.Clamp(Vector2.Dot(v0, e0) / Vector2.Dot(e0, e0), 0f, 1f);
        var q1 = v1 - e1 * Math.Clamp(Vector2.Dot(v1, e1) / Vector2.Dot(e1, e1), 0f, 1f);
        var q2 = v2 - e2 * Math.Clamp(Vector2.Dot(v2, e2) / Vector2.Dot(e2, e2), 0f, 1f);
        float s = MathF.Sign(e0.X * e2.Y - e0.Y * e2.X);
        var d = Vector2.Min(Vector2.Min(
                new Vector2(q0.LengthSquared(), s * (v0.X * e0.Y - v0.Y * e0.X)),
                new Vector2(q1.LengthSquared(), s * (v1.X * e1.Y - v1.Y * e1.X))),
                new Vector2(q2.LengthSquared(), s * (v2.X * e2.Y - v2.Y * e2.X)));
        return -MathF.Sqrt(d.X) * MathF.Sign(d.Y);
    }

    /// <summary>A teardrop with its point up: a disc of radius r at c and a tip 2.2 r above its centre.</summary>
    public static float Teardrop(Vector2 p, Vector2 c, float r)
    {
        const float k = 1f / 2.2f;
        var tip = new Vector2(c.X, c.Y - r * 2.2f);
        var side = new Vector2(r * MathF.Sqrt(1f - k * k), -r * k);
        return MathF.Min(Triangle(p, tip, c + side, c + new Vector2(-side.X, side.Y)), Circle(p, c, r));
    }

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>A blurred coverage for soft shadows and glows: 0.5 on the outline, fading over <paramref name="blur"/> pixels each side.</summary>
    public static float Soft(float d, float blur) => 1f - SmoothStep(-blur, blur, d);

    /// <summary>Distance to a closed polygon (any winding).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }
}
