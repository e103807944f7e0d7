using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;

namespace TubeSort.Services;

/// <summary>
/// How each load and show of the local network ends: as scripted (tests queue outcomes per format), and
/// otherwise as the network's mode says, drawing on the world's seeded random source.
/// </summary>
public sealed class AdOutcomes(World world, AdNetworkMode mode)
{
    private readonly Dictionary<AdFormat, Queue<AdLoadOutcome>> _loadScript = new();
    private readonly Dictionary<AdFormat, Queue<AdShowOutcome>> _showScript = new();

    /// <summary>The next loads of <paramref name="format"/> end so, in order; then the mode decides again.</summary>
    public void ScriptLoads(AdFormat format, params AdLoadOutcome[] outcomes)
    {
        if (!_loadScript.TryGetValue(format, out var q)) _loadScript[format] = q = new Queue<AdLoadOutcome>();
        foreach (var o in outcomes) q.Enqueue(o);
    }

    /// <summary>The next shows of <paramref name="format"/> end so, in order; then the mode decides again.</summary>
    public void ScriptShows(AdFormat format, params AdShowOutcome[] outcomes)
    {
        if (!_showScript.TryGetValue(format, out var q)) _showScript[format] = q = new Queue<AdShowOutcome>();
        foreach (var o in outcomes) q.Enqueue(o);
    }

    public AdLoadOutcome NextLoad(AdFormat format)
    {
        if (_loadScript.TryGetValue(format, out var q) && q.Count > 0) return q.Dequeue();
        var rnd = world.Random;
        return mode switch
        {
            AdNetworkMode.NoFill => AdLoadOutcome.Fail(AdErrorCodes.NoFill, rnd.Range(0.1f, 0.25f)), // "no fill" comes back quickly
            AdNetworkMode.Flaky => rnd.Value < 0.5f
                ? AdLoadOutcome.Fail(rnd.Value < 0.5f ? AdErrorCodes.NoNetwork : AdErrorCodes.NoFill, rnd.Range(0.3f, 1.5f))
                : AdLoadOutcome.Fill(rnd.Range(0.4f, 1.5f)),
            AdNetworkMode.Slow => AdLoadOutcome.Fill(rnd.Range(5f, 10f)),
            _ => AdLoadOutcome.Fill(rnd.Range(0.4f, 1.5f)),
        };
    }

    public AdShowOutcome NextShow(AdFormat format)
    {
        if (_showScript.TryGetValue(format, out var q) && q.Count > 0) return q.Dequeue();
        return mode == AdNetworkMode.Flaky && world.Random.Value < 0.2f ? AdShowOutcome.Fail() : AdShowOutcome.Display;
    }
}
