/*
 * Paints the shop's sprites from signed distance shapes instead of loading image files. Each
 * sprite property hands its size and a painter to Sprite; the painters go through Sdf.Paint, which
 * calls a shader once per pixel. A shader starts from Color.Clear and lays colours over it with
 * Sdf.Over, so the order of the calls is the stacking order, back to front. Shapes are placed in
 * absolute pixels of their own canvas, so changing a sprite's size means moving its shapes too.
 */
using System.Numerics;
using TubeSort.Platform.Rendering;

namespace TubeSort.Game.Art;

/// <summary>The shop's own pictures: the three item states and the winter gift box.</summary>
public static class ShopArt
{
    public static readonly Color LockedGrey = Color.Hex("#8d93a1");
    public static readonly Color UnlockedBlue = Color.Hex("#3a86ff");
    public static readonly Color SelectedGreen = Color.Hex("#34b36b");

    /// <summary>Index 0 locked (a padlock), 1 unlocked (an empty ring), 2 selected (a tick).</summary>
    public static Sprite[] Status { get; } =
    {
        new("shop/status-locked", 192, 96, () => Pill(LockedGrey, Padlock)),
        new("shop/status-unlocked", 192, 96, () => Pill(UnlockedBlue, p => Sdf.Ring(p, new Vector2(96, 48), 19f, 5f))),
        new("shop/status-selected", 192, 96, () => Pill(SelectedGreen, p => Sdf.Polyline(p, 6f, new[] { new Vector2(78, 50), new Vector2(91, 63), new Vector2(116, 34) }))),
    };

    /// <summary>The corner chip of a locked item.</summary>
    public static Sprite LockChip { get; } = new("shop/lock-chip", 96, 96, () => Sdf.Paint(96, 96, p =>
    {
        // The shadow is the same disc 3 px lower; the next layer hides all but a crescent at the
        // bottom, which ends at y = 95 on a 96 px canvas.
        var col = Sdf.Over(Color.Clear, new Color(0, 0, 0, 0.25f), Sdf.Coverage(Sdf.Circle(p, new Vector2(48, 51), 44f)));
        col = Sdf.Over(col, Color.Hex("#2b2d42"), Sdf.Coverage(Sdf.Circle(p, new Vector2(48, 48), 44f)));
        // Padlock is centred on x = 96, so sampling 48 px further right moves it left: pixel x =
        // 48 reads the padlock's middle.
        return Sdf.Over(col, Color.White, Sdf.Coverage(Padlock(p + new Vector2(48, 0))));
    }));

    /// <summary>The orange advert sticker of a locked item: a play sign on the left, room for the count on the right.</summary>
    public static Sprite AdBadge { get; } = new("shop/ad-badge", 132, 60, () => Sdf.Paint(132, 60, p =>
    {
        var col = Sdf.Over(Color.Clear, new Color(0, 0, 0, 0.25f), Sdf.Coverage(Sdf.Box(p, new Vector2(66, 32), new Vector2(63, 26), 26f)));
        col = Sdf.Over(col, Color.Hex("#ff9f1c"), Sdf.Coverage(Sdf.Box(p, new Vector2(66, 29), new Vector2(63, 26), 26f)));
        col = Sdf.Over(col, Color.White, Sdf.Coverage(Sdf.Box(p, new Vector2(30, 29), new Vector2(17, 13), 4f)));
        // Uses the badge's own orange, so the play sign looks cut out of the white plate.
        return Sdf.Over(col, Color.Hex("#ff9f1c"), Sdf.Coverage(Sdf.Triangle(p, new Vector2(25, 21), new Vector2(25, 37), new Vector2(38, 29))));
    }));

    public static Sprite GiftBox { get; } = new("shop/gift-box", 256, 256, PaintGift);

    /// <summary>
    /// The glyph takes a point on the 192 by 96 canvas and returns a signed distance; where that is
    /// negative, the pill is painted white.
    /// </summary>
    private static PixelImage Pill(Color color, Func<Vector2, float> glyph) => Sdf.Paint(192, 96, p =>
    {
        var col = Sdf.Over(Color.Clear, new Color(0, 0, 0, 0.22f), Sdf.Coverage(Sdf.Box(p, new Vector2(96, 51), new Vector2(90, 42), 42f)));
        // Lightest down to y = 8, plain from y = 78, halfway at y = 43; the clamp holds the end
        // colours beyond that.
        var body = Color.Lerp(BoardArt.Lighten(color, 0.18f), color, Math.Clamp((p.Y - 8f) / 70f, 0f, 1f));
        col = Sdf.Over(col, body, Sdf.Coverage(Sdf.Box(p, new Vector2(96, 47), new Vector2(90, 42), 42f)));
        return Sdf.Over(col, Color.White, Sdf.Coverage(glyph(p)));
    });

    /// <summary>A padlock centred on (96, 48).</summary>
    private static float Padlock(Vector2 p)
    {
        float body = Sdf.Box(p, new Vector2(96, 56), new Vector2(18, 14), 4f);
        // The half ring ends at (107, 42) and (85, 42), just where the legs start.
        float shackle = Sdf.Arc(p, new Vector2(96, 42), 11f, 0f, 180f, 3.6f);
        float legs = MathF.Min(Sdf.Segment(p, new Vector2(85, 42), new Vector2(85, 48), 3.6f), Sdf.Segment(p, new Vector2(107, 42), new Vector2(107, 48), 3.6f));
        float hole = Sdf.Circle(p, new Vector2(96, 55), 3.5f);
        // Cut last, so the keyhole goes through the whole lock and shows the colour beneath.
        return Sdf.Subtract(MathF.Min(body, MathF.Min(shackle, legs)), hole);
    }

    private static PixelImage PaintGift()
    {
        var red = Color.Hex("#d7263d");
        var gold = Color.Hex("#f4c542");
        return Sdf.Paint(256, 256, p =>
        {
            var col = Color.Clear;
            col = Sdf.Over(col, new Color(0, 0, 0, 0.25f), Sdf.Soft(Sdf.Box(p, new Vector2(128, 176), new Vector2(92, 66), 10f), 6f));
            // box and lid
            float box = Sdf.Box(p, new Vector2(128, 170), new Vector2(86, 66), 8f);
            float lid = Sdf.Box(p, new Vector2(128, 102), new Vector2(100, 22), 8f);
            var boxCol = Color.Lerp(BoardArt.Lighten(red, 0.1f), BoardArt.Darken(red, 0.3f), Math.Clamp((p.X - 42f) / 172f, 0f, 1f));
            col = Sdf.Over(col, boxCol, Sdf.Coverage(box));
            // The lid's shade, multiplied by the box's coverage to stay on the box. The lid,
            // painted next, covers its top and leaves y 124 to 134.
            col = Sdf.Over(col, new Color(0, 0, 0, 0.2f), Sdf.Coverage(Sdf.Box(p, new Vector2(128, 128), new Vector2(86, 6), 2f)) * Sdf.Coverage(box));
            col = Sdf.Over(col, BoardArt.Lighten(red, 0.18f), Sdf.Coverage(lid));
            // ribbon
            float ribbon = MathF.Min(Sdf.Box(p, new Vector2(128, 150), new Vector2(16, 92), 2f), Sdf.Box(p, new Vector2(128, 102), new Vector2(100, 12), 2f));
            // The upright strip runs from y = 58 to 242, past the gift at both ends; intersecting
            // with box and lid trims it to 80 to 236.
            col = Sdf.Over(col, gold, Sdf.Coverage(Sdf.Intersect(ribbon, MathF.Min(box, lid))));
            // bow: two loops and a knot
            float loops = MathF.Min(Sdf.Rotated(p, new Vector2(96, 62), 25f, q => Sdf.Ellipse(q, new Vector2(96, 62), new Vector2(34, 18))),
                                    Sdf.Rotated(p, new Vector2(160, 62), -25f, q => Sdf.Ellipse(q, new Vector2(160, 62), new Vector2(34, 18))));
            col = Sdf.Over(col, BoardArt.Darken(gold, 0.15f), Sdf.Coverage(loops));
            // A crease about 3 px wide, centred roughly 6 px inside the loops' outline: the
            // absolute value turns the shrunken shape into a line.
            col = Sdf.Over(col, BoardArt.Darken(gold, 0.45f), Sdf.Coverage(MathF.Abs(loops + 6f) - 1.5f) * Sdf.Coverage(loops));
            // Painted after the loops to cover their inner ends, which meet near x = 128.
            col = Sdf.Over(col, gold, Sdf.Coverage(Sdf.Circle(p, new Vector2(128, 72), 15f)));
            // sparkles and dots of snow on the box
            foreach (var (c, r) in new[] { (new Vector2(70, 160), 5f), (new Vector2(180, 200), 6f), (new Vector2(90, 215), 4f), (new Vector2(190, 150), 4f) })
                col = Sdf.Over(col, new Color(1, 1, 1, 0.85f), Sdf.Coverage(Sdf.Circle(p, c, r)));
            col = Sdf.Over(col, new Color(1, 1, 1, 0.45f), Sdf.Coverage(Sdf.Box(p, new Vector2(70, 96), new Vector2(18, 5), 4f)));
            return col;
        });
    }
}
