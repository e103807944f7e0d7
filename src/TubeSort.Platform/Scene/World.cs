using System.Collections;
using System.Numerics;
using System.Reflection;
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
/// One running game: the scene objects, the services the game code calls, and the frame loop.
/// Single-threaded. A frame runs, in this order: clock advanced → input sampled (swipe events
/// delivered) → scene loads progressed → pending starts → pump (service callbacks, interface
/// input) → per-frame handlers → timed routines
/// resumed → tweens advanced → draw → end-of-frame waits resumed → preferences saved if changed.
/// </summary>
public sealed class World : IDisposable
{
    private long _serial;
    private readonly Dictionary<Type, object> _services = new();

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

    // ---- outside services -------------------------------------------------------------

    public void AddService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T Service<T>() where T : class => GetService<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service");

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
        return Instantiate(template.Prototype!, Vector3.Zero, 0f, parent, keepPrototypePosition: true);
    }

    /// <summary>Copies an object (a prototype or a live object) with its children and components.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, float rotationZ = 0f, Transform? parent = null) =>
        Instantiate(original, position, rotationZ, parent, keepPrototypePosition: false);

    private GameObject Instantiate(GameObject original, Vector3 position, float rotationZ, Transform? parent, bool keepPrototypePosition)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pending = new List<(GameObject Owner, Component Copy)>();
        GameObject copy;
        using (Lifecycle.Batch())
        {
            copy = CloneTree(original, null, map, pending);
            // a copy is told apart from its original by name; its children keep theirs
            copy.Name = original.Name + CloneSuffix;
            if (!keepPrototypePosition)
            {
                copy.Transform.LocalPosition = position;
                copy.Transform.LocalRotationZ = rotationZ;
            }
            foreach (var (_, c) in pending) RemapReferences(c, map);
            foreach (var (owner, c) in pending) owner.Attach(c);
            if (parent != null) copy.Transform.SetParent(parent, keepWorld: true);
        }
        return copy;
    }

    private GameObject CloneTree(GameObject src, Transform? parent, Dictionary<object, object> map, List<(GameObject, Component)> pending)
    {
        var o = new GameObject(this, src.Name, prototype: false) { Tag = src.Tag };
        if (!src.ActiveSelf) o.SetActive(false);
        map[src] = o;
        map[src.Transform] = o.Transform;
        if (parent != null) o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.LocalPosition = src.Transform.LocalPosition;
        o.Transform.LocalScale = src.Transform.LocalScale;
        o.Transform.LocalRotationZ = src.Transform.LocalRotationZ;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneShallow();
            map[c] = cc;
            pending.Add((o, cc));
        }
        foreach (var child in src.Transform.Children) CloneTree(child.GameObject, o.Transform, map, pending);
        return o;
    }

    private static readonly Dictionary<Type, FieldInfo[]> RefFields = new();

    private static void RemapReferences(Component c, Dictionary<object, object> map)
    {
        var type = c.GetType();
        if (!RefFields.TryGetValue(type, out var fields))
        {
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (IsSceneRef(f.FieldType) || (f.FieldType.IsArray && IsSceneRef(f.FieldType.GetElementType()!)))
                        list.Add(f);
            fields = list.ToArray();
            RefFields[type] = fields;
        }
        foreach (var f in fields)
        {
            var value = f.GetValue(c);
            if (value is null) continue;
            if (value is Array arr)
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } e && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                f.SetValue(c, copy);
            }
            else if (map.TryGetValue(value, out var mapped)) f.SetValue(c, mapped);
        }
    }

    private static bool IsSceneRef(Type t) => t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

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

    // ---- frame loop -------------------------------------------------------------------

    /// <summary>
    /// Real seconds until the world next needs a frame when nobody touches it: 0 while something
    /// animates (see <see cref="IsAnimating"/>); else the time until the next timed wait of a routine,
    /// scheduled call or delayed service callback; null when nothing waits on time at all.
    /// Waits on game time are converted with the clock's time scale (a stopped clock never wakes them).
    /// </summary>
    public double? NextWakeDelay
    {
        get
        {
            if (IsAnimating) return 0;
            double? next = null;
            void Take(double d) { d = Math.Max(0, d); if (next is not { } n || d < n) next = d; }
            if (Routines.NextWakeTime() is { } gameAt && Clock.TimeScale > 0f) Take((gameAt - Clock.Now) / Clock.TimeScale);
            if (Pump.NextDueTime is { } realAt) Take(realAt - Clock.UnscaledNow);
            return next;
        }
    }

    /// <summary>
    /// True when the next frame will look different without any input: a tween runs, particles fly,
    /// a scene loads, a component is about to start, or the last frame's picture differed from the
    /// one before (a component that moves things in its per-frame handler).
    /// </summary>
    public bool IsAnimating
    {
        get
        {
            if (Tweens.ActiveCount > 0 || Scenes.IsLoading || Lifecycle.HasPendingStarts) return true;
            if (Backend.Renderer != null && !Drawing.List.Unchanged) return true;
            foreach (var c in Lifecycle.LiveComponents)
                if (c is ParticleBurst { IsPlaying: true } p && p.IsActiveAndEnabled) return true;
            return false;
        }
    }

    /// <summary>Runs one frame of <paramref name="delta"/> real seconds.</summary>
    public void Step(float delta)
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(World));
        Active = this;
        Clock.Advance(delta);
        Input.Sample(Backend.Input);
        Scenes.Progress();
        Lifecycle.RunStarts();
        Pump.Run();
        Lifecycle.RunUpdates();
        Routines.ResumeTimed();
        Tweens.Advance(Clock.DeltaTime);
        Audio.Update();
        Drawing.Render();
        Routines.ResumeEndOfFrame();
        Prefs.SaveIfChanged();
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
