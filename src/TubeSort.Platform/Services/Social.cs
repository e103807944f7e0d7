namespace TubeSort.Platform.Services;

/// <summary>The social-network SDK: initialisation with a completion callback, app activation, app events.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    void Initialize(Action? onInitialized = null);
    void ActivateApp();
    void LogAppEvent(string name, float? valueToSum = null, IDictionary<string, string>? parameters = null);
}
