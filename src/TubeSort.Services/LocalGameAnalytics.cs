using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;

namespace TubeSort.Services;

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
