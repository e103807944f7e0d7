namespace TubeSort.Platform.Services;

/// <summary>The system clipboard's text: the game copies a list of moves to it and pastes boards from it.</summary>
public interface IClipboard
{
    /// <summary>Puts the text on the clipboard; throws <see cref="ClipboardException"/> when it cannot.</summary>
    void SetText(string text);

    /// <summary>
    /// The text on the clipboard, or null when it holds none (empty, or something that is not text);
    /// throws <see cref="ClipboardException"/> when it cannot be read.
    /// </summary>
    string? GetText();
}

/// <summary>The clipboard could not be read or written (no clipboard owner, the system refused).</summary>
public sealed class ClipboardException(string message, Exception? inner = null) : IOException(message, inner);
