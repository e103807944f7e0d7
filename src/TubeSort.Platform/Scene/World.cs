using System.Collections;
using System.Numerics;
using TubeSort.Platform.Audio;
using TubeSort.Platform.Backend;
using TubeSort.Platform.Input;
using TubeSort.Platform.Picking;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Routines;
using TubeSort.Platform.Services;
using TubeSort.Platform.Storage;
using TubeSort.Platform.Tweens;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Scene;

/// <summary>
/// One running game: its scene objects and the parts that run them (clock, input, lifecycle, routines,
/// tweens, drawing, prefs, services). Single-threaded: <see cref="Step"/> runs one frame in the order
/// <see cref="FrameLoop"/> gives.
/// </summary>
public sealed class World : IDisposable
{
    private long _serial;

    public World(WorldOptions options)
    {
        Options = options;
        Backend = options.Backend;
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Clock = new GameClock();
        Log = new DebugLog(options.DataDir, options.EchoLogToConsole);
        Objects = new ObjectRegistry();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Input = new PointerInput(this);
        Gestures = new SwipeGestures();
        Physics2D = new Physics2DWorld(this);
        Physics3D = new Physics3DWorld(this);
        Templates = new TemplateRegistry(this);
        Scenes = new SceneLoader(this);
        Prefs = new PrefStore(options.DataDir is null ? null : Path.Combine(options.DataDir, "prefs.json"), Log, () => Clock.UnscaledNow);
        Random = new RandomSource(options.RandomSeed);
        Audio = new AudioMixer(this, Backend.Audio);
        Web = options.WebOpener?.Invoke(Log) ?? new NoWebOpener(Log);
        Drawing = new DrawPipeline(this);
        Pump = new FramePump(this);
        Focus = new FocusSystem(this);
        _loop = new FrameLoop(this);
        Active = this;
    }

    /// <summary>
    /// The world this thread is running: set when a world is made and at the start of each of its frames.
    /// The managers' class-wide <c>instance</c> names read their slot in it. Worker threads never read
    /// them (they hand their results back to the frame loop), so one slot per thread is all it takes.
    /// </summary>
    [ThreadStatic] private static World? _active;
    public static World? Active { get => _active; private set => _active = value; }

    /// <summary>Makes this world the thread's active one (code run outside a frame, such as a test's set-up).</summary>
    public void Enter() => Active = this;

    /// <summary>The class-wide <c>instance</c> slots of this world's managers.</summary>
    public ClassInstances Instances { get; } = new();

    public WorldOptions Options { get; }
    public IBackend Backend { get; }
    public ScreenInfo Screen { get; }
    public GameClock Clock { get; }
    public DebugLog Log { get; }
    public ObjectRegistry Objects { get; }
    public Lifecycle Lifecycle { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public PointerInput Input { get; }
    public SwipeGestures Gestures { get; }
    public Physics2DWorld Physics2D { get; }
    public Physics3DWorld Physics3D { get; }
    public TemplateRegistry Templates { get; }
    public SceneLoader Scenes { get; }
    public PrefStore Prefs { get; }
    public RandomSource Random { get; }
    public AudioMixer Audio { get; }
    public IWebOpener Web { get; }
    public DrawPipeline Drawing { get; }
    /// <summary>Service callbacks and interface input, delivered each frame before the per-frame handlers.</summary>
    public FramePump Pump { get; }
    /// <summary>Keyboard and controller focus over the interface, its dialogs and overlays.</summary>
    public FocusSystem Focus { get; }

    /// <summary>Text size in pixels as the screen will show it (approximate when nothing is drawn).</summary>
    public System.Numerics.Vector2 MeasureText(string text, float fontSize) =>
        Backend.Renderer?.MeasureText(text, fontSize) ?? ApproximateText.Measure(text, fontSize);
    public string? DataDir => Options.DataDir;
    public bool IsPaused { get; private set; }

    /// <summary>Set when the game asks the host to end the run with this exit code.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>Asks the host to stop after this frame and exit with <paramref name="code"/> (the first request wins).</summary>
    public void RequestExit(int code) => ExitCode ??= code;
    public bool IsDisposed { get; private set; }

    internal long NextSerial() => ++_serial;

    /// <summary>
    /// Bumped by anything the interface layout depends on: a transform moved, scaled or re-parented,
    /// an object shown or hidden, a component added or removed, a rectangle changed. The layout
    /// runs again only when it moved on (or the screen changed size).
    /// </summary>
    internal int LayoutStamp;
    internal void TouchLayout() => LayoutStamp++;

    // ---- services (see ServiceRegistry) ------------------------------------------------

    public ServiceRegistry Services { get; } = new();
    public void AddService<T>(T service) where T : class => Services.Add(service);
    public T? GetService<T>() where T : class => Services.Get<T>();
    public T Service<T>() where T : class => Services.Require<T>();
    /// <summary>The world's <typeparamref name="T"/>, made by <paramref name="make"/> the first time it is asked for.</summary>
    public T GetOrAdd<T>(Func<World, T> make) where T : class => Services.Get<T>() ?? Services.Add(make(this));

    // ---- objects ----------------------------------------------------------------------

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var o = new GameObject(this, name, prototype: false);
        if (parent != null) o.Transform.SetParent(parent, keepWorld: false);
        return o;
    }

    /// <summary>The main camera: the first active camera tagged "MainCamera", else the first active camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var comp in Lifecycle.LiveComponents)
            {
                if (comp is not Camera c || !c.IsActiveAndEnabled) continue;
                if (c.GameObject.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    public GameObject? Find(string name) => Objects.Find(name);
    public List<GameObject> FindWithTag(string tag) => Objects.FindWithTag(tag);

    /// <summary>Added to the name of a copied object, so a lookup by name finds the original, not its copies.</summary>
    public const string CloneSuffix = "(Clone)";

    /// <summary>Instantiates a template: builds it, or copies its prototype. Everything exists before anything wakes.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        if (template.Builder != null)
        {
            GameObject root;
            using (Lifecycle.Batch())
            {
                root = template.Builder(this, template.Name);
                if (parent != null) root.Transform.SetParent(parent, keepWorld: true);
            }
            return root;
        }
        return ObjectCloner.Copy(this, template.Prototype!, Vector3.Zero, 0f, parent, keepPrototypePosition: true);
    }

    /// <summary>Copies an object (a prototype or a live object) with its children and components.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, float rotationZ = 0f, Transform? parent = null) =>
        ObjectCloner.Copy(this, original, position, rotationZ, parent, keepPrototypePosition: false);

    /// <summary>Destroys the object, its children and their components at once.</summary>
    public void Destroy(GameObject? o)
    {
        if (o is null || o.IsDestroyed) return;
        if (o.IsPrototype) throw new InvalidOperationException("prototypes cannot be destroyed");
        if (o.ActiveInHierarchy) Lifecycle.HierarchyActiveChanged(o, false);
        DestroyTree(o);
        if (o.Transform.Parent != null) o.Transform.DetachFromParentForDestroy();
        else Objects.RemoveRoot(o);
    }

    private void DestroyTree(GameObject o)
    {
        foreach (var child in o.Transform.Children.ToArray()) DestroyTree(child.GameObject);
        foreach (var c in o.Components.ToArray())
            if (!c.IsDestroyed) Lifecycle.Destroyed(c);
        o.MarkDestroyed();
    }

    /// <summary>Destroys one component.</summary>
    public void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        Lifecycle.Destroyed(c);
        c.GameObject.Detach(c);
    }

    /// <summary>Keeps a root object (and its children) alive when another scene is loaded.</summary>
    public void KeepAcrossLoads(GameObject o)
    {
        if (o.Transform.Parent != null) o.Transform.SetParent(null);
        o.KeepAcrossLoads = true;
    }

    // ---- frame loop (see FrameLoop) ----------------------------------------------------

    private readonly FrameLoop _loop;

    /// <inheritdoc cref="FrameLoop.NextWakeDelay"/>
    public double? NextWakeDelay => _loop.NextWakeDelay;

    /// <inheritdoc cref="FrameLoop.IsAnimating"/>
    public bool IsAnimating => _loop.IsAnimating;

    /// <summary>Runs one frame of <paramref name="delta"/> real seconds.</summary>
    public void Step(float delta)
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(World));
        Active = this;
        _loop.Step(delta);
    }

    /// <summary>The application lost or regained the foreground.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        Lifecycle.BroadcastPause(paused);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        foreach (var r in Objects.Roots.ToArray()) Destroy(r);
        Prefs.Save();
        Audio.StopAll();
        Log.Dispose();
        IsDisposed = true;
        if (Active == this) Active = null;
    }
}

public sealed record WorldOptions
{
    public required IBackend Backend { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    /// <summary>Where prefs, logs, events and screenshots live; null keeps everything in memory.</summary>
    public string? DataDir { get; init; }
    public int? RandomSeed { get; init; }
    public bool EchoLogToConsole { get; init; } = true;
    /// <summary>Makes what opens web addresses (given the world's log); none: addresses are only logged, no program starts.</summary>
    public Func<DebugLog, IWebOpener>? WebOpener { get; init; }
    /// <summary>The clock advances by fixed steps, not with real time (tests): work spread over frames must not race it.</summary>
    public bool SimulatedClock { get; init; }
    /// <summary>Keeps a record of every sound started (tests); a game left running would only pile them up.</summary>
    public bool RecordSounds { get; init; }
}

/// <summary>The size of the window (or virtual screen) in pixels.</summary>
public sealed class ScreenInfo(int width, int height)
{
    public int Width { get; private set; } = width;
    public int Height { get; private set; } = height;
    public float Aspect => Height == 0 ? 1f : (float)Width / Height;
    public Vector2 Size => new(Width, Height);

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
