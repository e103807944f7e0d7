/*
 * Checks what the game does at startup and on returning from a pause: which services it starts, in
 * what order, and how the data of a deferred deep link turns into design events. Tests on
 * GameHarness run the whole game and read its event log, some of them skipping what was logged
 * before the action. Tests on Headless build a bare world, register recorders that write into one
 * shared list, and then add the component under test. Because the list is shared, it gives the
 * order of calls across services, which separate lists could not.
 */
using TubeSort.Game.Flow;
using TubeSort.Game.Launch;
using TubeSort.Game.Screens;
using TubeSort.Harness;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;
using TubeSort.Services;

namespace TubeSort.Game.Tests.Launch;

public class PreloaderTests
{
    /// <summary>
    /// The space, the ampersand and the escaped %41 are there to show that the link reaches the
    /// event name unchanged: the expected names append this same string, so decoding or escaping it
    /// on the way would fail the rows that use it.
    /// </summary>
    private const string Link = "https://example.org/x?utm=a b&c=%41";

    /// <summary>
    /// Each row holds a label, the data handed to the callback and the event names expected, in
    /// order. Two rules can be read from the rows. A key that is absent sends no event, while a key
    /// with a null value sends its bare prefix, as in "adNetwork_". The closing
    /// "deferred_deeplink_url_clicked_firstSession" needs both flags to be exactly "true" and a
    /// link with text in it, so "True" or a null flag leaves it out although the link event is
    /// still sent.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string?>, string[]> DeepLinks => new()
    {
        {
            "both flags true with a link",
            new() { ["clicked_zorvat_link"] = "true", ["is_first_session"] = "true", ["deferred_deeplink_url"] = Link },
            new[] { "clicked_zorvat_link_true", "is_first_session_true", "deferredDeeplink_" + Link, "deferred_deeplink_url_clicked_firstSession" }
        },
        {
            "True with a capital T is not clicked",
            new() { ["clicked_zorvat_link"] = "True", ["is_first_session"] = "true", ["deferred_deeplink_url"] = Link },
            new[] { "clicked_zorvat_link_True", "is_first_session_true", "deferredDeeplink_" + Link }
        },
        {
            "an empty link",
            new() { ["clicked_zorvat_link"] = "true", ["is_first_session"] = "true", ["deferred_deeplink_url"] = "" },
            new[] { "clicked_zorvat_link_true", "is_first_session_true", "deferredDeeplink_" }
        },
        { "an empty dictionary", new(), Array.Empty<string>() },
        {
            "no link key at all: no final event",
            new() { ["clicked_zorvat_link"] = "true", ["is_first_session"] = "true" },
            new[] { "clicked_zorvat_link_true", "is_first_session_true" }
        },
        {
            "every key, in the handler's order whatever the dictionary's",
            new() { ["deferred_deeplink_url"] = "L", ["advertising_id"] = " id ", ["campaign_id"] = "c-9", ["ad_network"] = "net", ["is_first_session"] = "false", ["clicked_zorvat_link"] = "true" },
            new[] { "clicked_zorvat_link_true", "is_first_session_false", "adNetwork_net", "campaignId_c-9", "advertisingId_ id ", "deferredDeeplink_L" }
        },
        {
            "null values add nothing to their prefix, and a null link is no link",
            new() { ["clicked_zorvat_link"] = "true", ["is_first_session"] = "true", ["ad_network"] = null, ["campaign_id"] = null, ["advertising_id"] = null, ["deferred_deeplink_url"] = null },
            new[] { "clicked_zorvat_link_true", "is_first_session_true", "adNetwork_", "campaignId_", "advertisingId_", "deferredDeeplink_" }
        },
        {
            "a null flag counts as not set",
            new() { ["clicked_zorvat_link"] = null, ["is_first_session"] = "true", ["deferred_deeplink_url"] = "L" },
            new[] { "clicked_zorvat_link_", "is_first_session_true", "deferredDeeplink_L" }
        },
    };

    [Theory]
    [MemberData(nameof(DeepLinks))]
    public void The_deferred_deep_link_becomes_design_events_in_order(string what, Dictionary<string, string?> data, string[] expected)
    {
        using var h = new GameHarness();
        var p = h.World.Find("preloader")!.GetComponent<preloader>()!;
        // The harness has already run the launch, which logs events of its own, so the count taken
        // here marks where the callback's events begin.
        int before = h.AllEvents().Count;
        p.DeferredDeeplinkCallback(data);
        var sent = h.AllEvents().Skip(before).ToList();
        // Covers the kind and the missing value of the new events in one assertion, with the row's
        // label as the message; the names and their order are compared below.
        Assert.True(sent.All(e => e.Kind == "design" && e.Value == null), what);
        Assert.Equal(expected, sent.Select(e => e.Name));
    }

    [Fact]
    public void The_link_given_at_launch_arrives_from_the_attribution_network_after_connecting()
    {
        var data = new Dictionary<string, string?> { ["clicked_zorvat_link"] = "true", ["is_first_session"] = "true", ["deferred_deeplink_url"] = Link };
        // The data goes in through the harness, so here the attribution network calls the handler
        // itself, unlike the test above, which calls it directly.
        using var h = new GameHarness(deeplink: data);
        h.Advance(1f);
        var events = h.AllEvents().Select(e => e.Kind + " " + e.Name).ToList();
        int connect = events.IndexOf("attribution connect");
        // IndexOf gives -1 when the connect is missing, and the later "greater than connect" check
        // would then pass for an event at index 0. This assertion rules that out.
        Assert.True(connect >= 0);
        // Taking the first four design events also proves that no other design event comes before
        // or between them.
        Assert.Equal(new[] { "design clicked_zorvat_link_true", "design is_first_session_true", "design deferredDeeplink_" + Link, "design deferred_deeplink_url_clicked_firstSession" },
            events.Where(e => e.StartsWith("design ")).Take(4));
        Assert.True(events.IndexOf("design clicked_zorvat_link_true") > connect);
        // once per run: returning from a pause connects again but delivers nothing more
        h.World.SetPaused(true); h.World.SetPaused(false);
        h.Advance(1f);
        Assert.Single(h.AllEvents(), e => e.Name == "deferred_deeplink_url_clicked_firstSession");
    }

    [Fact]
    public void Without_a_link_the_network_hands_over_an_empty_dictionary_and_nothing_is_sent()
    {
        using var h = new GameHarness();
        h.Advance(1f);
        // One delivery shows that the handler was really called. Without this check, the absence
        // of events below could just as well mean that the network had handed over nothing at all.
        Assert.Equal(1, ((LocalAttributionSdk)h.World.GetService<IAttributionSdk>()!).Deliveries);
        Assert.DoesNotContain(h.DesignEventNames(), n => n.StartsWith("clicked_") || n.StartsWith("deferred"));
    }

    [Fact]
    public void The_preloader_survives_the_switch_to_the_game_scene_and_the_services_are_up()
    {
        using var h = new GameHarness();
        // The harness is already past loading when its constructor returns: the game scene is
        // active and the loading canvas is gone, yet the preloader object can still be found.
        Assert.Equal(GameScene.Name, h.World.Scenes.Active);
        Assert.NotNull(h.World.Find("preloader")?.GetComponent<preloader>());
        Assert.Null(h.World.Find("LoadingCanvas"));
        Assert.True(h.World.Service<IGameAnalytics>().IsInitialized);
        Assert.True(h.World.Service<ISocialSdk>().IsInitialized);
        Assert.True(h.World.Service<IMobileToolkit>().IsRuntimeInitialized);
        Assert.Contains(h.AppEvents(), e => e.Name == "activate_app");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void When_created_it_starts_the_four_services_in_order(bool socialReady)
    {
        // Nothing in this world starts by itself, so the recorded calls come from the component
        // alone. The recorders are registered first because the list is compared right after
        // AddComponent, with no frame run in between.
        using var h = new Headless();
        var calls = new List<string>();
        var social = new RecordingSocial(calls) { IsInitialized = socialReady };
        h.World.AddService<ISocialSdk>(social);
        h.World.AddService<IMobileToolkit>(new RecordingToolkit(h.World, calls));
        h.World.AddService<IGameAnalytics>(new RecordingAnalytics(calls));
        var attribution = new RecordingAttribution(calls);
        h.World.AddService<IAttributionSdk>(attribution);

        var o = h.World.CreateObject("preloader");
        o.AddComponent<preloader>();

        // The flag changes the first entry alone: a social SDK that is already up is activated at
        // once, one that is not is initialised and activated later by its callback. The other five
        // calls follow without waiting for that callback.
        var expected = new List<string> { socialReady ? "social.activate" : "social.initialize", "toolkit.init", "analytics.init", "attribution.get", "attribution.connect", "attribution.handler" };
        Assert.Equal(expected, calls);
        // Single also fails if the preloader asked for the attribution instance more than once
        // during startup.
        Assert.True(LocalAttributionSdk.IsValidKey(attribution.Keys.Single()));
        // Loading a second scene is what would destroy an ordinary object of the first one, so the
        // preloader has to outlive this load.
        h.World.Scenes.Register("other", w => w.CreateObject("fresh"));
        h.World.Scenes.Load("other");
        Assert.False(o.IsDestroyed); // kept across scene loads
        Assert.NotNull(attribution.Handler);
        if (!socialReady)
        {
            social.Complete(); // the completion callback activates the app
            Assert.Equal("social.activate", calls[^1]);
        }
    }

    [Fact]
    public void Returning_from_a_pause_activates_the_app_then_connects_with_the_same_key()
    {
        using var h = new Headless();
        var calls = new List<string>();
        h.World.AddService<ISocialSdk>(new RecordingSocial(calls) { IsInitialized = true });
        h.World.AddService<IMobileToolkit>(new RecordingToolkit(h.World, calls));
        h.World.AddService<IGameAnalytics>(new RecordingAnalytics(calls));
        var attribution = new RecordingAttribution(calls);
        h.World.AddService<IAttributionSdk>(attribution);
        h.World.CreateObject("preloader").AddComponent<preloader>();
        // The preloader handles the launch and the GameManager is added beside it, so the calls
        // after the pause are checked with both present and a doubled reaction would show up as
        // extra entries.
        h.World.CreateObject("Managers").AddComponent<GameManager>();
        h.Frames();
        // Drops the startup calls from the list but not the keys, which the attribution recorder
        // holds separately. The key used at launch is therefore still there to compare with the
        // one used after the pause.
        calls.Clear();

        h.World.SetPaused(true);
        Assert.Empty(calls); // nothing happens on pausing
        h.World.SetPaused(false);
        Assert.Equal(new[] { "social.activate", "attribution.get", "attribution.connect" }, calls);
        Assert.Single(attribution.Keys.Distinct()); // the preloader's key again
    }

    [Fact]
    public void Returning_from_a_pause_before_the_social_sdk_is_up_initialises_it_and_still_connects()
    {
        using var h = new Headless();
        var calls = new List<string>();
        var social = new RecordingSocial(calls);
        h.World.AddService<ISocialSdk>(social);
        h.World.AddService<IAttributionSdk>(new RecordingAttribution(calls));
        // There is no preloader here, so the social SDK is still down when the pause ends and the
        // GameManager has to initialise it. The connect is expected before Complete is called,
        // which shows that it does not wait for the social SDK.
        h.World.CreateObject("Managers").AddComponent<GameManager>();
        h.World.SetPaused(true);
        h.World.SetPaused(false);
        Assert.Equal(new[] { "social.initialize", "attribution.get", "attribution.connect" }, calls);
        social.Complete();
        Assert.Equal("social.activate", calls[^1]);
    }

    [Fact]
    public void In_the_game_a_pause_and_return_sends_the_activation_then_the_connect()
    {
        using var h = new GameHarness();
        // Marks the end of the launch events, so the comparison below covers exactly what the
        // pause and return add: two entries, with nothing extra and in this order.
        int before = h.AllEvents().Count;
        h.World.SetPaused(true);
        h.World.SetPaused(false);
        Assert.Equal(new[] { "app activate_app", "attribution connect" }, h.AllEvents().Skip(before).Select(e => e.Kind + " " + e.Name));
    }

    /// <summary>
    /// Initialize holds the callback back and leaves IsInitialized false until a test calls
    /// Complete. That gives the test control over the time between the request and its completion.
    /// Complete sets the flag before it invokes the callback, so the callback sees an SDK that is
    /// up.
    /// </summary>
    private sealed class RecordingSocial(List<string> calls) : ISocialSdk
    {
        private Action? _pending;
        public bool IsInitialized { get; set; }
        public void Initialize(Action? onInitialized = null) { calls.Add("social.initialize"); _pending = onInitialized; }
        public void Complete() { IsInitialized = true; _pending?.Invoke(); }
        public void ActivateApp() => calls.Add("social.activate");
        public void LogAppEvent(string name, float? valueToSum = null, IDictionary<string, string>? parameters = null) => calls.Add("social.event " + name);
    }

    /// <summary>
    /// Logs the name of an event and drops its value, which is enough for tests that compare the
    /// order of calls.
    /// </summary>
    private sealed class RecordingAnalytics(List<string> calls) : IGameAnalytics
    {
        public bool IsInitialized { get; private set; }
        public void Initialize() { IsInitialized = true; calls.Add("analytics.init"); }
        public void DesignEvent(string name, float? value = null) => calls.Add("design " + name);
        public void ProgressionStart(string name) => calls.Add("progression " + name);
    }

    /// <summary>
    /// Records the runtime start and passes alerts on to a real local toolkit built on the same
    /// world. The remaining members do nothing or return fixed answers, and they add nothing to the
    /// shared list.
    /// </summary>
    private sealed class RecordingToolkit(World world, List<string> calls) : IMobileToolkit
    {
        private readonly LocalMobileToolkit _inner = new(world);
        public bool IsRuntimeInitialized { get; private set; }
        public void InitializeRuntime() { IsRuntimeInitialized = true; calls.Add("toolkit.init"); }
        public void ShowAlert(string title, string message) => _inner.ShowAlert(title, message);
        public bool IsRatingDisabled => true;
        public void RequestStoreReview() { }
        public void InitializeLocalNotifications() { }
        public string SaveScreenshot(string fileName) => "";
        public void ShareImage(string path, string message, string subject) { }
    }

    /// <summary>
    /// Plays both the SDK and the instance it hands out: GetInstance returns this same object, so
    /// the connect and the handler land in the one list. The handler is stored and not called,
    /// which means no deep link is delivered in the tests that use this recorder.
    /// </summary>
    private sealed class RecordingAttribution(List<string> calls) : IAttributionSdk, IAttributionInstance
    {
        public List<string> Keys { get; } = new();
        public Action<IReadOnlyDictionary<string, string?>>? Handler { get; private set; }
        public IAttributionInstance GetInstance(string apiKey) { Keys.Add(apiKey); calls.Add("attribution.get"); return this; }
        public void Connect() => calls.Add("attribution.connect");
        public void SetDeferredDeeplinkHandler(Action<IReadOnlyDictionary<string, string?>>? handler) { Handler = handler; calls.Add("attribution.handler"); }
    }
}
