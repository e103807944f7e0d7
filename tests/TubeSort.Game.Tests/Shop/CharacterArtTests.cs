/*
 * Measures the painted ball sprites of the ten characters, so that a change in the art cannot make
 * balls hard to tell apart. Each theory takes a character number, reads the pixels of its set and
 * tests one quality: distance between colours, contrast of the symbol, size against character 1's
 * marble, or a symbol left uncovered. The helpers at the end turn pixels into brightness, medians
 * and Lab colours for these checks. The last two tests cover the caching of sets and painting them
 * ahead of time.
 */
using System.Numerics;
using Xunit.Abstractions;
using TubeSort.Game.Art;
using TubeSort.Game.Board;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.Shop;

public class CharacterArtTests(ITestOutputHelper output)
{
    public static TheoryData<int> Characters => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    /// <summary>The smallest colour difference (CIE76, in Lab units) the balls of any character keep.</summary>
    public const double MinDistance = 18;

    /// <summary>Colours past the twelve of the shipped levels.</summary>
    private static readonly int[] Added = { 13, 14 };

    [Theory]
    [MemberData(nameof(Characters))]
    public void Every_character_keeps_its_fourteen_colours_far_apart(int character)
    {
        var set = CharacterArt.Set(character);
        Assert.Equal(14, set.Length);
        // Each ball is reduced to one average colour in Lab, where plain distance roughly follows
        // the difference the eye sees.
        var lab = set.Select(s => ToLab(MeanColour(s.Image))).ToArray();
        // Three searches: the first twelve among themselves, all fourteen together, and the two
        // added colours against all. The first gives the yardstick for the last.
        var (twelve, _, _) = Closest(lab, Enumerable.Range(1, 12), Enumerable.Range(1, 12));
        var (min, a, b) = Closest(lab, Enumerable.Range(1, 14), Enumerable.Range(1, 14));
        var (added, c, d) = Closest(lab, Added, Enumerable.Range(1, 14));
        output.WriteLine($"character {character} ({CharacterArt.Names[character - 1]}): smallest distance {min:F1} between colours {a} and {b}; " +
            $"of the twelve {twelve:F1}; from 13 and 14 {added:F1} ({c} to {d})");
        Assert.True(min >= MinDistance, $"{CharacterArt.Names[character - 1]}: colours {a} and {b} are only {min:F1} apart");
        // the two added colours sit where the twelve leave room: no closer to any colour than the twelve's closest pair
        Assert.True(added >= twelve, $"{CharacterArt.Names[character - 1]}: colours {c} and {d} are {added:F1} apart, the twelve keep {twelve:F1}");
    }

    /// <summary>The closest pair with one colour from <paramref name="from"/> and another from <paramref name="to"/>.</summary>
    private static (double Distance, int A, int B) Closest(Vector3[] lab, IEnumerable<int> from, IEnumerable<int> to)
    {
        // Starts at the largest double so that the first real pair replaces it. Colour numbers
        // count from 1 and the array from 0, hence the minus one. A colour is not paired with
        // itself, as that distance would be 0, and the result names the smaller number first.
        var best = (double.MaxValue, 0, 0);
        foreach (int i in from)
            foreach (int j in to)
                if (i != j && Vector3.Distance(lab[i - 1], lab[j - 1]) is var d && d < best.Item1) best = (d, Math.Min(i, j), Math.Max(i, j));
        return best;
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void Every_ball_shows_its_colours_symbol_sharply_at_its_drawn_size(int character)
    {
        var (centre, size) = CharacterArt.SymbolPlace(character);
        for (int k = 0; k < BallColours.All.Count; k++)
        {
            var colour = BallColours.All[k];
            var img = CharacterArt.Set(character)[k].Image;
            Assert.Equal((BoardArt.BallPixels, BoardArt.BallPixels), (img.Width, img.Height));
            // inside the symbol against a thin band just around it
            var inside = new List<float>();
            var around = new List<float>();
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                {
                    // Samples at the middle of the pixel, half a unit in from its corner.
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    // The distance is negative inside the symbol and positive outside it.
                    float d = BoardArt.SymbolDistance(colour.Symbol, p, centre, size);
                    // Pixels within 1.5 of the outline are skipped, as smoothed edges mix both
                    // colours there. The band from 1.5 to 4 outside stands for the ball's surface
                    // next to the symbol.
                    if (d < -1.5f) inside.Add(Luma(img[x, y]));
                    else if (d is > 1.5f and < 4f) around.Add(Luma(img[x, y]));
                }
            // Also guards the median below, which cannot be taken from an empty list.
            Assert.True(inside.Count > 20, $"character {character}, colour {k + 1}: symbol too small");
            // Medians keep a few odd pixels, such as a highlight, from deciding the contrast.
            float contrast = MathF.Abs(Median(inside) - Median(around));
            Assert.True(contrast > 0.15f, $"character {character}, colour {k + 1} ({colour.Symbol}): symbol contrast only {contrast:F2}");
        }
    }

    /// <summary>Pixels at least half opaque: how much of the sprite the ball covers.</summary>
    private static int Covered(PixelImage img)
    {
        int n = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                if (img[x, y].A >= 0.5f) n++;
        return n;
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void Every_character_s_ball_is_about_as_large_as_the_marble(int character)
    {
        for (int k = 0; k < 12; k++)
        {
            // Character 1 is the measure, so it scores 100% against itself. Stored as floats so
            // that the ratio is not cut to a whole number: for a marble of 1000 pixels, a ball
            // needs at least 900.
            float marble = Covered(CharacterArt.Set(1)[k].Image);
            float ball = Covered(CharacterArt.Set(character)[k].Image);
            output.WriteLine($"character {character}, colour {k + 1}: {ball / marble:P0} of the marble");
            Assert.True(ball >= 0.9f * marble, $"{CharacterArt.Names[character - 1]}, colour {k + 1}: covers only {ball / marble:P0} of the marble");
        }
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void Nothing_is_drawn_across_a_ball_s_symbol(int character)
    {
        var (centre, size) = CharacterArt.SymbolPlace(character);
        for (int k = 0; k < 12; k++)
        {
            var colour = BallColours.All[k];
            var img = CharacterArt.Set(character)[k].Image;
            var inside = new List<float>();
            // Takes only pixels more than 1.5 inside the outline, so blended edges are not
            // mistaken for something painted over the symbol.
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                    if (BoardArt.SymbolDistance(colour.Symbol, new Vector2(x + 0.5f, y + 0.5f), centre, size) < -1.5f) inside.Add(Luma(img[x, y]));
            // the symbol is one colour; what differs from it clearly was drawn over it
            float median = Median(inside);
            // The share of symbol pixels whose brightness is more than 0.1 from the median. Of 500
            // pixels, 9 may differ (1.8%), but 10 reach the 2% limit and fail.
            float crossed = inside.Count(l => MathF.Abs(l - median) > 0.1f) / (float)inside.Count;
            output.WriteLine($"character {character}, colour {k + 1} ({colour.Symbol}): {crossed:P1} crossed");
            Assert.True(crossed < 0.02f, $"{CharacterArt.Names[character - 1]}, colour {k + 1} ({colour.Symbol}): {crossed:P1} of the symbol is drawn over");
        }
    }

    [Fact]
    public void Character_1_is_the_board_s_own_marbles_and_sets_are_made_once()
    {
        // Compares references, not pixels: character 1 must hand out the very sprites the board
        // uses.
        for (int k = 1; k <= 14; k++) Assert.Same(BoardArt.Ball(BallColours.Of(k)), CharacterArt.Set(1)[k - 1]);
        Assert.Same(CharacterArt.Set(6), CharacterArt.Set(6));
        // There are ten characters, so 11 is the first number past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => CharacterArt.Set(11));
    }

    [Fact]
    public async Task Warming_a_set_paints_every_ball_off_the_calling_thread()
    {
        var task = CharacterArt.Warm(8);
        // A repeated call must return the same task instead of starting the painting again.
        Assert.Same(task, CharacterArt.Warm(8));
        // The time limit turns a painting that hangs into a failed test.
        await task.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(CharacterArt.IsPainted(8));
    }

    /// <summary>
    /// The weights add up to 1, so white gives 1 and black 0; green counts most.
    /// </summary>
    private static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    /// <summary>
    /// Sorts the caller's list in place and needs at least one value. For an even count it takes
    /// the upper of the two middle values: index 2 of four.
    /// </summary>
    private static float Median(List<float> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }

    /// <summary>
    /// Averages only pixels that are at least 0.9 opaque, so the empty corners and soft rim do not
    /// pull the colour. The picture must have at least one such pixel, because the sums are divided
    /// by their count.
    /// </summary>
    private static Color MeanColour(PixelImage img)
    {
        double r = 0, g = 0, b = 0, w = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var c = img[x, y];
                if (c.A < 0.9f) continue;
                r += c.R; g += c.G; b += c.B; w++;
            }
        return new Color((float)(r / w), (float)(g / w), (float)(b / w));
    }

    /// <summary>sRGB to CIE L*a*b* (D65).</summary>
    private static Vector3 ToLab(Color c)
    {
        // Undoes the sRGB curve, since the matrix below works on linear light.
        static double Lin(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        double r = Lin(c.R), g = Lin(c.G), b = Lin(c.B);
        // Dividing by the white point brings white to about 1 on each axis, which gives L near 100
        // and a and b near 0.
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        double y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        double z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        // Cube root with a straight piece near black; at 0 it gives 16/116, which makes L come out
        // as 0.
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116.0;
        double fx = F(x), fy = F(y), fz = F(z);
        return new Vector3((float)(116 * fy - 16), (float)(500 * (fx - fy)), (float)(200 * (fy - fz)));
    }
}
