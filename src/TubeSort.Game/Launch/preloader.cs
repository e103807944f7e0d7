using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;

namespace TubeSort.Game.Launch;

/// <summary>
/// Starts the outside services when the start-up scene is created (social SDK, toolkit runtime, analytics,
/// attribution), turns the install's deferred deep link into analytics events, and stays across scene loads.
/// </summary>
#pragma warning disable CS8981 // the class keeps its scene name
public sealed class preloader : Component
#pragma warning restore CS8981
{
    protected override void Awake()
    {
        var social = World.GetService<ISocialSdk>();
        if (social != null)
        {
            if (social.IsInitialized) social.ActivateApp();
            else social.Initialize(InitCallback);
        }

        var toolkit = World.GetService<IMobileToolkit>();
        if (toolkit != null && !toolkit.IsRuntimeInitialized) toolkit.InitializeRuntime();

        World.GetService<IGameAnalytics>()?.Initialize();

        var attribution = World.GetService<IAttributionSdk>()?.GetInstance(LaunchSettings.AttributionApiKey);
        attribution?.Connect();
        attribution?.SetDeferredDeeplinkHandler(DeferredDeeplinkCallback);

        World.KeepAcrossLoads(GameObject);
    }

    private void InitCallback() => World.GetService<ISocialSdk>()?.ActivateApp();

    /// <summary>Sends each attribution parameter of the install as a design event, and one more for a first run from a tracked link.</summary>
    public void DeferredDeeplinkCallback(IReadOnlyDictionary<string, string?> data)
    {
        var analytics = World.GetService<IGameAnalytics>();
        void Send(string name) => analytics?.DesignEvent(name);

        bool clicked = false;
        if (data.TryGetValue("clicked_zorvat_link", out var clickedValue))
        {
            clicked = clickedValue == "true";
            Send("clicked_zorvat_link_" + clickedValue);
        }
        bool firstSession = false;
        if (data.TryGetValue("is_first_session", out var firstValue))
        {
            firstSession = firstValue == "true";
            Send("is_first_session_" + firstValue);
        }
        if (data.TryGetValue("ad_network", out var network)) Send("adNetwork_" + network);
        if (data.TryGetValue("campaign_id", out var campaign)) Send("campaignId_" + campaign);
        if (data.TryGetValue("advertising_id", out var advertising)) Send("advertisingId_" + advertising);
        data.TryGetValue("deferred_deeplink_url", out var link);
        if (data.ContainsKey("deferred_deeplink_url")) Send("deferredDeeplink_" + link);
        if (clicked && firstSession && !string.IsNullOrEmpty(link)) Send("deferred_deeplink_url_clicked_firstSession");
    }
}
