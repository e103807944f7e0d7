using System.Text;

namespace TubeSort.Platform.Services;

/// <summary>The install-attribution service: one SDK object per API key.</summary>
public interface IAttributionSdk
{
    /// <summary>The SDK object for <paramref name="apiKey"/>; the same object every time for the same key.</summary>
    IAttributionInstance GetInstance(string apiKey);
}

/// <summary>One attribution SDK object: connect it, and give it the handler for the install's deferred deep link.</summary>
public interface IAttributionInstance
{
    /// <summary>Reports the app launch to the attribution network.</summary>
    void Connect();
    /// <summary>
    /// The handler that receives the deferred deep link's parameters, some time after the first connect,
    /// on the frame loop. Values may be null.
    /// </summary>
    void SetDeferredDeeplinkHandler(Action<IReadOnlyDictionary<string, string?>>? handler);
}
