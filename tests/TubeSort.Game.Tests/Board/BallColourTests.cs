/*
 * Checks that balls can be told apart by colour and by symbol, and that the undo badge shows its
 * state and stays readable. Colours are compared through Lab and Distance, which follow perceived
 * difference better than raw channels do. Symbols are compared as pixel masks: SymbolMask draws
 * one and Unlike gives the share that does not overlap. The badge tests run a real level in a
 * GameHarness and need frames to pass between a change and reading its effect.
 */
using System.Numerics;
using TubeSort.Game.Art;
using TubeSort.Game.Board;
using TubeSort.Game.Screens;
using TubeSort.Harness;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.Board;

public class BallColourTests
{
    /// <summary>CIE L*a*b* of an sRGB colour (D65).</summary>
    private static (double L, double A, double B) Lab(Color c)
    {
        // Undoes the sRGB curve, since the matrix below holds only for linear light.
        static double Lin(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        double r = Lin(c.R8 / 255.0), g = Lin(c.G8 / 255.0), b = Lin(c.B8 / 255.0);
        // Each sum is divided by its value for white, so white gives about 1 for all three, and
        // greys come out with A and B near 0.
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047, y = 0.2126 * r + 0.7152 * g + 0.0722 * b, z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        // The cube root is too steep near black, so small values use a straight line that meets it
        // at the threshold.
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    private static double Distance(Color p, Color q)
    {
        var (l1, a1, b1) = Lab(p);
        var (l2, a2, b2) = Lab(q);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    /// <summary>The smallest distance between two of the twelve colours before the navy was changed (blue to navy).</summary>
    private const double EarlierSmallest = 31.5;

    [Fact]
    public void The_ball_colours_stay_at_least_as_far_apart_as_before()
    {
        var all = BallColours.All;
        double smallest = double.MaxValue;
        // Starting j after i takes each pair once and never compares a colour with itself: 14
        // colours make 91 pairs.
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
                smallest = Math.Min(smallest, Distance(all[i].Color, all[j].Color));
        Assert.True(smallest >= EarlierSmallest, $"smallest distance {smallest:0.0}");
    }

    /// <summary>Which pixels of a ball the symbol covers, as the marbles print it.</summary>
    private static bool[] SymbolMask(BallSymbol symbol)
    {
        var (centre, size) = CharacterArt.SymbolPlace(1);
        int n = BoardArt.BallPixels;
        var mask = new bool[n * n];
        // Samples the symbol at pixel centres, hence the 0.5. A negative distance means inside the
        // shape, and the mask is stored row by row.
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                mask[y * n + x] = BoardArt.SymbolDistance(symbol, new Vector2(x + 0.5f, y + 0.5f), centre, size) < 0f;
        return mask;
    }

    /// <summary>How unlike two shapes are: the pixels only one covers, over the pixels either covers (0 same .. 1 disjoint).</summary>
    private static double Unlike(bool[] p, bool[] q)
    {
        int either = 0, one = 0;
        for (int i = 0; i < p.Length; i++)
        {
            if (p[i] || q[i]) either++;
            if (p[i] != q[i]) one++;
        }
        // If one symbol covers 400 pixels, the other 300 and they share 200, either is 500 and one
        // is 300, giving 0.6. Two empty masks would give 0 / 0.
        return (double)one / either;
    }

    [Fact]
    public void Every_colour_has_a_symbol_of_its_own_and_the_added_ones_differ_as_much_as_the_twelve()
    {
        var all = BallColours.All;
        Assert.Equal(14, all.Count);
        Assert.Equal(all.Count, all.Select(c => c.Tag).Distinct().Count());
        Assert.Equal(all.Count, all.Select(c => c.Symbol).Distinct().Count());
        // Numbers must run from 1 without gaps and in list order, not merely be distinct.
        Assert.Equal(Enumerable.Range(1, all.Count), all.Select(c => c.Number));
        var masks = all.Select(c => SymbolMask(c.Symbol)).ToArray();
        // Runs before the pair comparison, so a blank or tiny symbol cannot score as very unlike
        // the rest.
        for (int i = 0; i < all.Count; i++)
            Assert.True(masks[i].Count(v => v) > 300, $"{all[i].Symbol} covers only {masks[i].Count(v => v)} px of the ball");
        double twelve = double.MaxValue, added = double.MaxValue;
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
            {
                double u = Unlike(masks[i], masks[j]);
                // As i is below j, j < 12 means both symbols are among the first twelve: 66 pairs.
                // The other 25 include at least one added symbol.
                if (j < 12) twelve = Math.Min(twelve, u);
                else added = Math.Min(added, u);
            }
        Assert.True(added >= twelve, $"the added symbols are only {added:0.00} unlike another, the twelve keep {twelve:0.00}");
    }

    [Fact]
    public void The_navy_ball_stands_out_from_the_sky_with_a_pale_rim()
    {
        var navy = BallColours.All.Single(c => c.Tag == "Navy");
        Assert.True(Distance(navy.Color, UiArt.SkyTop) >= 12, "navy too close to the sky");
        // Compares the whole list, so a second colour that counts as dark fails here just as a
        // navy that no longer does.
        Assert.Equal(new[] { "Navy" }, BallColours.All.Where(c => BoardArt.IsDark(c.Color)).Select(c => c.Tag));
        var img = BoardArt.PaintBall(navy.Color, navy.Symbol, darkSymbol: false);
        int n = img.Width;
        // on the left rim (away from the highlight) the ball is lighter than the sky behind it
        var rim = img[3 + 2, n / 2];
        // Taken from the same row as the rim, so shading from top to bottom does not enter the
        // comparison.
        var inner = img[n / 4, n / 2];
        Assert.True(Lab(rim).L > Lab(UiArt.SkyTop).L + 20, $"rim L {Lab(rim).L:0}");
        Assert.True(Lab(rim).L > Lab(inner).L, "the rim is not lighter than the body");
    }

    [Fact]
    public void The_undo_badge_greys_out_at_0_and_turns_green_again_on_a_refill()
    {
        using var g = new GameHarness(level: "1-5");
        g.Frames(2);
        // The badge component sits on the parent of the count text, so moving the text in the
        // hierarchy breaks this lookup.
        var badge = g.Ui.UndoAvailable!.GameObject.Transform.Parent!.GameObject.GetComponent<UndoBadge>()!;
        Assert.Equal(UndoBadge.Available, badge.Back!.Color);
        g.Ui.UndoAvailable.Value = "0";
        // Only the text was changed; the badge colour is read after a frame has let it follow.
        g.Frames();
        Assert.Equal(UndoBadge.Empty, badge.Back.Color);
        g.Ui.UndoAvailable.Value = "5";
        g.Frames();
        Assert.Equal(UndoBadge.Available, badge.Back.Color);
    }

    [Fact]
    public void The_undo_count_stays_legible_in_the_smallest_window()
    {
        using var g = new GameHarness(width: 360, height: 360, level: "1-5");
        g.Frames(3);
        var count = g.Ui.UndoAvailable!;
        var canvas = count.RectTransform.Canvas!;
        float scale = 1f;
        // Collects the scale of each ancestor up to the root. A font size of 24 with a canvas
        // factor of 0.5 and a parent scaled by 1.5 comes out at 18 pixels.
        for (var p = count.Transform.Parent; p != null; p = p.Parent) scale *= p.LocalScale.Y;
        // The 0.01 absorbs float rounding when the size lands exactly on the minimum.
        Assert.True(count.FontSize * canvas.ScaleFactor * scale >= UndoBadge.MinCountPixels - 0.01f);
        var undo = g.World.Find("UndoButton")!.Rect().ScreenRect;
        Assert.True(undo.Width >= TopBarSizing.MinControlPixels - 0.5f, $"undo button {undo.Width:0} px");
        // the last-undo prompt hangs below the grown bar
        g.Ui.UndoMore5!.SetActive(true);
        // The prompt was only just activated, so frames must pass before its rectangle is read.
        g.Frames(2);
        // The bar is found as the first child of the screen, so putting another object before it
        // would measure the wrong one.
        var bar = g.Ui.InGame_Screen!.Transform.GetChild(0).GameObject.Rect().ScreenRect;
        // Y grows downwards here, so the prompt's top edge must be at or below the bar's bottom
        // edge; touching is allowed.
        Assert.True(g.Ui.UndoMore5.Rect().ScreenRect.Y >= bar.Bottom, "the prompt covers the top bar");
    }
}
