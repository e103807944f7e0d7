namespace TubeSort.Platform;

/// <summary>The game-analytics service: design events (a name and an optional number) and progression starts.</summary>
public interface IGameAnalytics
{
    bool IsInitialized { get; }
    void Initialize();
    void DesignEvent(string name, float? value = null);
    void ProgressionStart(string name);
}

/// <summary>
/// Local analytics: events go to the event log. Like the real service it must be initialised
/// first; events sent before that, or without a name, are dropped with a log line.
/// </summary>
public sealed class LocalGameAnalytics(World world) : IGameAnalytics
{
    private readonly EventLog _events = EventLog.For(world);

    public bool IsInitialized { get; private set; }
    public IReadOnlyList<LoggedEvent> Sent => _events.Events.Where(e => e.Kind is "design" or "progression").ToList();

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        _events.Append("init", "analytics", null);
    }

    public void DesignEvent(string name, float? value = null) => Send("design", name, value);
    public void ProgressionStart(string name) => Send("progression", name, null);

    private void Send(string kind, string name, float? value)
    {
        if (!IsInitialized) { world.Log.Write($"analytics: not initialized, dropped {kind} event {name}"); return; }
        if (string.IsNullOrWhiteSpace(name)) { world.Log.Write($"analytics: dropped {kind} event without a name"); return; }
        _events.Append(kind, name, EventLog.Number(value));
    }
}

/// <summary>The social-network SDK: initialisation with a completion callback, app activation, app events.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    void Initialize(Action? onInitialized = null);
    void ActivateApp();
    void LogAppEvent(string name, float? valueToSum = null, IDictionary<string, string>? parameters = null);
}

/// <summary>
/// Local social SDK: initialisation completes <see cref="InitFrames"/> frames later on the frame
/// loop, then the callback runs. App events before that are dropped with a log line, as the real
/// SDK refuses them; afterwards they go to the event log (kind "app").
/// </summary>
public sealed class LocalSocialSdk(World world) : ISocialSdk
{
    private readonly EventLog _events = EventLog.For(world);
    private readonly List<Action> _waiting = new();
    private bool _starting;

    public int InitFrames { get; set; } = 3;
    public bool IsInitialized { get; private set; }
    public IReadOnlyList<LoggedEvent> AppEvents => _events.Events.Where(e => e.Kind == "app").ToList();

    public void Initialize(Action? onInitialized = null)
    {
        if (IsInitialized)
        {
            if (onInitialized != null) world.Pump.Post(onInitialized);
            return;
        }
        if (onInitialized != null) _waiting.Add(onInitialized);
        if (_starting) return;
        _starting = true;
        world.Pump.Post(() =>
        {
            IsInitialized = true;
            _events.Append("init", "social", null);
            var calls = _waiting.ToArray();
            _waiting.Clear();
            foreach (var c in calls) c();
        }, InitFrames);
    }

    public void ActivateApp()
    {
        if (!IsInitialized) { world.Log.Write("social: ActivateApp before the SDK was initialized"); return; }
        _events.Append("app", "activate_app", null, new Dictionary<string, string>());
    }

    public void LogAppEvent(string name, float? valueToSum = null, IDictionary<string, string>? parameters = null)
    {
        if (!IsInitialized) { world.Log.Write($"social: not initialized, dropped app event {name}"); return; }
        _events.Append("app", name, EventLog.Number(valueToSum), parameters ?? new Dictionary<string, string>());
    }
}
