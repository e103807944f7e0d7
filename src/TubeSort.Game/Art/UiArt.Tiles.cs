/*
 * Paints the level tiles, each on a 160 by 160 canvas. One rounded-box distance, Tile, gives the
 * outline for shadow, lip, face and rings, so a change to the shared centre or size moves them all
 * together. TileBase lays down the common layers and the four painters add a badge or a ring to
 * them. Paint order is stacking order: a later fill covers an earlier one.
 */
using System.Numerics;
using TubeSort.Platform.Rendering;

namespace TubeSort.Game.Art;

// the interface art: level tiles
public static partial class UiArt
{
    private static readonly Vector2 TileCentre = V(80, 74);
    private static readonly Vector2 TileHalf = V(66, 64);
    private const float TileRadius = 30;

    /// <summary>
    /// Inset shrinks the half size and the corner radius alike, so an inset outline stays parallel
    /// to the edge; a negative inset grows it. With inset 6 the half size is 60 by 58 and the
    /// radius 24.
    /// </summary>
    private static float Tile(Vector2 p, float dy = 0, float inset = 0) =>
        Sdf.Box(p, TileCentre + V(0, dy), TileHalf - new Vector2(inset), TileRadius - inset);

    /// <summary>Shadow, a darker lip below, the face and a gloss on its upper part.</summary>
    private static ArtCanvas TileBase(Color top, Color bottom, Color lip, float gloss, float shadow = 0.25f)
    {
        var cv = new ArtCanvas(160, 160);
        if (shadow > 0) cv.Soft(p => Tile(p, 10, 2), 6, Shade(shadow));
        cv.Fill(p => Tile(p, 6), lip);
        cv.Fill(p => Tile(p), Vertical(top, bottom, TileCentre.Y - TileHalf.Y, TileCentre.Y + TileHalf.Y));
        // The gloss box spans y 10 to 54 and the blend reaches zero alpha at 54, so the gloss
        // fades out without a hard lower edge.
        if (gloss > 0)
            cv.Fill(p => Sdf.Intersect(Tile(p, 0, 6), Sdf.Box(p, V(80, 32), V(60, 22), 18)),
                Vertical(Grey(1f, gloss), Grey(1f, 0f), 12, 54), new Area(10, 6, 150, 60));
        return cv;
    }

    private static PixelImage PaintLevelCleared(int chapter)
    {
        var c = ChapterColors[chapter];
        var cv = TileBase(Lighten(c, 0.12f), Darken(c, 0.06f), Darken(c, 0.32f), 0.22f);
        var b = V(136, 24);
        cv.Soft(p => Sdf.Circle(p, b + V(0, 3), 18), 3, Shade(0.25f));
        cv.Fill(p => Sdf.Circle(p, b, 19), Color.White);
        var tick = new[] { b + V(-9, 1), b + V(-3, 7), b + V(9, -6) };
        cv.Fill(p => Sdf.Polyline(p, 3.3f, tick), Darken(c, 0.05f));
        return cv.ToImage();
    }

    private static PixelImage PaintLevelCurrent(int chapter)
    {
        var c = ChapterColors[chapter];
        var cv = new ArtCanvas(160, 160);
        cv.Soft(p => Tile(p, 2, -2), 9, Color.White.WithAlpha(0.75f));
        // Zero shadow keeps a dark blur off the white glow that is already painted behind the
        // tile.
        var face = TileBase(Lighten(c, 0.38f), Lighten(c, 0.1f), Darken(c, 0.2f), 0.3f, shadow: 0f);
        cv.Draw(face);
        // The absolute distance turns the outline into a band reaching 3.2 to each side of it,
        // here from 5.8 to 12.2 inside the tile's edge.
        cv.Soft(p => MathF.Abs(Tile(p, 0, 9)) - 3.2f, 4, Color.White.WithAlpha(0.45f));
        cv.Fill(p => MathF.Abs(Tile(p, 0, 9)) - 3.2f, Color.White);
        return cv.ToImage();
    }

    private static PixelImage PaintLevelLocked(int chapter)
    {
        var grey = Color.Lerp(Color.Hex("#8b91a3"), ChapterColors[chapter], 0.16f);
        var cv = TileBase(Lighten(grey, 0.08f), Darken(grey, 0.08f), Darken(grey, 0.3f), 0.12f, shadow: 0.18f);
        // the padlock on a badge in the corner, where cleared tiles carry their check, clear of the number
        var b = V(136, 24);
        cv.Soft(p => Sdf.Circle(p, b + V(0, 3), 18), 3, Shade(0.25f));
        cv.Fill(p => Sdf.Circle(p, b, 20), Darken(grey, 0.42f));
        var padlock = LockGlyph(b + V(0, 2), 0.36f);
        cv.Fill(padlock, Color.White.WithAlpha(0.95f), new Area(110, 0, 160, 50));
        return cv.ToImage();
    }

    private static PixelImage PaintLevelUnlocked()
    {
        var cv = TileBase(Color.Hex("#f7faff"), Color.Hex("#d9e7fb"), Color.Hex("#9ab8e6"), 0.5f);
        cv.Fill(p => MathF.Abs(Tile(p, 0, 4.5f)) - 3.2f, OpenBlue);
        return cv.ToImage();
    }
}
