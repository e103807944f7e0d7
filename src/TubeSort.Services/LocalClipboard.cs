using TubeSort.Platform.Services;

namespace TubeSort.Services;

/// <summary>
/// The clipboard where there is no window (headless runs, tests): text kept in memory, set by the game or
/// by a test as a player's copy elsewhere would. It can be made to fail as a system clipboard does when
/// another program holds it.
/// </summary>
public sealed class LocalClipboard : IClipboard
{
    private readonly object _gate = new();
    private string? _text;

    /// <summary>What the clipboard holds (null: nothing, or something that is not text).</summary>
    public string? Text
    {
        get { lock (_gate) return _text; }
        set { lock (_gate) _text = value; }
    }

    /// <summary>When set, reading and writing fail with this reason.</summary>
    public string? Failure { get; set; }

    public int Writes { get; private set; }

    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (Failure is { } why) throw new ClipboardException(why);
        Text = text;
        Writes++;
    }

    public string? GetText()
    {
        if (Failure is { } why) throw new ClipboardException(why);
        var t = Text;
        return string.IsNullOrEmpty(t) ? null : t;
    }
}
