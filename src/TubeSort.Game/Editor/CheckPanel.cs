/*
 * Shows a board check in two states, the running search and its answer, by writing texts and
 * switching controls on and off; it runs no search and reads no clock itself. ShowProgress and
 * ShowAnswer each open the panel, set title and message, show or hide the bar, and end in Buttons,
 * which picks the visible choices and refreshes the arrangement. Update then compares the message
 * with the text and width last measured, and refreshes again if its height has changed. The
 * controls are public fields that may be null, and a null one is skipped.
 */
using System.Globalization;
using TubeSort.Game.Screens;
using TubeSort.Levels;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Editor;

/// <summary>The check's panel over the editor: the search's progress and Cancel while it runs, then its answer and what to do with the board.</summary>
public sealed class CheckPanel : Component
{
    public RectTransform? Box;
    public Text? Title;
    public Text? Message;
    public GameObject? Bar;
    public RectTransform? Fill;
    public Button? Cancel, Watch, Play, Keep, Close;
    /// <summary>Sets the panel out (EditorLayouts); laid out again when the choices or the message's lines change.</summary>
    public PanelLayout? Arrangement;
    /// <summary>
    /// No measured height or width is negative, so -1 makes the first Update measure and lay out.
    /// </summary>
    private float _messageHeight = -1f, _messageWidth = -1f;
    /// <summary>
    /// The string instance last measured, compared by reference; this works because Set leaves an
    /// equal text in place.
    /// </summary>
    private string? _measured;

    public bool Open => GameObject.ActiveSelf;

    /// <summary>The panel while the search runs: positions stored so far, of the round's budget, and the time.</summary>
    public void ShowProgress(ProofProgress p, TimeSpan elapsed)
    {
        Show();
        Set(Title, "Checking the board\u2026");
        // Round counts from 0, so Round 0 of 3 reads "round 1 of 3"; a single round is not
        // mentioned.
        string round = p.Rounds > 1 ? string.Create(CultureInfo.InvariantCulture, $" (round {p.Round + 1} of {p.Rounds})") : "";
        Set(Message, string.Create(CultureInfo.InvariantCulture,
            $"Looking for the shortest solution{round}.\n{p.Positions:N0} positions searched of at most {p.Budget:N0}\n{elapsed.TotalSeconds:0.0} s"));
        if (Fill != null)
        {
            // A budget of 0 gives an empty bar instead of a division by zero; 250 of 1,000 gives
            // 0.25, and a count past the budget stays at 1.
            float f = p.Budget <= 0 ? 0f : Math.Clamp((float)p.Positions / p.Budget, 0f, 1f);
            // The fill is an anchor fraction of its parent, so it stays right when the panel
            // changes width.
            Fill.AnchorMax = new System.Numerics.Vector2(f, 1);
        }
        Bar?.SetActive(true);
        Buttons(cancel: true);
    }

    // a message that takes more or fewer lines than the panel was laid out for lays it out again
    protected override void Update()
    {
        if (Arrangement == null || Message == null) return;
        float width = Message.RectTransform.Rect.Width;
        if (ReferenceEquals(_measured, Message.Value) && width == _messageWidth) return;
        // Stored before the height test, so a new text of the same height is not measured again
        // every frame.
        _measured = Message.Value;
        _messageWidth = width;
        float need = Layout.TextHeight(Message, width);
        // The elapsed time keeps changing the text but seldom its line count; the old height is
        // kept here, so small differences add up against the height last laid out.
        if (MathF.Abs(need - _messageHeight) < 1f) return;
        _messageHeight = need;
        Arrangement.Refresh();
    }

    /// <summary>The panel with the check's answer.</summary>
    public void ShowAnswer(CheckAnswer a, bool kept)
    {
        Show();
        Bar?.SetActive(false);
        switch (a.Outcome)
        {
            // Must stand before the general Solvable case; with no moves there is nothing to watch
            // or play.
            case CheckOutcome.Solvable when a.Length == 0:
                Set(Title, "Already sorted");
                Set(Message, "Every colour already fills a tube of its own: there is nothing to solve.");
                Buttons(keep: true);
                break;
            case CheckOutcome.Solvable:
                Set(Title, string.Create(CultureInfo.InvariantCulture, $"Solvable in {a.Length} {(a.Length == 1 ? "move" : "moves")}"));
                Set(Message, string.Create(CultureInfo.InvariantCulture,
                    $"That is the shortest solution: no solution is shorter (proven in {Seconds(a.Took)}, {a.Positions:N0} positions).{(kept ? "\nIt is in My boards." : "")}"));
                Buttons(watch: true, play: true, keep: true);
                break;
            case CheckOutcome.NoSolution:
                Set(Title, "No solution");
                Set(Message, string.Create(CultureInfo.InvariantCulture,
                    $"The search went through every position this board can reach ({a.Positions:N0}) and none is sorted: this board cannot be solved.{(kept ? "\nIt is in My boards." : "")}"));
                Buttons(keep: true);
                break;
            case CheckOutcome.Undecided:
                Set(Title, "Not decided");
                Set(Message, string.Create(CultureInfo.InvariantCulture,
                    $"The search stored {a.Positions:N0} positions, as many as a check may, without an answer: this board may or may not be solvable. A board with more empty tubes or fewer colours is quicker to decide."));
                Buttons(keep: true);
                break;
            case CheckOutcome.Cancelled:
                Set(Title, "Check called off");
                Set(Message, "Nothing was decided. Check again whenever you like.");
                Buttons();
                break;
            default:
                Set(Title, "The check failed");
                Set(Message, "The search stopped on an error" + (a.Error is { } e ? ": " + e : "") + ". Nothing was decided.");
                Buttons();
                break;
        }
    }

    public void Hide() => GameObject.SetActive(false);

    private void Show() { if (!GameObject.ActiveSelf) GameObject.SetActive(true); }

    /// <summary>
    /// A choice not named is hidden, so each call states the whole set; Close shows exactly when
    /// Cancel does not.
    /// </summary>
    private void Buttons(bool cancel = false, bool watch = false, bool play = false, bool keep = false)
    {
        Cancel?.GameObject.SetActive(cancel);
        Watch?.GameObject.SetActive(watch);
        Play?.GameObject.SetActive(play);
        Keep?.GameObject.SetActive(keep);
        Close?.GameObject.SetActive(!cancel);
        // Comes after the switches, so the layout sees the new set.
        Arrangement?.Refresh();
    }

    private static void Set(Text? t, string value) { if (t != null && t.Value != value) t.Value = value; }

    /// <summary>
    /// 0.4 s reads "400 ms" and 2.34 s reads "2.3 s".
    /// </summary>
    private static string Seconds(TimeSpan t) =>
        t.TotalSeconds < 1 ? string.Create(CultureInfo.InvariantCulture, $"{t.TotalMilliseconds:0} ms") : string.Create(CultureInfo.InvariantCulture, $"{t.TotalSeconds:0.0} s");
}
