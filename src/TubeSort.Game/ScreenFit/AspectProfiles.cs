using System.Numerics;
using TubeSort.Game.Screens;
using TubeSort.Levels;
using TubeSort.Platform.UI;

namespace TubeSort.Game.ScreenFit;

/// <summary>
/// The game scene's screen-shape profiles. The board needs its play area's width visible: on shapes
/// narrower than 9:16 the camera widens its view (a larger orthographic size). On wider shapes the
/// height decides: there the camera comes in a little, until the room between the top bar and the
/// banner is just the board's design play area (the board itself is then set out for the window by
/// <see cref="BoardFit"/>). A profile for every hundredth of aspect, then the common named shapes,
/// so any window shape matches one.
/// </summary>
public static class AspectProfiles
{
    public const float BaseSize = 8f;
    /// <summary>Half the width that must stay visible: the play area plus a little air.</summary>
    public static float NeededHalfWidth => BoardGeometry.PlayArea.Right + 0.15f;

    public static readonly (string Name, Vector2 Ratio)[] Common =
    {
        ("9:16", new(9, 16)), ("9:18", new(9, 18)), ("9:19.5", new(9, 19.5f)), ("9:20", new(9, 20)),
        ("2:3", new(2, 3)), ("3:4", new(3, 4)), ("10:16", new(10, 16)), ("1:1", new(1, 1)),
        ("4:3", new(4, 3)), ("16:10", new(16, 10)), ("16:9", new(16, 9)),
    };

    /// <summary>
    /// The orthographic size of a wide window at which the room between the top bar and the banner
    /// (fixed shares of the window's height there) holds the design play area and a little air.
    /// </summary>
    public static float WideSize
    {
        get
        {
            var (_, bottom, _, top) = BoardGeometry.PlayArea;
            float bars = (PlayScreens.UpperMenuHeight + BannerRoom.CanvasHeight) / 1920f;
            return (top - bottom + 0.3f) / (2f * (1f - bars));
        }
    }

    /// <summary>The orthographic size change for this aspect: the board's width visible, and no more height than the board needs.</summary>
    public static float SizeChangeFor(float aspect) => MathF.Round(MathF.Max(NeededHalfWidth / aspect, WideSize) - BaseSize, 3);

    public static CustomAspect[] Build()
    {
        var list = new List<CustomAspect>();
        for (int h = 25; h <= 300; h++)
            list.Add(Profile($"{h / 100f:0.00}", new Vector2(h, 100)));
        foreach (var (name, ratio) in Common) list.Add(Profile(name, ratio));
        return list.ToArray();
    }

    private static CustomAspect Profile(string name, Vector2 ratio)
    {
        float target = AARAutoAspectRatio.Target(ratio);
        // size for the narrowest aspect that rounds to this target, so the board never touches the edges
        return new CustomAspect { name = name, aspect = ratio, cameraSizeChange = SizeChangeFor(target - 0.005f) };
    }
}
