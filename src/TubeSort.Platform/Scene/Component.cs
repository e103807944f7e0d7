using System.Collections;
using System.Reflection;
using TubeSort.Platform.Input;
using TubeSort.Platform.Routines;
using TubeSort.Platform.Storage;

namespace TubeSort.Platform.Scene;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Lifecycle, in order:
/// <list type="number">
/// <item><see cref="Awake"/> ("created") the first time the object is active in the hierarchy;
/// objects built or instantiated together are all attached before any of them wakes.</item>
/// <item><see cref="OnEnable"/> right after Awake, and whenever the component or its object becomes active again.</item>
/// <item><see cref="Start"/> once, at the start phase of the next frame (before that frame's first <see cref="Update"/>).</item>
/// <item><see cref="Update"/> once per frame while enabled and active.</item>
/// <item><see cref="OnDisable"/> when the component or its object stops being active; <see cref="OnDestroy"/> when destroyed.</item>
/// </list>
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    internal bool IsBound => _gameObject != null;
    public string Name => GameObject.Name;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the reference is set and neither it nor its object was destroyed.</summary>
    public static bool IsAlive(Component? c) => c is not null && !c.IsDestroyed && c._gameObject is { IsDestroyed: false };

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject == null) return;
            World.TouchLayout();
            World.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, not destroyed, on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _gameObject is { } g && g.ActiveInHierarchy;

    internal void Bind(GameObject owner) => _gameObject = owner;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>The application was paused (minimised, unfocused) or resumed.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    // Shortcuts to the engine services, so game code reads plainly.
    protected PrefStore Prefs => World.Prefs;
    protected PointerInput Input => World.Input;
    protected GameClock Time => World.Clock;
    protected DebugLog Log => World.Log;

    /// <summary>Starts a routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body) => World.Routines.Start(this, body);

    /// <summary>Starts a routine by the name of a method of this component that returns an enumerator.</summary>
    public Routine StartRoutine(string methodName)
    {
        var m = FindMethod(methodName) ?? throw new MissingMethodException(GetType().Name, methodName);
        var body = (IEnumerator?)m.Invoke(this, null) ?? throw new InvalidOperationException($"{methodName} returned no routine");
        return StartRoutine(body);
    }

    public void StopAllRoutines() => World.Routines.StopOwnedBy(this);

    /// <summary>Calls a method of this component by name after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds)
    {
        // a call repeated by name (a retry every few seconds) reuses its bound call
        _invokeCalls ??= new Dictionary<string, Action>();
        if (!_invokeCalls.TryGetValue(methodName, out var call))
        {
            var m = FindMethod(methodName) ?? throw new MissingMethodException(GetType().Name, methodName);
            _invokeCalls[methodName] = call = CallOf(m);
        }
        World.Routines.Schedule(this, seconds, call);
    }

    private Dictionary<string, Action>? _invokeCalls;

    private Action CallOf(MethodInfo m) => () => m.Invoke(this, null);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, while this component lives.</summary>
    public void Invoke(Action action, float seconds) => World.Routines.Schedule(this, seconds, action);

    private MethodInfo? FindMethod(string name) =>
        GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);

    /// <summary>Shallow copy used when a prototype is instantiated; the engine remaps references afterwards.</summary>
    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy._gameObject = null;
        copy.Awoken = copy.Started = copy.EnabledCalled = false;
        copy.IsDestroyed = false;
        copy._invokeCalls = null; // bound to the original
        copy.OnCloned();
        return copy;
    }

    /// <summary>Called on a fresh copy made from a prototype, before references are remapped.</summary>
    protected virtual void OnCloned() { }
}
