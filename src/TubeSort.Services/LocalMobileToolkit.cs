using System.Text.Json;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;

namespace TubeSort.Services;

/// <summary>
/// The toolkit on the desktop. Alerts and the review prompt are in-game modal dialogs; the review
/// choice is kept in <c>toolkit.json</c> in the data folder. Screenshots go through the host's
/// capture function (none headless: nothing is saved). Sharing copies the message to the clipboard
/// through the host (when it can) and tells the player, in a short notice, where the picture is.
/// </summary>
public sealed class LocalMobileToolkit : IMobileToolkit
{
    private readonly World _world;
    private readonly Func<string, bool>? _capture;
    private readonly Action<string>? _copyToClipboard;
    private readonly Func<string?>? _readClipboard;
    private readonly string? _statePath;
    private bool _ratingDisabled;
    private bool _reviewShowing;

    public const string ReviewTitle = "Enjoying TubeSort?";

    /// <param name="capture">Writes the last drawn frame to the PNG path given; false when it cannot.</param>
    /// <param name="copyToClipboard">Puts text on the system clipboard (best effort).</param>
    /// <param name="storeUrl">Opened when the player chooses to rate.</param>
    /// <param name="readClipboard">Reads the system clipboard's text (null when it holds none).</param>
    public LocalMobileToolkit(World world, Func<string, bool>? capture = null, Action<string>? copyToClipboard = null, string? storeUrl = null,
        Func<string?>? readClipboard = null)
    {
        _world = world;
        _capture = capture;
        _copyToClipboard = copyToClipboard;
        _readClipboard = readClipboard;
        StoreUrl = storeUrl;
        if (world.DataDir != null) _statePath = Path.Combine(world.DataDir, "toolkit.json");
        LoadState();
    }

    public string? StoreUrl { get; set; }
    public ModalDialogs Dialogs => ModalDialogs.For(_world);
    public bool IsRuntimeInitialized { get; private set; }
    public bool NotificationsInitialized { get; private set; }
    public bool IsRatingDisabled => _ratingDisabled;
    public List<(string Title, string Message)> AlertsShown { get; } = new();
    public int ReviewRequests { get; private set; }
    public List<(string Path, string Message, string Subject)> Shares { get; } = new();
    public List<(string Path, bool Saved)> Screenshots { get; } = new();
    /// <summary>The last text shared or copied (also put on the system clipboard when the host has one); without a system clipboard, what paste reads.</summary>
    public string? ClipboardText { get; private set; }
    private (string Path, string? Failure)? _lastShot;

    public void InitializeRuntime()
    {
        IsRuntimeInitialized = true;
        _world.Log.Write("toolkit: runtime initialized");
    }

    public void InitializeLocalNotifications()
    {
        NotificationsInitialized = true;
        _world.Log.Write("toolkit: local notifications initialized");
    }

    public void ShowAlert(string title, string message)
    {
        AlertsShown.Add((title, message));
        Dialogs.Show(ModalDialog.Alert(title, message));
    }

    public void RequestStoreReview()
    {
        ReviewRequests++;
        if (_ratingDisabled) { _world.Log.Write("toolkit: review request ignored, rating is disabled"); return; }
        if (_reviewShowing) return;
        _reviewShowing = true;
        Dialogs.Show(new ModalDialog(ReviewTitle, "Tap Rate now to leave a review. It helps a lot!", new (string, Action?)[]
        {
            ("Rate now", () => { _reviewShowing = false; DisableRating("rated"); OpenStore(); }),
            ("Later", () => _reviewShowing = false),
            ("Never", () => { _reviewShowing = false; DisableRating("never"); }),
        }));
    }

    private void OpenStore()
    {
        if (WebAddress.IsHttps(StoreUrl)) _world.Web.Open(StoreUrl!);
        else _world.Log.Write($"toolkit: no store page to open (the address \"{StoreUrl}\" is not https)");
    }

    private void DisableRating(string why)
    {
        _ratingDisabled = true;
        _world.Log.Write($"toolkit: rating disabled ({why})");
        if (_statePath == null) return;
        try
        {
            var tmp = _statePath + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(new Dictionary<string, object> { ["ratingDisabled"] = true, ["reason"] = why }));
            File.Move(tmp, _statePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Write($"toolkit: cannot write {_statePath}: {e.Message}");
        }
    }

    private void LoadState()
    {
        if (_statePath == null || !File.Exists(_statePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(_statePath));
            _ratingDisabled = doc.RootElement.TryGetProperty("ratingDisabled", out var v) && v.ValueKind == JsonValueKind.True;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            _world.Log.Write($"toolkit: ignored unreadable {_statePath}: {e.Message}");
        }
    }

    public string SaveScreenshot(string fileName)
    {
        var name = fileName.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? fileName : fileName + ".png";
        var dir = _world.DataDir ?? Path.GetTempPath();
        var path = Path.Combine(dir, name);
        string? failure = null;
        if (_capture == null) failure = "There is no window to take a picture of.";
        else
        {
            try
            {
                Directory.CreateDirectory(dir);
                if (!_capture(path)) failure = $"It could not be written to {dir}.";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _world.Log.Write($"toolkit: screenshot failed: {e.Message}");
                failure = $"{dir} cannot be written to.";
            }
        }
        _lastShot = (Path.GetFullPath(path), failure);
        Screenshots.Add((path, failure == null));
        _world.Log.Write(failure == null ? $"toolkit: screenshot saved to {path}" : $"toolkit: screenshot {name} not saved: {failure}");
        return path;
    }

    /// <summary>
    /// Desktop sharing: the picture stays where it was saved, the message goes on the clipboard, and a
    /// notice over the game says where the picture is. A picture that was not saved is said, not shared.
    /// </summary>
    public void ShareImage(string path, string message, string subject)
    {
        Shares.Add((path, message, subject));
        string full = Path.GetFullPath(path);
        string? failure = _lastShot is { } shot && shot.Path == full ? shot.Failure
            : File.Exists(full) ? null : $"There is no picture at {path}.";
        if (failure != null)
        {
            _world.Log.Write($"toolkit: nothing shared, {path}: {failure}");
            Notices.For(_world).Show("Could not take the screenshot", failure + " Nothing was shared.");
            return;
        }
        bool copied = CopyText(message);
        _world.Log.Write($"toolkit: shared {path}" + (copied ? ", message copied to the clipboard" : ""));
        Notices.For(_world).Show("Screenshot saved",
            $"Your picture is at {full}\n" + (copied ? "The message is copied: paste it with your picture." : "Message: " + message));
    }

    /// <summary>Puts text on the system clipboard when the host has one (and keeps it here either way); true when the system has it.</summary>
    public bool CopyText(string text)
    {
        ClipboardText = text;
        if (_copyToClipboard == null) return false;
        try
        {
            _copyToClipboard(text);
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            _world.Log.Write($"toolkit: clipboard unavailable: {e.Message}");
            return false;
        }
    }

    /// <summary>The system clipboard's text, or (without one) the last text copied here.</summary>
    public string? PasteText()
    {
        if (_readClipboard == null) return ClipboardText;
        try { return _readClipboard(); }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            _world.Log.Write($"toolkit: clipboard unavailable: {e.Message}");
            return null;
        }
    }
}
