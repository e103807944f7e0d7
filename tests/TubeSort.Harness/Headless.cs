using System.Numerics;
using TubeSort.Game.Flow;
using TubeSort.Platform.Audio;
using TubeSort.Platform.Backend;
using TubeSort.Platform.Input;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Storage;
using TubeSort.Platform.UI;
using TubeSort.Platform;

namespace TubeSort.Harness;

/// <summary>
/// A world on the null backend with a fixed 1/60 s step and a scripted pointer: build scenes, press,
/// hold, move and release at screen or world points, advance game time, and read what happened.
/// </summary>
public class Headless : IDisposable
{
    public const float Step = 1f / 60f;

    /// <param name="renderer">Draws the frames (none: nothing is drawn, as headless).</param>
    public Headless(int width = 540, int height = 960, string? dataDir = null, int seed = 1234, bool echoLog = false, IRenderBackend? renderer = null)
    {
        Pointer = new ScriptedInput();
        Backend = new NullBackend(renderer, Pointer);
        Web = new RecordingWebOpener();
        World = new World(new WorldOptions
        {
            Backend = renderer == null ? Backend : new DrawnBackend(Backend, renderer),
            ScreenWidth = width,
            ScreenHeight = height,
            DataDir = dataDir,
            RandomSeed = seed,
            EchoLogToConsole = echoLog,
            WebOpener = _ => Web,
            SimulatedClock = true,
            RecordSounds = true,
        });
    }

    public World World { get; }
    public NullBackend Backend { get; }
    public ScriptedInput Pointer { get; }
    public RecordingWebOpener Web { get; }

    public PrefStore Prefs => World.Prefs;
    public IReadOnlyList<string> LogLines => World.Log.Lines;
    public IReadOnlyList<PlayedSound> Sounds => World.Audio.Played;
    public double Now => World.Clock.Now;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Frames(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Step);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void Advance(float seconds)
    {
        var end = World.Clock.Now + seconds - 1e-6;
        while (World.Clock.Now < end) World.Step(Step);
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds = 30f, string? what = null)
    {
        var end = World.Clock.Now + maxSeconds;
        while (!condition())
        {
            if (World.Clock.Now > end) throw new TimeoutException($"gave up waiting for {what ?? "the condition"} after {maxSeconds} s");
            World.Step(Step);
        }
    }

    /// <summary>Runs frames until the condition holds (at most <paramref name="maxSeconds"/>); true when it did.</summary>
    public bool RunUntilTrue(Func<bool> condition, float maxSeconds = 10f)
    {
        var end = World.Clock.Now + maxSeconds;
        while (!condition())
        {
            if (World.Clock.Now > end) return false;
            World.Step(Step);
        }
        return true;
    }

    public Vector2 ToScreen(Vector3 world) => (World.MainCamera ?? throw new InvalidOperationException("no main camera")).WorldToScreenPoint(world);

    /// <summary>Pointer goes down at a screen point; one frame runs.</summary>
    public void PressScreen(Vector2 p) { Pointer.Press(p); Frames(); }
    public void ReleaseScreen(Vector2 p) { Pointer.Release(p); Frames(); }
    public void Release() { Pointer.Release(); Frames(); }
    public void MoveScreen(Vector2 p) { Pointer.MoveTo(p); Frames(); }

    public void PressWorld(Vector3 p) => PressScreen(ToScreen(p));
    public void ReleaseWorld(Vector3 p) => ReleaseScreen(ToScreen(p));
    public void MoveWorld(Vector3 p) => MoveScreen(ToScreen(p));

    /// <summary>Press and release at the same point on consecutive frames.</summary>
    public void TapScreen(Vector2 p) { PressScreen(p); ReleaseScreen(p); }
    public void TapWorld(Vector3 p) => TapScreen(ToScreen(p));

    /// <summary>Holds the pointer down and moves it from one world point to another over several frames, then releases.</summary>
    public void DragWorld(Vector3 from, Vector3 to, int frames = 12, bool release = true)
    {
        PressWorld(from);
        for (int i = 1; i <= frames; i++) MoveWorld(Vector3.Lerp(from, to, i / (float)frames));
        if (release) ReleaseWorld(to);
    }

    public int SoundCount(string clip) => Sounds.Count(s => s.Clip == clip);

    public virtual void Dispose()
    {
        World.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A temporary data folder, removed afterwards.</summary>
/// <summary>The null backend's pointer with a renderer, for tests that look at what is drawn.</summary>
public sealed class DrawnBackend(NullBackend inner, IRenderBackend renderer) : IBackend
{
    public IRenderBackend? Renderer => renderer;
    public IInputBackend Input => inner.Input;
    public IAudioBackend? Audio => null;
}

/// <summary>Keeps the commands of the last frame drawn.</summary>
public sealed class FrameRecorder : IRenderBackend
{
    public List<DrawCommand> Last { get; } = new();
    public int Frames { get; private set; }
    public void Render(DrawList list) { Last.Clear(); Last.AddRange(list.Commands); Frames++; }
    public Vector2 MeasureText(string text, float fontSize) => ApproximateText.Measure(text, fontSize);
}

public sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path);
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tubesort-test-" + Guid.NewGuid().ToString("N")[..12]);
    public void Dispose() { try { Directory.Delete(Path, recursive: true); } catch (IOException) { } }
}

/// <summary>
/// Behaves like a GPU backend towards the sprites: the first draw or preload of a sprite takes its pixels
/// into a texture and lets the painted image go, as the window's renderer does.
/// </summary>
public sealed class UploadingRenderer : IRenderBackend
{
    private readonly HashSet<Sprite> _uploaded = new(ReferenceEqualityComparer.Instance);
    public int Uploads => _uploaded.Count;

    public void Render(DrawList list)
    {
        foreach (var c in list.Commands)
            if (c.Kind == DrawKind.Sprite && c.Sprite != null) Preload(c.Sprite);
    }

    public void Preload(Sprite sprite)
    {
        if (!_uploaded.Add(sprite)) return;
        _ = sprite.Image;
        sprite.ReleaseImage();
    }

    public Vector2 MeasureText(string text, float fontSize) => ApproximateText.Measure(text, fontSize);
}
