namespace TubeSort.Platform.Services;

/// <summary>The game-analytics service: design events (a name and an optional number) and progression starts.</summary>
public interface IGameAnalytics
{
    bool IsInitialized { get; }
    void Initialize();
    void DesignEvent(string name, float? value = null);
    void ProgressionStart(string name);
}
