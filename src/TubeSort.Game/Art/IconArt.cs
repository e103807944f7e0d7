using System.Numerics;
using TubeSort.Game.Board;
using TubeSort.Platform.Rendering;

namespace TubeSort.Game.Art;

/// <summary>The window's icon: a glass tube of three balls on a night-sky tile.</summary>
public static class IconArt
{
    public static PixelImage WindowIcon(int size = 128)
    {
        var cv = new ArtCanvas(size, size);
        float u = size / 128f;
        Vector2 V(float x, float y) => new(x * u, y * u);
        var centre = V(64, 64);
        cv.Fill(p => Sdf.Box(p, centre, V(60, 60), 26 * u), p => Color.Lerp(UiArt.SkyTop, UiArt.SkyBottom, Math.Clamp(p.Y / size, 0f, 1f)));
        // the tube: a rounded glass body open at the top, with a rim
        float Body(Vector2 p) => Sdf.Box(p, V(64, 70), V(22, 46), 21 * u);
        cv.Fill(Body, new Color(1f, 1f, 1f, 0.16f));
        // the glass and its rim keep at least a pixel of width, so the tube still reads at 16 px
        float glass = MathF.Max(2.6f * u, 0.6f), rim = MathF.Max(4 * u, 0.75f);
        cv.Fill(p => MathF.Abs(Body(p)) - glass, new Color(1f, 1f, 1f, 0.85f));
        cv.Fill(p => Sdf.Box(p, V(64, 24), new Vector2(27 * u, rim), 3 * u), new Color(1f, 1f, 1f, 0.95f));
        var balls = new[] { (BallColours.Of(1).Color, 94f), (BallColours.Of(4).Color, 65f), (BallColours.Of(2).Color, 36f) };
        foreach (var (c, y) in balls)
        {
            var at = V(64, y + 4);
            cv.Fill(p => Sdf.Circle(p, at, 14.5f * u), p => Color.Lerp(c, Color.Lerp(c, Color.Black, 0.35f), Math.Clamp(Vector2.Distance(p, at - V(5, 5)) / (24 * u), 0f, 1f)));
            cv.Fill(p => Sdf.Ellipse(p, at - V(5, 6), V(5, 3)), new Color(1f, 1f, 1f, 0.6f));
        }
        return cv.ToImage();
    }
}
