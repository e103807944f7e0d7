/*
 * Paints the logo, three glass tubes of balls with one more ball hopping in, and the gloved
 * tutorial hand; it also holds the number generator used by the scenery painter. Both pictures
 * describe their tilted shapes upright and get the tilt by turning the sampled point with Rotation
 * before measuring distances. Later fills lie over earlier ones, so the order of the calls is the
 * stacking order. BallShade colours the balls in the tubes and the hopping one alike.
 */
using System.Numerics;
using TubeSort.Platform.Rendering;

namespace TubeSort.Game.Art;

// the interface art: logo, tutorial hand
public static partial class UiArt
{
    private static readonly Color BallRed = Color.Hex("#ff4d5e");
    private static readonly Color BallBlue = Color.Hex("#3a86ff");
    private static readonly Color BallYellow = Color.Hex("#ffc83d");
    private static readonly Color BallGreen = Color.Hex("#34c26b");

    private static PixelImage PaintLogo()
    {
        var cv = new ArtCanvas(768, 384);
        const float ballR = 40;
        // tubes: base point, tilt, balls from the bottom up
        var tubes = new (Vector2 Base, float Tilt, Color[] Balls)[]
        {
            (V(222, 372), -11f, new[] { BallGreen, BallYellow, BallRed }),
            (V(384, 364), 0f, new[] { BallBlue, BallBlue }),
            (V(546, 372), 11f, new[] { BallYellow, BallRed, BallGreen }),
        };
        const float halfW = 50, height = 306;
        foreach (var (b, tilt, balls) in tubes)
        {
            cv.Soft(p => Sdf.Ellipse(p, b + V(0, -2), V(66, 9)), 6, Shade(0.3f), Area.Around(b, 90, 24));
            // local takes a canvas point into the upright tube, so the shapes below are written as
            // if tilt were zero. The areas need the opposite trip, hence Sdf.Rotate with -tilt. A
            // negative tilt leans the tube left, a positive one right.
            var local = Rotation(b, tilt);
            // Joins a straight part, from 306 down to 50 px above b, to a circle of radius 50
            // centred 50 px above b, so b is the lowest point of the round bottom.
            float Body(Vector2 q) => MathF.Min(
                Sdf.Box(q, b + V(0, -(height + halfW) / 2), V(halfW, (height - halfW) / 2)),
                Sdf.Circle(q, b + V(0, -halfW), halfW));
            var area = Area.Around(Sdf.Rotate(b + V(0, -height / 2), b, -tilt), 90, height / 2 + 14);
            cv.Fill(p => Body(local(p)), Color.White.WithAlpha(0.16f), area);
            for (int i = 0; i < balls.Length; i++)
            {
                // Ball centres sit 50, 134 and 218 px above b: the first shares the centre of the
                // round bottom, and the 84 px step leaves 4 px between balls. The third ends 258
                // px up, under the rim; a fourth would reach 342 and stick out of the 306 px tube.
                var c = b + V(0, -halfW - i * (2 * ballR + 4));
                var col = balls[i];
                var world = Sdf.Rotate(c, b, -tilt);
                cv.Fill(p => Sdf.Circle(local(p), c, ballR), p => BallShade(local(p), c, ballR, col), Area.Around(world, ballR + 2));
            }
            cv.Fill(p => Sdf.Intersect(Body(local(p)) + 5, Sdf.Box(local(p), b + V(-30, -height * 0.55f), V(6, height * 0.3f), 6)),
                Color.White.WithAlpha(0.35f), area);
            // Keeps the band where Body lies between -4.7 and 1.7, so the glass wall is drawn
            // mostly inwards, over the tint.
            cv.Fill(p => MathF.Abs(Body(local(p)) + 1.5f) - 3.2f, Color.White.WithAlpha(0.85f), area);
            cv.Fill(p => Sdf.Box(local(p), b + V(0, -height + 4), V(halfW + 7, 7), 7), Color.White.WithAlpha(0.95f),
                Area.Around(Sdf.Rotate(b + V(0, -height + 4), b, -tilt), halfW + 12, 20));
        }

        // a blue ball hopping into the middle tube, with a dotted trail from the right
        var hop = V(384, 70);
        for (int i = 0; i < 4; i++)
        {
            var d = V(474 + i * 26, 64 + i * i * 9);
            float r = 7 - i * 1.2f;
            cv.Fill(p => Sdf.Circle(p, d, r), Color.White.WithAlpha(0.75f - i * 0.12f), Area.Around(d, r + 2));
        }
        cv.Soft(p => Sdf.Circle(p, hop + V(0, 6), ballR - 2), 5, Shade(0.25f), Area.Around(hop, 60));
        cv.Fill(p => Sdf.Circle(p, hop, ballR), p => BallShade(p, hop, ballR, BallBlue), Area.Around(hop, ballR + 2));

        foreach (var (c, s) in new[] { (V(110, 80), 16f), (V(660, 120), 12f), (V(150, 190), 8f), (V(700, 40), 9f) })
            Sparkle(cv, c, s);
        return cv.ToImage();
    }

    /// <summary>The same turn as <see cref="Sdf.Rotate"/> with the sine and cosine worked out once.</summary>
    private static Func<Vector2, Vector2> Rotation(Vector2 c, float degrees)
    {
        // The negated angle makes positive degrees turn a point counter-clockwise on screen: 90
        // takes a point 10 px right of c to 10 px above it. PaintLogo undoes this turn with
        // Sdf.Rotate, so the two have to agree on the sign.
        float a = -degrees * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        return p =>
        {
            var d = p - c;
            return c + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        };
    }

    private static Color BallShade(Vector2 p, Vector2 c, float r, Color baseColor)
    {
        var light = c + V(-r * 0.35f, -r * 0.4f);
        // Inside the ball lt peaks near 0.93, at the edge opposite the light; the clamp covers
        // samples beyond the ball.
        float lt = Math.Clamp(Vector2.Distance(p, light) / (r * 1.65f), 0f, 1f);
        var col = Color.Lerp(Lighten(baseColor, 0.35f), Darken(baseColor, 0.3f), lt);
        float rim = Sdf.SmoothStep(r * 0.75f, r, Vector2.Distance(p, c));
        col = Color.Lerp(col, Darken(baseColor, 0.45f), rim * 0.45f);
        var sc = c + V(-r * 0.32f, -r * 0.45f);
        float shine = Sdf.Soft(Sdf.Ellipse(Sdf.Rotate(p, sc, -30f), sc, V(r * 0.28f, r * 0.15f)), 2.5f);
        return Sdf.Over(col, Color.White.WithAlpha(0.7f), shine);
    }

    private static void Sparkle(ArtCanvas cv, Vector2 c, float s)
    {
        var a = Area.Around(c, s * 2);
        cv.Soft(p => Sdf.Circle(p, c, s * 0.3f), s * 0.6f, Color.White.WithAlpha(0.4f), a);
        cv.Fill(p => MathF.Min(Sdf.Ellipse(p, c, V(s, s * 0.2f)), Sdf.Ellipse(p, c, V(s * 0.2f, s))), Color.White, a);
    }

    private static PixelImage PaintHand()
    {
        var cv = new ArtCanvas(160, 160);
        var pivot = V(84, 90);
        const float tilt = -12f;
        var L = Rotation(pivot, tilt);
        float Finger(Vector2 q) => Sdf.Segment(q, V(70, 24), V(70, 86), 13.5f);
        float Palm(Vector2 q) => Sdf.Box(q, V(88, 102), V(30, 27), 20);
        float Curled(Vector2 q) => MathF.Min(MathF.Min(Sdf.Circle(q, V(94, 80), 12.5f), Sdf.Circle(q, V(110, 86), 11.5f)), Sdf.Circle(q, V(118, 100), 9.5f));
        float Thumb(Vector2 q) => Sdf.Segment(q, V(66, 112), V(46, 96), 11.5f);
        float Cuff(Vector2 q) => Sdf.Box(q, V(90, 138), V(28, 10), 6);
        float Glove(Vector2 q) => Sdf.SmoothUnion(MathF.Min(MathF.Min(Finger(q), Curled(q)), Thumb(q)), Palm(q), 4f);
        float Hand(Vector2 q) => MathF.Min(Glove(q), Cuff(q));
        cv.Soft(p => Hand(L(p - V(4, 6))) - 5, 5, Shade(0.3f));
        // Ink fills the whole hand grown by 5 px, and the glove and cuff painted over it leave
        // that margin showing as the outline.
        cv.Fill(p => Hand(L(p)) - 5, Ink);
        cv.Fill(p => Glove(L(p)), p => Color.Lerp(Color.White, Color.Hex("#d9dfeb"), Math.Clamp((L(p).X - 60) / 70, 0, 1)));
        cv.Fill(p => Cuff(L(p)), Vertical(Color.Hex("#f4f6fb"), Color.Hex("#cfd7e6"), 128, 150));
        // creases between the fingers and along the thumb
        cv.Fill(p =>
        {
            var q = L(p);
            float d = Sdf.Segment(q, V(84, 74), V(84, 90), 1.8f);
            d = MathF.Min(d, Sdf.Segment(q, V(103, 80), V(102, 92), 1.8f));
            d = MathF.Min(d, Sdf.Segment(q, V(114, 92), V(110, 100), 1.8f));
            d = MathF.Min(d, Sdf.Arc(q, V(54, 104), 16, -40, 70, 1.8f));
            return d;
        }, Ink.WithAlpha(0.75f));
        // The ink layer only borders the joined silhouette, so this line adds the seam between
        // palm and cuff.
        cv.Fill(p => MathF.Abs(Cuff(L(p))) - 2.5f, Ink);
        return cv.ToImage();
    }

    /// <summary>A small deterministic generator, so the painted art is the same on every machine.</summary>
    private sealed class Lcg(uint seed)
    {
        private uint _s = seed;

        /// <summary>
        /// Steps the state, letting the uint arithmetic wrap, then divides its top 24 bits by 2 to
        /// the power 24. A float holds such values exactly, so the result is at least 0 and below
        /// 1. Seed 0 steps to 1013904223, which gives about 0.236.
        /// </summary>
        public float Next01()
        {
            _s = _s * 1664525u + 1013904223u;
            return (_s >> 8) / 16777216f;
        }

        public float Next(float min, float max) => min + (max - min) * Next01();
    }
}
