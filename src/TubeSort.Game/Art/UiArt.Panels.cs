/*
 * Paints the panel and button faces in white, greys and translucent black, without any hue. The
 * flat panel is a single white shape; the others stack a blurred shadow, a grey copy set lower as
 * a lip, and a lighter face, and the two buttons add a gloss.
 */
using System.Numerics;
using TubeSort.Platform.Rendering;

namespace TubeSort.Game.Art;

// the interface art: panels and buttons
public static partial class UiArt
{
    private static PixelImage PaintPanel()
    {
        var cv = new ArtCanvas(128, 128);
        // The centre lies 3 px above the canvas middle to make room below: the shadow's box ends
        // at y 121, leaving 7 px for its softness of 6.
        var c = V(64, 61);
        var half = V(57, 56);
        cv.Soft(p => Sdf.Box(p, c + V(0, 5), half - V(2, 1), 36), 6, Grey(0f, 0.22f));
        cv.Fill(p => Sdf.Box(p, c + V(0, 2), half, 36), Grey(0.88f));
        cv.Fill(p => Sdf.Box(p, c, half, 36), Color.White);
        return cv.ToImage();
    }

    private static PixelImage PaintPanelFlat()
    {
        var cv = new ArtCanvas(96, 96);
        cv.Fill(p => Sdf.Box(p, V(48, 48), V(47, 47), 28), Color.White);
        return cv.ToImage();
    }

    private static PixelImage PaintButtonPill()
    {
        var cv = new ArtCanvas(256, 128);
        var half = V(124, 55);
        cv.Soft(p => Sdf.Box(p, V(128, 68), half - V(2, 2), 53), 5, Grey(0f, 0.28f));
        cv.Fill(p => Sdf.Box(p, V(128, 65), half, 55), Grey(0.62f));
        // The face ends at y 110 and the grey shape under it at 120, which leaves a 10 px lip.
        cv.Fill(p => Sdf.Box(p, V(128, 57), half - V(0, 2), 53), Vertical(Grey(0.94f), Grey(0.84f), 6, 110));
        // a soft gloss along the top, faint enough for white labels
        cv.Fill(p => Sdf.Box(p, V(128, 30), V(100, 14), 14), Vertical(Grey(1f, 0.32f), Grey(1f, 0f), 16, 44), new Area(20, 12, 236, 48));
        return cv.ToImage();
    }

    private static PixelImage PaintButtonRound()
    {
        var cv = new ArtCanvas(160, 160);
        var c = V(80, 74);
        const float r = 68;
        cv.Soft(p => Sdf.Circle(p, c + V(0, 12), r - 2), 6, Grey(0f, 0.28f));
        cv.Fill(p => Sdf.Circle(p, c + V(0, 8), r), Grey(0.62f));
        cv.Fill(p => Sdf.Circle(p, c, r), Vertical(Grey(0.98f), Grey(0.86f), c.Y - r, c.Y + r));
        // The gradient stops, y 18 and 58, are the ellipse's own top and bottom, so the gloss has
        // faded out where it ends.
        cv.Fill(p => Sdf.Ellipse(p, c + V(0, -36), V(42, 20)), Vertical(Grey(1f, 0.55f), Grey(1f, 0f), c.Y - 56, c.Y - 16), new Area(30, 10, 130, 64));
        return cv.ToImage();
    }
}
