/*
 * Paints the wide cards and the offer buttons in layers, back to front: a blurred shadow, a darker
 * copy of the shape 8 px lower that reads as thickness, the gradient face, then faint white
 * glosses. PaintCard serves the chapter, daily and endless cards, whose pictures differ only in
 * the colour passed in. PaintOffer repeats the scheme on a lower canvas as a pill.
 */
using System.Numerics;
using TubeSort.Platform.Rendering;

namespace TubeSort.Game.Art;

// the interface art: cards and offer buttons
public static partial class UiArt
{
    private static PixelImage PaintChapterCard(int chapter) => PaintCard(ChapterColors[chapter]);

    private static PixelImage PaintCard(Color c)
    {
        var cv = new ArtCanvas(512, 256);
        var centre = V(256, 120);
        var half = V(246, 112);
        const float r = 56;
        float Face(Vector2 p) => Sdf.Box(p, centre, half, r);
        cv.Soft(p => Sdf.Box(p, centre + V(0, 12), half - V(3, 2), r), 7, Shade(0.3f));
        cv.Fill(p => Sdf.Box(p, centre + V(0, 8), half, r), Darken(c, 0.3f));
        cv.Fill(Face, Vertical(Lighten(c, 0.22f), Darken(c, 0.04f), 8, 232));
        // bubbles kept inside the corner slices so they never stretch
        cv.Fill(p => Sdf.Intersect(Face(p), Sdf.Circle(p, V(22, 20), 54)), Color.White.WithAlpha(0.10f), new Area(0, 0, 80, 80));
        // The circle starts at x 440 and y 178, just inside the corner slice that begins at 432
        // and 176.
        cv.Fill(p => Sdf.Intersect(Face(p), Sdf.Circle(p, V(498, 236), 58)), Color.White.WithAlpha(0.08f), new Area(432, 176, 512, 256));
        // Taking 10 off both the half size and the radius keeps the gloss parallel to the face's
        // rounded edge.
        cv.Fill(p => Sdf.Intersect(Sdf.Box(p, centre, half - new Vector2(10), r - 10), Sdf.Box(p, V(256, 56), V(232, 38), 38)),
            Vertical(Grey(1f, 0.3f), Grey(1f, 0f), 18, 94), new Area(0, 10, 512, 100));
        return cv.ToImage();
    }

    private static PixelImage PaintOffer(Color c)
    {
        var cv = new ArtCanvas(512, 160);
        var centre = V(256, 70);
        var half = V(246, 62);
        cv.Soft(p => Sdf.Box(p, centre + V(0, 12), half - V(3, 2), 60), 6, Shade(0.3f));
        cv.Fill(p => Sdf.Box(p, centre + V(0, 8), half, 62), Darken(c, 0.3f));
        cv.Fill(p => Sdf.Box(p, centre, half, 62), Vertical(Lighten(c, 0.2f), Darken(c, 0.04f), 8, 132));
        cv.Fill(p => Sdf.Box(p, V(256, 38), V(200, 18), 18), Vertical(Grey(1f, 0.4f), Grey(1f, 0f), 20, 56), new Area(40, 14, 472, 60));
        return cv.ToImage();
    }
}
