using System.Text.Json;

namespace TubeSort.Platform.Services;

/// <summary>The mobile-services toolkit: alerts, the store-review request, notifications, screenshots, sharing and the clipboard.</summary>
public interface IMobileToolkit
{
    bool IsRuntimeInitialized { get; }
    void InitializeRuntime();
    void ShowAlert(string title, string message);
    /// <summary>True once the player chose to rate or never to be asked again.</summary>
    bool IsRatingDisabled { get; }
    void RequestStoreReview();
    void InitializeLocalNotifications();
    /// <summary>Saves the last drawn frame as <paramref name="fileName"/>.png in the data folder; returns the file's path.</summary>
    string SaveScreenshot(string fileName);
    void ShareImage(string path, string message, string subject);
    /// <summary>Puts text on the clipboard; false when there is no clipboard to put it on.</summary>
    bool CopyText(string text) => false;
    /// <summary>The text on the clipboard, or null when there is none (or no clipboard).</summary>
    string? PasteText() => null;
}
