/*
 * Builds the demo's sprites and click sound in code, without asset files. The sprite factories
 * give Sprite a size and a delegate that paints a PixelImage of that same size, so the two must be
 * changed together. Painting works in pixels with y growing downwards, layering later shapes over
 * earlier ones. The click is computed sample by sample.
 */
using System.Numerics;
using TubeSort.Game.Board;
using TubeSort.Platform.Audio;
using TubeSort.Platform.Rendering;

namespace TubeSort.Examples;

/// <summary>Procedural art for the demonstration scene: glossy balls, a glass tube, a backdrop, a pill.</summary>
internal static class DemoArt
{
    public static readonly Color[] Palette =
    {
        Color.Hex("#ef476f"), Color.Hex("#ffd166"), Color.Hex("#06d6a0"),
        Color.Hex("#118ab2"), Color.Hex("#9b5de5"), Color.Hex("#f78c6b"),
    };

    public const int BallPixels = 160;

    /// <summary>
    /// Pixels per unit equals the image size, so a ball is one unit wide; the tube, at 100 per
    /// unit, is 1.25 by 4.7.
    /// </summary>
    public static Sprite Ball(Color color, int index) => new($"demo-ball-{index}", BallPixels, BallPixels, () => PaintBall(color), pixelsPerUnit: BallPixels);

    public static Sprite Tube() => new("demo-tube", 125, 470, PaintTube, pixelsPerUnit: 100f);

    /// <summary>
    /// Colour varies only vertically, so four columns are enough.
    /// </summary>
    public static Sprite Backdrop() => new("demo-backdrop", 4, 256, () =>
    {
        var img = new PixelImage(4, 256);
        new Painter(img).FillRoundedRect(new RectF(0, 0, 4, 256), 0f,
            Fill.Linear(new Vector2(0, 0), new Vector2(0, 256), Color.Hex("#2b2d5c"), Color.Hex("#121327")));
        return img;
    });

    /// <summary>A round-ended pill of that height, nine-sliced so it stretches to any width.</summary>
    public static Sprite Pill(int height)
    {
        // Below 4 the slice borders would shrink to zero or less.
        int h = Math.Max(4, height);
        // The borders stop just short of the middle: height 40 gives 19 on each side and a 2-pixel
        // centre to stretch, so the round ends keep their shape.
        return new Sprite($"demo-pill-{h}", h, h, () =>
        {
            var img = new PixelImage(h, h);
            new Painter(img).FillRoundedRect(new RectF(0, 0, h, h), h / 2f, Color.White);
            return img;
        }, border: new SliceBorder(h / 2 - 1, h / 2 - 1, h / 2 - 1, h / 2 - 1));
    }

    private static PixelImage PaintBall(Color color)
    {
        var img = new PixelImage(BallPixels, BallPixels);
        var p = new Painter(img);
        var c = new Vector2(BallPixels / 2f);
        float r = BallPixels * 0.47f;
        // The light sits up and to the left, about 0.53 r from the centre. The farthest rim point
        // is thus 1.53 r away, so the 1.5 r gradient reaches its darkest stop there.
        var light = c + new Vector2(-0.35f, -0.4f) * r;
        p.FillCircle(c, r, Fill.Radial(light, 1.5f * r,
            new GradientStop(0f, Color.Lerp(color, Color.White, 0.45f)),
            new GradientStop(0.45f, color),
            new GradientStop(1f, Color.Lerp(color, Color.Black, 0.5f))));
        // light bounced up from below, then the soft window highlight and its sharp spark
        p.Shadow(s => s.FillEllipse(c + new Vector2(0.1f, 0.62f) * r, 0.5f * r, 0.16f * r, Color.White), Vector2.Zero, 6f, Color.White.WithAlpha(0.12f));
        p.Shadow(s => s.FillEllipse(c + new Vector2(-0.3f, -0.45f) * r, 0.36f * r, 0.21f * r, Color.White), Vector2.Zero, 4f, Color.White.WithAlpha(0.7f));
        p.FillCircle(c + new Vector2(-0.42f, -0.5f) * r, 0.08f * r, Color.White.WithAlpha(0.9f));
        p.Ring(c, r, 2.5f, Color.Black.WithAlpha(0.18f));
        return img;
    }

    private static PixelImage PaintTube()
    {
        var img = new PixelImage(125, 470);
        var p = new Painter(img);
        var body = new RectF(8, 12, 109, 454);
        // round at the bottom, square at the mouth (the lip covers the top edge)
        var squareTop = new RectF(8, -40, 109, 252); // reaches past the top so no edge is drawn there
        // The minimum of two signed distances is their union: squareTop fills in the body's
        // rounded upper corners, while the bottom stays round.
        float Tube(Vector2 q) => MathF.Min(RoundBox(q, body, 54f), RoundBox(q, squareTop, 0f));
        p.FillDistance(body, Tube, Fill.Linear(new Vector2(8, 0), new Vector2(117, 0),
            new GradientStop(0f, Color.White.WithAlpha(0.20f)),
            new GradientStop(0.5f, Color.White.WithAlpha(0.05f)),
            new GradientStop(1f, Color.White.WithAlpha(0.14f))));
        // Negative only where d lies between -4 and 0, which leaves a 4-pixel wall: d = -2 gives
        // -2 (painted), d = -10 gives 6 (not painted).
        p.FillDistance(body, q => { float d = Tube(q); return MathF.Max(d, -(d + 4f)); }, Color.White.WithAlpha(0.6f));
        p.FillCapsule(new Vector2(27, 60), new Vector2(27, 380), 5f, Color.White.WithAlpha(0.28f));
        var lip = new RectF(0, 0, 125, 26);
        p.FillRoundedRect(lip, 13f, Color.Hex("#c9d6ff").WithAlpha(0.75f));
        p.StrokeRoundedRect(lip, 13f, 2.5f, Color.White.WithAlpha(0.9f));
        return img;
    }

    // signed distance to a rounded rectangle, negative inside
    private static float RoundBox(Vector2 q, RectF r, float radius)
    {
        // The box is shrunk by the radius, measured, then grown back by subtracting it. For a 10 x
        // 10 box at the origin with radius 0, point (13, 14) gives d = (3, 4) and distance 5; the
        // centre gives -5.
        var half = new Vector2(r.Width, r.Height) / 2f;
        var d = Vector2.Abs(q - new Vector2(r.X, r.Y) - half) - (half - new Vector2(radius));
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - radius;
    }

    /// <summary>A short click: a falling sine blip with a touch of noise at the start.</summary>
    public static AudioClip Click()
    {
        const int rate = 44100;
        var samples = new float[(int)(rate * 0.09f)];
        // The fixed seed makes the noise the same on each call.
        var rnd = new Random(7);
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            double freq = 1200 * Math.Exp(-t * 18) + 420;
            // Phase is accumulated because the pitch falls, from 1620 Hz to about 657 Hz;
            // multiplying time by the current frequency would bend the pitch wrongly.
            phase += 2 * Math.PI * freq / rate;
            // The 0.5 ms ramp avoids a jump at the start, and the decay reaches about 0.017 by the
            // end.
            float env = MathF.Exp(-t * 45f) * MathF.Min(1f, t * 2000f);
            float noise = (float)(rnd.NextDouble() * 2 - 1) * MathF.Exp(-t * 400f);
            // The weights sum to 0.8, so samples stay within -1 to 1.
            samples[i] = 0.55f * env * (float)Math.Sin(phase) + 0.25f * noise;
        }
        return new AudioClip("click", rate, samples);
    }
}
