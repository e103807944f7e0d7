using System.Numerics;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Flow;

/// <summary>
/// Level progress of the four chapters (the only code that touches the progress keys) and the chapter
/// and level-list screens: titles, button sprites, scrolling to the current level, cleared counts.
/// </summary>
public sealed class LevelUnlock : Component
{
    public Sprite?[] UnlockLevelSprites = new Sprite?[4];
    public Sprite?[] SelectLevelSprites = new Sprite?[4];
    public Sprite?[] LockLevelSprites = new Sprite?[4];
    public Sprite? UnlockLevelSprite;
    public Text?[] ClearlevelsText = new Text?[4];
    public Text? ChapterName;
    public RectTransform? Container;
    public ScrollView? LevelScrollRect;
    private GameManager? gameManager;
    private UIManager? uIManager;
    public static LevelUnlock? instance => World.Active?.Instances.Get<LevelUnlock>();

    public static readonly string[] ChapterTitles = { "Easy", "Normal", "Hero", "Legend" };
    public static readonly Color PressedTint = new(0.9568627f, 0.5607843f, 0.6941177f, 1f);
    public static readonly Color NormalTint = new(1f, 1f, 1f, 1f);

    protected override void Awake() => Instance.Claim(this);

    protected override void OnDestroy() => Instance.Release(this);

    protected override void Start()
    {
        if (Prefs.GetInt(Keys.FirstTime) == 0)
        {
            for (int c = 1; c <= 4; c++)
            {
                Setlevel(c, 1);
                SetCurrentPlaylevel(c, 1);
                ResetlevelClear(c, 1);
            }
            for (int l = 2; l <= 100; l++)
                for (int c = 1; c <= 4; c++)
                {
                    Resetlevel(c, l);
                    ResetlevelClear(c, l);
                }
            Prefs.SetInt(Keys.FirstTime, 1);
        }
        RepairResumeLevels();
        gameManager = GameManager.instance;
        uIManager = UIManager.instance;
    }

    /// <summary>
    /// Progress that names no level to play (keys dropped or repaired as bad values, say) is put right:
    /// level 1 of every chapter is open, and a chapter's resume level that is missing, 0 or not open
    /// becomes the chapter's first open level not yet cleared, or 101 when all are cleared.
    /// </summary>
    private void RepairResumeLevels()
    {
        for (int c = 1; c <= 4; c++)
        {
            if (Getlevel(c, 1) != 1)
            {
                Setlevel(c, 1);
                Log.Write($"progress: level {c}-1 was not open; the first level of every chapter is");
            }
            int stored = GetCurrentPlaylevel(c);
            if (stored > 100 || (stored >= 1 && Getlevel(c, stored) == 1)) continue;
            int level = ResumeFallback(c);
            SetCurrentPlaylevel(c, level);
            var at = level > 100 ? "its end" : c + "-" + level;
            Log.Write(stored < 1
                ? $"progress: chapter {c} had no level to resume; resuming at {at}"
                : $"progress: chapter {c}'s level to resume, {c}-{stored}, is not open; resuming at {at}");
        }
    }

    /// <summary>The first level of the chapter that is open (level 1 always is) and not cleared; 101 when every level is cleared.</summary>
    public int ResumeFallback(int chapter)
    {
        for (int L = 1; L <= 100; L++)
            if ((L == 1 || Getlevel(chapter, L) == 1) && GetlevelClear(chapter, L) != 1) return L;
        return 101;
    }

    // ---- progress accessors --------------------------------------------------------------

    public void Setlevel(int Chapter, int Level) => Prefs.SetInt(Keys.Unlocked(Chapter, Level), 1);
    public int Getlevel(int Chapter, int Level) => Prefs.GetInt(Keys.Unlocked(Chapter, Level));
    public void Resetlevel(int Chapter, int Level) => Prefs.SetInt(Keys.Unlocked(Chapter, Level), 0);
    public void SetlevelClear(int Chapter, int Level) => Prefs.SetInt(Keys.Cleared(Chapter, Level), 1);
    public int GetlevelClear(int Chapter, int Level) => Prefs.GetInt(Keys.Cleared(Chapter, Level));
    public void ResetlevelClear(int Chapter, int Level) => Prefs.SetInt(Keys.Cleared(Chapter, Level), 0);

    public void SetCurrentPlaylevel(int chapter, int level)
    {
        if (chapter is >= 1 and <= 4) Prefs.SetInt(Keys.ChapterLevel(chapter), level);
    }

    public int GetCurrentPlaylevel(int chapter) => chapter is >= 1 and <= 4 ? Prefs.GetInt(Keys.ChapterLevel(chapter)) : 0;

    // ---- chapter and level lists --------------------------------------------------------

    /// <summary>Fills the level list of a chapter and scrolls it to the chapter's current level.</summary>
    public void ClickHandlerChapter(int Chapter)
    {
        bool known = Chapter is >= 1 and <= 4;
        if (known && Container != null)
        {
            Container.OffsetMax = new Vector2(Container.OffsetMax.X, -0f);
            Container.OffsetMin = new Vector2(Container.OffsetMin.X, -3006f);
            for (int i = 50; i < 100 && i < Container.Transform.ChildCount; i++) Container.Transform.GetChild(i).GameObject.SetActive(true);
        }
        ChangeChapterName(Chapter);
        int current = GetCurrentPlaylevel(Chapter);
        var stage = World.Find("GenerateStage");
        if (stage != null) World.Destroy(stage);
        if (known)
        {
            for (int L = 1; L <= 100; L++)
            {
                var image = ButtonImage(L);
                if (image == null) continue;
                int unlocked = Getlevel(Chapter, L);
                if (unlocked == 1 && GetlevelClear(Chapter, L) == 1) image.Sprite = UnlockLevelSprites[Chapter - 1];
                else if (unlocked == 1) image.Sprite = UnlockLevelSprite;
                else if (unlocked == 0) image.Sprite = LockLevelSprites[Chapter - 1];
                if (L == current) image.Sprite = SelectLevelSprites[Chapter - 1];
            }
        }
        Prefs.SetInt(Keys.CurrentChapter, Chapter);
        var target = World.Find(current.ToString());
        if (target != null && LevelScrollRect != null && target.GetComponent<RectTransform>() is { } rect) SnapTo(rect, LevelScrollRect);
    }

    private Image? ButtonImage(int level)
    {
        var button = World.Find(level.ToString());
        if (button == null || button.Transform.ChildCount == 0) return null;
        return button.Transform.GetChild(0).GameObject.GetComponent<Image>();
    }

    public void ChangeChapterName(int Chapter)
    {
        if (Chapter is >= 1 and <= 4 && ChapterName != null) ChapterName.Value = ChapterTitles[Chapter - 1];
    }

    /// <summary>A level button: starts the level when it is unlocked (its number is stored either way).</summary>
    public void ClickHandlerLevel(int Level)
    {
        int chapter = Prefs.GetInt(Keys.CurrentChapter);
        Prefs.SetInt(Keys.CurrentLevel, Level);
        if (Getlevel(chapter, Level) != 1) return;
        SetCurrentPlaylevel(chapter, Level);
        gameManager?.GenerateStage();
        BackChangeColor(Level);
        uIManager?.LevelView_Screen?.SetActive(false);
        uIManager?.InGame_Screen?.SetActive(true);
        uIManager?.BackGroundTree?.SetActive(false);
    }

    /// <summary>The cleared count of each chapter, levels 1..100 only.</summary>
    public void UpdateLevelText()
    {
        for (int c = 1; c <= 4; c++)
        {
            int n = 0;
            for (int L = 1; L <= 100; L++) if (GetlevelClear(c, L) == 1) n++;
            if (ClearlevelsText[c - 1] is { } text) text.Value = n + "/100";
        }
    }

    public void ChangeColor(int level)
    {
        if (ButtonImage(level) is { } image) image.Color = PressedTint;
    }

    public void BackChangeColor(int level)
    {
        if (ButtonImage(level) is { } image) image.Color = NormalTint;
    }

    /// <summary>Scrolls the list so the target sits 0.95 of its own height below the view's origin.</summary>
    public void SnapTo(RectTransform target, ScrollView scrollRect)
    {
        UiEventSystem.For(World).ForceUpdateLayout();
        var content = scrollRect.Content!;
        var view = scrollRect.GameObject.Rect();
        Vector2 a = view.InverseTransformPoint(content);
        Vector2 b = view.InverseTransformPoint(target);
        float y = a.Y - b.Y - 0.95f * target.Size.Y;
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, y);
    }
}
