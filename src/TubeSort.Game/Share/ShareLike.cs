using System.Collections;
using TubeSort.Game.Flow;
using TubeSort.Platform.Routines;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;

namespace TubeSort.Game.Share;

/// <summary>
/// The share and review buttons. Share saves a screenshot of the whole window two frame ends after the
/// press, so the frame in the picture has been drawn completely, and shares it with the invitation text.
/// Review opens the store page.
/// </summary>
public sealed class ShareLike : Component
{
    public const string ScreenshotName = "screenshot";
    public const string MessageText = "Can you beat my level ! Download this game from Play Store: ";

    /// <summary>The store page, at the end of the message and opened by the review button.</summary>
    public string StoreUrl = StoreSettings.StoreUrl;

    public string ShareMessage => MessageText + StoreUrl;

    public void ShareButton() => StartRoutine(SaveScreenshot());

    public IEnumerator SaveScreenshot()
    {
        yield return WaitEndOfFrame.Instance;
        StartRoutine(shareScreenShot());
    }

    public IEnumerator shareScreenShot()
    {
        yield return WaitEndOfFrame.Instance;
        var toolkit = World.GetService<IMobileToolkit>();
        if (toolkit == null) yield break;
        var saved = toolkit.SaveScreenshot(ScreenshotName);
        var path = Path.Combine(World.DataDir ?? "", saved); // an absolute path stands for itself
        toolkit.ShareImage(path, ShareMessage, "");
    }

    public void ReviewButton()
    {
        if (!WebAddress.IsHttps(StoreUrl))
        {
            Log.Write($"review: refused the store address \"{StoreUrl}\", it must be https");
            return;
        }
        WebLinks.For(World).Open(StoreUrl);
    }
}
