using System.Numerics;
using TubeSort.Game.Board;
using TubeSort.Levels;
using TubeSort.Platform.Rendering;

namespace TubeSort.Game.Art;

/// <summary>The art of the play aids: the hint's glow and arrow, the keyboard cursor, small stars and large ball symbols.</summary>
public static class PlayArt
{
    public static Color HintColour { get; } = Color.Hex("#ffe066");
    public static Color StarGold { get; } = Color.Hex("#ffc83d");
    public static Color StarEmpty { get; } = new(0.05f, 0.06f, 0.15f, 0.35f);
    public static Color CursorColour { get; } = Color.Hex("#ffffff");

    /// <summary>A soft halo in the shape of a tube (white, tinted when drawn).</summary>
    public static Sprite TubeGlow { get; } = new("play/tube-glow", 96, 256, () => Sdf.Paint(96, 256, p =>
    {
        float d = Sdf.Box(p, new Vector2(48, 128), new Vector2(22, 102), 22);
        float a = d <= 0 ? 0.55f : MathF.Max(0f, 1f - d / 24f);
        return Color.White.WithAlpha(a * a);
    }));

    /// <summary>A thick arrow pointing down, with a dark rim so it reads on any background.</summary>
    public static Sprite Arrow { get; } = new("play/arrow", 128, 128, () =>
    {
        var cv = new ArtCanvas(128, 128);
        Func<Vector2, float> arrow = p => MathF.Min(
            Sdf.Box(p, new Vector2(64, 40), new Vector2(15, 26), 5),
            Sdf.Polygon(p, new[] { new Vector2(22, 62), new Vector2(106, 62), new Vector2(64, 112) }) - 3f);
        cv.Soft(p => arrow(p) - 3f, 4f, new Color(0.1f, 0.08f, 0.02f, 0.55f));
        cv.Fill(arrow, Color.White);
        return cv.ToImage();
    });

    /// <summary>The keyboard cursor: a rounded frame around a tube (white, tinted when drawn).</summary>
    public static Sprite Cursor { get; } = new("play/cursor", 128, 320, () =>
    {
        var cv = new ArtCanvas(128, 320);
        Func<Vector2, float> frame = p => MathF.Abs(Sdf.Box(p, new Vector2(64, 160), new Vector2(54, 150), 40)) - 5f;
        cv.Soft(frame, 6f, new Color(0.02f, 0.05f, 0.15f, 0.6f));
        cv.Fill(frame, Color.White);
        return cv.ToImage();
    });

    private static readonly Dictionary<int, Sprite> Symbols = new();
    private static readonly object Gate = new();

    /// <summary>
    /// A ball's symbol drawn large and high-contrast, to lay over the ball: black with a white rim on light
    /// colours, white with a black rim on dark ones.
    /// </summary>
    public static Sprite LargeSymbol(BallColour colour)
    {
        lock (Gate)
        {
            if (Symbols.TryGetValue(colour.Number, out var s)) return s;
            const int n = BoardArt.BallPixels;
            s = new Sprite("play/symbol-" + colour.Tag, n, n, () => PaintLargeSymbol(colour), pixelsPerUnit: n / Levels.BoardGeometry.BallDiameter);
            Symbols[colour.Number] = s;
            return s;
        }
    }

    private static PixelImage PaintLargeSymbol(BallColour colour)
    {
        const int n = BoardArt.BallPixels;
        var c = new Vector2(n / 2f, n / 2f);
        float size = (n / 2f - 3f) * 0.7f;
        var ink = colour.DarkSymbol ? new Color(0.02f, 0.02f, 0.05f, 1f) : Color.White;
        var rim = colour.DarkSymbol ? Color.White : new Color(0.02f, 0.02f, 0.05f, 1f);
        return Sdf.Paint(n, n, p =>
        {
            float d = BoardArt.SymbolDistance(colour.Symbol, p, c, size);
            var col = Sdf.Over(Color.Clear, rim, Sdf.Coverage(d - 5f));
            return Sdf.Over(col, ink, Sdf.Coverage(d));
        });
    }

    public static IEnumerable<(string Name, Sprite Sprite)> All()
    {
        yield return (nameof(TubeGlow), TubeGlow);
        yield return (nameof(Arrow), Arrow);
        yield return (nameof(Cursor), Cursor);
        foreach (var c in BallColours.All) yield return (nameof(LargeSymbol) + c.Number, LargeSymbol(c));
    }
}
