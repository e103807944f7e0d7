using System.Numerics;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Rendering;

public enum DrawKind { Sprite, Text, PushClip, PopClip }

public enum TextAlign { Left, Center, Right }

/// <summary>
/// One drawing command in screen pixels (origin top-left, y down). A sprite fills
/// <see cref="Dest"/> rotated by <see cref="Rotation"/> degrees (clockwise on screen) about <see cref="Origin"/>
/// (relative to the rectangle's top-left). Text draws one line with its top-left at Dest.X, Dest.Y.
/// </summary>
public readonly record struct DrawCommand(
    DrawKind Kind,
    Sprite? Sprite,
    RectF Dest,
    Vector2 Origin,
    float Rotation,
    Color Tint,
    string? Text = null,
    float FontSize = 0f,
    bool NineSlice = false,
    float SliceScale = 1f);

public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    public RectF Intersect(RectF o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float r = MathF.Min(Right, o.Right), b = MathF.Min(Bottom, o.Bottom);
        return new RectF(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }
}

/// <summary>What a frame draws, in order. Reused from frame to frame.</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> _commands = new();
    private readonly List<DrawCommand> _previous = new();
    private Color _previousClear;
    private bool _hasPrevious;

    public IReadOnlyList<DrawCommand> Commands => _commands;
    /// <summary>The commands as a span (no enumerator to allocate); valid until the list changes.</summary>
    public ReadOnlySpan<DrawCommand> Span => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_commands);
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>True when this frame's commands are exactly those of the frame before: the picture did not change.</summary>
    public bool Unchanged { get; private set; }

    public void Clear() => _commands.Clear();

    /// <summary>Compares the finished frame with the one before and keeps it for the next comparison.</summary>
    internal void Finish()
    {
        Unchanged = _hasPrevious && _previousClear == ClearColor && Span.SequenceEqual(CollectionsMarshalSpan(_previous));
        if (Unchanged) return;
        _previous.Clear();
        _previous.AddRange(_commands);
        _previousClear = ClearColor;
        _hasPrevious = true;
    }

    private static ReadOnlySpan<DrawCommand> CollectionsMarshalSpan(List<DrawCommand> l) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(l);

    /// <summary>A sprite; a nine-sliced one draws its borders at <paramref name="sliceScale"/> screen pixels per texture pixel (see <see cref="NineSlice"/>).</summary>
    public void Sprite(Sprite sprite, RectF dest, Color tint, float rotation = 0f, Vector2 origin = default, bool nineSlice = false, float sliceScale = 1f) =>
        _commands.Add(new DrawCommand(DrawKind.Sprite, sprite, dest, origin, rotation, tint, NineSlice: nineSlice, SliceScale: sliceScale));

    public void Text(string text, Vector2 topLeft, float fontSize, Color color) =>
        _commands.Add(new DrawCommand(DrawKind.Text, null, new RectF(topLeft.X, topLeft.Y, 0, 0), default, 0f, color, text, fontSize));

    public void PushClip(RectF rect) => _commands.Add(new DrawCommand(DrawKind.PushClip, null, rect, default, 0f, Color.White));
    public void PopClip() => _commands.Add(new DrawCommand(DrawKind.PopClip, null, default, default, 0f, Color.White));
}

/// <summary>Draws a frame's commands; also measures text so layouts wrap the way the screen will show them.</summary>
public interface IRenderBackend
{
    void Render(DrawList list);
    /// <summary>Width and height in pixels of one line of text at that font size.</summary>
    Vector2 MeasureText(string text, float fontSize);
    /// <summary>Work on a painted sprite that may run on any thread (converting its pixels), ahead of <see cref="Preload"/>.</summary>
    void Prepare(Sprite sprite) { }
    /// <summary>Gets a painted sprite ready to draw (its texture made) ahead of its first use; on the frame loop.</summary>
    void Preload(Sprite sprite) { }
}
