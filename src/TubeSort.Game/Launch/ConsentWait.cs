using TubeSort.Game.Art;
using TubeSort.Game.Flow;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;
using static TubeSort.Game.Screens.UiKit;

namespace TubeSort.Game.Launch;

/// <summary>
/// Until the player has passed the consent panel, the loading screen stays up after the game scene is
/// built, until the ad network has said whether the panel applies: then the panel, or the start screen,
/// is the first thing the player sees and can press (not a start screen that the panel covers a moment
/// later, taking the press meant for it). A network that does not answer within <see cref="MaxWait"/>
/// seconds is not waited for: the start screen shows, and the panel comes over it when the answer does.
/// </summary>
public sealed class ConsentWait : Component
{
    public const float MaxWait = 5f;

    public GameObject? Cover;
    private IAdMediation? _sdk;
    private bool _hidStart;
    private double _until;

    /// <summary>The cover over every screen of the game scene, on top of them all; it takes every press while it shows.</summary>
    public static ConsentWait Build(RectTransform root)
    {
        var cover = Node(root, "ConsentWait");
        Img(cover, UiArt.Pixel, Color.Clear); // takes the presses
        var (_, bar, _) = PreloaderScene.BuildLoadingScreen(cover, "100%");
        bar.Value = 1f;
        var wait = cover.Add<ConsentWait>();
        wait.Cover = cover.GameObject;
        return wait;
    }

    /// <summary>The loading screen is still up, waiting for the ad network's answer.</summary>
    public bool Waiting => Cover is { ActiveSelf: true };

    protected override void Awake()
    {
        _sdk = World.GetService<IAdMediation>();
        if (Prefs.GetInt(Keys.GDPR_Status) == 1 || _sdk == null || _sdk.IsInitialized)
        {
            _sdk = null;
            Cover?.SetActive(false);
            return;
        }
        // subscribed after the consent panel (built before), so the panel is up when the cover goes
        _sdk.OnSdkInitialized += OnReported;
        _until = Time.UnscaledNow + MaxWait;
        if (UIManager.instance?.Start_Screen is { ActiveSelf: true } start)
        {
            start.SetActive(false);
            _hidStart = true;
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_sdk != null) _sdk.OnSdkInitialized -= OnReported;
        _sdk = null;
    }

    private void OnReported(AdSdkConfiguration configuration) => Leave();

    protected override void Update()
    {
        if (Waiting && Time.UnscaledNow >= _until)
        {
            Log.Write($"consent: the ad network has not answered in {MaxWait:0} s; the start screen shows meanwhile");
            Leave();
        }
    }

    private void Leave()
    {
        Unsubscribe();
        if (!Waiting) return;
        Cover!.SetActive(false);
        // the start screen comes back unless the consent panel took its place
        if (_hidStart && World.Find("GDPRPanel") == null) UIManager.instance?.Start_Screen?.SetActive(true);
        _hidStart = false;
    }
}
