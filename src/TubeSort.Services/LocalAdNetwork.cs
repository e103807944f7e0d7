using System.Text.Json;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;

namespace TubeSort.Services;

/// <summary>How the local ad network behaves.</summary>
public enum AdNetworkMode
{
    /// <summary>Every load fills after a short latency; every show displays.</summary>
    Fill,
    /// <summary>Every load fails with no fill (204).</summary>
    NoFill,
    /// <summary>About half the loads fail (-1009 or 204) and about one show in five fails to display.</summary>
    Flaky,
    /// <summary>3 s to initialise and 5 to 10 s per load.</summary>
    Slow,
}

public enum AdFormat { Interstitial, Rewarded, Banner }

public enum AdUnitState { Idle, Loading, Ready, Showing, Failed }

/// <summary>The network's error codes.</summary>
public static class AdErrorCodes
{
    public const int Unspecified = -1;
    public const int NoFill = 204;
    public const int NoNetwork = -1009;
    public const int FullscreenAlreadyShowing = -23;
    public const int NotReady = -24;
    public const int DisplayFailed = -4205;
}

/// <summary>What one load does: fill (code 0) or fail with a code, after a latency (null: the mode's own).</summary>
public readonly record struct AdLoadOutcome(int ErrorCode, float? Latency = null)
{
    public bool Fills => ErrorCode == 0;
    public static AdLoadOutcome Fill(float? latency = null) => new(0, latency);
    public static AdLoadOutcome Fail(int code, float? latency = null) => new(code, latency);
}

/// <summary>What one show does: display (code 0) or fail to display with a code.</summary>
public readonly record struct AdShowOutcome(int ErrorCode)
{
    public bool Displays => ErrorCode == 0;
    public static AdShowOutcome Display => new(0);
    public static AdShowOutcome Fail(int code = AdErrorCodes.DisplayFailed) => new(code);
}

public sealed record AdNetworkOptions
{
    public AdNetworkMode Mode { get; init; } = AdNetworkMode.Fill;
    /// <summary>The consent dialog state reported at initialisation.</summary>
    public ConsentDialogState Consent { get; init; } = ConsentDialogState.Applies;
    /// <summary>Seconds to initialise; null: the mode's own (0.5 s, 3 s when slow).</summary>
    public float? InitSeconds { get; init; }

    public static bool TryParseMode(string? s, out AdNetworkMode mode)
    {
        mode = s switch { "fill" => AdNetworkMode.Fill, "nofill" => AdNetworkMode.NoFill, "flaky" => AdNetworkMode.Flaky, "slow" => AdNetworkMode.Slow, _ => (AdNetworkMode)(-1) };
        return (int)mode >= 0;
    }

    public static bool TryParseConsent(string? s, out ConsentDialogState state)
    {
        state = s switch { "applies" => ConsentDialogState.Applies, "not-applies" => ConsentDialogState.DoesNotApply, "unknown" => ConsentDialogState.Unknown, _ => (ConsentDialogState)(-1) };
        return (int)state >= 0;
    }
}

/// <summary>One advert unit as the network sees it.</summary>
public sealed class AdUnit(string id, AdFormat format)
{
    public string Id { get; } = id;
    public AdFormat Format { get; } = format;
    public AdUnitState State { get; internal set; } = AdUnitState.Idle;
    public int? LastError { get; internal set; }
    public int Loads { get; internal set; }
    // the load under way: its outcome, and the call that ends it (one per unit, reused)
    internal AdLoadOutcome PendingLoad;
    internal Action? CompleteLoad, CompleteBannerLoad;
}

/// <summary>A full-screen advert on screen.</summary>
public sealed class AdPresentation
{
    internal AdPresentation(AdUnit unit, AdPromotion promotion) { Unit = unit; Promotion = promotion; }

    public AdUnit Unit { get; }
    public AdFormat Format => Unit.Format;
    public AdPromotion Promotion { get; }
    /// <summary>Real seconds the advert has been watched (a rewarded video pauses while the close question is up).</summary>
    public float Watched { get; internal set; }
    /// <summary>True while "Close the video?" is asked.</summary>
    public bool AskingToClose { get; internal set; }
    public bool RewardGranted { get; internal set; }
    /// <summary>Seconds since the reward was granted (the end card), or -1.</summary>
    internal float EndCard { get; set; } = -1f;

    public bool CloseAvailable => Format == AdFormat.Rewarded ? !RewardGranted : Watched >= LocalAdNetwork.InterstitialCloseDelay;
    public float RewardRemaining => MathF.Max(0f, LocalAdNetwork.RewardedLength - Watched);
}

/// <summary>The game's own promotions, shown on the advert cards and the banner.</summary>
public sealed record AdPromotion(string Headline, string Line, string Action, Color Colour, int Art);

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

    public static readonly AdPromotion[] Promotions =
    {
        new("Try Legend mode", "Ten to twelve colours. Are you ready?", "Play now", Color.Hex("#7b2cbf"), 0),
        new("New ball skins in the shop", "Dress up your balls in style", "Open the shop", Color.Hex("#f3722c"), 1),
        new("Hero mode awaits", "Tall tubes, tricky boards, big cheers", "Let's go", Color.Hex("#277da1"), 2),
        new("Stuck on a level?", "Five more undos are one video away", "Keep sorting", Color.Hex("#43aa8b"), 3),
    };

    public static readonly string[] BannerLines =
    {
        "New ball skins in the shop",
        "Try Legend mode: twelve colours!",
        "400 levels to sort. How far can you go?",
    };

    private readonly World _world;
    private readonly Dictionary<string, AdUnit> _units = new();
    private readonly Dictionary<AdFormat, Queue<AdLoadOutcome>> _loadScript = new();
    private readonly Dictionary<AdFormat, Queue<AdShowOutcome>> _showScript = new();
    private readonly string? _statePath;
    private bool _initializing;
    private int _promo, _bannerLine;
    private float _bannerAge;
    private readonly AdOverlay _overlay;

    public LocalAdNetwork(World world, AdNetworkOptions? options = null)
    {
        _world = world;
        Options = options ?? new AdNetworkOptions();
        if (world.DataDir != null) _statePath = Path.Combine(world.DataDir, "adnetwork.json");
        LoadState();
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
    public string BannerLine => BannerLines[_bannerLine % BannerLines.Length];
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

    private double Now => _world.Clock.UnscaledNow;
    private void Say(string text) => _world.Log.Write("adnetwork: " + text);

    // ---- scripting --------------------------------------------------------------------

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

    private AdLoadOutcome NextLoad(AdFormat format)
    {
        if (_loadScript.TryGetValue(format, out var q) && q.Count > 0) return q.Dequeue();
        var rnd = _world.Random;
        return Mode switch
        {
            AdNetworkMode.NoFill => AdLoadOutcome.Fail(AdErrorCodes.NoFill, rnd.Range(0.1f, 0.25f)), // "no fill" comes back quickly
            AdNetworkMode.Flaky => rnd.Value < 0.5f
                ? AdLoadOutcome.Fail(rnd.Value < 0.5f ? AdErrorCodes.NoNetwork : AdErrorCodes.NoFill, rnd.Range(0.3f, 1.5f))
                : AdLoadOutcome.Fill(rnd.Range(0.4f, 1.5f)),
            AdNetworkMode.Slow => AdLoadOutcome.Fill(rnd.Range(5f, 10f)),
            _ => AdLoadOutcome.Fill(rnd.Range(0.4f, 1.5f)),
        };
    }

    private AdShowOutcome NextShow(AdFormat format)
    {
        if (_showScript.TryGetValue(format, out var q) && q.Count > 0) return q.Dequeue();
        return Mode == AdNetworkMode.Flaky && _world.Random.Value < 0.2f ? AdShowOutcome.Fail() : AdShowOutcome.Display;
    }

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
        SaveState();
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
        var outcome = NextLoad(format);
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
        var outcome = NextShow(format);
        if (!outcome.Displays)
        {
            unit.State = AdUnitState.Idle; // the loaded advert is spent
            unit.LastError = outcome.ErrorCode;
            FailDisplay(id, format, outcome.ErrorCode);
            return;
        }
        unit.State = AdUnitState.Showing;
        Presentation = new AdPresentation(unit, Promotions[_promo++ % Promotions.Length]);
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
                    Say("rewarded watched to the end, reward granted");
                    GrantReward(p.Unit.Id);
                }
            }
        }
        TickBanner(dt);
        _overlay.HandleInput();
    }

    // a method of its own: the callback's captures are then made only when a reward is granted
    private void GrantReward(string id) => _world.Pump.Post(() => OnRewardedAdReceivedReward?.Invoke(id, new AdReward("Reward", 1)));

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
        var outcome = NextLoad(AdFormat.Banner);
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

    // ---- the consent answer, kept on the device ----------------------------------------

    private void LoadState()
    {
        if (_statePath == null || !File.Exists(_statePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(_statePath));
            if (doc.RootElement.TryGetProperty("hasUserConsent", out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False)
                HasUserConsent = v.GetBoolean();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or InvalidOperationException)
        {
            Say($"ignored unreadable {_statePath}: {e.Message}");
        }
    }

    private void SaveState()
    {
        if (_statePath == null) return;
        try
        {
            var tmp = _statePath + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(new Dictionary<string, object?> { ["hasUserConsent"] = HasUserConsent }));
            File.Move(tmp, _statePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say($"cannot write {_statePath}: {e.Message}");
        }
    }
}
