using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;

namespace TubeSort.Services;

/// <summary>
/// The ad network on the desktop: no network is used. It behaves like a real mediation service from the
/// game's side: initialisation takes a moment, loads take a random latency and fail with numeric codes,
/// a unit is ready only between a completed load and a show, adverts are drawn over the whole game and
/// take all input while up, and every callback arrives on the frame loop. The consent answer is kept in
/// <c>adnetwork.json</c> in the data folder. Tests script outcomes with <see cref="ScriptLoads"/> and
/// <see cref="ScriptShows"/>; what is not scripted follows the mode, drawing on the world's seeded random source.
/// </summary>
public sealed class LocalAdNetwork : IAdMediation
{
    public const float InterstitialCloseDelay = 3f;
    public const float RewardedLength = 6f;
    public const float RewardEndCard = 0.75f;
    public const string EarlyCloseQuestion = "Close the video? You will lose your reward.";
    private const float BannerRefresh = 30f, BannerRetry = 10f;

    private readonly World _world;
    private readonly Dictionary<string, AdUnit> _units = new();
    private readonly AdOutcomes _outcomes;
    private readonly ConsentStore _consent;
    private bool _initializing;
    private int _promo, _bannerLine;
    private float _bannerAge;
    private readonly AdOverlay _overlay;

    public LocalAdNetwork(World world, AdNetworkOptions? options = null)
    {
        _world = world;
        Options = options ?? new AdNetworkOptions();
        _outcomes = new AdOutcomes(world, Options.Mode);
        _consent = new ConsentStore(world.DataDir is { } dir ? Path.Combine(dir, "adnetwork.json") : null, Say, world.WritesData);
        HasUserConsent = _consent.Load();
        _overlay = new AdOverlay(world, this);
        world.Pump.AddTicker(Tick);
    }

    public AdNetworkOptions Options { get; }
    public AdNetworkMode Mode => Options.Mode;
    public float InitSeconds => Options.InitSeconds ?? (Mode == AdNetworkMode.Slow ? 3f : 0.5f);

    public bool HasSdkKey { get; private set; }
    public bool IsInitialized { get; private set; }
    public bool IsInitializing => _initializing && !IsInitialized;
    /// <summary>The player's consent answer; null until the game has passed one.</summary>
    public bool? HasUserConsent { get; private set; }
    public AdPresentation? Presentation { get; private set; }
    public bool DebuggerOpen { get; internal set; }
    public IReadOnlyCollection<AdUnit> Units => _units.Values;
    public AdUnit? Unit(string id) => _units.GetValueOrDefault(id);
    public AdOverlay Overlay => _overlay;

    // banner
    public string? BannerUnitId { get; private set; }
    public Color BannerBackground { get; private set; } = Color.Black;
    public bool BannerVisible { get; private set; }
    public bool BannerFilled { get; private set; }
    public string BannerLine => Options.Creatives.BannerLines[_bannerLine % Options.Creatives.BannerLines.Count];
    private bool _bannerShowPending;

    /// <summary>Every load the game asked for, in order: format, unit id and the real time of the request.</summary>
    /// <remarks>The last loads, kept like the log's lines: made at full size, the older half dropped when full.</remarks>
    public List<(AdFormat Format, string UnitId, double Time)> LoadRequests { get; } = new(KeptLoads);
    private const int KeptLoads = 4096;
    public List<(AdFormat Format, string UnitId, double Time)> ShowRequests { get; } = new();

    public event Action<AdSdkConfiguration>? OnSdkInitialized;
    public event Action<string>? OnInterstitialLoaded;
    public event Action<string, int>? OnInterstitialLoadFailed;
    public event Action<string, int>? OnInterstitialDisplayFailed;
    public event Action<string>? OnInterstitialDisplayed;
    public event Action<string>? OnInterstitialClicked;
    public event Action<string>? OnInterstitialHidden;
    public event Action<string>? OnRewardedAdLoaded;
    public event Action<string, int>? OnRewardedAdLoadFailed;
    public event Action<string, int>? OnRewardedAdDisplayFailed;
    public event Action<string>? OnRewardedAdDisplayed;
    public event Action<string>? OnRewardedAdClicked;
    public event Action<string>? OnRewardedAdHidden;
    public event Action<string, AdReward>? OnRewardedAdReceivedReward;

    /// <summary>The next loads of <paramref name="format"/> end so, in order; then the mode decides again.</summary>
    public void ScriptLoads(AdFormat format, params AdLoadOutcome[] outcomes) => _outcomes.ScriptLoads(format, outcomes);

    /// <summary>The next shows of <paramref name="format"/> end so, in order; then the mode decides again.</summary>
    public void ScriptShows(AdFormat format, params AdShowOutcome[] outcomes) => _outcomes.ScriptShows(format, outcomes);

    private double Now => _world.Clock.UnscaledNow;
    private void Say(string text) => _world.Log.Write("adnetwork: " + text);

    // ---- SDK --------------------------------------------------------------------------

    public void SetSdkKey(string sdkKey)
    {
        // the key is a secret of the publisher's account: only its form is checked, it is never logged
        bool wellFormed = sdkKey.Length == 86 && sdkKey.All(c => c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-' or '_');
        HasSdkKey = wellFormed;
        Say(wellFormed ? "SDK key set" : "the SDK key is malformed (86 characters of A-Z a-z 0-9 - _ expected)");
    }

    public void InitializeSdk()
    {
        if (IsInitialized || _initializing) return;
        if (!HasSdkKey) Say("initialising without a valid SDK key");
        _initializing = true;
        Say($"initialising ({ModeName(Mode)})");
        _world.Pump.PostAfter(InitSeconds, () =>
        {
            IsInitialized = true;
            Say($"initialised, consent dialog {ConsentName(Options.Consent)}");
            OnSdkInitialized?.Invoke(new AdSdkConfiguration(Options.Consent));
        });
    }

    public void SetHasUserConsent(bool consent)
    {
        HasUserConsent = consent;
        Say(consent ? "user consent: yes" : "user consent: no");
        _consent.Save(consent);
    }

    public static string ModeName(AdNetworkMode m) => m switch { AdNetworkMode.NoFill => "nofill", AdNetworkMode.Flaky => "flaky", AdNetworkMode.Slow => "slow", _ => "fill" };
    public static string ConsentName(ConsentDialogState s) => s switch { ConsentDialogState.Applies => "applies", ConsentDialogState.DoesNotApply => "does not apply", _ => "unknown" };

    private AdUnit UnitFor(string id, AdFormat format)
    {
        if (!_units.TryGetValue(id, out var u)) _units[id] = u = new AdUnit(id, format);
        return u;
    }

    // ---- loading ----------------------------------------------------------------------

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, AdFormat.Interstitial);
    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, AdFormat.Rewarded);
    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId);

    private bool IsReady(string id) => IsInitialized && _units.TryGetValue(id, out var u) && u.State == AdUnitState.Ready;

    private void Load(string id, AdFormat format)
    {
        if (LoadRequests.Count == KeptLoads) LoadRequests.RemoveRange(0, KeptLoads / 2);
        LoadRequests.Add((format, id, Now));
        if (!IsInitialized) { Say($"{Label(format)} load ignored: the SDK is not initialised yet"); return; }
        var unit = UnitFor(id, format);
        if (unit.State is AdUnitState.Loading or AdUnitState.Ready or AdUnitState.Showing)
        {
            Say($"{Label(format)} load ignored: the unit is {StateName(unit.State)}");
            return;
        }
        unit.State = AdUnitState.Loading;
        unit.Loads++;
        var outcome = _outcomes.NextLoad(format);
        float latency = outcome.Latency ?? 0.5f;
        // a unit has one load under way at most (a load is ignored while one is): its outcome waits on the unit
        unit.PendingLoad = outcome;
        _world.Pump.PostAfter(latency, unit.CompleteLoad ??= Completion(unit));
    }

    private Action Completion(AdUnit unit) => () => CompleteLoad(unit, unit.PendingLoad);

    private void CompleteLoad(AdUnit unit, AdLoadOutcome outcome)
    {
        if (unit.State != AdUnitState.Loading) return;
        if (outcome.Fills)
        {
            unit.State = AdUnitState.Ready;
            unit.LastError = null;
            if (unit.Format == AdFormat.Interstitial) OnInterstitialLoaded?.Invoke(unit.Id);
            else OnRewardedAdLoaded?.Invoke(unit.Id);
        }
        else
        {
            unit.State = AdUnitState.Failed;
            unit.LastError = outcome.ErrorCode;
            if (unit.Format == AdFormat.Interstitial) OnInterstitialLoadFailed?.Invoke(unit.Id, outcome.ErrorCode);
            else OnRewardedAdLoadFailed?.Invoke(unit.Id, outcome.ErrorCode);
        }
    }

    // ---- showing ----------------------------------------------------------------------

    public void ShowInterstitial(string adUnitId) => Show(adUnitId, AdFormat.Interstitial);
    public void ShowRewardedAd(string adUnitId) => Show(adUnitId, AdFormat.Rewarded);

    private void Show(string id, AdFormat format)
    {
        ShowRequests.Add((format, id, Now));
        if (Presentation != null) { FailDisplay(id, format, AdErrorCodes.FullscreenAlreadyShowing); return; }
        if (!IsReady(id)) { FailDisplay(id, format, AdErrorCodes.NotReady); return; }
        var unit = _units[id];
        var outcome = _outcomes.NextShow(format);
        if (!outcome.Displays)
        {
            unit.State = AdUnitState.Idle; // the loaded advert is spent
            unit.LastError = outcome.ErrorCode;
            FailDisplay(id, format, outcome.ErrorCode);
            return;
        }
        unit.State = AdUnitState.Showing;
        var cards = Options.Creatives.Cards;
        Presentation = new AdPresentation(unit, cards[_promo++ % cards.Count]);
        Say($"{Label(format)} showing \"{Presentation.Promotion.Headline}\"");
        _world.Pump.Post(() =>
        {
            if (format == AdFormat.Interstitial) OnInterstitialDisplayed?.Invoke(id);
            else OnRewardedAdDisplayed?.Invoke(id);
        });
    }

    private void FailDisplay(string id, AdFormat format, int code)
    {
        Say($"{Label(format)} could not be displayed ({code})");
        _world.Pump.Post(() =>
        {
            if (format == AdFormat.Interstitial) OnInterstitialDisplayFailed?.Invoke(id, code);
            else OnRewardedAdDisplayFailed?.Invoke(id, code);
        });
    }

    /// <summary>The player's tap on the advert itself (not on its close control).</summary>
    public void ClickAdvert()
    {
        if (Presentation is not { } p || p.AskingToClose) return;
        Say($"{Label(p.Format)} clicked");
        var id = p.Unit.Id;
        _world.Pump.Post(() =>
        {
            if (p.Format == AdFormat.Interstitial) OnInterstitialClicked?.Invoke(id);
            else OnRewardedAdClicked?.Invoke(id);
        });
    }

    /// <summary>The player's close control: closes an interstitial once it may close; a rewarded video still playing asks first.</summary>
    public void RequestClose()
    {
        if (Presentation is not { } p || !p.CloseAvailable) return;
        if (p.Format == AdFormat.Rewarded)
        {
            if (!p.AskingToClose) { p.AskingToClose = true; Say("asked: " + EarlyCloseQuestion); }
            return;
        }
        Finish(p);
    }

    /// <summary>The answer to "Close the video?": true closes without a reward, false goes on watching.</summary>
    public void AnswerCloseQuestion(bool close)
    {
        if (Presentation is not { AskingToClose: true } p) return;
        p.AskingToClose = false;
        if (close) { Say("rewarded closed early, no reward"); Finish(p); }
    }

    private void Finish(AdPresentation p)
    {
        if (Presentation != p) return;
        Presentation = null;
        p.Unit.State = AdUnitState.Idle;
        var id = p.Unit.Id;
        Say($"{Label(p.Format)} closed");
        _world.Pump.Post(() =>
        {
            if (p.Format == AdFormat.Interstitial) OnInterstitialHidden?.Invoke(id);
            else OnRewardedAdHidden?.Invoke(id);
        });
    }

    private void Tick()
    {
        float dt = _world.Clock.UnscaledDeltaTime;
        if (Presentation is { } p)
        {
            if (p.EndCard >= 0f)
            {
                p.EndCard += dt;
                if (p.EndCard >= RewardEndCard) Finish(p);
            }
            else if (!p.AskingToClose)
            {
                p.Watched += dt;
                if (p.Format == AdFormat.Rewarded && p.Watched >= RewardedLength && !p.RewardGranted)
                {
                    p.RewardGranted = true;
                    p.EndCard = 0f;
                    Say("rewarded watched to the end");
                    GrantReward(p.Unit.Id);
                }
            }
        }
        TickBanner(dt);
        _overlay.HandleInput();
    }

    // a method of its own: the callback's captures are then made only when a reward is granted. The grant
    // is reported once the game has taken it (the game stores it in the same step), as a network counts a
    // reward granted once its callback has been delivered.
    private void GrantReward(string id) => _world.Pump.Post(() =>
    {
        OnRewardedAdReceivedReward?.Invoke(id, new AdReward("Reward", 1));
        Say("reward granted");
    });

    // ---- banner -----------------------------------------------------------------------

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        if (!IsInitialized) { Say("banner not created: the SDK is not initialised yet"); return; }
        BannerUnitId = adUnitId;
        var unit = UnitFor(adUnitId, AdFormat.Banner);
        Say(position == BannerPosition.BottomCenter ? "banner created at the bottom centre" : "banner created at the top centre");
        if (_bannerShowPending) { _bannerShowPending = false; BannerVisible = true; Say("banner shown (asked for before it existed)"); }
        LoadBanner(unit);
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (adUnitId == BannerUnitId) BannerBackground = color;
    }

    public int BannerShowRequests { get; private set; }

    public void ShowBanner(string adUnitId)
    {
        BannerShowRequests++;
        if (BannerUnitId != adUnitId)
        {
            // like a real SDK asked too early: the request is kept and the banner appears once created
            _bannerShowPending = true;
            Say("banner show asked for before the banner exists");
            return;
        }
        BannerVisible = true;
        Say("banner shown");
    }

    private void LoadBanner(AdUnit unit)
    {
        bool another = unit.State == AdUnitState.Loading;
        unit.State = AdUnitState.Loading;
        unit.Loads++;
        var outcome = _outcomes.NextLoad(AdFormat.Banner);
        float latency = outcome.Latency ?? 0.5f;
        // the refresh every few seconds reuses the unit's call, its outcome waiting on the unit; a second
        // load while one is under way (the banner created again) carries its own
        if (another) { _world.Pump.PostAfter(latency, BannerCompletion(unit, outcome)); return; }
        unit.PendingLoad = outcome;
        _world.Pump.PostAfter(latency, unit.CompleteBannerLoad ??= BannerCompletion(unit));
    }

    private Action BannerCompletion(AdUnit unit, AdLoadOutcome outcome) => () => CompleteBannerLoad(unit, outcome);
    private Action BannerCompletion(AdUnit unit) => () => CompleteBannerLoad(unit, unit.PendingLoad);

    private void CompleteBannerLoad(AdUnit unit, AdLoadOutcome outcome)
    {
        _bannerAge = 0f;
        if (outcome.Fills) { unit.State = AdUnitState.Ready; unit.LastError = null; BannerFilled = true; _bannerLine++; }
        else { unit.State = AdUnitState.Failed; unit.LastError = outcome.ErrorCode; }
    }

    private void TickBanner(float dt)
    {
        if (BannerUnitId == null || _units[BannerUnitId] is not { } unit || unit.State == AdUnitState.Loading) return;
        _bannerAge += dt;
        // a banner refreshes itself, and retries on its own after a failed load
        if (_bannerAge >= (unit.State == AdUnitState.Failed ? BannerRetry : BannerRefresh)) LoadBanner(unit);
    }

    // ---- debugger ---------------------------------------------------------------------

    public void ShowMediationDebugger()
    {
        DebuggerOpen = true;
        Say("mediation debugger opened");
    }

    public void CloseMediationDebugger() => DebuggerOpen = false;

    public static string Label(AdFormat f) => f switch { AdFormat.Interstitial => "interstitial", AdFormat.Rewarded => "rewarded", _ => "banner" };
    public static string StateName(AdUnitState s) => s switch
    {
        AdUnitState.Loading => "loading", AdUnitState.Ready => "ready", AdUnitState.Showing => "showing", AdUnitState.Failed => "failed", _ => "not loaded",
    };
}
