using TubeSort.Game.Art;
using TubeSort.Game.LevelFiles;
using TubeSort.Levels;
using TubeSort.Platform.Input;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Boards;

/// <summary>
/// "Enter code": a board code typed on the keys or pasted from the clipboard (a plain-text board or a
/// level file pasted works too). A text that is no playable board gets its reason in the panel and
/// nothing else happens; a good board opens, its best proven in the background.
/// </summary>
public sealed class CodePanel : Component
{
    /// <summary>Characters the field takes from the keys (a code is under 100).</summary>
    public const int MaxTyped = 200;

    public const string Prompt = "Type a board code, or paste one (Ctrl+V). A plain-text board can be pasted too.";

    public static readonly Color ErrorColour = Color.Hex("#c62f3a");
    public static readonly Color PromptColour = UiArt.Ink.WithAlpha(0.7f);
    public static readonly Color PlaceholderColour = UiArt.Ink.WithAlpha(0.35f);

    public Text? Field;
    public Text? Message;
    /// <summary>Called when the message changes (the panel's layout fits its lines).</summary>
    public Action? MessageChanged;

    /// <summary>What has been typed or pasted.</summary>
    public string Entered { get; private set; } = "";

    /// <summary>Why the last text was refused, as shown; null when nothing was refused.</summary>
    public string? Refusal { get; private set; }

    private bool _caret;

    public static void Open(World world)
    {
        if (BoardPlay.instance?.CodePanel is not { } panel) return;
        var view = panel.GetComponent<CodePanel>()!;
        view.Entered = "";
        view.Say(null);
        panel.SetActive(true);
        view.ShowField();
    }

    public void Close() => GameObject.SetActive(false);

    /// <summary>Puts text in the field as if typed (previews and tools).</summary>
    public void Enter(string text)
    {
        Entered = text;
        Say(null);
        ShowField();
    }

    protected override void Update()
    {
        var typed = Input.Typed;
        bool changed = false;
        if (Input.Ctrl && Input.KeyPressed(Key.V)) { Paste(); return; }
        foreach (char c in typed)
        {
            if (char.IsControl(c) || Entered.Length >= MaxTyped || Entered.Contains('\n')) continue;
            Entered += c;
            changed = true;
        }
        if (Input.KeyPressed(Key.Backspace) && Entered.Length > 0)
        {
            Entered = Input.Ctrl || Entered.Contains('\n') ? "" : Entered[..^1];
            changed = true;
        }
        if (changed && Refusal != null) Say(null);
        if (Input.KeyPressed(Key.Enter)) { OpenBoard(); return; }
        bool caret = Time.UnscaledNow % 1.0 < 0.6;
        if (changed || caret != _caret) { _caret = caret; ShowField(); }
    }

    /// <summary>Takes the clipboard's text and opens it.</summary>
    public void Paste()
    {
        var text = World.GetService<IMobileToolkit>()?.PasteText();
        if (string.IsNullOrWhiteSpace(text))
        {
            Say("The clipboard holds no text to read a board from.");
            return;
        }
        Entered = text.Length > BoardCode.MaxChars * 16 ? text[..(BoardCode.MaxChars * 16)] : text;
        ShowField();
        OpenBoard();
    }

    /// <summary>Reads what was entered: a good board opens; anything else is refused with its reason.</summary>
    public void OpenBoard()
    {
        if (string.IsNullOrWhiteSpace(Entered))
        {
            Say("Type a board code first, or paste one.");
            return;
        }
        var read = BoardInput.Read(Entered);
        if (read.Board is not { } board)
        {
            Refuse(read.Error ?? "not a board");
            return;
        }
        var level = board.ToLevelFile();
        if (LevelTemplates.ColourFault(World, level) is { } fault)
        {
            Refuse(fault);
            return;
        }
        string title = read.Source == BoardSource.Code ? "Shared board" : "Pasted board";
        Log.Write($"code: opened a {read.Source} board of {board.TubeCount} tubes, height {board.Height}");
        Close();
        BoardPlay.instance?.Start(new SingleBoardRun(new OwnBoard(BoardKind.Code, "code", title, title, level)));
    }

    private void Refuse(string why)
    {
        Log.Write("code: refused: " + why);
        Say(Sentence(why), error: true);
    }

    /// <summary>A reader's message as the panel shows it: a capital first letter and a full stop.</summary>
    public static string Sentence(string message)
    {
        var s = message.Trim();
        if (s.Length == 0) return s;
        s = char.ToUpperInvariant(s[0]) + s[1..];
        return s.EndsWith('.') || s.EndsWith('?') ? s : s + ".";
    }

    private void Say(string? message, bool error = false)
    {
        Refusal = error ? message : null;
        if (Message == null) return;
        var value = message ?? Prompt;
        bool changed = value != Message.Value;
        Message.Value = value;
        Message.Color = error ? ErrorColour : PromptColour;
        if (changed) MessageChanged?.Invoke();
    }

    private void ShowField()
    {
        if (Field == null) return;
        if (Entered.Length == 0)
        {
            Field.Value = _caret ? "|" : " ";
            Field.Color = PlaceholderColour;
            return;
        }
        Field.Color = UiArt.Ink;
        int lines = Entered.Count(c => c == '\n') + 1;
        string shown = lines > 1 && Entered.TrimEnd().Contains('\n') ? $"(pasted text, {lines} lines)" : Tail(Entered);
        Field.Value = shown + (_caret ? "|" : " ");
    }

    /// <summary>A long entry's end: as much of it as the field holds at its smallest size, after an ellipsis.</summary>
    private string Tail(string text)
    {
        var rt = Field!.RectTransform;
        float width = rt.ScreenRect.Width, scale = rt.Canvas?.ScaleFactor ?? 1f;
        float px = MathF.Min(Field.PixelFontSize(scale), MathF.Max(4f, InterfaceScale.For(World).TextFloorPixels));
        if (width < 1f || World.MeasureText(text + "|", px).X <= width) return text;
        int keep = text.Length;
        while (keep > 1 && World.MeasureText("\u2026" + text[^keep..] + "|", px).X > width) keep--;
        return "\u2026" + text[^keep..];
    }
}
