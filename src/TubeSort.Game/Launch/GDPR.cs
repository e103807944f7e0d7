using TubeSort.Game.Flow;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Launch;

/// <summary>
/// The consent panel: offered over the start screen when the ad network reports, as it starts, that a
/// consent dialog applies and the player has not passed the panel yet ("GDPR_Status" 1 once passed).
/// </summary>
public sealed class GDPR : Component
{
    public GameObject? GDPRPanel;
    public GameObject? ToggleImage;
    public Image? Play;
    public Sprite? PlayButtonActive;
    public Sprite? PlayButtonDisable;
    /// <summary>The game's own privacy statement, shown when no privacy-policy address is set.</summary>
    public GameObject? PrivacyPanel;

    private IAdMediation? _subscribed;

    private IAdMediation? Mediation => World.GetService<IAdMediation>();

    protected override void Awake()
    {
        if (Prefs.GetInt(Keys.GDPR_Status) == 1) return;
        _subscribed = Mediation;
        if (_subscribed != null) _subscribed.OnSdkInitialized += OnSdkInitialized;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.OnSdkInitialized -= OnSdkInitialized;
        _subscribed = null;
    }

    private void OnSdkInitialized(AdSdkConfiguration configuration)
    {
        if (!IsAlive(this)) return;
        if (configuration.ConsentDialogState == ConsentDialogState.Applies)
        {
            var start = UIManager.instance?.Start_Screen;
            if (start is { ActiveSelf: true }) start.SetActive(false);
            GDPRPanel?.SetActive(true);
        }
        else GDPRPanel?.SetActive(false);
    }

    /// <summary>The consent toggle.</summary>
    public void IAgree()
    {
        if (ToggleImage is { ActiveSelf: true })
        {
            ToggleImage.SetActive(false);
            if (Play != null) Play.Sprite = PlayButtonDisable;
            Mediation?.SetHasUserConsent(false);
        }
        else
        {
            ToggleImage?.SetActive(true);
            Mediation?.SetHasUserConsent(true);
            if (Play != null) Play.Sprite = PlayButtonActive;
        }
    }

    /// <summary>Shows the start screen.</summary>
    public void PlayGDPR() => UIManager.instance?.Start_Screen?.SetActive(true);

    public void ChangeGDPRStatus() => Prefs.SetInt(Keys.GDPR_Status, 1);

    /// <summary>
    /// The privacy link: the publisher's policy in the browser when this build has its address (a build
    /// with a real ad network), otherwise the game's own statement in the game.
    /// </summary>
    public void HyperLink()
    {
        if (GameLinks.For(World).PrivacyPolicyUrl is { } url) WebLinks.For(World).Open(url);
        else PrivacyPanel?.SetActive(true);
    }
}
