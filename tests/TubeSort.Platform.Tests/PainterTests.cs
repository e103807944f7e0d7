/*
 * Checks the software painter by drawing into small images and reading pixels back. Canvas pairs
 * an image with its painter, Alpha reads one pixel's coverage, and TotalCoverage sums the image so
 * that a painted area can be compared with a formula. Pixel (x, y) has its centre at (x + 0.5, y +
 * 0.5), and the expected values follow from how far that centre lies from an edge. Further tests
 * sample gradients directly through Fill.At, and check blending, clipping, blur and shadows, with
 * ColorTolerance absorbing rounding in colours.
 */
using System.Numerics;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Tests;

public class PainterTests
{
    private static readonly Color Red = new(1, 0, 0, 1);

    /// <summary>
    /// The painter draws straight into the returned image, so tests read Img after calling P.
    /// </summary>
    private static (PixelImage Img, Painter P) Canvas(int w = 64, int h = 64)
    {
        var img = new PixelImage(w, h);
        return (img, new Painter(img));
    }

    /// <summary>
    /// Pixels are stored row by row, four bytes each, with alpha last. In an image 64 wide, pixel
    /// (2, 1) has its alpha at (64 + 2) * 4 + 3 = 267.
    /// </summary>
    private static int Alpha(PixelImage img, int x, int y) => img.Rgba[(y * img.Width + x) * 4 + 3];

    /// <summary>
    /// Gives the painted area in pixels: a solid pixel adds 1 and a half covered one about 0.5.
    /// This equals the shape's area only for opaque paint on an empty image.
    /// </summary>
    private static double TotalCoverage(PixelImage img)
    {
        double sum = 0;
        for (int i = 3; i < img.Rgba.Length; i += 4) sum += img.Rgba[i] / 255.0;
        return sum;
    }

    // circle centred on a pixel centre, radius 20: the pixel whose centre lies on the rim is half covered
    [Theory]
    [InlineData(32, 32, 255)]
    [InlineData(51, 32, 255)]
    [InlineData(52, 32, 128)]
    [InlineData(32, 12, 128)]
    [InlineData(53, 32, 0)]
    [InlineData(4, 4, 0)]
    public void Circle_coverage_is_full_inside_half_on_the_rim_and_zero_outside(int x, int y, int alpha)
    {
        var (img, p) = Canvas();
        // Pixel 51 has its centre 19 from the circle's centre and is full, pixel 52 lies at
        // exactly 20 and gets half, pixel 53 lies at 21 and gets nothing.
        p.FillCircle(new Vector2(32.5f, 32.5f), 20f, Red);
        Assert.Equal(alpha, Alpha(img, x, y));
        // Colour is stored without being multiplied by alpha: a half covered pixel keeps red at 1
        // and lowers A alone.
        if (alpha > 0) Assert.Equal(Red with { A = alpha / 255f }, img[x, y], new ColorTolerance(0.01f));
    }

    [Fact]
    public void Circle_area_matches_pi_r_squared()
    {
        var (img, p) = Canvas(128, 128);
        p.FillCircle(new Vector2(64, 64), 40f, Red);
        // The area is about 5027 pixels, and the tolerance of half a percent allows about 25
        // either way.
        Assert.Equal(Math.PI * 40 * 40, TotalCoverage(img), 0.005 * Math.PI * 1600);
    }

    /// <summary>
    /// The x offsets are distances from the ring's centre. The band runs from 12 to 20, so 15 and
    /// 19 are solid while 9 falls in the hole and 23 lies outside.
    /// </summary>
    [Theory]
    [InlineData(32, 32, 0)]     // the hole
    [InlineData(32 + 15, 32, 255)] // inside the band
    [InlineData(32 + 19, 32, 255)]
    [InlineData(32 + 23, 32, 0)] // outside
    [InlineData(32 + 9, 32, 0)]
    public void Ring_has_a_clear_hole_and_a_solid_band(int x, int y, int alpha)
    {
        var (img, p) = Canvas();
        p.Ring(new Vector2(32.5f, 32.5f), 20f, 8f, Red); // band: radius 12..20
        Assert.Equal(alpha, Alpha(img, x, y));
    }

    /// <summary>
    /// The rectangle spans 10 to 54, and its upper left rounding is centred on (20, 20). Pixel (10,
    /// 10) is about 13.4 from there, beyond the radius of 10, so it is cut; pixel (14, 14) is about
    /// 7.8 away and stays solid.
    /// </summary>
    [Theory]
    [InlineData(32, 32, 255)]  // centre
    [InlineData(10, 32, 255)]  // left edge pixel, straight part
    [InlineData(9, 32, 0)]     // just left of it
    [InlineData(10, 10, 0)]    // the corner is cut by the rounding
    [InlineData(14, 14, 255)]  // inside the rounded corner
    public void Rounded_rect_fills_inside_and_cuts_its_corners(int x, int y, int alpha)
    {
        var (img, p) = Canvas();
        p.FillRoundedRect(new RectF(10, 10, 44, 44), 10f, Red);
        Assert.Equal(alpha, Alpha(img, x, y));
    }

    [Fact]
    public void Rounded_rect_edge_through_a_pixel_centre_is_half_covered()
    {
        var (img, p) = Canvas();
        // The left edge at 10.5 passes through the centre of pixel 10. Row 32 is far from the
        // rounded corners, so the straight edge alone decides the value.
        p.FillRoundedRect(new RectF(10.5f, 10, 44, 44), 6f, Red);
        Assert.Equal(128, Alpha(img, 10, 32));
    }

    [Theory]
    [InlineData(32, 32, 0)]   // the middle stays clear
    [InlineData(11, 32, 255)] // in the outline
    [InlineData(13, 32, 255)]
    [InlineData(16, 32, 0)]   // inside the outline
    [InlineData(8, 32, 0)]    // outside the rectangle
    public void Rounded_rect_outline_stays_inside_the_edge(int x, int y, int alpha)
    {
        var (img, p) = Canvas();
        // The stroke of 4 lies wholly inside the edge, from x = 10 to 14. A stroke centred on the
        // edge would cover 8 to 12, which would paint pixel 8 and leave 13 clear.
        p.StrokeRoundedRect(new RectF(10, 10, 44, 44), 10f, 4f, Red);
        Assert.Equal(alpha, Alpha(img, x, y));
    }

    [Theory]
    [InlineData(16, 32, 255)]
    [InlineData(32, 32, 255)]
    [InlineData(48, 32, 255)]
    [InlineData(32, 37, 255)]
    [InlineData(32, 40, 0)]
    [InlineData(55, 32, 0)]  // beyond the round cap
    public void Capsule_covers_the_segment_and_its_caps(int x, int y, int alpha)
    {
        var (img, p) = Canvas();
        // With a radius of 6 the right cap ends at x = 54.5. Pixel 55 is 7 from the segment's end
        // and stays clear; pixel (32, 37) is 5 below the line and is solid.
        p.FillCapsule(new Vector2(16.5f, 32.5f), new Vector2(48.5f, 32.5f), 6f, Red);
        Assert.Equal(alpha, Alpha(img, x, y));
    }

    // a square with fractional left/right edges: exact horizontal coverage, and row 10 cut in half
    [Theory]
    [InlineData(15, 15, 255)]
    [InlineData(10, 15, 191)]
    [InlineData(20, 15, 191)]
    [InlineData(9, 15, 0)]
    [InlineData(21, 15, 0)]
    [InlineData(15, 10, 128)]
    [InlineData(15, 9, 0)]
    public void Polygon_edges_get_fractional_coverage(int x, int y, int alpha)
    {
        var (img, p) = Canvas();
        // The left edge at 10.25 leaves 0.75 of pixel 10 covered, and 0.75 * 255 gives 191; the
        // right edge at 20.75 does the same to pixel 20. The top at 10.5 halves row 10, giving
        // 128.
        p.FillPolygon(new[] { new Vector2(10.25f, 10.5f), new Vector2(20.75f, 10.5f), new Vector2(20.75f, 20f), new Vector2(10.25f, 20f) }, Red);
        Assert.Equal(alpha, Alpha(img, x, y));
    }

    [Fact]
    public void Polygon_area_matches_the_shoelace_area()
    {
        var (img, p) = Canvas(128, 128);
        var tri = new[] { new Vector2(7.3f, 11.1f), new Vector2(118.2f, 40.7f), new Vector2(40.9f, 121.4f) };
        p.FillPolygon(tri, Red);
        // Half the cross product of two sides, here about 5619 pixels. Math.Abs makes the result
        // independent of the direction in which the corners are listed.
        double area = Math.Abs((tri[1].X - tri[0].X) * (tri[2].Y - tri[0].Y) - (tri[2].X - tri[0].X) * (tri[1].Y - tri[0].Y)) / 2.0;
        Assert.Equal(area, TotalCoverage(img), area * 0.005);
    }

    [Fact]
    public void Star_fills_its_centre_and_tips_but_not_between_the_tips()
    {
        var (img, p) = Canvas(128, 128);
        var c = new Vector2(64, 64);
        p.FillPolygon(Shapes.Star(c, 50f, 20f, 5), Red);
        Assert.Equal(255, Alpha(img, 64, 64));
        Assert.Equal(255, Alpha(img, 64, 64 - 42)); // towards the upper tip
        // halfway between the upper tip and the next one (36° clockwise), beyond the inner radius
        float a = (-90f + 36f) * MathF.PI / 180f;
        var between = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 40f;
        Assert.Equal(0, Alpha(img, (int)between.X, (int)between.Y));
    }

    [Theory]
    [InlineData(true, 0)]    // inner outline wound the other way: a hole
    [InlineData(false, 255)] // same winding: non-zero fills it
    public void Contours_follow_the_non_zero_rule(bool reverseInner, int centreAlpha)
    {
        var (img, p) = Canvas();
        var outer = Shapes.RegularPolygon(new Vector2(32, 32), 28f, 4);
        var inner = Shapes.RegularPolygon(new Vector2(32, 32), 12f, 4);
        // Reversing the points flips the winding. Both outlines then cancel at the centre (1 - 1 =
        // 0, a hole), while unreversed they add up to 2, which is not zero and is filled.
        if (reverseInner) Array.Reverse(inner);
        p.FillContours(new IReadOnlyList<Vector2>[] { outer, inner }, Red);
        Assert.Equal(centreAlpha, Alpha(img, 32, 32));
        Assert.Equal(255, Alpha(img, 32, 32 - 20)); // between the outlines
    }

    public static TheoryData<string> ShapeNames => new() { "triangle", "diamond", "heart", "cross", "ellipse" };

    [Theory]
    [MemberData(nameof(ShapeNames))]
    public void Shape_outlines_fill_their_centre_and_leave_the_corners_clear(string name)
    {
        var (img, p) = Canvas(100, 100);
        var c = new Vector2(50, 50);
        // The last arm takes whatever name is left, so a shape added to ShapeNames needs its own
        // arm or it will be tested as an ellipse.
        Vector2[] pts = name switch
        {
            "triangle" => Shapes.Triangle(c, 40f),
            "diamond" => Shapes.Diamond(c, 40f, 45f),
            "heart" => Shapes.Heart(c, 80f),
            "cross" => Shapes.Cross(c, 40f, 10f),
            _ => Shapes.Ellipse(c, 40f, 25f),
        };
        p.FillPolygon(pts, Red);
        Assert.Equal(255, Alpha(img, 50, 50));
        Assert.Equal(0, Alpha(img, 2, 2));
        Assert.Equal(0, Alpha(img, 97, 97));
        // A loose range that rules out a shape barely painted and one flooding the image.
        Assert.InRange(TotalCoverage(img), 500, 100 * 100 - 500);
    }

    [Fact]
    public void Heart_has_a_notch_at_the_top_and_a_point_at_the_bottom()
    {
        var (img, p) = Canvas(100, 100);
        p.FillPolygon(Shapes.Heart(new Vector2(50, 50), 80f), Red);
        Assert.Equal(0, Alpha(img, 50, 20));  // the notch between the lobes
        Assert.Equal(255, Alpha(img, 30, 30)); // a lobe
        Assert.Equal(0, Alpha(img, 20, 80));  // beside the point
    }

    [Fact]
    public void Linear_gradient_runs_from_its_start_colour_to_its_end_colour_and_clamps()
    {
        // The gradient runs along x, so y has no effect. At x = 30 the position is (30 - 10) / 40
        // = 0.5, the middle grey; points before 10 or past 50 take the nearer end colour.
        var fill = Fill.Linear(new Vector2(10, 0), new Vector2(50, 0), Color.Black, Color.White);
        var tol = new ColorTolerance(0.001f);
        Assert.Equal(Color.Black, fill.At(10, 7), tol);
        Assert.Equal(Color.White, fill.At(50, -3), tol);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), fill.At(30, 100), tol);
        Assert.Equal(Color.Black, fill.At(-100, 0), tol);
        Assert.Equal(Color.White, fill.At(500, 0), tol);
    }

    [Fact]
    public void Gradient_stops_are_used_in_position_order()
    {
        var green = new Color(0, 1, 0);
        // The stops are passed out of order on purpose. At x = 25 the position is 0.25, halfway
        // between black at 0 and green at 0.5, hence half green.
        var fill = Fill.Linear(Vector2.Zero, new Vector2(100, 0),
            new GradientStop(1f, Color.White), new GradientStop(0f, Color.Black), new GradientStop(0.5f, green));
        var tol = new ColorTolerance(0.001f);
        Assert.Equal(Color.Black, fill.At(0, 0), tol);
        Assert.Equal(green, fill.At(50, 0), tol);
        Assert.Equal(Color.White, fill.At(100, 0), tol);
        Assert.Equal(new Color(0, 0.5f, 0), fill.At(25, 0), tol);
    }

    [Fact]
    public void Radial_gradient_goes_from_inner_at_the_centre_to_outer_at_the_radius()
    {
        // Colour depends on the distance from the centre: 10 of 20 gives an even mix, and a
        // distance of 48 keeps the outer colour.
        var fill = Fill.Radial(new Vector2(32, 32), 20f, Color.White, Red);
        var tol = new ColorTolerance(0.001f);
        Assert.Equal(Color.White, fill.At(32, 32), tol);
        Assert.Equal(Red, fill.At(52, 32), tol);
        Assert.Equal(Red, fill.At(32, 80), tol);
        Assert.Equal(new Color(1, 0.5f, 0.5f), fill.At(32, 42), tol);
    }

    [Fact]
    public void Painted_gradient_shows_its_end_colours_at_the_shape_ends()
    {
        var (img, p) = Canvas();
        var blue = new Color(0, 0, 1);
        // A corner radius of 0 fills the whole image. The first and last rows are sampled half a
        // pixel from the gradient's ends, so the colours are off by about 0.008, within the
        // tolerance.
        p.FillRoundedRect(new RectF(0, 0, 64, 64), 0f, Fill.Linear(new Vector2(0, 0), new Vector2(0, 64), Red, blue));
        var tol = new ColorTolerance(0.02f);
        Assert.Equal(Red, img[32, 0], tol);
        Assert.Equal(blue, img[32, 63], tol);
    }

    [Fact]
    public void Painting_over_an_opaque_colour_blends_and_stays_opaque()
    {
        var (img, p) = Canvas(8, 8);
        p.Clear(Color.White);
        // The circle covers the whole 8 by 8 image, so no rim is involved. Half red over white
        // leaves R at 1 and brings G and B to 0.5, while alpha stays 1.
        p.FillCircle(new Vector2(4, 4), 10f, Red.WithAlpha(0.5f));
        Assert.Equal(new Color(1, 0.5f, 0.5f, 1f), img[4, 4], new ColorTolerance(0.01f));
    }

    public static TheoryData<string> OutOfBoundsCases => new()
    {
        "circle-far", "circle-partly", "ring-huge", "rect-negative", "capsule-across", "polygon-partly", "polygon-far", "nan",
    };

    [Theory]
    [MemberData(nameof(OutOfBoundsCases))]
    public void Shapes_beyond_the_image_are_clipped_without_errors(string name)
    {
        var (img, p) = Canvas(32, 32);
        switch (name)
        {
            case "circle-far": p.FillCircle(new Vector2(-500, 900), 30f, Red); break;
            case "circle-partly": p.FillCircle(new Vector2(0, 0), 10f, Red); break;
            // The band lies a million pixels out, so the image sits wholly in the hole and stays
            // empty.
            case "ring-huge": p.Ring(new Vector2(16, 16), 1e6f, 10f, Red); break;
            // A negative size extends back from (40, 40) to (10, 10), so part of the rectangle
            // falls inside the image and paint is expected.
            case "rect-negative": p.FillRoundedRect(new RectF(40, 40, -30, -30), 4f, Red); break;
            case "capsule-across": p.FillCapsule(new Vector2(-100, 16), new Vector2(100, 16), 3f, Red); break;
            case "polygon-partly": p.FillPolygon(Shapes.Star(new Vector2(30, 2), 20f, 8f), Red); break;
            case "polygon-far": p.FillPolygon(Shapes.Triangle(new Vector2(1e5f, -1e5f), 50f), Red); break;
            // Coordinates that are not numbers must neither throw nor leave paint behind.
            case "nan":
                p.FillCircle(new Vector2(float.NaN, 4), 3f, Red);
                p.FillPolygon(new[] { new Vector2(float.NaN, 0), new Vector2(10, 10), new Vector2(0, 10) }, Red);
                break;
        }
        // Names the cases that reach the image. A new case that should paint has to be added here
        // as well.
        bool expectPaint = name is "circle-partly" or "rect-negative" or "capsule-across" or "polygon-partly";
        Assert.Equal(expectPaint, TotalCoverage(img) > 0);
    }

    [Fact]
    public void Blur_spreads_an_edge_and_keeps_the_total_alpha()
    {
        var (img, p) = Canvas(96, 96);
        // The square has 32 clear pixels around it, so the blur does not reach the image border
        // and no alpha is lost there.
        p.FillRoundedRect(new RectF(32, 32, 32, 32), 0f, Red);
        double before = TotalCoverage(img);
        Painter.Blur(img, 6f);
        Assert.Equal(before, TotalCoverage(img), before * 0.01);
        Assert.InRange(Alpha(img, 29, 48), 1, 254);  // outside the old edge, now partly covered
        Assert.InRange(Alpha(img, 34, 48), 1, 254);  // inside it, no longer solid
        Assert.Equal(255, Alpha(img, 48, 48));       // the middle stays solid
        // Setting alpha to 1 leaves just the colour to compare. Averaging in the black of empty
        // pixels without weighting by alpha would darken the red.
        Assert.Equal(Red, img[30, 48].WithAlpha(1f), new ColorTolerance(0.02f)); // no darkening from transparent pixels
    }

    [Fact]
    public void Blur_with_a_tiny_radius_changes_nothing()
    {
        var (img, p) = Canvas(16, 16);
        p.FillCircle(new Vector2(8, 8), 5f, Red);
        // Blur works in place, so without a copy the image would be compared with itself.
        var before = (byte[])img.Rgba.Clone();
        Painter.Blur(img, 0.5f);
        Assert.Equal(before, img.Rgba);
    }

    [Fact]
    public void Shadow_is_offset_and_soft()
    {
        var (img, p) = Canvas(96, 96);
        // The callback's white circle gives the shape alone; the shadow takes its colour from the
        // last argument. The offset moves the centre from (40, 40) to (50, 52), where half opacity
        // gives about 127.
        p.Shadow(s => s.FillCircle(new Vector2(40, 40), 16f, Color.White), new Vector2(10, 12), 4f, Color.Black.WithAlpha(0.5f));
        Assert.InRange(Alpha(img, 50, 52), 120, 130); // the shadow's middle: half black
        Assert.Equal(0, Alpha(img, 20, 20));          // the shape's own far side is not shadowed
        Assert.InRange(Alpha(img, 50 + 16, 52), 20, 110); // soft around the rim
        // The expected colour borrows the pixel's own alpha, so this checks that the shadow is
        // black whatever its strength.
        Assert.Equal(Color.Black.WithAlpha(Alpha(img, 50, 52) / 255f), img[50, 52], new ColorTolerance(0.01f));
    }

    /// <summary>
    /// Colours count as equal when no channel, alpha included, differs by more than eps. This suits
    /// comparing pairs, not grouping: two colours may both match a third without matching each
    /// other.
    /// </summary>
    private sealed class ColorTolerance(float eps) : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b) =>
            MathF.Abs(a.R - b.R) <= eps && MathF.Abs(a.G - b.G) <= eps && MathF.Abs(a.B - b.B) <= eps && MathF.Abs(a.A - b.A) <= eps;
        /// <summary>
        /// Colours within the tolerance must share a hash code, and a constant is a simple way to
        /// ensure that.
        /// </summary>
        public int GetHashCode(Color c) => 0;
    }
}
