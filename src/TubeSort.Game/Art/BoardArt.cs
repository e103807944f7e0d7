using System.Numerics;
using TubeSort.Game.Board;
using TubeSort.Levels;
using TubeSort.Platform.Rendering;

namespace TubeSort.Game.Art;

/// <summary>The procedurally painted look of balls and glass tubes.</summary>
public static class BoardArt
{
    public const int BallPixels = 128;
    private static readonly Dictionary<int, Sprite> Balls = new();
    private static readonly Dictionary<int, Sprite> Tubes = new();
    private static readonly object Gate = new();

    /// <summary>A glossy ball with the colour's symbol.</summary>
    public static Sprite Ball(BallColour colour)
    {
        lock (Gate)
        {
            if (Balls.TryGetValue(colour.Number, out var s)) return s;
            s = new Sprite("ball-" + colour.Tag, BallPixels, BallPixels, () => PaintBall(colour.Color, colour.Symbol, colour.DarkSymbol),
                pixelsPerUnit: BallPixels / BoardGeometry.BallDiameter);
            Balls[colour.Number] = s;
            return s;
        }
    }

    /// <summary>A glass tube for a tube of <paramref name="tubeHeight"/> slots, base at the bottom edge.</summary>
    public static Sprite Tube(int tubeHeight)
    {
        lock (Gate)
        {
            if (Tubes.TryGetValue(tubeHeight, out var s)) return s;
            const float ppu = 128f;
            float wUnits = BoardGeometry.TubeWidth, hUnits = BoardGeometry.TubeBodyHeight(tubeHeight);
            int w = (int)MathF.Round(wUnits * ppu), h = (int)MathF.Round(hUnits * ppu);
            s = new Sprite("tube-" + tubeHeight, w, h, () => PaintTube(w, h), ppu) { Pivot = new Vector2(0.5f, 0f) };
            Tubes[tubeHeight] = s;
            return s;
        }
    }

    /// <summary>Balls this dark get a pale rim.</summary>
    public static bool IsDark(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B < 0.2f;

    public static PixelImage PaintBall(Color baseColor, BallSymbol symbol, bool darkSymbol)
    {
        const int n = BallPixels;
        var c = new Vector2(n / 2f, n / 2f);
        float r = n / 2f - 3f;
        var light = new Vector2(n * 0.36f, n * 0.30f);
        var symbolColor = darkSymbol ? new Color(0.1f, 0.1f, 0.15f, 0.55f) : new Color(1f, 1f, 1f, 0.8f);
        bool dark = IsDark(baseColor);
        return Sdf.Paint(n, n, p =>
        {
            float d = Sdf.Circle(p, c, r);
            float cover = Sdf.Coverage(d);
            // a soft contact shadow just outside the rim
            var shadow = new Color(0, 0, 0, 0.25f * Math.Clamp(1f - Sdf.Circle(p, c + new Vector2(0, 2), r) / 3f, 0f, 1f));
            var outside = d > 0 ? shadow : Color.Clear;
            if (cover <= 0f) return outside;
            // body: lit from the upper left, darker towards the rim
            float lt = Math.Clamp(Vector2.Distance(p, light) / (r * 1.7f), 0f, 1f);
            var lit = Color.Lerp(Lighten(baseColor, 0.35f), Darken(baseColor, 0.35f), lt);
            float rim = Math.Clamp((Vector2.Distance(p, c) - r * 0.78f) / (r * 0.22f), 0f, 1f);
            var body = Color.Lerp(lit, Darken(baseColor, 0.5f), rim * 0.5f);
            body = Sdf.Over(body, symbolColor, Sdf.Coverage(SymbolDistance(symbol, p, c, r * 0.42f)));
            // specular highlight and a faint bounce light at the bottom
            float gloss = Sdf.Coverage(Sdf.Rotated(p, c + new Vector2(-r * 0.32f, -r * 0.42f), -30f,
                q => Sdf.Box(q, c + new Vector2(-r * 0.32f, -r * 0.42f), new Vector2(r * 0.26f, r * 0.13f), r * 0.13f)) / 3f + 0.3f);
            body = Sdf.Over(body, new Color(1, 1, 1, 0.55f), gloss);
            float bounce = Math.Clamp(1f - Vector2.Distance(p, c + new Vector2(0, r * 0.7f)) / (r * 0.5f), 0f, 1f);
            body = Sdf.Over(body, new Color(1, 1, 1, 0.18f), bounce);
            // a very dark ball gets a pale rim, so it stands out against the night sky
            if (dark) body = Sdf.Over(body, new Color(0.78f, 0.84f, 1f, 0.7f), Sdf.Coverage(MathF.Abs(d + 2.2f) - 1.6f));
            return Sdf.Over(outside, body, cover);
        });
    }

    internal static float SymbolDistance(BallSymbol s, Vector2 p, Vector2 c, float size)
    {
        switch (s)
        {
            case BallSymbol.Dot: return Sdf.Circle(p, c, size * 0.55f);
            case BallSymbol.Ring: return MathF.Abs(Sdf.Circle(p, c, size * 0.62f)) - size * 0.17f;
            case BallSymbol.Square: return Sdf.Box(p, c, new Vector2(size * 0.55f), size * 0.1f);
            case BallSymbol.Diamond: return Sdf.Rotated(p, c, 45f, q => Sdf.Box(q, c, new Vector2(size * 0.55f), size * 0.08f));
            case BallSymbol.Triangle: return Sdf.Polygon(p, Sdf.RegularPolygon(c + new Vector2(0, size * 0.12f), size * 0.78f, 3, 90f));
            case BallSymbol.Star: return Sdf.Polygon(p, Sdf.Star(c, size * 0.85f, size * 0.38f, 5));
            case BallSymbol.Plus:
                return MathF.Min(Sdf.Box(p, c, new Vector2(size * 0.72f, size * 0.2f), 2f), Sdf.Box(p, c, new Vector2(size * 0.2f, size * 0.72f), 2f));
            case BallSymbol.Cross:
                return Sdf.Rotated(p, c, 45f, q => MathF.Min(Sdf.Box(q, c, new Vector2(size * 0.75f, size * 0.18f), 2f), Sdf.Box(q, c, new Vector2(size * 0.18f, size * 0.75f), 2f)));
            case BallSymbol.Bars:
                return MathF.Min(Sdf.Box(p, c + new Vector2(0, -size * 0.32f), new Vector2(size * 0.7f, size * 0.15f), 2f),
                                 Sdf.Box(p, c + new Vector2(0, size * 0.32f), new Vector2(size * 0.7f, size * 0.15f), 2f));
            case BallSymbol.Hexagon: return Sdf.Polygon(p, Sdf.RegularPolygon(c, size * 0.72f, 6, 0f));
            case BallSymbol.Chevron:
                var pts = new[]
                {
                    c + new Vector2(-size * 0.75f, size * 0.25f), c + new Vector2(0, -size * 0.45f), c + new Vector2(size * 0.75f, size * 0.25f),
                    c + new Vector2(size * 0.75f, size * 0.6f), c + new Vector2(0, -size * 0.1f), c + new Vector2(-size * 0.75f, size * 0.6f),
                };
                return Sdf.Polygon(p, pts);
            case BallSymbol.Crescent:
                return MathF.Max(Sdf.Circle(p, c, size * 0.7f), -Sdf.Circle(p, c + new Vector2(size * 0.35f, -size * 0.2f), size * 0.58f));
            case BallSymbol.Heart: return Sdf.Heart(p, c + new Vector2(0, size * 0.04f), size * 1.5f);
            case BallSymbol.Bolt:
                // a lightning bolt, its outline grown a little so the strokes keep their width on a small ball
                var bolt = new[]
                {
                    c + new Vector2(size * 0.18f, -size * 0.86f), c + new Vector2(-size * 0.56f, size * 0.14f), c + new Vector2(-size * 0.06f, size * 0.14f),
                    c + new Vector2(-size * 0.2f, size * 0.86f), c + new Vector2(size * 0.56f, -size * 0.18f), c + new Vector2(size * 0.06f, -size * 0.18f),
                };
                return Sdf.Polygon(p, bolt) - size * 0.07f;
            default: return 1e6f;
        }
    }

    public static PixelImage PaintTube(int w, int h)
    {
        float radius = w / 2f - 4f;
        var bottomCentre = new Vector2(w / 2f, h - 4f - radius);
        float halfW = w / 2f - 4f;
        return Sdf.Paint(w, h, p =>
        {
            // a U shape: a rectangle from the mouth down to the start of the rounded bottom, plus a half disc
            float body = MathF.Min(Sdf.Box(p, new Vector2(w / 2f, (10f + bottomCentre.Y) / 2f), new Vector2(halfW, (bottomCentre.Y - 10f) / 2f)),
                                   Sdf.Circle(p, bottomCentre, radius));
            var col = Color.Clear;
            float inside = Sdf.Coverage(body);
            col = Sdf.Over(col, new Color(0.85f, 0.93f, 1f, 0.10f), inside);
            // glass walls
            float wall = Sdf.Coverage(MathF.Abs(body) - 2.5f);
            col = Sdf.Over(col, new Color(0.92f, 0.97f, 1f, 0.75f), wall);
            // a vertical sheen on the left side
            float sheen = Sdf.Coverage(Sdf.Box(p, new Vector2(w * 0.24f, h * 0.45f), new Vector2(w * 0.045f, h * 0.33f), w * 0.04f));
            col = Sdf.Over(col, new Color(1, 1, 1, 0.28f), sheen * inside);
            // the lip at the mouth
            float lip = Sdf.Coverage(Sdf.Box(p, new Vector2(w / 2f, 9f), new Vector2(w / 2f - 1f, 6f), 5f));
            col = Sdf.Over(col, new Color(0.93f, 0.97f, 1f, 0.9f), lip);
            return col;
        });
    }

    internal static Color Lighten(Color c, float t) => Color.Lerp(c, Color.White, t) with { A = 1f };
    internal static Color Darken(Color c, float t) => Color.Lerp(c, Color.Black, t) with { A = 1f };
}
