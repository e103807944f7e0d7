/*
 * Describes the white interface glyphs as functions that take a point on a 128 by 128 canvas and
 * return a signed distance, negative inside the shape. Icon wraps such a function in a sprite
 * whose paint callback uses it twice, for a soft shadow and then for the white fill. Within a
 * glyph, MathF.Min joins parts, Sdf.Subtract cuts holes, and taking a constant off a polygon's
 * distance swells and rounds it. Y grows downwards, while arc angles run counter-clockwise on
 * screen, starting from the right.
 */
using System.Numerics;
using TubeSort.Platform.Rendering;

namespace TubeSort.Game.Art;

// the interface art: icons
public static partial class UiArt
{
    /// <summary>
    /// The glyph function is built before this call, but the drawing waits inside the callback
    /// handed to the sprite. Both passes are limited to x 6 to 122 and y 6 to 124, so a glyph has
    /// to fit there together with its shadow, which lies 3 px lower.
    /// </summary>
    private static Sprite Icon(string name, Func<Vector2, float> glyph) =>
        new("ui/icon-" + name, 128, 128, () =>
        {
            var cv = new ArtCanvas(128, 128);
            var a = new Area(6, 6, 122, 124);
            cv.Soft(p => glyph(p - V(0, 3)), 2.5f, Shade(0.22f), a);
            cv.Fill(glyph, Color.White, a);
            return cv.ToImage();
        });

    /// <summary>
    /// Returns the three points of an arrowhead: arm end, tip, arm end. With tip (34, 42), dir (-1,
    /// 0), length 20 and 45 degrees, the ends come out near (48, 56) and (48, 28). The length of
    /// dir doesn't matter unless it is zero, which would normalise to NaN.
    /// </summary>
    private static Vector2[] Chevron(Vector2 tip, Vector2 dir, float length, float spreadDegrees)
    {
        dir = Vector2.Normalize(dir);
        Vector2 Turn(float deg)
        {
            float a = deg * MathF.PI / 180f;
            // Turns the reversed direction by deg, so the arms trail behind the tip.
            return new Vector2(-dir.X * MathF.Cos(a) + dir.Y * MathF.Sin(a), -dir.Y * MathF.Cos(a) - dir.X * MathF.Sin(a));
        }
        return new[] { tip + Turn(spreadDegrees) * length, tip, tip + Turn(-spreadDegrees) * length };
    }

    private static Func<Vector2, float> UndoGlyph()
    {
        var c = V(72, 66);
        const float r = 24;
        var head = Chevron(V(34, 42), V(-1, 0), 20, 45);
        return p => MathF.Min(MathF.Min(
                Sdf.Arc(p, c, r, -90, 180, W),
                Sdf.Segment(p, V(72, c.Y - r), V(34, 42), W)),
            MathF.Min(Sdf.Segment(p, V(72, c.Y + r), V(44, c.Y + r), W), Sdf.Polyline(p, W, head)));
    }

    private static Func<Vector2, float> RestartGlyph()
    {
        var c = V(64, 66);
        const float r = 34;
        const float end = 80;
        var tip = Sdf.OnCircle(c, r, end);
        float a = end * MathF.PI / 180f;
        // The arc covers 80 to 380 degrees, which leaves a gap from 20 to 80. (sin a, cos a) is
        // the clockwise tangent at 80 degrees, so the head points into that gap, and the 4 px push
        // sets it slightly ahead of the stroke's end.
        var head = Chevron(tip + V(MathF.Sin(a), MathF.Cos(a)) * 4, V(MathF.Sin(a), MathF.Cos(a)), 20, 48);
        return p => MathF.Min(Sdf.Arc(p, c, r, end, 300, W), Sdf.Polyline(p, W, head));
    }

    private static Func<Vector2, float> MenuGlyph() => p => MathF.Min(
        Sdf.Segment(p, V(34, 64), V(94, 64), W + 0.5f),
        MathF.Min(Sdf.Segment(p, V(34, 40), V(94, 40), W + 0.5f), Sdf.Segment(p, V(34, 88), V(94, 88), W + 0.5f)));

    private static Func<Vector2, float> HomeGlyph()
    {
        var roof = new[] { V(64, 28), V(100, 60), V(28, 60) };
        return p =>
        {
            float house = MathF.Min(Sdf.Polygon(p, roof) - 5f, Sdf.Box(p, V(64, 82), V(28, 24), 6));
            // The door reaches y 118, past the bottom of the house at 106, so the cut is open
            // below instead of leaving a sill.
            return Sdf.Subtract(house, Sdf.Box(p, V(64, 100), V(9, 18), 4));
        };
    }

    private static Func<Vector2, float> CloseGlyph() => p => MathF.Min(
        Sdf.Segment(p, V(38, 38), V(90, 90), W + 1),
        Sdf.Segment(p, V(90, 38), V(38, 90), W + 1));

    private static Func<Vector2, float> NoteGlyph(Vector2 o)
    {
        var h1 = o + V(44, 90);
        var h2 = o + V(90, 80);
        var beam = new[] { o + V(50, 30), o + V(102, 19), o + V(102, 32), o + V(50, 43) };
        return p =>
        {
            float heads = MathF.Min(Sdf.Ellipse(Sdf.Rotate(p, h1, 20), h1, V(15, 11)), Sdf.Ellipse(Sdf.Rotate(p, h2, 20), h2, V(15, 11)));
            float stems = MathF.Min(Sdf.Segment(p, h1 + V(10, -4), o + V(54, 36), 4.5f), Sdf.Segment(p, h2 + V(10, -4), o + V(100, 26), 4.5f));
            return MathF.Min(heads, MathF.Min(stems, Sdf.Polygon(p, beam) - 1.5f));
        };
    }

    private static Func<Vector2, float> Slashed(Func<Vector2, float> glyph) => p =>
    {
        float slash = Sdf.Segment(p, V(26, 26), V(102, 102), W);
        // Clears a band 6 px wider than the slash on either side before adding the slash, because
        // in a single colour the stroke would otherwise merge with the glyph.
        return MathF.Min(Sdf.Subtract(glyph(p), slash - 6f), slash);
    };

    private static Func<Vector2, float> Speaker(Vector2 o)
    {
        var cone = new[] { o + V(42, 51), o + V(64, 32), o + V(64, 96), o + V(42, 77) };
        return p => MathF.Min(Sdf.Box(p, o + V(34, 64), V(11, 13), 3), Sdf.Polygon(p, cone) - 3f);
    }

    private static Func<Vector2, float> SoundOnGlyph()
    {
        var speaker = Speaker(V(-6, 0));
        var c = V(58, 64);
        return p => MathF.Min(speaker(p), MathF.Min(Sdf.Arc(p, c, 22, -45, 90, W), Sdf.Arc(p, c, 40, -48, 96, W)));
    }

    private static Func<Vector2, float> SoundOffGlyph()
    {
        var speaker = Speaker(V(-8, 0));
        return p => MathF.Min(speaker(p), MathF.Min(
            Sdf.Segment(p, V(80, 50), V(104, 78), W), Sdf.Segment(p, V(104, 50), V(80, 78), W)));
    }

    /// <summary>
    /// ForwardGlyph mirrors this shape about x 64, so a change here alters both arrows.
    /// </summary>
    private static Func<Vector2, float> BackGlyph()
    {
        var pts = new[] { V(76, 30), V(44, 64), V(76, 98) };
        return p => Sdf.Polyline(p, W + 1.5f, pts);
    }

    private static Func<Vector2, float> SkipGlyph()
    {
        return p => MathF.Min(
            MathF.Min(Sdf.Triangle(p, V(24, 42), V(52, 64), V(24, 86)) - 5f, Sdf.Triangle(p, V(58, 42), V(86, 64), V(58, 86)) - 5f),
            Sdf.Box(p, V(101, 64), V(5.5f, 27), 5));
    }

    private static Func<Vector2, float> ShopGlyph()
    {
        var bag = new[] { V(36, 53), V(92, 53), V(100, 105), V(28, 105) };
        return p =>
        {
            float body = MathF.Min(Sdf.Polygon(p, bag) - 5f, Sdf.Arc(p, V(64, 46), 19, -20, 220, W));
            // two eyelets below the handle
            return Sdf.Subtract(body, MathF.Min(Sdf.Circle(p, V(46, 64), 4.5f), Sdf.Circle(p, V(82, 64), 4.5f)));
        };
    }

    private static Func<Vector2, float> PlayGlyph() => p => Sdf.Triangle(p, V(50, 40), V(90, 64), V(50, 88)) - 8f;

    private static Func<Vector2, float> LockGlyph(Vector2 c, float s) => p =>
    {
        // Maps the point into a fixed design space centred on (64, 66), and the final
        // multiplication by s turns the distance back into canvas pixels. At s 0.5, a point 10 px
        // right of c is tested 20 units right of the design's centre. s has to be above zero.
        var q = (p - c) / s + V(64, 66);
        float body = Sdf.Box(q, V(64, 80), V(33, 25), 8);
        float shackle = MathF.Min(Sdf.Arc(q, V(64, 52), 19, 0, 180, W),
            MathF.Min(Sdf.Segment(q, V(45, 52), V(45, 60), W), Sdf.Segment(q, V(83, 52), V(83, 60), W)));
        float hole = MathF.Min(Sdf.Circle(q, V(64, 76), 7), Sdf.Box(q, V(64, 86), V(3, 8), 2));
        return Sdf.Subtract(MathF.Min(body, shackle), hole) * s;
    };

    private static Func<Vector2, float> StarGlyph()
    {
        var star = Sdf.Star(V(64, 68), 44, 19, 5);
        return p => Sdf.Polygon(p, star) - 4f;
    }

    // three linked dots
    private static Func<Vector2, float> ShareGlyph()
    {
        Vector2 a = V(88, 36), b = V(40, 64), c = V(88, 92);
        return p => MathF.Min(
            MathF.Min(Sdf.Circle(p, a, 14), MathF.Min(Sdf.Circle(p, b, 14), Sdf.Circle(p, c, 14))),
            MathF.Min(Sdf.Segment(p, a, b, W - 1), Sdf.Segment(p, b, c, W - 1)));
    }

    // an outlined star: rate the game
    private static Func<Vector2, float> RateGlyph()
    {
        var star = Sdf.Star(V(64, 67), 46, 20, 5);
        // Taking the absolute value leaves a ring around the contour 1 px outside the star instead
        // of a filled shape.
        return p => MathF.Abs(Sdf.Polygon(p, star) - 1f) - W + 0.5f;
    }

    private static Func<Vector2, float> CheckGlyph()
    {
        var pts = new[] { V(32, 66), V(54, 88), V(96, 42) };
        return p => Sdf.Polyline(p, W + 1.5f, pts);
    }

    private static Func<Vector2, float> AdGlyph() => p =>
    {
        float body = Sdf.Box(p, V(54, 64), V(33, 27), 10);
        float lens = Sdf.Triangle(p, V(86, 64), V(106, 48), V(106, 80)) - 4f;
        float play = Sdf.Triangle(p, V(46, 52), V(66, 64), V(46, 76)) - 2f;
        return MathF.Min(Sdf.Subtract(body, play), lens);
    };

    /// <summary>A light bulb: a round glass over a narrow neck, two screw bands and a filament.</summary>
    private static Func<Vector2, float> BulbGlyph() => p =>
    {
        float glass = Sdf.SmoothUnion(Sdf.Circle(p, V(64, 50), 28), Sdf.Box(p, V(64, 78), V(13, 8), 4), 10);
        float filament = Sdf.Polyline(p, 3f, new[] { V(55, 58), V(60, 48), V(64, 58), V(68, 48), V(73, 58) });
        float bulb = Sdf.Subtract(glass, filament - 0.5f);
        // The neck box ends at y 86, and the bands span 89.5 to 96.5 and 99.5 to 106.5. A plain
        // minimum keeps those gaps open, where a smooth union could fill them.
        float bands = MathF.Min(Sdf.Box(p, V(64, 93), V(14, 3.5f), 3), Sdf.Box(p, V(64, 103), V(11, 3.5f), 3));
        return MathF.Min(bulb, MathF.Min(bands, Sdf.Box(p, V(64, 111), V(6, 2.5f), 2)));
    };
}
