using System.Globalization;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Editor;

/// <summary>
/// Watching a solution: the board after each move, the next move named and marked on it, Previous,
/// Next and Play/Pause at a speed of the player's choice, and the whole list copied as text.
/// </summary>
public sealed class PlaybackController : Component
{
    /// <summary>The speeds to choose from, in moves a second.</summary>
    public static readonly float[] Speeds = { 0.5f, 1f, 2f, 4f, 8f };
    public const int DefaultSpeed = 2;

    public BoardView? View;
    public Text? Caption, SpeedText;
    public Button? PlayPause;
    public EditorController? Editor;

    private double _wait;
    private int _shownStep = -1;

    public Playback? Current { get; private set; }
    public bool Playing { get; private set; }
    public int SpeedIndex { get; private set; } = DefaultSpeed;
    public float Speed => Speeds[SpeedIndex];

    public void Open(Playback playback)
    {
        Current = playback;
        Playing = false;
        _shownStep = -1;
        GameObject.SetActive(true);
        Refresh();
    }

    public void Back()
    {
        Playing = false;
        GameObject.SetActive(false);
        Editor?.Open();
    }

    public void Next() { Current?.Next(); _wait = 0; Refresh(); }

    public void Previous() { Current?.Previous(); _wait = 0; Refresh(); }

    /// <summary>Play from here (from the start again at the end), or pause.</summary>
    public void TogglePlay()
    {
        if (Current == null) return;
        if (!Playing && Current.AtEnd) Current.Seek(0);
        Playing = !Playing;
        _wait = 0;
        Refresh();
    }

    public void Slower() { SpeedIndex = Math.Max(0, SpeedIndex - 1); Refresh(); }

    public void Faster() { SpeedIndex = Math.Min(Speeds.Length - 1, SpeedIndex + 1); Refresh(); }

    /// <summary>Copies the whole list of moves to the clipboard, and says so.</summary>
    public void CopyMoves()
    {
        if (Current == null) return;
        var text = Current.Text();
        if (World.GetService<IMobileToolkit>()?.CopyText(text) == true)
            Notices.For(World).Show("Moves copied", $"The {Current.Count} moves are on the clipboard, one a line, with the board's code.");
        else
        {
            World.Log.Write("playback: the moves could not be put on the clipboard");
            Notices.For(World).Show("Could not copy the moves", "There is no clipboard to put them on.");
        }
    }

    protected override void Update()
    {
        if (Current == null) return;
        if (Playing)
        {
            _wait += Time.DeltaTime;
            if (_wait >= 1.0 / Speed)
            {
                _wait = 0;
                if (!Current.Next()) Playing = false;
                if (Current.AtEnd) Playing = false;
            }
        }
        if (_shownStep != Current.Step || (View?.Stale ?? false)) Refresh();
    }

    private void Refresh()
    {
        if (Current == null || View == null) return;
        _shownStep = Current.Step;
        View.Show(Current.Position);
        View.Mark(Current.NextMove);
        if (Caption != null) Caption.Value = Current.Caption();
        if (PlayPause?.GameObject.Transform.Find("Label")?.GameObject.GetComponent<Text>() is { } label)
            label.Value = Playing ? "Pause" : Current.AtEnd ? "Again" : "Play";
        if (SpeedText != null)
            SpeedText.Value = Speed < 1f ? string.Create(CultureInfo.InvariantCulture, $"1 move / {1f / Speed:0} s")
                : string.Create(CultureInfo.InvariantCulture, $"{Speed:0} {(Speed == 1f ? "move" : "moves")} / s");
    }
}
