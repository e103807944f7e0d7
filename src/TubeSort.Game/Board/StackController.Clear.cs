using TubeSort.Game.Flow;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.Board;

public sealed partial class StackController
{
    /// <summary>
    /// After a flight has settled: clear when exactly <paramref name="CompareTubes"/> of the first
    /// <paramref name="ToTalTubeCount"/> tubes are full, and exactly that many are full and single-coloured
    /// as the balls resting in their slots show. A tube whose top slot is empty (its top ball lifted or
    /// still flying) does not count as single-coloured.
    /// </summary>
    public void IsLevelClear(int ToTalTubeCount, int CompareTubes)
    {
        int count = Math.Min(ToTalTubeCount, stackClass.Length);
        int full = 0;
        for (int i = 0; i < count; i++)
            if (stackClass[i].Tube.Count == TubeHeight) full++;
        if (full != CompareTubes) return;

        int sorted = 0;
        for (int i = 0; i < count; i++)
        {
            if (stackClass[i].Tube.Count != TubeHeight) continue;
            if (IsSingleColoured(stackClass[i].Stack!.Transform)) sorted++;
        }
        if (sorted != CompareTubes) return;

        int chapter = Prefs.GetInt(Keys.CurrentChapter), level = Prefs.GetInt(Keys.CurrentLevel);
        var own = Boards.BoardPlay.InPlay(World);
        if (uIManager?.LevelClear_Screen_Text != null) uIManager.LevelClear_Screen_Text.Value = own?.ClearTitle ?? "Level " + chapter + "-" + level;
        Log.Write("StageClear");
        uIManager?.UndoMore5?.SetActive(false);
        chapter = Prefs.GetInt(Keys.CurrentChapter);
        level = Prefs.GetInt(Keys.CurrentLevel);
        bool modeChange = own == null && ((chapter == 1 && level == 2) || (chapter == 2 && level == 6) || (chapter == 3 && level == 10));
        uIManager?.InGame_Menu_Out();
        uIManager?.confitte?.Play();
        uIManager?.ConfettiSound();
        gameManager?.AddValueIntoLevelNumber();
        if (modeChange)
        {
            uIManager?.OfferToChangeMode();
        }
        else
        {
            uIManager?.levelClear_Screen?.SetActive(true);
            if (typeWriterEffect != null) StartRoutine(typeWriterEffect.ShowText());
        }
    }

    private bool IsSingleColoured(Transform tube)
    {
        string? first = null;
        for (int k = 0; k < TubeHeight; k++)
        {
            var slot = tube.GetChild(k);
            if (slot.ChildCount == 0) return false;
            var tag = slot.GetChild(0).GameObject.Tag;
            if (k == 0) first = tag;
            else if (tag != first) return false;
        }
        return true;
    }

    /// <summary>
    /// Kept for completeness; nothing calls it. Reports "GameOver" when two tubes show the very same
    /// ball object on top, which a consistent board never does.
    /// </summary>
    public void IsGameOver(int ToTalTubeCount)
    {
        if (ToTalTubeCount < 1) return;
        int count = Math.Min(ToTalTubeCount, stackClass.Length);
        for (int i = 0; i < count; i++)
            if (stackClass[i].Tube.Count == 0) return;
        for (int a = 0; a < count; a++)
            for (int b = 0; b < count; b++)
            {
                if (a == b) continue;
                var A = stackClass[a].Tube; var B = stackClass[b].Tube;
                if (A.Peek() == B.Peek() && (A.Count != TubeHeight || A.Count != B.Count))
                    Log.Write("GameOver");
            }
    }
}
