using TubeSort.Platform.Scene;

namespace TubeSort.Platform.UI;

/// <summary>
/// The strip at the bottom of the window kept free for the advert banner: every layout (board, bars,
/// menus, lists) stays above it at every window shape.
/// </summary>
public static class BannerRoom
{
    /// <summary>Height of the strip in canvas units (the 1080x1920 reference canvas).</summary>
    public const float CanvasHeight = 150f;

    /// <summary>Height of the strip in pixels on a window of this size (the canvas' own scale).</summary>
    public static float ScreenHeight(int width, int height) => CanvasHeight * MathF.Min(width / 1080f, height / 1920f);

    /// <summary>Height of the strip in the units of <paramref name="canvas"/> (fewer than <see cref="CanvasHeight"/> where the interface is drawn larger than its plain fit).</summary>
    public static float Units(Canvas canvas)
    {
        var s = canvas.World.Screen;
        float f = canvas.ScaleFactor;
        return f <= 0f ? CanvasHeight : ScreenHeight(s.Width, s.Height) / f;
    }
}
