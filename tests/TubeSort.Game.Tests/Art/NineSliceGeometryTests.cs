using TubeSort.Game.Art;
using TubeSort.Game.ScreenFit;
using TubeSort.Game.Screens;
using TubeSort.Harness;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.Art;

/// <summary>The stretched pill buttons and cards keep round ends at every window size.</summary>
public class NineSliceGeometryTests
{
    /// <summary>Alpha of every screen pixel of a sprite drawn through the given pieces (nearest texel).</summary>
    private static float[,] Rasterize(PixelImage img, IEnumerable<SlicePatch> patches, int w, int h)
    {
        var a = new float[w, h];
        foreach (var p in patches)
            for (int y = (int)MathF.Floor(p.Dest.Y); y < MathF.Ceiling(p.Dest.Bottom); y++)
                for (int x = (int)MathF.Floor(p.Dest.X); x < MathF.Ceiling(p.Dest.Right); x++)
                {
                    float cx = x + 0.5f, cy = y + 0.5f;
                    if (x < 0 || y < 0 || x >= w || y >= h || !p.Dest.Contains(new System.Numerics.Vector2(cx, cy))) continue;
                    int sx = Math.Clamp((int)(p.Source.X + (cx - p.Dest.X) / p.Dest.Width * p.Source.Width), 0, img.Width - 1);
                    int sy = Math.Clamp((int)(p.Source.Y + (cy - p.Dest.Y) / p.Dest.Height * p.Source.Height), 0, img.Height - 1);
                    a[x, y] = img[sx, sy].A;
                }
        return a;
    }

    /// <summary>Signed distance of a point to a rounded rectangle (negative inside).</summary>
    private static float RoundedBox(float x, float y, float w, float h, float r)
    {
        float qx = MathF.Abs(x - w / 2f) - (w / 2f - r), qy = MathF.Abs(y - h / 2f) - (h / 2f - r);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    /// <summary>
    /// Opaque pixels outside the pill's rounded outline, and clear pixels well inside its face. The face of
    /// the pill art sits 4 texture pixels in from the top and sides and 8 from the bottom (the shadow), with
    /// corners of radius 53; at corner scale k the outline is that shape scaled by k.
    /// </summary>
    private static (int Outside, int Holes) Check(PixelImage img, IEnumerable<SlicePatch> patches, int w, int h, float k)
    {
        var a = Rasterize(img, patches, w, h);
        float l = 4 * k, t = 4 * k, fw = w - 8 * k, fh = h - 12 * k, r = 53 * k;
        int outside = 0, holes = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float d = RoundedBox(x + 0.5f - l, y + 0.5f - t, fw, fh, MathF.Min(r, MathF.Min(fw, fh) / 2f));
                bool opaque = a[x, y] > 0.5f;
                // one texel of the art is k pixels on screen: allow for that and a pixel of edge
                if (opaque && d > 1f + k) outside++;
                if (!opaque && d < -1f - k) holes++;
            }
        return (outside, holes);
    }

    /// <summary>What a nine-patch that keeps texture-pixel borders does when the rectangle is smaller: each axis squeezed on its own.</summary>
    private static List<SlicePatch> SqueezedPerAxis(int tw, int th, SliceBorder b, int w, int h)
    {
        float l = b.Left, r = b.Right, t = b.Top, bo = b.Bottom;
        if (w < l + r) { l = l / (b.Left + b.Right) * w; r = w - l; }
        if (h < t + bo) { t = t / (b.Top + b.Bottom) * h; bo = h - t; }
        float[] sx = { 0, b.Left, tw - b.Right, tw }, sy = { 0, b.Top, th - b.Bottom, th };
        float[] dx = { 0, l, w - r, w }, dy = { 0, t, h - bo, h };
        var list = new List<SlicePatch>();
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                if (dx[col + 1] > dx[col] && dy[row + 1] > dy[row])
                    list.Add(new SlicePatch(new RectF(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]),
                        new RectF(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row])));
        return list;
    }

    [Theory]
    [InlineData(210, 71, 0.375f)]   // Play at 1280x720
    [InlineData(140, 42, 0.2604f)]  // menu buttons at 1000x500
    [InlineData(105, 36, 0.1875f)]  // Play at 360x360
    [InlineData(81, 30, 0.1875f)]   // tutorial Skip at 360x360
    [InlineData(60, 20, 0.5f)]      // smaller than both borders: the corners shrink
    [InlineData(540, 190, 1f)]      // full size
    [InlineData(315, 107, 0.5625f)] // Play at 1920x1080
    public void Pill_ends_stay_round_at_small_scales(int w, int h, float scale)
    {
        var sprite = UiArt.ButtonPill;
        var b = sprite.Border;
        var patches = NineSlice.Patches(sprite.Width, sprite.Height, b, new RectF(0, 0, w, h), sprite.SliceScaleAt(scale));
        float k = NineSlice.CornerScale(b, new RectF(0, 0, w, h), sprite.SliceScaleAt(scale));
        Assert.True(b.Left * k + b.Right * k <= w + 1e-3f && b.Top * k + b.Bottom * k <= h + 1e-3f);
        // the ends are half circles: the corners take the whole height (or the whole width of a short pill)
        Assert.True(MathF.Abs(b.Top * k + b.Bottom * k - h) < 1e-3f || MathF.Abs(b.Left * k + b.Right * k - w) < 1e-3f);

        var (outside, holes) = Check(sprite.Image, patches, w, h, k);
        Assert.Equal(0, outside);
        Assert.Equal(0, holes);
    }

    [Theory]
    [InlineData(210, 71, 0.375f)]
    [InlineData(105, 36, 0.1875f)]
    public void The_check_catches_corners_squeezed_on_one_axis(int w, int h, float scale)
    {
        var sprite = UiArt.ButtonPill;
        float k = NineSlice.CornerScale(sprite.Border, new RectF(0, 0, w, h), sprite.SliceScaleAt(scale));
        var (outside, holes) = Check(sprite.Image, SqueezedPerAxis(sprite.Width, sprite.Height, sprite.Border, w, h), w, h, k);
        Assert.True(outside + holes > 20, $"{outside} pixels outside, {holes} holes");
    }

    [Fact]
    public void Panels_keep_corners_at_the_drawing_scale_and_pills_grow_them_to_the_height()
    {
        var dest = new RectF(0, 0, 400, 300);
        Assert.Equal(0.5f, NineSlice.CornerScale(UiArt.Panel.Border, dest, UiArt.Panel.SliceScaleAt(0.5f)), 4);
        Assert.Equal(300f / 126f, NineSlice.CornerScale(UiArt.ButtonPill.Border, dest, UiArt.ButtonPill.SliceScaleAt(0.5f)), 4);
    }

    [Fact]
    public void Patches_tile_the_rectangle_without_gaps_and_keep_a_square_corner_scale()
    {
        var b = new SliceBorder(80, 64, 80, 64);
        var dest = new RectF(10, 20, 300, 90);
        var patches = NineSlice.Patches(512, 160, b, dest, 0.6f);
        Assert.Equal(9, patches.Count);
        Assert.Equal(dest.Width * dest.Height, patches.Sum(p => p.Dest.Width * p.Dest.Height), 1);
        var corner = patches[0];
        Assert.Equal(corner.Dest.Width / corner.Source.Width, corner.Dest.Height / corner.Source.Height, 4);
        Assert.Equal(0.6f * 80, corner.Dest.Width, 3);
        // squeezed below two borders: the centre row goes, the corners shrink alike
        var thin = NineSlice.Patches(512, 160, b, new RectF(0, 0, 300, 64), 1f);
        Assert.Equal(6, thin.Count);
        Assert.All(thin, p => Assert.True(p.Dest.Height > 0));
        Assert.Equal(thin[0].Dest.Width / thin[0].Source.Width, thin[0].Dest.Height / thin[0].Source.Height, 4);
    }
}

/// <summary>The texts on the mode cards and buttons stay on them at every window size.</summary>
public class CardTextFitTests
{
    [Theory]
    [InlineData(360, 360)]
    [InlineData(1000, 500)]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void Mode_card_texts_lie_inside_their_card(int w, int h)
    {
        using var g = new TubeSort.Harness.GameHarness(width: w, height: h);
        g.Frames(2);
        SceneWiring.instance!.ShowModes();
        g.Frames(30);
        for (int c = 1; c <= 4; c++)
        {
            var card = g.World.Find("Chapter" + c)!.Rect().ScreenRect;
            foreach (var name in new[] { "Name", "Blurb", "Cleared" })
            {
                var text = g.World.Find("Chapter" + c)!.Transform.Children.Select(t => t.GameObject).First(o => o.Name == name).GetComponent<Text>()!;
                var r = text.RectTransform.ScreenRect;
                Assert.True(r.X >= card.X - 0.5f && r.Right <= card.Right + 0.5f && r.Y >= card.Y - 0.5f && r.Bottom <= card.Bottom + 0.5f,
                    $"{name} box {r} outside card {card} at {w}x{h}");
                float px = text.FittedPixelSize(r.Width, r.Height, text.PixelFontSize(text.RectTransform.Canvas!.ScaleFactor));
                foreach (var line in text.CurrentLines())
                    Assert.True(g.World.MeasureText(line, px).X <= r.Width + 0.5f, $"\"{line}\" wider than its box at {w}x{h}");
            }
        }
    }

    [Fact]
    public void A_text_too_wide_for_its_box_shrinks_until_it_fits_but_never_under_the_floor()
    {
        using var g = new TubeSort.Harness.GameHarness();
        var canvas = g.Ui.Start_Screen!.Rect().Canvas!;
        var rt = canvas.RectTransform.CreateUi("Narrow").Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(320, 60));
        var t = rt.Add<Text>();
        t.Value = "Extraordinary";
        t.FontSize = 60;
        g.Frames();
        var r = rt.ScreenRect;
        float full = t.PixelFontSize(canvas.ScaleFactor);
        Assert.Equal(full, t.FittedPixelSize(r.Width, r.Height, full)); // off: drawn as asked
        t.ShrinkToFit = true;
        float fitted = t.FittedPixelSize(r.Width, r.Height, full);
        Assert.True(fitted < full);
        Assert.True(g.World.MeasureText("Extraordinary", fitted).X <= r.Width + 0.5f);

        // a box far too small: the text stops at the floor (the layout has to make room, not the reader)
        rt.SizeDelta = new System.Numerics.Vector2(60, 30);
        g.Frames();
        r = rt.ScreenRect;
        Assert.Equal(TubeSort.Game.ScreenFit.TextFloor.Pixels, t.FittedPixelSize(r.Width, r.Height, full));
    }
}
