using System.Text;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;

namespace TubeSort.Services;

/// <summary>
/// Local attribution SDK. The deferred deep link is a setting (the command line's query string); it is
/// delivered once per run, <see cref="DeliveryDelay"/> seconds of real time after the first successful
/// connect, to the handler registered by then. A key that is not 32 capital letters and digits is refused,
/// as the network refuses it: connects fail with a log line and nothing is delivered. The key is never
/// written anywhere.
/// </summary>
public sealed class LocalAttributionSdk(World world, IReadOnlyDictionary<string, string?>? deferredData = null) : IAttributionSdk
{
    private readonly Dictionary<string, Instance> _instances = new(StringComparer.Ordinal);
    private readonly IReadOnlyDictionary<string, string?> _data = deferredData ?? new Dictionary<string, string?>();

    /// <summary>Real seconds between the first connect and the deep link's arrival (a network round trip).</summary>
    public float DeliveryDelay { get; set; } = 0.35f;

    /// <summary>How many connects have reached the network, over every key.</summary>
    public int Connects { get; private set; }
    public int Deliveries { get; private set; }

    public IAttributionInstance GetInstance(string apiKey)
    {
        ArgumentNullException.ThrowIfNull(apiKey);
        if (!_instances.TryGetValue(apiKey, out var i))
        {
            i = new Instance(this, IsValidKey(apiKey));
            _instances[apiKey] = i;
        }
        return i;
    }

    /// <summary>32 characters, each A–Z or 0–9.</summary>
    public static bool IsValidKey(string? key) =>
        key is { Length: 32 } && key.All(c => c is >= 'A' and <= 'Z' or >= '0' and <= '9');

    private sealed class Instance(LocalAttributionSdk sdk, bool validKey) : IAttributionInstance
    {
        private Action<IReadOnlyDictionary<string, string?>>? _handler;
        private bool _requested;

        public void Connect()
        {
            var world = sdk.Host;
            if (!validKey)
            {
                world.Log.Write("attribution: connect refused, the API key is not valid");
                return;
            }
            sdk.Connects++;
            EventLog.For(world).Append("attribution", "connect", null);
            if (_requested) return;
            _requested = true;
            world.Pump.PostAfter(sdk.DeliveryDelay, Deliver);
        }

        public void SetDeferredDeeplinkHandler(Action<IReadOnlyDictionary<string, string?>>? handler) => _handler = handler;

        private void Deliver()
        {
            if (_handler is not { } h) return; // nobody listening: the link is lost, as with the real network
            sdk.Deliveries++;
            h(new Dictionary<string, string?>(sdk._data, StringComparer.Ordinal));
        }
    }

    private World Host => world;
}
