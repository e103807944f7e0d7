using System.Numerics;
using TubeSort.Platform.Rendering;

namespace TubeSort.Game.Art;

// the interface art of the daily, endless and shared boards: their cards and icons
public static partial class UiArt
{
    /// <summary>The colour of the daily board's control and marks.</summary>
    public static Color DailyColour { get; } = Color.Hex("#e2446b");

    /// <summary>The colour of endless play (and of Master, beyond the four chapters).</summary>
    public static Color EndlessColour { get; } = Color.Hex("#11a0b0");

    public static Sprite DailyCard { get; } = new("ui/daily-card", 512, 256, () => PaintCard(DailyColour), border: new SliceBorder(80, 80, 80, 80));
    public static Sprite EndlessCard { get; } = new("ui/endless-card", 512, 256, () => PaintCard(EndlessColour), border: new SliceBorder(80, 80, 80, 80));

    /// <summary>Two sheets, one over the other: copy the board's code.</summary>
    public static Sprite IconCopy { get; } = Icon("copy", CopyGlyph());

    /// <summary>The back arrow pointing the other way: the next month, a later board.</summary>
    public static Sprite IconForward { get; } = Icon("forward", ForwardGlyph());

    /// <summary>A flame: the daily streak.</summary>
    public static Sprite IconFlame { get; } = Icon("flame", FlameGlyph());

    private static IEnumerable<(string Name, Sprite Sprite)> BoardsArt()
    {
        yield return (nameof(DailyCard), DailyCard);
        yield return (nameof(EndlessCard), EndlessCard);
        yield return (nameof(IconCopy), IconCopy);
        yield return (nameof(IconFlame), IconFlame);
        yield return (nameof(IconForward), IconForward);
    }

    private static Func<Vector2, float> ForwardGlyph()
    {
        var back = BackGlyph();
        return p => back(new Vector2(128 - p.X, p.Y));
    }

    private static Func<Vector2, float> CopyGlyph() => p =>
    {
        float back = MathF.Abs(Sdf.Box(p, V(56, 56), V(24, 28), 7)) - W;
        float front = Sdf.Box(p, V(74, 76), V(24, 28), 7);
        // the back sheet is hidden where the front one lies over it
        return MathF.Min(Sdf.Subtract(back, front - W), MathF.Abs(front) - W);
    };

    private static Func<Vector2, float> FlameGlyph() => p =>
    {
        float outer = Sdf.SmoothUnion(Sdf.Circle(p, V(64, 82), 28), Sdf.Triangle(p, V(40, 74), V(88, 74), V(66, 20)) - 4f, 14f);
        float inner = Sdf.SmoothUnion(Sdf.Circle(p, V(64, 92), 12), Sdf.Triangle(p, V(54, 90), V(74, 90), V(66, 60)) - 2f, 8f);
        return Sdf.Subtract(outer, inner);
    };
}
