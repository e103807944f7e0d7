using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;

namespace TubeSort.Services;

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
