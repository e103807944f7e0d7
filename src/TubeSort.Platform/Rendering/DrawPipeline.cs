using System.Numerics;
using TubeSort.Platform.Input;
using TubeSort.Platform.Picking;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Rendering;

/// <summary>
/// Something drawn over (or under) the world each frame: the interface canvas, modal dialogs, advert
/// overlays. Layers are drawn by ascending <see cref="Order"/>; the world itself is order 0.
/// A layer may take the pointer for itself (a modal), which hides the pointer from game code.
/// </summary>
public interface IDrawLayer
{
    int Order { get; }
    void Draw(DrawList list);
    /// <summary>Handles the raw pointer sample; true when the layer consumes it this frame.</summary>
    bool CapturesPointer(InputSample sample) => false;
}

/// <summary>Builds the frame's draw list: the world's sprites and particles seen by the main camera, then the layers.</summary>
public sealed class DrawPipeline
{
    private readonly World _world;
    private readonly List<IDrawLayer> _layers = new();
    private readonly List<(SpriteRenderer R, long Serial)> _sorted = new();

    internal DrawPipeline(World world) => _world = world;

    private static readonly Comparison<(SpriteRenderer R, long Serial)> BySortOrder = (a, b) =>
    {
        int c = a.R.SortOrder.CompareTo(b.R.SortOrder);
        return c != 0 ? c : a.Serial.CompareTo(b.Serial);
    };

    public DrawList List { get; } = new();
    public long FramesDrawn { get; private set; }
    /// <summary>Frames whose picture differed from the frame before (the rest need not be drawn again).</summary>
    public long PictureChanges { get; private set; }

    public void AddLayer(IDrawLayer layer)
    {
        _layers.Add(layer);
        _layers.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public void RemoveLayer(IDrawLayer layer) => _layers.Remove(layer);

    internal bool PointerBlocked(InputSample s)
    {
        bool blocked = false;
        for (int i = _layers.Count - 1; i >= 0; i--)
            if (_layers[i].CapturesPointer(s)) { blocked = true; break; }
        return blocked;
    }

    internal void Render()
    {
        var renderer = _world.Backend.Renderer;
        if (renderer == null) return; // headless: nothing is drawn
        List.Clear();
        var cam = _world.MainCamera;
        List.ClearColor = cam?.Background ?? Color.Black;
        for (int i = 0; i < _layers.Count; i++) if (_layers[i].Order < 0) _layers[i].Draw(List);
        if (cam != null) DrawWorld(cam);
        for (int i = 0; i < _layers.Count; i++) if (_layers[i].Order >= 0) _layers[i].Draw(List);
        List.Finish();
        if (!List.Unchanged) PictureChanges++;
        renderer.Render(List);
        FramesDrawn++;
    }

    private void DrawWorld(Camera cam)
    {
        _sorted.Clear();
        var live = _world.Lifecycle.LiveComponents;
        foreach (var comp in live)
            if (comp is SpriteRenderer { Sprite: not null } r && r.Color.A > 0f && r.IsActiveAndEnabled) _sorted.Add((r, r.GameObject.Serial));
        _sorted.Sort(BySortOrder);
        float ppu = cam.PixelsPerUnit;
        foreach (var (r, _) in _sorted) DrawSprite(cam, ppu, r);
        foreach (var comp in live)
            if (comp is ParticleBurst p) p.Draw(List, cam);
    }

    private void DrawSprite(Camera cam, float ppu, SpriteRenderer r)
    {
        var t = r.Transform;
        var sprite = r.Sprite!;
        var scale = t.LossyScale;
        var size = r.Size ?? sprite.WorldSize;
        float w = MathF.Abs(size.X * scale.X) * ppu, h = MathF.Abs(size.Y * scale.Y) * ppu;
        if (w < 0.01f || h < 0.01f) return;
        var center = cam.WorldToScreenPoint(t.Position);
        var origin = new Vector2(sprite.Pivot.X * w, (1f - sprite.Pivot.Y) * h);
        float sliceScale = sprite.SliceScaleAt(ppu / sprite.PixelsPerUnit * MathF.Abs(scale.Y));
        List.Sprite(sprite, new RectF(center.X, center.Y, w, h), r.Color, -t.RotationZ, origin, r.Size.HasValue && !sprite.Border.IsEmpty, sliceScale);
    }
}
