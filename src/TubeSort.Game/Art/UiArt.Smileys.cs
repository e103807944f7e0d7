/*
 * Draws a round smiley picked by k: first the shared head with its shadow, rim and gloss, then the
 * eyes and mouth of that case. The helpers paint one feature at a given centre onto the same
 * ArtCanvas, so the order of calls decides what covers what. The eye centres, x 88 and 168, mirror
 * about the head's centre line at 128. Fills are bounded by areas fitted to their features, so
 * enlarging or moving a feature can mean widening its area too.
 */
using System.Numerics;
using TubeSort.Platform.Rendering;

namespace TubeSort.Game.Art;

// the interface art: smileys
public static partial class UiArt
{
    private static PixelImage PaintSmiley(int k)
    {
        var cv = new ArtCanvas(256, 256);
        var f = V(128, 124);
        const float R = 108;
        var light = f + V(-36, -44);
        var inner = Color.Hex("#ffe671");
        var outer = Color.Hex("#ffc22e");
        var rim = Color.Hex("#f39a16");
        cv.Soft(p => Sdf.Circle(p, f + V(0, 9), R - 3), 7, Shade(0.25f), Area.Around(f + V(0, 9), R + 6));
        cv.Fill(p => Sdf.Circle(p, f, R), p =>
        {
            float t = Math.Clamp(Vector2.Distance(p, light) / (R * 1.6f), 0f, 1f);
            var col = Color.Lerp(inner, outer, t);
            float e = Sdf.SmoothStep(R * 0.72f, R, Vector2.Distance(p, f));
            return Color.Lerp(col, rim, e * 0.7f);
        }, Area.Around(f, R + 1));
        cv.Fill(p => Sdf.Ellipse(Sdf.Rotate(p, f + V(-40, -62), 25), f + V(-40, -62), V(38, 17)),
            Vertical(Grey(1f, 0.6f), Grey(1f, 0.05f), f.Y - 80, f.Y - 44), Area.Around(f + V(-40, -62), 42));

        var le = V(88, 102);
        var re = V(168, 102);
        if (k != 4)
        {
            var blush = Color.Hex("#ff7a6b").WithAlpha(0.35f);
            cv.Soft(p => Sdf.Ellipse(p, V(62, 146), V(17, 10)), 5, blush, Area.Around(V(62, 146), 24, 17));
            cv.Soft(p => Sdf.Ellipse(p, V(194, 146), V(17, 10)), 5, blush, Area.Around(V(194, 146), 24, 17));
        }

        switch (k)
        {
            case 0:
                OvalEye(cv, le);
                OvalEye(cv, re);
                OpenMouth(cv, V(128, 138), 62, 146);
                break;
            case 1:
                OvalEye(cv, le);
                cv.Fill(p => Sdf.Arc(p, re + V(0, 8), 17, 20, 140, 5.5f), FaceInk, Area.Around(re, 26));
                var tongue = Color.Hex("#ff6f7d");
                var mouth = new Area(60, 150, 196, 210);
                // The tongue is cut by the same circle, radius 58 about (128, 126), that the mouth
                // arc below follows, so the cut edge is hidden by the line drawn last.
                cv.Fill(p => Sdf.Subtract(Sdf.Circle(p, V(150, 186), 17), Sdf.Circle(p, V(128, 126), 58)), tongue, mouth);
                // Negating the circle keeps the part outside it, so the crease doesn't run up past
                // the smile line.
                cv.Fill(p => Sdf.Intersect(Sdf.Segment(p, V(150, 182), V(150, 196), 1.6f), -Sdf.Circle(p, V(128, 126), 62)), Darken(tongue, 0.25f), mouth);
                cv.Fill(p => Sdf.Arc(p, V(128, 126), 58, 205, 130, 6.5f), FaceInk, mouth);
                break;
            case 2:
                StarEye(cv, le);
                StarEye(cv, re);
                OpenMouth(cv, V(128, 140), 58, 150);
                break;
            case 3:
                // The points mirror about x 128 (74 with 182, 100 with 156), so the eyes are two
                // arrowheads pointing at each other, squeezed shut.
                var l = new[] { V(74, 88), V(100, 103), V(74, 118) };
                var r = new[] { V(182, 88), V(156, 103), V(182, 118) };
                cv.Fill(p => MathF.Min(Sdf.Polyline(p, 6f, l), Sdf.Polyline(p, 6f, r)), FaceInk, new Area(60, 76, 196, 130));
                OpenMouth(cv, V(128, 132), 68, 140);
                Tear(cv, V(50, 132));
                Tear(cv, V(206, 132));
                break;
            case 4:
                Shades(cv);
                // The arc runs from 225 to 320 degrees about x 136, which leaves its right end
                // about 3 px higher than its left: a slightly crooked smile.
                cv.Fill(p => Sdf.Arc(p, V(136, 132), 46, 225, 95, 6.5f), FaceInk, new Area(90, 150, 190, 190));
                break;
            // Takes any k outside 0 to 4, negative ones included, so an unlisted number still
            // gives a complete face.
            default:
                HeartEye(cv, le);
                HeartEye(cv, re);
                OpenMouth(cv, V(128, 140), 56, 150);
                break;
        }
        return cv.ToImage();
    }

    private static void OvalEye(ArtCanvas cv, Vector2 c)
    {
        cv.Fill(p => Sdf.Ellipse(p, c, V(12, 18)), FaceInk, Area.Around(c, 14, 20));
        cv.Fill(p => Sdf.Circle(p, c + V(-3.5f, -7), 4.5f), Color.White.WithAlpha(0.9f), Area.Around(c, 14, 20));
    }

    /// <summary>A wide open smile: the part of a disc below <paramref name="top"/>, with teeth and tongue.</summary>
    private static void OpenMouth(ArtCanvas cv, Vector2 c, float r, float top)
    {
        // top - p.Y is negative below the line, so the intersection keeps the lower part of the
        // disc. With c.Y 138, r 62 and top 146 the mouth spans y 146 to 200; a top at or beyond
        // c.Y + r would leave nothing.
        float Mouth(Vector2 p) => Sdf.Intersect(Sdf.Circle(p, c, r), top - p.Y);
        var a = Area.Around(c, r + 2);
        cv.Fill(p => Mouth(p) - 1.5f, FaceInk, a);
        cv.Fill(p => Mouth(p) + 2f, Color.Hex("#7b2b1f"), a);
        cv.Fill(p => Sdf.Intersect(Mouth(p) + 2f, p.Y - (top + 16)), Color.White, a);
        // With those numbers the tongue's disc is centred at y 204, 4 px under the mouth, with
        // radius 34.1. It therefore shows from about y 170, clear of the teeth, which end at 162.
        cv.Fill(p => Sdf.Intersect(Mouth(p) + 2f, Sdf.Circle(p, V(c.X, c.Y + r + 4), r * 0.55f)), Color.Hex("#ff6f7d"), a);
    }

    private static void StarEye(ArtCanvas cv, Vector2 c)
    {
        var star = Sdf.Star(c, 27, 12, 5);
        var a = Area.Around(c, 34);
        cv.Fill(p => Sdf.Polygon(p, star) - 3.5f, Color.Hex("#d8361f"), a);
        cv.Fill(p => Sdf.Polygon(p, star), p => Color.Lerp(Color.Hex("#ff8a4c"), Color.Hex("#ff4b2b"), Math.Clamp((p.Y - c.Y + 20) / 40, 0, 1)), a);
        cv.Fill(p => Sdf.Circle(p, c + V(-5, -6), 4), Color.White.WithAlpha(0.85f), a);
    }

    private static void HeartEye(ArtCanvas cv, Vector2 c)
    {
        var a = Area.Around(c, 36);
        cv.Fill(p => Sdf.Heart(p, c, 56) - 3f, Color.Hex("#c3193b"), a);
        cv.Fill(p => Sdf.Heart(p, c, 56), p => Color.Lerp(Color.Hex("#ff5c7a"), Color.Hex("#f0224a"), Math.Clamp((p.Y - c.Y + 20) / 44, 0, 1)), a);
        cv.Fill(p => Sdf.Ellipse(Sdf.Rotate(p, c + V(-12, -10), 35), c + V(-12, -10), V(7, 4.5f)), Color.White.WithAlpha(0.85f), a);
    }

    private static void Tear(ArtCanvas cv, Vector2 c)
    {
        var a = Area.Around(c + V(0, -10), 22, 36);
        cv.Fill(p => Sdf.Teardrop(p, c, 14) - 2f, Color.Hex("#2f8fd8"), a);
        cv.Fill(p => Sdf.Teardrop(p, c, 14), Vertical(Color.Hex("#a6e4ff"), Color.Hex("#47b2f5"), c.Y - 30, c.Y + 14), a);
        cv.Fill(p => Sdf.Circle(p, c + V(-4, -3), 3.5f), Color.White.WithAlpha(0.9f), a);
    }

    private static void Shades(ArtCanvas cv)
    {
        var lens = Color.Hex("#1f2236");
        // The added term grows with depth below y 100, so the lens narrows downwards. Its bottom
        // edge moves up from 121 to 116.8, where 16.8 * 0.25 cancels the 4.2 px still left inside
        // the box.
        float Lens(Vector2 p, float x) => Sdf.Box(p, V(x, 100), V(34, 21), 14) + MathF.Max(0, p.Y - 100) * 0.25f;
        // Only the side arms are clipped, to a circle 2 px smaller than the head's radius of 108,
        // so they stop just short of its edge.
        float Frame(Vector2 p) => MathF.Min(MathF.Min(Lens(p, 89), Lens(p, 167)),
            MathF.Min(Sdf.Segment(p, V(118, 92), V(138, 92), 5), Sdf.Intersect(
                MathF.Min(Sdf.Segment(p, V(60, 92), V(16, 84), 4.5f), Sdf.Segment(p, V(196, 92), V(240, 84), 4.5f)),
                Sdf.Circle(p, V(128, 124), 106))));
        var a = new Area(14, 70, 242, 134);
        cv.Soft(p => Frame(p - V(0, 4)), 3, Shade(0.25f), a);
        cv.Fill(Frame, p => Color.Lerp(lens, Color.Hex("#3d4468"), Math.Clamp((p.Y - 80) / 44, 0, 1)), a);
        // Adding 4 to Lens shrinks it by roughly that much, which keeps the slanted glint off the
        // rim.
        foreach (float x in new[] { 89f, 167f })
            cv.Fill(p => Sdf.Intersect(Lens(p, x) + 4, Sdf.Segment(p, V(x - 18, 118), V(x + 6, 78), 6)), Color.White.WithAlpha(0.3f), Area.Around(V(x, 100), 36, 24));
    }
}
