using System.Numerics;
using TubeSort.Game.Board;
using TubeSort.Levels;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Art;

/// <summary>
/// The ten ball skins ("characters"), each one ball sprite per ball colour (fourteen) with its
/// symbol. Character 1 is the glossy marble of <see cref="BoardArt"/>. A sprite paints itself the first
/// time it is drawn; <see cref="Warm"/> paints a whole set on worker threads ahead of time, so a set is
/// ready by the time a board shows it. Nothing is painted until a set is asked for.
/// </summary>
public static class CharacterArt
{
    public const int Count = 10;
    public static readonly string[] Names =
    {
        "Marbles", "Pastels", "Neon", "Gems", "Planets", "Candies", "Fruit", "Sports", "Snowballs", "Baubles",
    };

    private static readonly object Gate = new();
    private static readonly Sprite[]?[] Sets = new Sprite[Count][];
    private static readonly Lazy<PixelImage>[]?[] Images = new Lazy<PixelImage>[Count][];
    private static readonly Task?[] Warming = new Task[Count];

    /// <summary>The sprites of character <paramref name="character"/> (1..10), one per ball colour; entry k - 1 is for ball colour k.</summary>
    public static Sprite[] Set(int character)
    {
        if (character is < 1 or > Count) throw new ArgumentOutOfRangeException(nameof(character), character, "characters are 1..10");
        lock (Gate)
        {
            if (Sets[character - 1] is { } done) return done;
            int count = BallColours.All.Count;
            var images = new Lazy<PixelImage>[count];
            var set = new Sprite[count];
            for (int k = 0; k < count; k++)
            {
                var colour = BallColours.All[k];
                if (character == 1)
                {
                    set[k] = BoardArt.Ball(colour);
                    var s = set[k];
                    images[k] = new Lazy<PixelImage>(() => s.Image);
                    continue;
                }
                int ch = character;
                images[k] = new Lazy<PixelImage>(() => Paint(ch, colour), LazyThreadSafetyMode.ExecutionAndPublication);
                var lazy = images[k];
                set[k] = new Sprite($"ball-{Names[ch - 1].ToLowerInvariant()}-{colour.Tag}", BoardArt.BallPixels, BoardArt.BallPixels,
                    () => lazy.Value, pixelsPerUnit: BoardArt.BallPixels / BoardGeometry.BallDiameter);
            }
            Images[character - 1] = images;
            Sets[character - 1] = set;
            return set;
        }
    }

    /// <summary>Starts painting every sprite of the set on worker threads (once); the returned task ends when all are painted.</summary>
    public static Task Warm(int character)
    {
        Set(character);
        lock (Gate)
        {
            if (Warming[character - 1] is { } t) return t;
            var images = Images[character - 1]!;
            t = Task.Run(() => Parallel.For(0, images.Length, k => _ = images[k].Value));
            Warming[character - 1] = t;
            return t;
        }
    }

    /// <summary>Whether every sprite of the set has been painted.</summary>
    public static bool IsPainted(int character)
    {
        lock (Gate) return Images[character - 1] is { } im && im.All(l => l.IsValueCreated);
    }

    /// <summary>How many of the ten sets have been asked for so far.</summary>
    public static int SetsMade
    {
        get { lock (Gate) return Sets.Count(s => s != null); }
    }

    // ---- painting ---------------------------------------------------------------------

    private const int N = BoardArt.BallPixels;
    private static readonly Vector2 C = new(N / 2f, N / 2f);
    private const float R = N / 2f - 3f;

    public static PixelImage Paint(int character, BallColour colour) => character switch
    {
        1 => BoardArt.PaintBall(colour.Color, colour.Symbol, colour.DarkSymbol),
        2 => Pastel(colour),
        3 => Neon(colour),
        4 => Gem(colour),
        5 => Planet(colour),
        6 => Candy(colour),
        7 => Fruit(colour),
        8 => Sport(colour),
        9 => Snowball(colour),
        10 => Bauble(colour),
        _ => throw new ArgumentOutOfRangeException(nameof(character)),
    };

    private static Color L(Color c, float t) => BoardArt.Lighten(c, t);

    /// <summary>Towards white by up to <paramref name="t"/>, less for dark colours, so navy stays apart from blue.</summary>
    private static Color Soft(Color c, float t)
    {
        float lum = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        return L(c, t * Math.Clamp(lum * 1.6f, 0.15f, 1f));
    }
    private static Color D(Color c, float t) => BoardArt.Darken(c, t);

    /// <summary>The symbol's colour on a body of colour <paramref name="body"/>: dark ink on light bodies, white on dark ones.</summary>
    private static Color SymbolOn(Color body, float alpha = 0.85f)
    {
        float lum = 0.2126f * body.R + 0.7152f * body.G + 0.0722f * body.B;
        return lum > 0.6f ? new Color(0.1f, 0.1f, 0.16f, alpha * 0.8f) : new Color(1f, 1f, 1f, alpha);
    }

    private static float Symbol(BallColour colour, Vector2 p, int character)
    {
        var (c, size) = SymbolPlace(character);
        return BoardArt.SymbolDistance(colour.Symbol, p, c, size);
    }

    /// <summary>Where each character prints the colour's symbol: its centre and size in sprite pixels.</summary>
    public static (Vector2 Centre, float Size) SymbolPlace(int character) => character switch
    {
        1 => (C, (N / 2f - 3f) * 0.42f),
        2 or 9 => (C, R * 0.42f),
        3 => (C, R * 0.4f),
        4 or 7 => (C, R * 0.36f),
        5 => (C, PlanetBody * 0.42f),
        6 => (C, R * 0.4f),
        8 => (C, R * 0.36f),
        10 => (C + new Vector2(0, R - BaubleBody), BaubleBody * 0.42f),
        _ => throw new ArgumentOutOfRangeException(nameof(character)),
    };

    /// <summary>Lambert shading of a sphere at unit-disc point q, light from the upper left: 0 dark .. 1 lit.</summary>
    private static float Shade(Vector2 q)
    {
        float z = MathF.Sqrt(MathF.Max(0f, 1f - q.LengthSquared()));
        var n = new Vector3(q.X, q.Y, z);
        var light = Vector3.Normalize(new Vector3(-0.5f, -0.6f, 0.62f));
        return Math.Clamp(Vector3.Dot(n, light), 0f, 1f);
    }

    /// <summary>A disc sprite: the body shader gets pixel p and the unit-disc point q; a soft contact shadow below.</summary>
    private static PixelImage Disc(float radius, Func<Vector2, Vector2, Color> body, Func<Vector2, float>? outline = null)
    {
        return Sdf.Paint(N, N, p =>
        {
            float d = outline?.Invoke(p) ?? Sdf.Circle(p, C, radius);
            var shadow = new Color(0, 0, 0, 0.22f * Math.Clamp(1f - Sdf.Circle(p, C + new Vector2(0, 2), radius) / 3f, 0f, 1f));
            var outside = d > 0 ? shadow : Color.Clear;
            float cover = Sdf.Coverage(d);
            if (cover <= 0f) return outside;
            var q = (p - C) / radius;
            return Sdf.Over(outside, body(p, q), cover);
        });
    }

    private static float Hash(float x, float y)
    {
        float h = MathF.Sin(x * 127.1f + y * 311.7f) * 43758.547f;
        return h - MathF.Floor(h);
    }

    // 2: soft matte pastels, no gloss
    private static PixelImage Pastel(BallColour colour)
    {
        var tone = Soft(colour.Color, 0.3f);
        // dark ink on the pastel body; a dark body (navy 0.16, forest 0.33) takes light ink instead
        float lum = 0.2126f * tone.R + 0.7152f * tone.G + 0.0722f * tone.B;
        var ink = (lum < 0.35f ? L(colour.Color, 0.6f) : D(colour.Color, 0.55f)).WithAlpha(0.85f);
        return Disc(R, (p, q) =>
        {
            float s = Shade(q);
            var body = Color.Lerp(D(tone, 0.22f), L(tone, 0.12f), s);
            body = Sdf.Over(body, ink, Sdf.Coverage(Symbol(colour, p, 2)));
            return body;
        });
    }

    // 3: dark glass with a glowing neon ring and a glowing symbol
    private static PixelImage Neon(BallColour colour)
    {
        var glow = L(colour.Color, 0.15f);
        var dark = D(colour.Color, 0.62f);
        return Disc(R, (p, q) =>
        {
            float rr = q.Length();
            var body = Color.Lerp(D(colour.Color, 0.35f), dark, Math.Clamp(rr, 0f, 1f));
            float ring = MathF.Abs(rr - 0.74f);
            body = Sdf.Over(body, glow, MathF.Exp(-ring * ring / 0.006f));
            body = Sdf.Over(body, L(glow, 0.6f), Math.Clamp(1f - ring / 0.035f, 0f, 1f));
            float sym = Symbol(colour, p, 3);
            body = Sdf.Over(body, glow, 0.7f * MathF.Exp(-MathF.Max(sym, 0f) / 4f));
            body = Sdf.Over(body, L(glow, 0.7f), Sdf.Coverage(sym));
            return body;
        });
    }

    // 4: an octagonal cut gem: facets lit from the upper left, a table in the middle
    private static PixelImage Gem(BallColour colour)
    {
        var outer = Sdf.RegularPolygon(C, R / MathF.Cos(MathF.PI / 8f) * 0.98f, 8, 22.5f);
        var table = Sdf.RegularPolygon(C, R * 0.55f, 8, 22.5f);
        return Disc(R, (p, q) =>
        {
            Color body;
            float t = Sdf.Polygon(p, table);
            if (t < 0f)
                body = Color.Lerp(L(colour.Color, 0.2f), colour.Color, Math.Clamp((q.X + q.Y + 1f) / 2f, 0f, 1f));
            else
            {
                float a = MathF.Atan2(q.Y, q.X);
                int facet = (int)MathF.Floor((a + MathF.PI) / (MathF.PI / 4f)) & 7;
                float mid = -MathF.PI + (facet + 0.5f) * MathF.PI / 4f;
                float lit = 0.5f - 0.5f * (MathF.Cos(mid) * 0.6f + MathF.Sin(mid) * 0.8f);
                body = lit > 0.5f ? L(colour.Color, (lit - 0.5f) * 0.7f) : D(colour.Color, (0.5f - lit) * 0.8f);
            }
            // bright edges between facets and round the table
            float edge = MathF.Abs(t);
            float a2 = MathF.Atan2(q.Y, q.X) + MathF.PI;
            float spoke = MathF.Abs(((a2 + MathF.PI / 8f) % (MathF.PI / 4f)) - MathF.PI / 8f) * q.Length() * R;
            if (t > 0f) edge = MathF.Min(edge, spoke);
            body = Sdf.Over(body, new Color(1, 1, 1, 0.45f), Math.Clamp(1.2f - edge, 0f, 1f));
            body = Sdf.Over(body, new Color(1, 1, 1, 0.6f), Sdf.Coverage(Sdf.Polygon(p, Sdf.Star(C + new Vector2(-R * 0.28f, -R * 0.3f), R * 0.16f, R * 0.04f, 4))));
            body = Sdf.Over(body, SymbolOn(colour.Color), Sdf.Coverage(Symbol(colour, p, 4)));
            return body;
        }, p => Sdf.Polygon(p, outer));
    }

    // 5: a banded planet with a tilted ring. The body is as large as the other balls; the ring is wide
    // and steep enough to pass its tips through the sprite's corners and its near side below the symbol.
    private const float PlanetBody = R * 0.96f;
    private const float RingTilt = -33f, RingA = R * 1.16f, RingB = R * 0.46f, RingHalfWidth = 2.4f;

    private static PixelImage Planet(BallColour colour)
    {
        var ringColour = L(colour.Color, 0.55f);
        Vector2 Tilt(Vector2 p) => Sdf.Rotate(p, C, RingTilt);
        float Ring(Vector2 p)
        {
            var t = Tilt(p) - C;
            // distance to the ellipse to first order: (e - 1) over the length of e's gradient
            float e = MathF.Sqrt(t.X * t.X / (RingA * RingA) + t.Y * t.Y / (RingB * RingB));
            var grad = new Vector2(t.X / (RingA * RingA), t.Y / (RingB * RingB)) / MathF.Max(e, 1e-4f);
            return MathF.Abs(e - 1f) / MathF.Max(grad.Length(), 1e-6f) - RingHalfWidth;
        }
        return Sdf.Paint(N, N, p =>
        {
            var col = Color.Clear;
            float dBody = Sdf.Circle(p, C, PlanetBody);
            var t = Tilt(p) - C;
            // the ring behind the planet
            if (t.Y < 0f) col = Sdf.Over(col, ringColour.WithAlpha(0.9f), Sdf.Coverage(Ring(p)));
            float cover = Sdf.Coverage(dBody);
            if (cover > 0f)
            {
                var q = (p - C) / PlanetBody;
                float band = MathF.Sin((q.Y + 0.15f * MathF.Sin(q.X * 3f)) * 9f);
                var b = band > 0.35f ? L(colour.Color, 0.18f) : band < -0.6f ? D(colour.Color, 0.22f) : colour.Color;
                b = Color.Lerp(D(b, 0.4f), b, 0.35f + 0.65f * Shade(q));
                b = Sdf.Over(b, SymbolOn(colour.Color), Sdf.Coverage(Symbol(colour, p, 5)));
                col = Sdf.Over(col, b, cover);
            }
            if (t.Y >= 0f) col = Sdf.Over(col, ringColour, Sdf.Coverage(Ring(p)));
            return col;
        });
    }

    // 6: a peppermint swirl candy with a plain middle for the symbol
    private static PixelImage Candy(BallColour colour)
    {
        var cream = L(colour.Color, 0.78f);
        return Disc(R, (p, q) =>
        {
            float rr = q.Length();
            float a = MathF.Atan2(q.Y, q.X);
            float stripe = MathF.Sin(a * 5f + rr * 7f);
            var b = Color.Lerp(cream, colour.Color, Math.Clamp(0.5f + stripe * 3f, 0f, 1f));
            float mid = Sdf.Circle(p, C, R * 0.52f);
            b = Sdf.Over(b, colour.Color, Sdf.Coverage(mid));
            b = Sdf.Over(b, new Color(1, 1, 1, 0.8f), Sdf.Coverage(MathF.Abs(mid) - 1.5f));
            b = Color.Lerp(D(b, 0.25f), b, 0.55f + 0.45f * Shade(q));
            float gloss = Sdf.Coverage(Sdf.Ellipse(p, C + new Vector2(-R * 0.35f, -R * 0.45f), new Vector2(R * 0.22f, R * 0.1f)));
            b = Sdf.Over(b, new Color(1, 1, 1, 0.5f), gloss);
            b = Sdf.Over(b, SymbolOn(colour.Color), Sdf.Coverage(Symbol(colour, p, 6)));
            return b;
        });
    }

    // 7: a citrus slice: rind, pith and eight segments
    private static PixelImage Fruit(BallColour colour)
    {
        var rind = D(colour.Color, 0.25f);
        var pulp = L(colour.Color, 0.12f);
        var pith = L(colour.Color, 0.8f);
        return Disc(R, (p, q) =>
        {
            float rr = q.Length();
            if (rr > 0.86f) return Color.Lerp(L(rind, 0.15f), rind, (rr - 0.86f) / 0.14f);
            if (rr > 0.79f) return pith;
            float a = MathF.Atan2(q.Y, q.X) + MathF.PI;
            float seg = MathF.Abs(((a + MathF.PI / 8f) % (MathF.PI / 4f)) - MathF.PI / 8f) * rr * R;
            var b = Color.Lerp(pulp, colour.Color, Hash(MathF.Floor(p.X / 5f), MathF.Floor(p.Y / 5f)) * 0.5f);
            b = Sdf.Over(b, pith, Math.Clamp(2.2f - seg, 0f, 1f));
            b = Sdf.Over(b, pith, Sdf.Coverage(Sdf.Circle(p, C, R * 0.1f)));
            // the symbol on a round patch of pulp
            float patch = Sdf.Circle(p, C, R * 0.5f);
            b = Sdf.Over(b, pulp, Sdf.Coverage(patch));
            b = Sdf.Over(b, SymbolOn(pulp), Sdf.Coverage(Symbol(colour, p, 7)));
            return b;
        });
    }

    // 8: a ball with the seams of a basketball
    private static PixelImage Sport(BallColour colour)
    {
        var seam = D(colour.Color, 0.62f);
        return Disc(R, (p, q) =>
        {
            var b = Color.Lerp(D(colour.Color, 0.3f), L(colour.Color, 0.12f), Shade(q));
            // pebbled leather
            if (Hash(MathF.Floor(p.X / 3f), MathF.Floor(p.Y / 3f)) > 0.8f) b = D(b, 0.08f);
            float s = MathF.Min(MathF.Abs(p.X - C.X), MathF.Abs(p.Y - C.Y));
            s = MathF.Min(s, MathF.Abs(Sdf.Circle(p, C + new Vector2(-R * 1.25f, 0), R * 0.92f)));
            s = MathF.Min(s, MathF.Abs(Sdf.Circle(p, C + new Vector2(R * 1.25f, 0), R * 0.92f)));
            b = Sdf.Over(b, seam, Sdf.Coverage(s - 2f));
            float patch = Sdf.Circle(p, C, R * 0.46f);
            b = Sdf.Over(b, colour.Color, Sdf.Coverage(patch));
            b = Sdf.Over(b, seam, Sdf.Coverage(MathF.Abs(patch) - 2f));
            b = Sdf.Over(b, SymbolOn(colour.Color), Sdf.Coverage(Symbol(colour, p, 8)));
            return b;
        });
    }

    // 9: a snowball of tinted snow: lumpy outline, frost speckles, a cold shadow
    private static PixelImage Snowball(BallColour colour)
    {
        var snow = Soft(colour.Color, 0.18f);
        var cold = Color.Hex("#5a6fa8");
        float Lumpy(Vector2 p)
        {
            var d = p - C;
            float a = MathF.Atan2(d.Y, d.X);
            float wobble = 1.1f * MathF.Sin(a * 3f + 0.7f) + 0.7f * MathF.Sin(a * 5f + 2.1f) + 0.4f * MathF.Sin(a * 9f);
            return d.Length() - (R - 2.5f + wobble);
        }
        return Disc(R, (p, q) =>
        {
            float s = Shade(q);
            var b = Color.Lerp(Color.Lerp(D(snow, 0.3f), cold, 0.1f), L(snow, 0.3f), s);
            // sparkling frost: a few bright grains, a few shaded dimples
            var cell = new Vector2(MathF.Floor(p.X / 6f), MathF.Floor(p.Y / 6f));
            float h = Hash(cell.X, cell.Y);
            var grain = cell * 6f + new Vector2(1.5f + 3f * Hash(cell.Y, cell.X), 1.5f + 3f * h);
            if (h > 0.55f) b = Sdf.Over(b, new Color(1, 1, 1, 0.75f), Sdf.Coverage(Vector2.Distance(p, grain) - 1.1f));
            else if (h < 0.2f) b = Sdf.Over(b, new Color(0.1f, 0.15f, 0.35f, 0.18f), Sdf.Coverage(Vector2.Distance(p, grain) - 1.6f));
            b = Sdf.Over(b, SymbolOn(snow), Sdf.Coverage(Symbol(colour, p, 9)));
            return b;
        }, Lumpy);
    }

    // 10: a glossy tree bauble with a golden cap and a band of snowflake dots. The body is nearly as
    // large as the other balls: the cap sits on its top and the loop peeps out above the cap.
    private const float BaubleBody = R * 0.95f;

    private static PixelImage Bauble(BallColour colour)
    {
        float body = BaubleBody;
        var centre = C + new Vector2(0, R - body);
        var gold = Color.Hex("#e9b949");
        float capY = centre.Y - body + 3f;
        return Sdf.Paint(N, N, p =>
        {
            var col = Color.Clear;
            // the loop and the cap
            col = Sdf.Over(col, D(gold, 0.25f), Sdf.Coverage(Sdf.Ring(p, new Vector2(C.X, capY - 6f), 4.5f, 1.6f)));
            float cap = Sdf.Box(p, new Vector2(C.X, capY), new Vector2(R * 0.2f, 6f), 3f);
            float d = Sdf.Circle(p, centre, body);
            var shadow = new Color(0, 0, 0, 0.22f * Math.Clamp(1f - Sdf.Circle(p, centre + new Vector2(0, 2), body) / 3f, 0f, 1f));
            if (d > 0 && cap > 0) col = Sdf.Over(col, shadow, 1f);
            float cover = Sdf.Coverage(d);
            if (cover > 0f)
            {
                var q = (p - centre) / body;
                float lt = Math.Clamp(Vector2.Distance(p, centre + new Vector2(-body * 0.35f, -body * 0.4f)) / (body * 1.7f), 0f, 1f);
                var b = Color.Lerp(L(colour.Color, 0.3f), D(colour.Color, 0.4f), lt);
                // a band of little dots round the middle
                float band = MathF.Abs(q.Y - 0.08f);
                if (band < 0.12f)
                {
                    float x = (p.X - centre.X) / 11f;
                    float dot = Vector2.Distance(new Vector2(x - MathF.Round(x), (p.Y - centre.Y - body * 0.08f) / 11f), Vector2.Zero) * 11f - 2.4f;
                    b = Sdf.Over(b, gold.WithAlpha(0.9f), Sdf.Coverage(dot));
                }
                b = Sdf.Over(b, SymbolOn(colour.Color), Sdf.Coverage(Symbol(colour, p, 10)));
                float gloss = Sdf.Coverage(Sdf.Ellipse(p, centre + new Vector2(-body * 0.38f, -body * 0.42f), new Vector2(body * 0.2f, body * 0.11f)));
                b = Sdf.Over(b, new Color(1, 1, 1, 0.7f), gloss);
                col = Sdf.Over(col, b, cover);
            }
            var capColour = Color.Lerp(L(gold, 0.3f), D(gold, 0.3f), Math.Clamp((p.X - (C.X - R * 0.2f)) / (R * 0.4f), 0f, 1f));
            col = Sdf.Over(col, capColour, Sdf.Coverage(cap));
            return col;
        });
    }
}
