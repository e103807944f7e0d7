/*
 * Checks LocalAttributionSdk, which hands out one instance for each key and delivers a deferred
 * link on the frame loop some time after the first connect, and the refusals of
 * DeepLinkQuery.Parse. The tests fetch an instance, set a handler, connect, and advance the
 * headless clock past the delivery. The handler may be set after Connect but must be there when
 * the link falls due, or the link is lost. A key must not show up in the log or in a file, whether
 * it is accepted or refused.
 */
using TubeSort.Harness;
using TubeSort.Platform.Input;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Services.Tests;

public class AttributionTests
{
    /// <summary>
    /// 32 characters, upper-case letters and digits, a form that IsValidKey accepts.
    /// </summary>
    private const string Key = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345";

    [Fact]
    public void The_link_arrives_once_on_the_frame_loop_some_time_after_the_first_connect()
    {
        using var h = new Headless();
        var data = new Dictionary<string, string?> { ["is_first_session"] = "true" };
        var sdk = new LocalAttributionSdk(h.World, data);
        var got = new List<IReadOnlyDictionary<string, string?>>();
        var instance = sdk.GetInstance(Key);
        Assert.Same(instance, sdk.GetInstance(Key)); // one object per key
        instance.Connect();
        // Setting the handler after Connect is still in time, because Connect does not deliver
        // from inside the call.
        instance.SetDeferredDeeplinkHandler(got.Add);
        h.Frames();
        Assert.Empty(got); // not at once: the network answers later
        h.Advance(0.5f);
        var link = Assert.Single(got);
        Assert.Equal("true", link["is_first_session"]);
        instance.Connect();
        h.Advance(1f);
        Assert.Single(got); // a later connect delivers nothing new
        Assert.Equal(2, sdk.Connects);
        Assert.Equal(2, EventLog.For(h.World).Events.Count(e => e is { Kind: "attribution", Name: "connect" }));
    }

    /// <summary>
    /// The last case has the right length of 32 and fails on its hyphen alone.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ01234")]   // 31
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456")] // 33
    [InlineData("abcdefghijklmnopqrstuvwxyz012345")]  // lower case
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ01234-")]
    public void A_key_of_the_wrong_form_is_refused_and_never_written(string key)
    {
        using var h = new Headless();
        var sdk = new LocalAttributionSdk(h.World, new Dictionary<string, string?> { ["a"] = "b" });
        var got = new List<IReadOnlyDictionary<string, string?>>();
        var instance = sdk.GetInstance(key);
        instance.SetDeferredDeeplinkHandler(got.Add);
        instance.Connect();
        h.Advance(1f);
        Assert.Empty(got);
        // A refused key stops Connect before it is counted, so nothing is delivered later either.
        Assert.Equal(0, sdk.Connects);
        Assert.Contains(h.LogLines, l => l.Contains("API key is not valid"));
        Assert.DoesNotContain(h.LogLines, l => l.Contains(key));
    }

    [Fact]
    public void A_valid_key_is_never_written_to_the_log_or_the_event_log()
    {
        using var dir = new TempDir();
        using var h = new Headless(dataDir: dir.Path);
        var instance = new LocalAttributionSdk(h.World).GetInstance(Key);
        instance.SetDeferredDeeplinkHandler(_ => { });
        instance.Connect();
        h.Advance(1f);
        foreach (var file in Directory.EnumerateFiles(dir.Path, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain(Key, File.ReadAllText(file));
        // Shows that the key was accepted, so its absence from the files is not merely the result
        // of a refusal.
        Assert.True(LocalAttributionSdk.IsValidKey(Key));
    }

    [Fact]
    public void With_no_handler_by_then_the_link_is_lost()
    {
        using var h = new Headless();
        var sdk = new LocalAttributionSdk(h.World, new Dictionary<string, string?> { ["a"] = "b" });
        sdk.GetInstance(Key).Connect();
        h.Advance(1f);
        Assert.Equal(0, sdk.Deliveries);
    }

    /// <summary>
    /// An escape needs two hex digits after the percent sign. %FF has them, but the byte FF cannot
    /// occur in UTF-8, so it is refused at decoding. A key counts as repeated even when its second
    /// use has no value.
    /// </summary>
    [Theory]
    [InlineData("a=%", "malformed escape at \"%\"")]
    [InlineData("a=%4", "malformed escape at \"%4\"")]
    [InlineData("a=%G1", "malformed escape at \"%G1\"")]
    [InlineData("a=%FF", "not UTF-8")]
    [InlineData("&=x", "has no key")]
    [InlineData("k=1&k", "given twice")]
    public void Malformed_queries_are_refused_with_a_reason(string query, string reason)
    {
        var e = Assert.Throws<FormatException>(() => DeepLinkQuery.Parse(query));
        Assert.Contains(reason, e.Message);
    }
}
