using System.Text;

namespace TubeSort.Platform;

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

/// <summary>Reads deep-link parameters written as a query string: key=value pairs joined by '&amp;', URL-encoded.</summary>
public static class DeepLinkQuery
{
    /// <summary>
    /// "a=1&amp;b=x%20y" → {a: "1", b: "x y"}. '+' stands for a space, "%XX" for a byte of UTF-8; a key
    /// without '=' has an empty value; empty pairs are skipped. Throws <see cref="FormatException"/>
    /// (with a message fit to show) on a malformed escape, an empty key or a key given twice.
    /// </summary>
    public static IReadOnlyDictionary<string, string?> Parse(string query)
    {
        ArgumentNullException.ThrowIfNull(query);
        var result = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var pair in query.Split('&'))
        {
            if (pair.Length == 0) continue;
            int eq = pair.IndexOf('=');
            string key = Decode(eq < 0 ? pair : pair[..eq]);
            string value = eq < 0 ? "" : Decode(pair[(eq + 1)..]);
            if (key.Length == 0) throw new FormatException($"\"{pair}\" has no key");
            if (!result.TryAdd(key, value)) throw new FormatException($"the key \"{key}\" is given twice");
        }
        return result;
    }

    private static string Decode(string s)
    {
        if (s.IndexOf('%') < 0 && s.IndexOf('+') < 0) return s;
        var bytes = new List<byte>(s.Length);
        var sb = new StringBuilder(s.Length);
        void Flush()
        {
            if (bytes.Count == 0) return;
            try { sb.Append(new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes.ToArray())); }
            catch (DecoderFallbackException) { throw new FormatException($"\"{s}\" decodes to bytes that are not UTF-8 text"); }
            bytes.Clear();
        }
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '%')
            {
                if (i + 2 >= s.Length || !IsHex(s[i + 1]) || !IsHex(s[i + 2]))
                    throw new FormatException($"\"{s}\" has a malformed escape at \"{s[i..Math.Min(s.Length, i + 3)]}\" (write %XX with two hex digits, %25 for %)");
                bytes.Add(Convert.ToByte(s.Substring(i + 1, 2), 16));
                i += 2;
                continue;
            }
            Flush();
            sb.Append(c == '+' ? ' ' : c);
        }
        Flush();
        return sb.ToString();
    }

    private static bool IsHex(char c) => c is >= '0' and <= '9' or >= 'a' and <= 'f' or >= 'A' and <= 'F';
}
