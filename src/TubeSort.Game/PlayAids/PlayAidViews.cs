/*
 * Polls game state each frame to drive two star displays, with no events to subscribe to.
 * ClearResult reads the last clear from PlayAssistant and fades in its line and stars while the
 * Next control is showing. LevelTileStars reads saved progress from the prefs and LevelRecords,
 * and repaints the tiles only when the level list opens or its chapter changes.
 */
using TubeSort.Game.Art;
using TubeSort.Game.Flow;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Tweens;
using TubeSort.Platform.UI;

namespace TubeSort.Game.PlayAids;

/// <summary>
/// The clear screen's result: "Solved in 23 moves · best possible 19" under the typed message and one to
/// three stars over the panel. It appears with the Next control, once the message is typed.
/// </summary>
public sealed class ClearResult : Component
{
    public Text? Line;
    public Image[] Stars = Array.Empty<Image>();
    public GameObject? StarRow;
    /// <summary>
    /// Time the result appeared, or -1 while hidden; resetting it makes the animation start over on
    /// the next showing.
    /// </summary>
    private double _since = -1;

    protected override void Update()
    {
        var ui = UIManager.instance;
        var clear = PlayAssistant.instance?.LastClear;
        bool show = ui?.NextButoon is { ActiveInHierarchy: true } && clear != null;
        if (!show || clear == null)
        {
            _since = -1;
            Line?.GameObject.SetActive(false);
            StarRow?.SetActive(false);
            return;
        }
        if (_since < 0) _since = Time.Now;
        float fade = Math.Clamp((float)(Time.Now - _since) / 0.3f, 0f, 1f);
        if (Line != null)
        {
            Line.GameObject.SetActive(true);
            Line.Value = LevelRecords.ResultLine(clear.Moves, clear.Shortest);
            Line.Color = UiArt.Ink.WithAlpha(0.8f * fade);
        }
        // Without a known shortest solution there is nothing to rate against, so only the line
        // shows.
        bool stars = clear.Shortest != null && clear.Stars > 0;
        StarRow?.SetActive(stars);
        if (!stars) return;
        // Star i starts i * 0.12 s in and takes 0.25 s, so the third runs from 0.24 to 0.49 s;
        // until its turn t clamps to 0 and it is fully transparent.
        for (int i = 0; i < Stars.Length; i++)
        {
            // the stars pop in one after another
            float t = Math.Clamp((float)(Time.Now - _since - i * 0.12f) / 0.25f, 0f, 1f);
            var colour = i < clear.Stars ? PlayArt.StarGold : PlayArt.StarEmpty;
            Stars[i].Color = colour.WithAlpha(colour.A * t);
            // OutBack overshoots 1 before settling, so the star grows from 0.6 to slightly above
            // full size, then ends at 1.
            float s = 0.6f + 0.4f * Easing.Evaluate(Ease.OutBack, t);
            Stars[i].Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
        }
    }
}

/// <summary>The small stars on the tiles of cleared levels in the level list.</summary>
public sealed class LevelTileStars : Component
{
    public LevelRecords? Records;
    public readonly Dictionary<int, (GameObject Row, Image[] Stars)> Rows = new();
    private int _chapter = -1;
    private bool _shown;

    protected override void Update()
    {
        var ui = UIManager.instance;
        bool shown = ui?.LevelView_Screen is { ActiveInHierarchy: true };
        int chapter = Prefs.GetInt(Keys.CurrentChapter);
        // Stars earned while the list is hidden are picked up here at its next opening.
        if (shown && (!_shown || chapter != _chapter)) Refresh(chapter);
        _shown = shown;
        _chapter = chapter;
    }

    public void Refresh(int chapter)
    {
        foreach (var (level, (row, stars)) in Rows)
        {
            // A chapter outside 1 to 4, an uncleared level or missing records gives 0, which hides
            // the row.
            int n = chapter is >= 1 and <= 4 && Prefs.GetInt(Keys.Cleared(chapter, level)) == 1 && Records != null
                ? Records.BestStars(Prefs, chapter, level) : 0;
            row.SetActive(n > 0);
            for (int i = 0; i < stars.Length; i++) stars[i].Color = i < n ? PlayArt.StarGold : PlayArt.StarEmpty;
        }
    }
}
