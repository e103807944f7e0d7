using TubeSort.Platform.Rendering;
using TubeSort.Platform.Services;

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
    /// <summary>What the adverts say and show (the game hands in its own).</summary>
    public AdCreatives Creatives { get; init; } = AdCreatives.Plain;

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
