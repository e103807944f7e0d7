/*
 * Follows the share and review buttons from the press to what leaves the game: a saved screenshot,
 * a share call, a clipboard text, a notice or an opened store page. The harness draws into a frame
 * recorder, and CaptureNow stands in for the screen capture by noting what the recorder's last
 * frame held and writing a tiny numbered file. Tests press buttons or call ShareLike directly,
 * advance frames so that its waits can end, then compare the captures with the toolkit's records.
 * The last test swaps in a toolkit of its own to control the returned path.
 */
using TubeSort.Game.Art;
using TubeSort.Game.Board;
using TubeSort.Game.Share;
using TubeSort.Harness;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;
using TubeSort.Services;

namespace TubeSort.Game.Tests.Share;

/// <summary>
/// xUnit creates a new instance for each test case, so the folder, the harness and the recorded
/// lists start fresh every time.
/// </summary>
public class ShareLikeTests : IDisposable
{
    private const string Message = "Can you beat my level ! Download this game from Play Store: https://play.google.com/store/apps/details?id=com.tubesort.game";

    private readonly TempDir _dir = new();
    private readonly FrameRecorder _recorder = new();
    private readonly List<Capture> _captures = new();
    private readonly List<string> _clipboard = new();
    private readonly GameHarness _h;

    /// <summary>What the capture function saw when it was called.</summary>
    private sealed record Capture(string Path, long Frame, int FramesDrawn, HashSet<string> Words, HashSet<Sprite> Sprites);

    public ShareLikeTests()
    {
        _h = new GameHarness(_dir.Path, renderer: _recorder, capture: CaptureNow, copyToClipboard: _clipboard.Add);
    }

    /// <summary>
    /// The harness goes first because it works inside the temporary folder that is removed after
    /// it.
    /// </summary>
    public void Dispose()
    {
        _h.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Runs at the moment the game asks for a picture, so the frame count and the drawn words and
    /// sprites belong to that instant. Texts are split at spaces into a set, which lets a widget's
    /// text be checked word by word however it was divided into draw commands.
    /// </summary>
    private bool CaptureNow(string path)
    {
        var words = _recorder.Last.Where(c => c.Kind == DrawKind.Text).SelectMany(c => c.Text!.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToHashSet();
        var sprites = _recorder.Last.Where(c => c.Kind == DrawKind.Sprite).Select(c => c.Sprite!).ToHashSet();
        _captures.Add(new Capture(path, _h.World.Clock.FrameCount, _recorder.Frames, words, sprites));
        // The fifth byte is the number of captures so far, so the file's content tells which save
        // wrote it last: after four captures, index 4 holds 4.
        File.WriteAllBytes(path, new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', (byte)_captures.Count });
        return true;
    }

    private LocalMobileToolkit Toolkit => (LocalMobileToolkit)_h.World.Service<IMobileToolkit>();
    /// <summary>
    /// Looked up on each use, and it throws if the object or its component is missing.
    /// </summary>
    private ShareLike Share => _h.World.Find("ShareLike")!.GetComponent<ShareLike>()!;
    private string ShotPath => Path.Combine(_dir.Path, "screenshot.png");

    private void ClearLevel()
    {
        _h.OpenLevel(1, 1);
        _h.SolveBoard();
        _h.RunUntil(() => _h.Shown("NextButton"), 20, "the clear screen's Next");
    }

    /// <summary>
    /// Walks depth first and stops at an inactive object, so nothing below a hidden parent is
    /// returned.
    /// </summary>
    private static IEnumerable<GameObject> ActiveTree(GameObject o)
    {
        if (!o.ActiveInHierarchy) yield break;
        yield return o;
        for (int i = 0; i < o.Transform.ChildCount; i++)
            foreach (var c in ActiveTree(o.Transform.GetChild(i).GameObject)) yield return c;
    }

    [Fact]
    public void Two_frame_ends_lie_between_the_press_and_the_capture_and_the_picture_holds_every_widget()
    {
        ClearLevel();
        var button = _h.World.Find("ClearShareButton")!.GetComponent<Button>()!;
        // The starting value of -1 makes the later check for a positive frame fail if the listener
        // never ran.
        long pressedFrame = -1;
        int drawnAtPress = -1;
        // The test's own listener notes the frame count and the number of drawn frames while the
        // press is being handled, as the base for the counts below.
        button.OnClick.Add(() => { pressedFrame = _h.World.Clock.FrameCount; drawnAtPress = _recorder.Frames; });

        _h.Click("ClearShareButton");
        Assert.True(pressedFrame > 0);
        Assert.Empty(_captures); // the press frame's end has passed: only the first wait is over
        _h.Frames();
        var shot = Assert.Single(_captures);
        Assert.Equal(pressedFrame + 1, shot.Frame);
        // With a press in frame 50 and 49 frames drawn by then, the capture must come in frame 51
        // with 51 drawn: the press frame and the one after it.
        Assert.Equal(drawnAtPress + 2, shot.FramesDrawn); // taken after the second frame was drawn, before another

        // every text and image on screen at that moment is in the picture
        var graphics = _h.World.Objects.Roots.SelectMany(ActiveTree).SelectMany(o => o.GetComponents<Graphic>()).Where(g => g.IsActiveAndEnabled && g.Color.A > 0f).ToList();
        // Blank texts are left out because they give no words to look for in the picture.
        var texts = graphics.OfType<Text>().Where(t => t.Value.Trim().Length > 0).ToList();
        var images = graphics.OfType<Image>().Where(i => i.Sprite != null).ToList();
        // These three lookups prove that the clear screen is really up, so the loops below cannot
        // pass on empty lists.
        Assert.Contains(texts, t => t.Value == "Level 1-1");
        Assert.Contains(images, i => i.Sprite == UiArt.IconShare);
        Assert.Contains(images, i => i.Sprite == UiArt.IconRate);
        foreach (var t in texts)
            Assert.All(t.Value.Split(' ', StringSplitOptions.RemoveEmptyEntries), w => Assert.Contains(w, shot.Words));
        foreach (var i in images) Assert.Contains(i.Sprite!, shot.Sprites);
        // and so is the board behind the panel, balls included
        var board = _h.World.Objects.Roots.SelectMany(ActiveTree).SelectMany(o => o.GetComponents<SpriteRenderer>())
            .Where(r => r.IsActiveAndEnabled && r.Sprite != null && r.Color.A > 0f).ToList();
        // At least one renderer must carry a ball colour's tag; otherwise the loop after it could
        // pass without having seen a ball.
        Assert.Contains(board, r => BallColours.All.Any(c => c.Tag == r.GameObject.Tag));
        foreach (var r in board) Assert.Contains(r.Sprite!, shot.Sprites);

        Assert.Equal(ShotPath, shot.Path);
        Assert.Equal((ShotPath, Message, ""), Assert.Single(Toolkit.Shares));
    }

    [Fact]
    public void Two_quick_presses_save_twice_and_share_twice_and_the_last_picture_stays()
    {
        ClearLevel();
        // Each click also runs the game on, so these two presses fall in different frames, while
        // the direct calls below share one.
        _h.Click("ClearShareButton");
        _h.Click("ClearShareButton");
        // and two presses in one frame: their routines run side by side
        Share.ShareButton();
        Share.ShareButton();
        _h.Frames(3);
        Assert.Equal(4, _captures.Count);
        Assert.All(_captures, c => Assert.Equal(ShotPath, c.Path));
        // Every press must reach the toolkit by itself: two clicks and two calls make four shares,
        // with none merged or dropped.
        Assert.Equal(4, Toolkit.Shares.Count);
        Assert.All(Toolkit.Shares, s => Assert.Equal((ShotPath, Message, ""), s));
        Assert.Equal(4, File.ReadAllBytes(ShotPath)[4]); // each save overwrote the one before
        Assert.Equal(Enumerable.Repeat(Message, 4), _clipboard);
    }

    [Fact]
    public void The_message_is_the_invitation_followed_directly_by_the_store_link()
    {
        Assert.Equal(Message, Share.ShareMessage);
        Assert.StartsWith("https://", StoreSettings.StoreUrl);
        // The toolkit's store address and the game's setting must agree, since the review prompt
        // opens the one and the message ends with the other.
        Assert.Equal(StoreSettings.StoreUrl, Toolkit.StoreUrl);

        _h.OpenLevel(1, 1);
        _h.Click("MenuButton");
        // Gives the menu half a second to come in before its share button is pressed.
        _h.Advance(0.5f);
        _h.Click("ShareButton");
        _h.Frames();
        var (path, message, subject) = Assert.Single(Toolkit.Shares);
        Assert.Equal(Message, message);
        Assert.Equal("", subject);
        Assert.Equal(ShotPath, path);
        Assert.Equal(Message, Toolkit.ClipboardText);
        Assert.Equal(new[] { Message }, _clipboard);
        var notice = Notices.For(_h.World).Current!.Value;
        Assert.Equal("Screenshot saved", notice.Title);
        Assert.Contains(ShotPath, notice.Message);
        Assert.Contains("copied", notice.Message);
        Assert.Null(_h.CurrentDialog()); // a notice, not a dialog: the game goes on
        // Runs just past the time the notice is shown and faded, with a tenth of a second to
        // spare, so it must be gone.
        _h.Advance(Notices.ShowSeconds + Notices.FadeSeconds + 0.1f);
        Assert.Null(Notices.For(_h.World).Current);
    }

    [Theory]
    [InlineData("MenuButton", "ReviewButton")]
    [InlineData(null, "ClearReviewButton")]
    public void Review_opens_the_store_page_once(string? open, string button)
    {
        // A null opener means the button sits on the clear screen, which is reached by solving the
        // level; otherwise the named button opens the menu first.
        if (open != null) { _h.OpenLevel(1, 1); _h.Click(open); _h.Advance(0.5f); }
        else ClearLevel();
        _h.Click(button);
        _h.Frames(3);
        // The list must hold exactly one address, so the extra frames would expose a second
        // opening.
        Assert.Equal(new[] { StoreSettings.StoreUrl }, _h.Web.Opened);
    }

    [Fact]
    public void Rate_now_of_the_review_prompt_opens_the_same_page()
    {
        Toolkit.RequestStoreReview();
        // The prompt needs a frame to appear before a choice can be made in it.
        _h.Frames();
        _h.ChooseInDialog("Rate now");
        Assert.Equal(new[] { StoreSettings.StoreUrl }, _h.Web.Opened);
    }

    [Theory]
    [InlineData("http://play.google.com/store/apps/details?id=com.tubesort.game")]
    [InlineData("ftp://example.com/tubesort")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("play.google.com/store")]
    [InlineData("")]
    public void A_store_address_that_is_not_https_is_refused_with_a_log_line(string url)
    {
        // First route: the review button takes the address from the component's own property, so
        // that is where the bad value goes.
        Share.StoreUrl = url;
        Share.ReviewButton();
        _h.Frames();
        Assert.Empty(_h.Web.Opened);
        Assert.Contains(_h.LogLines, l => l.Contains("review: refused the store address") && l.Contains(url));

        // Second route: the review prompt takes its address from the toolkit, which has to refuse
        // it separately and logs a different line.
        Toolkit.StoreUrl = url;
        Toolkit.RequestStoreReview();
        _h.Frames();
        _h.ChooseInDialog("Rate now");
        Assert.Empty(_h.Web.Opened);
        Assert.Contains(_h.LogLines, l => l.Contains("toolkit: no store page to open"));
    }

    /// <summary>A toolkit that hands back the path it is told to, to see how the share joins it.</summary>
    private sealed class PathToolkit(string returned) : IMobileToolkit
    {
        public readonly List<string> Saved = new();
        public readonly List<(string Path, string Message, string Subject)> Shared = new();
        public bool IsRuntimeInitialized => true;
        public void InitializeRuntime() { }
        public void ShowAlert(string title, string message) { }
        public bool IsRatingDisabled => true;
        public void RequestStoreReview() { }
        public void InitializeLocalNotifications() { }
        /// <summary>
        /// Notes the requested name and returns the path given to the constructor; no file is
        /// written, so only the handling of the path is tested.
        /// </summary>
        public string SaveScreenshot(string fileName) { Saved.Add(fileName); return returned; }
        public void ShareImage(string path, string message, string subject) => Shared.Add((path, message, subject));
    }

    [Theory]
    [InlineData(false)] // a path inside the data folder
    [InlineData(true)]  // an absolute path stands for itself
    public void The_saved_path_is_joined_with_the_data_folder_unless_it_is_absolute(bool absolute)
    {
        // Only the path text matters here; nothing is created at that place.
        string elsewhere = Path.Combine(Path.GetTempPath(), "shots", "screenshot.png");
        var toolkit = new PathToolkit(absolute ? elsewhere : "screenshot.png");
        // Registered before the press, so the share goes through this toolkit and its lists.
        _h.World.AddService<IMobileToolkit>(toolkit);
        Share.ShareButton();
        _h.Frames(2);
        // The game asks for the bare name, without an extension or a folder.
        Assert.Equal(new[] { "screenshot" }, toolkit.Saved);
        Assert.Equal((absolute ? elsewhere : Path.Combine(_dir.Path, "screenshot.png"), Message, ""), Assert.Single(toolkit.Shared));
    }
}
