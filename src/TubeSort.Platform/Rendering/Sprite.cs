using System.Numerics;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Rendering;

/// <summary>Nine-slice borders in pixels: the corners keep their size when the sprite is stretched.</summary>
public readonly record struct SliceBorder(int Left, int Top, int Right, int Bottom)
{
    public bool IsEmpty => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}

/// <summary>
/// A named image that our own code paints. The pixels are painted once, on first use, and cached;
/// backends upload them as a texture the first time the sprite is drawn.
/// </summary>
public sealed class Sprite
{
    private readonly Func<PixelImage> _paint;
    private PixelImage? _image;
    private readonly object _gate = new();

    public Sprite(string name, int width, int height, Func<PixelImage> paint, float pixelsPerUnit = 100f, SliceBorder border = default)
    {
        Name = name;
        Width = width;
        Height = height;
        _paint = paint;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; }
    public SliceBorder Border { get; }
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);
    /// <summary>
    /// Nine-sliced, the borders grow (or shrink) with the rectangle until they meet, so the rounded ends of
    /// a pill stay half circles at every size; otherwise the borders follow the drawing scale.
    /// </summary>
    public bool PillEnds { get; init; }

    /// <summary>The factor to hand to <see cref="NineSlice"/> for this sprite drawn at <paramref name="pixelScale"/>.</summary>
    public float SliceScaleAt(float pixelScale) => PillEnds ? float.PositiveInfinity : pixelScale;

    /// <summary>Natural size in world units.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>The pixels, painted on first use. Safe to call from any thread: a sprite is painted once.</summary>
    public PixelImage Image
    {
        get
        {
            var img = Volatile.Read(ref _image);
            if (img != null) return img;
            lock (_gate)
            {
                if (_image == null) Volatile.Write(ref _image, Paint());
                return _image!;
            }
        }
    }

    /// <summary>True once the pixels have been painted, also after a backend let them go (see <see cref="ReleaseImage"/>).</summary>
    public bool IsPainted => Volatile.Read(ref _image) != null || Volatile.Read(ref _released);

    private bool _released;

    /// <summary>
    /// Lets the painted pixels go (a backend calls this once they are uploaded as a texture);
    /// they are painted again, identically, if anything asks for <see cref="Image"/> later.
    /// </summary>
    public void ReleaseImage()
    {
        lock (_gate)
        {
            if (_image == null) return;
            Volatile.Write(ref _released, true);
            _image = null;
        }
    }

    private PixelImage Paint()
    {
        var img = _paint();
        if (img.Width != Width || img.Height != Height)
            throw new InvalidOperationException($"sprite {Name} painted {img.Width}x{img.Height}, declared {Width}x{Height}");
        return img;
    }

    public override string ToString() => $"Sprite({Name})";
}
