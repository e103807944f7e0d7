using System.Numerics;
using Raylib_cs;
using TubeSort.Game.Flow;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Storage;
using TubeSort.Platform.UI;
using RlColor = Raylib_cs.Color;

namespace TubeSort.Desktop;

/// <summary>
/// Draws the engine's draw list with Raylib. A frame is opened by <see cref="Render"/> and closed by
/// <see cref="EndFrame"/>; in between, the drawn frame can still be read back for screenshots.
/// A frame whose draw list is the same as the frame before is neither drawn nor presented (the
/// window keeps showing it): only input is polled, and the loop waits out the rest of the 1/60 s.
/// The picture is still drawn again after a resize and every <see cref="RefreshSeconds"/>.
/// </summary>
internal sealed class RaylibRenderer : IRenderBackend, IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;
    /// <summary>An unchanged picture is still presented this often (a window uncovered by another gets its pixels back).</summary>
    public const double RefreshSeconds = 2.0;

    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private DrawList? _lastList;
    private bool _skipped;
    private double _lastDrawAt = double.NegativeInfinity;
    private double _frameEndAt;
    private int _drawnWidth, _drawnHeight;
    internal FrameStats Stats { get; } = new();
    /// <summary>Pixels uploaded so far, mipmaps included (what the textures hold).</summary>
    internal long TextureBytes { get; private set; }
    internal int TextureCount => _textures.Count;
    private readonly Dictionary<Sprite, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<RectF> _clips = new();
    private readonly List<string> _pendingShots = new();
    private readonly FontSet _fonts;
    private readonly Action<string> _log;

    public RaylibRenderer(Action<string> log)
    {
        _log = log;
        _fonts = FontSet.Load(log);
    }

    /// <summary>True between drawing a frame and presenting it.</summary>
    public bool FrameOpen { get; private set; }

    public string FontName => _fonts.Name;

    public void Render(DrawList list)
    {
        _lastList = list;
        double now = _clock.Elapsed.TotalSeconds;
        bool mustDraw = FrameOpen || _pendingShots.Count > 0 || now - _lastDrawAt >= RefreshSeconds
            || Raylib.IsWindowResized() || Raylib.GetRenderWidth() != _drawnWidth || Raylib.GetRenderHeight() != _drawnHeight;
        if (list.Unchanged && !mustDraw)
        {
            _skipped = true;
            return;
        }
        _skipped = false;
        _lastDrawAt = now;
        _drawnWidth = Raylib.GetRenderWidth();
        _drawnHeight = Raylib.GetRenderHeight();
        Draw(list);
    }

    private void Draw(DrawList list)
    {
        Stats.DrawBegun();
        if (!FrameOpen) Raylib.BeginDrawing();
        FrameOpen = true;
        Raylib.ClearBackground(ToRl(list.ClearColor));
        _clips.Clear();
        foreach (ref readonly var c in list.Span)
        {
            switch (c.Kind)
            {
                case DrawKind.Sprite when c.Sprite != null: DrawSprite(c); break;
                case DrawKind.Text when !string.IsNullOrEmpty(c.Text): DrawText(c); break;
                case DrawKind.PushClip: PushClip(c.Dest); break;
                case DrawKind.PopClip: PopClip(); break;
            }
        }
        if (_clips.Count > 0) { _clips.Clear(); Raylib.EndScissorMode(); }
        Rlgl.DrawRenderBatchActive();
        if (_pendingShots.Count > 0)
        {
            foreach (var path in _pendingShots) CaptureNow(path);
            _pendingShots.Clear();
        }
    }

    /// <summary>Presents the frame (and polls window events). Opens an empty frame first if nothing was drawn.</summary>
    public void EndFrame()
    {
        if (_skipped && !FrameOpen)
        {
            // nothing new to show: no drawing, no presenting
            _skipped = false;
            Stats.SkippedOne();
        }
        else
        {
            // what EndDrawing does, with the frame's own cost measured apart from the wait
            Stats.DrawBegun();
            if (!FrameOpen) Raylib.BeginDrawing();
            Rlgl.DrawRenderBatchActive();
            Raylib.SwapScreenBuffer();
            FrameOpen = false;
            Stats.Presented();
        }
        // wait out the rest of the 1/60 s by sleeping (no busy wait), then take the input
        // (the rhythm is kept from frame to frame; after a slow frame it starts again from now)
        double target = _frameEndAt + FrameSeconds, now = _clock.Elapsed.TotalSeconds;
        if (target > now)
        {
            Thread.Sleep(TimeSpan.FromSeconds(target - now));
            _frameEndAt = target;
        }
        else _frameEndAt = now;
        Raylib.PollInputEvents();
    }

    public Vector2 MeasureText(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return new Vector2(0f, MathF.Max(fontSize, 0f));
        var (font, spacing) = _fonts.Pick(fontSize, DpiScale());
        // measuring hands raylib a new UTF-8 copy of the text, so the answers are kept: the same labels are measured every frame
        var key = (text, fontSize, font.Texture.Id, spacing);
        if (_measured.TryGetValue(key, out var size)) return size;
        if (_measured.Count >= MeasuredCap) _measured.Clear();
        size = Raylib.MeasureTextEx(font, text, fontSize, spacing);
        _measured[key] = size;
        return size;
    }

    private const int MeasuredCap = 4096;
    private readonly Dictionary<(string Text, float Size, uint Font, float Spacing), Vector2> _measured = new();

    /// <summary>
    /// Saves a PNG of the window. Between drawing and presenting a frame it is written at once; otherwise
    /// it is written when the current frame has been drawn. False when the file cannot be written.
    /// </summary>
    public bool Capture(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                _log($"screenshot: {path} must end in .png");
                return false;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log($"screenshot: cannot write {path}: {e.Message}");
            return false;
        }
        if (!FrameOpen && _skipped && _lastList != null)
        {
            Draw(_lastList); // the frame was skipped as unchanged: draw it now to read it back
            _skipped = false;
        }
        if (!FrameOpen)
        {
            _pendingShots.Add(full);
            return true;
        }
        return CaptureNow(full);
    }

    private bool CaptureNow(string full)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok;
        // a new file renamed over the old: a link in its place is replaced, never written through
        try { ok = AtomicFile.Write(full, tmp => Raylib.ExportImage(image, tmp)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"screenshot: cannot write {full}: {e.Message}");
            return false;
        }
        finally { Raylib.UnloadImage(image); }
        _log(ok ? $"screenshot saved to {full}" : $"screenshot: could not save {full}");
        return ok;
    }

    private static float DpiScale()
    {
        int sw = Raylib.GetScreenWidth();
        return sw <= 0 ? 1f : MathF.Max(1f, Raylib.GetRenderWidth() / (float)sw);
    }

    private void DrawSprite(in DrawCommand c)
    {
        var tex = TextureFor(c.Sprite!);
        var dest = new Rectangle(c.Dest.X, c.Dest.Y, c.Dest.Width, c.Dest.Height);
        var source = new Rectangle(0, 0, tex.Width, tex.Height);
        var tint = ToRl(c.Tint);
        var b = c.Sprite!.Border;
        if (c.NineSlice && !b.IsEmpty)
        {
            // each piece is drawn on its own so the corners keep one scale for both axes; all pieces
            // turn about the command's origin
            Span<SlicePatch> patches = stackalloc SlicePatch[9];
            int count = NineSlice.Patches(tex.Width, tex.Height, b, new RectF(0, 0, c.Dest.Width, c.Dest.Height), c.SliceScale, patches);
            foreach (var p in patches[..count])
            {
                var src = new Rectangle(p.Source.X, p.Source.Y, p.Source.Width, p.Source.Height);
                var dst = new Rectangle(c.Dest.X, c.Dest.Y, p.Dest.Width, p.Dest.Height);
                Raylib.DrawTexturePro(tex, src, dst, c.Origin - new Vector2(p.Dest.X, p.Dest.Y), c.Rotation, tint);
            }
        }
        else
        {
            Raylib.DrawTexturePro(tex, source, dest, c.Origin, c.Rotation, tint);
        }
    }

    private void DrawText(in DrawCommand c)
    {
        var (font, spacing) = _fonts.Pick(c.FontSize, DpiScale());
        Raylib.DrawTextEx(font, c.Text!, new Vector2(c.Dest.X, c.Dest.Y), c.FontSize, spacing, ToRl(c.Tint));
    }

    private void PushClip(RectF r)
    {
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(r) : r;
        _clips.Push(clip);
        Scissor(clip);
    }

    private void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) Scissor(_clips.Peek());
        else Raylib.EndScissorMode();
    }

    private static void Scissor(RectF r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.Right), y1 = (int)MathF.Ceiling(r.Bottom);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // CPU-side images made ahead on worker threads, waiting for their upload (raylib's image work needs no window)
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Sprite, Raylib_cs.Image> Prepared = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Makes the sprite's image with its mipmap chain on the calling thread (any thread, even before the
    /// window opens: CPU work only), so that making its texture later is a plain upload.
    /// </summary>
    public static void PrepareAhead(Sprite sprite)
    {
        if (Prepared.ContainsKey(sprite)) return;
        var image = MakeImage(sprite);
        if (!Prepared.TryAdd(sprite, image)) Raylib.UnloadImage(image);
    }

    public void Prepare(Sprite sprite) => PrepareAhead(sprite);

    public void Preload(Sprite sprite) => TextureFor(sprite);

    // the painted pixels with their edge colours bled into the clear ones (no dark fringe when filtered), and mipmaps
    private static Raylib_cs.Image MakeImage(Sprite sprite)
    {
        var img = sprite.Image;
        var png = PngEncoder.Encode(EdgeBleed.Apply(img.Rgba, img.Width, img.Height), img.Width, img.Height);
        var image = Raylib.LoadImageFromMemory(".png", png);
        Raylib.ImageMipmaps(ref image);
        return image;
    }

    private Texture2D TextureFor(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var tex)) return tex;
        if (!Prepared.TryRemove(sprite, out var image)) image = MakeImage(sprite);
        tex = Raylib.LoadTextureFromImage(image);
        long bytes = (long)image.Width * image.Height * 4 * (image.Mipmaps > 1 ? 4 : 3) / 3; // with its mipmaps
        Raylib.UnloadImage(image);
        sprite.ReleaseImage(); // the texture holds the pixels now
        // with mipmaps, bilinear picks the nearest mip level: far cheaper than trilinear in software rendering, and the same at a glance
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        _textures[sprite] = tex;
        TextureBytes += bytes;
        return tex;
    }

    internal static RlColor ToRl(TubeSort.Platform.Rendering.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        foreach (var sprite in Prepared.Keys.ToArray())
            if (Prepared.TryRemove(sprite, out var i)) Raylib.UnloadImage(i);
        _fonts.Dispose();
    }
}
