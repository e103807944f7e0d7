using System.Numerics;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Rendering;

/// <summary>A position along a gradient (0..1) and its colour.</summary>
public readonly record struct GradientStop(float At, Color Color);

/// <summary>What a shape is filled with: one colour, or a shader of the pixel position (x, y in image pixels).</summary>
public readonly struct Fill
{
    private readonly Color _color;
    private readonly Func<float, float, Color>? _shader;

    public Fill(Color color) { _color = color; _shader = null; }
    public Fill(Func<float, float, Color> shader) { _color = default; _shader = shader; }

    public static implicit operator Fill(Color color) => new(color);

    public bool IsSolid => _shader is null;

    /// <summary>The colour at a point of the image.</summary>
    public Color At(float x, float y) => _shader is null ? _color : _shader(x, y);

    /// <summary>From <paramref name="start"/> at <paramref name="from"/> to <paramref name="end"/> at <paramref name="to"/>, clamped beyond.</summary>
    public static Fill Linear(Vector2 from, Vector2 to, Color start, Color end) =>
        Linear(from, to, new GradientStop(0f, start), new GradientStop(1f, end));

    public static Fill Linear(Vector2 from, Vector2 to, params GradientStop[] stops)
    {
        var ramp = Ramp(stops);
        var d = to - from;
        float len2 = d.LengthSquared();
        return new Fill((x, y) => Sample(ramp, len2 <= 1e-12f ? 0f : Vector2.Dot(new Vector2(x, y) - from, d) / len2));
    }

    /// <summary><paramref name="inner"/> at the centre to <paramref name="outer"/> at the radius and beyond.</summary>
    public static Fill Radial(Vector2 center, float radius, Color inner, Color outer) =>
        Radial(center, radius, new GradientStop(0f, inner), new GradientStop(1f, outer));

    public static Fill Radial(Vector2 center, float radius, params GradientStop[] stops)
    {
        var ramp = Ramp(stops);
        float r = MathF.Max(radius, 1e-6f);
        return new Fill((x, y) => Sample(ramp, Vector2.Distance(new Vector2(x, y), center) / r));
    }

    private static GradientStop[] Ramp(GradientStop[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("a gradient needs at least one stop", nameof(stops));
        var sorted = (GradientStop[])stops.Clone();
        Array.Sort(sorted, (a, b) => a.At.CompareTo(b.At));
        return sorted;
    }

    private static Color Sample(GradientStop[] ramp, float t)
    {
        if (t <= ramp[0].At) return ramp[0].Color;
        for (int i = 1; i < ramp.Length; i++)
        {
            if (t > ramp[i].At) continue;
            float span = ramp[i].At - ramp[i - 1].At;
            return span <= 0f ? ramp[i].Color : Color.Lerp(ramp[i - 1].Color, ramp[i].Color, (t - ramp[i - 1].At) / span);
        }
        return ramp[^1].Color;
    }
}

/// <summary>
/// Paints anti-aliased shapes onto a <see cref="PixelImage"/>. Coordinates are image pixels, y down;
/// pixel (x, y) covers [x, x+1) × [y, y+1). Round shapes use a distance field (one pixel of soft edge);
/// polygons are scan-converted with exact horizontal coverage and <see cref="SubScanlines"/> rows per pixel.
/// Anything outside the image is clipped.
/// </summary>
public sealed class Painter
{
    private float[] _cover = Array.Empty<float>();
    private readonly List<(float X, int Dir)> _crossings = new();

    public Painter(PixelImage image) => Image = image;

    public PixelImage Image { get; }
    public int Width => Image.Width;
    public int Height => Image.Height;

    /// <summary>Vertical samples per pixel row for polygons.</summary>
    public int SubScanlines { get; set; } = 16;

    /// <summary>Sets every pixel to <paramref name="color"/> (no blending).</summary>
    public void Clear(Color color)
    {
        var px = Image.Rgba;
        byte r = color.R8, g = color.G8, b = color.B8, a = color.A8;
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
    }

    // ---- round shapes -------------------------------------------------------------------

    public void FillCircle(Vector2 center, float radius, Fill fill) =>
        FillDistance(new RectF(center.X - radius, center.Y - radius, 2 * radius, 2 * radius),
            p => Vector2.Distance(p, center) - radius, fill);

    /// <summary>A ring whose outer edge is at <paramref name="outerRadius"/>, <paramref name="thickness"/> wide inwards.</summary>
    public void Ring(Vector2 center, float outerRadius, float thickness, Fill fill)
    {
        float inner = outerRadius - thickness;
        FillDistance(new RectF(center.X - outerRadius, center.Y - outerRadius, 2 * outerRadius, 2 * outerRadius), p =>
        {
            float d = Vector2.Distance(p, center);
            return MathF.Max(d - outerRadius, inner - d);
        }, fill);
    }

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Fill fill, int segments = 96) =>
        FillPolygon(Shapes.Ellipse(center, radiusX, radiusY, segments), fill);

    public void FillRoundedRect(RectF rect, float radius, Fill fill)
    {
        float r = ClampRadius(rect, radius);
        FillDistance(rect, p => RoundedRectDistance(p, rect, r), fill);
    }

    /// <summary>An outline <paramref name="thickness"/> wide, inside the rectangle's edge.</summary>
    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Fill fill)
    {
        float r = ClampRadius(rect, radius);
        FillDistance(rect, p =>
        {
            float d = RoundedRectDistance(p, rect, r);
            return MathF.Max(d, -(d + thickness));
        }, fill);
    }

    /// <summary>A stadium: the segment a–b thickened by <paramref name="radius"/> (also a thick round-capped line).</summary>
    public void FillCapsule(Vector2 a, Vector2 b, float radius, Fill fill)
    {
        var min = Vector2.Min(a, b) - new Vector2(radius);
        var max = Vector2.Max(a, b) + new Vector2(radius);
        var ab = b - a;
        float len2 = ab.LengthSquared();
        FillDistance(new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y), p =>
        {
            float t = len2 <= 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.Distance(p, a + ab * t) - radius;
        }, fill);
    }

    /// <summary>
    /// Fills where the signed distance (negative inside, in pixels) is below zero, with a one-pixel soft edge.
    /// Only pixels within <paramref name="bounds"/> (grown by a pixel) are visited.
    /// </summary>
    public void FillDistance(RectF bounds, Func<Vector2, float> signedDistance, Fill fill)
    {
        var (x0, y0, x1, y1) = PixelRange(bounds, 1f);
        for (int y = y0; y < y1; y++)
        {
            float py = y + 0.5f;
            for (int x = x0; x < x1; x++)
            {
                float px = x + 0.5f;
                float cover = Math.Clamp(0.5f - signedDistance(new Vector2(px, py)), 0f, 1f);
                if (cover > 0f) Image.Blend(x, y, fill.At(px, py), cover);
            }
        }
    }

    // ---- polygons -----------------------------------------------------------------------

    public void FillPolygon(IReadOnlyList<Vector2> points, Fill fill) => FillContours(new[] { points }, fill);

    /// <summary>Fills one or more closed outlines by the non-zero winding rule (an outline wound the other way cuts a hole).</summary>
    public void FillContours(IReadOnlyList<IReadOnlyList<Vector2>> contours, Fill fill)
    {
        var edges = new List<Edge>();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in contours)
        {
            for (int i = 0; i < c.Count; i++)
            {
                var a = c[i];
                var b = c[(i + 1) % c.Count];
                if (!float.IsFinite(a.X) || !float.IsFinite(a.Y) || !float.IsFinite(b.X) || !float.IsFinite(b.Y)) return;
                minX = MathF.Min(minX, a.X); maxX = MathF.Max(maxX, a.X);
                minY = MathF.Min(minY, a.Y); maxY = MathF.Max(maxY, a.Y);
                if (a.Y == b.Y) continue;
                edges.Add(a.Y < b.Y ? new Edge(a, b, 1) : new Edge(b, a, -1));
            }
        }
        if (edges.Count == 0) return;
        var (x0, y0, x1, y1) = PixelRange(new RectF(minX, minY, maxX - minX, maxY - minY), 0f);
        if (x0 >= x1 || y0 >= y1) return;
        int w = x1 - x0;
        if (_cover.Length < w + 1) _cover = new float[w + 1];
        int sub = Math.Max(1, SubScanlines);
        float weight = 1f / sub;

        for (int y = y0; y < y1; y++)
        {
            Array.Clear(_cover, 0, w + 1);
            bool any = false;
            for (int s = 0; s < sub; s++)
            {
                float sy = y + (s + 0.5f) * weight;
                _crossings.Clear();
                foreach (var e in edges)
                    if (sy >= e.A.Y && sy < e.B.Y)
                        _crossings.Add((e.A.X + (sy - e.A.Y) * (e.B.X - e.A.X) / (e.B.Y - e.A.Y), e.Dir));
                if (_crossings.Count < 2) continue;
                _crossings.Sort((p, q) => p.X.CompareTo(q.X));
                int winding = 0;
                for (int i = 0; i < _crossings.Count - 1; i++)
                {
                    winding += _crossings[i].Dir;
                    if (winding == 0) continue;
                    float xa = Math.Clamp(_crossings[i].X, x0, x1) - x0;
                    float xb = Math.Clamp(_crossings[i + 1].X, x0, x1) - x0;
                    if (xb <= xa) continue;
                    AddSpan(xa, xb, weight);
                    any = true;
                }
            }
            if (!any) continue;
            for (int i = 0; i < w; i++)
            {
                float cover = _cover[i];
                if (cover <= 0f) continue;
                int x = x0 + i;
                Image.Blend(x, y, fill.At(x + 0.5f, y + 0.5f), MathF.Min(cover, 1f));
            }
        }
    }

    private void AddSpan(float xa, float xb, float weight)
    {
        int ia = (int)xa, ib = (int)xb;
        if (ia == ib) { _cover[ia] += (xb - xa) * weight; return; }
        _cover[ia] += (ia + 1 - xa) * weight;
        for (int i = ia + 1; i < ib; i++) _cover[i] += weight;
        _cover[ib] += (xb - ib) * weight;
    }

    private readonly record struct Edge(Vector2 A, Vector2 B, int Dir);

    // ---- shadows and blur ---------------------------------------------------------------

    /// <summary>
    /// Paints a soft shadow of whatever <paramref name="shape"/> paints (its alpha only), shifted by
    /// <paramref name="offset"/>, blurred by <paramref name="blur"/> pixels and coloured <paramref name="color"/>.
    /// </summary>
    public void Shadow(Action<Painter> shape, Vector2 offset, float blur, Color color)
    {
        var mask = new PixelImage(Width, Height);
        shape(new Painter(mask) { SubScanlines = SubScanlines });
        // only the alpha matters here, so blur that channel alone
        var alpha = new float[Width * Height];
        for (int i = 0; i < alpha.Length; i++) alpha[i] = mask.Rgba[i * 4 + 3] / 255f;
        BlurChannel(alpha, Width, Height, BoxRadius(blur), new float[Math.Max(Width, Height)]);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float a = SampleAlpha(alpha, x + 0.5f - offset.X, y + 0.5f - offset.Y);
                if (a > 0.5f / 255f) Image.Blend(x, y, color, a);
            }
        }
    }

    /// <summary>Blurs the whole image in place (three box passes each way, close to a Gaussian of that radius).</summary>
    public static void Blur(PixelImage image, float radius)
    {
        int box = BoxRadius(radius);
        if (box < 1) return;
        int w = image.Width, h = image.Height, n = w * h;
        var px = image.Rgba;
        // blur premultiplied values so transparent pixels do not darken the edges
        var ch = new float[4][];
        for (int c = 0; c < 4; c++) ch[c] = new float[n];
        for (int i = 0; i < n; i++)
        {
            float a = px[i * 4 + 3] / 255f;
            ch[3][i] = a;
            for (int c = 0; c < 3; c++) ch[c][i] = px[i * 4 + c] / 255f * a;
        }
        var tmp = new float[Math.Max(w, h)];
        for (int c = 0; c < 4; c++) BlurChannel(ch[c], w, h, box, tmp);
        for (int i = 0; i < n; i++)
        {
            float a = ch[3][i];
            px[i * 4 + 3] = ToByte(a);
            for (int c = 0; c < 3; c++) px[i * 4 + c] = a <= 1e-6f ? (byte)0 : ToByte(ch[c][i] / a);
        }
    }

    private static int BoxRadius(float radius) => float.IsFinite(radius) ? (int)MathF.Round(radius / 1.5f) : 0;

    private static void BlurChannel(float[] data, int w, int h, int box, float[] tmp)
    {
        if (box < 1) return;
        for (int pass = 0; pass < 3; pass++)
        {
            for (int y = 0; y < h; y++) BoxLine(data, y * w, 1, w, box, tmp);
            for (int x = 0; x < w; x++) BoxLine(data, x, w, h, box, tmp);
        }
    }

    // one box pass along a line; pixels beyond the image count as transparent
    private static void BoxLine(float[] data, int start, int stride, int count, int r, float[] tmp)
    {
        float sum = 0f;
        for (int i = 0; i <= r && i < count; i++) sum += data[start + i * stride];
        float inv = 1f / (2 * r + 1);
        for (int i = 0; i < count; i++)
        {
            tmp[i] = sum * inv;
            int add = i + r + 1, drop = i - r;
            if (add < count) sum += data[start + add * stride];
            if (drop >= 0) sum -= data[start + drop * stride];
        }
        for (int i = 0; i < count; i++) data[start + i * stride] = tmp[i];
    }

    private float SampleAlpha(float[] alpha, float fx, float fy)
    {
        float sx = fx - 0.5f, sy = fy - 0.5f;
        int ix = (int)MathF.Floor(sx), iy = (int)MathF.Floor(sy);
        float tx = sx - ix, ty = sy - iy;
        int w = Width, h = Height;
        float A(int x, int y) => (uint)x < (uint)w && (uint)y < (uint)h ? alpha[y * w + x] : 0f;
        float top = A(ix, iy) * (1 - tx) + A(ix + 1, iy) * tx;
        float bottom = A(ix, iy + 1) * (1 - tx) + A(ix + 1, iy + 1) * tx;
        return top * (1 - ty) + bottom * ty;
    }

    // ---- helpers ------------------------------------------------------------------------

    private static float ClampRadius(RectF rect, float radius) =>
        Math.Clamp(radius, 0f, MathF.Min(MathF.Abs(rect.Width), MathF.Abs(rect.Height)) / 2f);

    private static float RoundedRectDistance(Vector2 p, RectF rect, float radius)
    {
        var center = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        var half = new Vector2(MathF.Abs(rect.Width), MathF.Abs(rect.Height)) / 2f;
        var q = Vector2.Abs(p - center) - (half - new Vector2(radius));
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    // the pixels touched by a rectangle grown by `grow`, clipped to the image; empty for non-finite bounds
    private (int X0, int Y0, int X1, int Y1) PixelRange(RectF r, float grow)
    {
        if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Width) || !float.IsFinite(r.Height)) return (0, 0, 0, 0);
        float left = MathF.Min(r.X, r.Right) - grow, right = MathF.Max(r.X, r.Right) + grow;
        float top = MathF.Min(r.Y, r.Bottom) - grow, bottom = MathF.Max(r.Y, r.Bottom) + grow;
        int x0 = (int)Math.Clamp(MathF.Floor(left), 0, Width), x1 = (int)Math.Clamp(MathF.Ceiling(right), 0, Width);
        int y0 = (int)Math.Clamp(MathF.Floor(top), 0, Height), y1 = (int)Math.Clamp(MathF.Ceiling(bottom), 0, Height);
        return (x0, y0, x1, y1);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}

/// <summary>Outlines for <see cref="Painter.FillPolygon"/>, in image pixels (y down). Angles in degrees, 0 = right, clockwise on screen.</summary>
public static class Shapes
{
    public static Vector2[] RegularPolygon(Vector2 center, float radius, int sides, float rotation = -90f)
    {
        if (sides < 3) throw new ArgumentOutOfRangeException(nameof(sides));
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++) pts[i] = center + Polar(radius, rotation + 360f * i / sides);
        return pts;
    }

    /// <summary>A triangle pointing up (rotation -90) inscribed in a circle.</summary>
    public static Vector2[] Triangle(Vector2 center, float radius, float rotation = -90f) => RegularPolygon(center, radius, 3, rotation);

    public static Vector2[] Diamond(Vector2 center, float halfWidth, float halfHeight) => new[]
    {
        center + new Vector2(0, -halfHeight), center + new Vector2(halfWidth, 0),
        center + new Vector2(0, halfHeight), center + new Vector2(-halfWidth, 0),
    };

    /// <summary>A star with <paramref name="points"/> tips; the first tip points up by default.</summary>
    public static Vector2[] Star(Vector2 center, float outerRadius, float innerRadius, int points = 5, float rotation = -90f)
    {
        if (points < 2) throw new ArgumentOutOfRangeException(nameof(points));
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
            pts[i] = center + Polar(i % 2 == 0 ? outerRadius : innerRadius, rotation + 180f * i / points);
        return pts;
    }

    /// <summary>A heart about <paramref name="size"/> pixels wide, centred on its bounding box.</summary>
    public static Vector2[] Heart(Vector2 center, float size, int segments = 96)
    {
        var pts = new Vector2[segments];
        float s = size / 34f; // the curve below is 32 wide; a little margin for the soft edge
        for (int i = 0; i < segments; i++)
        {
            float t = MathF.Tau * i / segments;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts[i] = center + new Vector2(x * s, -(y + 2.5f) * s);
        }
        return pts;
    }

    /// <summary>A plus sign (rotate 45° for an X): arms reach <paramref name="halfLength"/> from the centre, <paramref name="halfThickness"/> either side.</summary>
    public static Vector2[] Cross(Vector2 center, float halfLength, float halfThickness, float rotation = 0f)
    {
        float l = halfLength, t = halfThickness;
        var local = new Vector2[]
        {
            new(-t, -l), new(t, -l), new(t, -t), new(l, -t), new(l, t), new(t, t),
            new(t, l), new(-t, l), new(-t, t), new(-l, t), new(-l, -t), new(-t, -t),
        };
        float rad = rotation * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        for (int i = 0; i < local.Length; i++)
            local[i] = center + new Vector2(local[i].X * cos - local[i].Y * sin, local[i].X * sin + local[i].Y * cos);
        return local;
    }

    public static Vector2[] Ellipse(Vector2 center, float radiusX, float radiusY, int segments = 96)
    {
        var pts = new Vector2[Math.Max(3, segments)];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = MathF.Tau * i / pts.Length;
            pts[i] = center + new Vector2(MathF.Cos(a) * radiusX, MathF.Sin(a) * radiusY);
        }
        return pts;
    }

    private static Vector2 Polar(float radius, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
    }
}
