namespace TubeSort.Game;

/// <summary>
/// Every key of the preference store, in one place. All values are integers; a key never written
/// reads 0; no key is ever deleted. Keys built from numbers use plain decimal (3-7, Clear-3-7, Ch10).
/// </summary>
public static class Keys
{
    // Level progress (read and written through LevelUnlock's accessors)
    /// <summary>0 until level progress has been set up.</summary>
    public const string FirstTime = "FirstTime";
    /// <summary>1: level L of chapter c is unlocked.</summary>
    public static string Unlocked(int chapter, int level) => chapter + "-" + level;
    /// <summary>1: level L of chapter c has been completed.</summary>
    public static string Cleared(int chapter, int level) => "Clear-" + chapter + "-" + level;
    /// <summary>The resume level of chapter 1..4.</summary>
    public static string ChapterLevel(int chapter) => "Chapter" + chapter + "_level";
    public const string CurrentChapter = "CurrentChapter";
    public const string CurrentLevel = "CurrentLevel";

    // Game flow
    public const string LevelPlayed = "LevelPlayed";
    public const string Tutorial = "Tutorial";
    public const string UndoAvailable = "UndoAvailable";
    public const string Notification = "Notification";

    // Lifetime counters sent to analytics under the same name
    public const string click_button_restart_level = "click_button_restart_level";
    public const string Undo_Button_Used = "Undo_Button_Used";
    public const string Interstitial_Shown = "Interstitial_Shown";
    public const string Banner_Shown = "Banner_Shown";
    public const string Skip_Level_Rewarded_Shown = "Skip_Level_Rewarded_Shown";
    public const string clic_shop_button = "clic_shop_button";
    public const string Shop_Rewarded_Shown = "Shop_Rewarded_Shown";

    // Ball-skin shop and winter gift
    public const string FirstTimeShop = "FirstTimeShop";
    public static string Ch(int n) => "Ch" + n;
    public const string CurrentCh = "CurrentCh";
    public static string AdsCh(int n) => "AdsCh" + n;
    public const string ClickedChShop = "ClickedChShop";
    public const string SnowGift = "SnowGift";

    // Settings and consent
    public const string isMusic = "isMusic";
    public const string MusicButtonFirstTime = "MusicButtonFirstTime";
    public const string isSound = "isSound";
    public const string SoundButtonFirstTime = "SoundButtonFirstTime";
    public const string GDPR_Status = "GDPR_Status";

    // Play aids: best results and the large-symbol setting (keys of their own)
    /// <summary>The fewest moves a clear of level L of chapter c took; 0 until it has been cleared with counted moves.</summary>
    public static string Best(int chapter, int level) => "Best-" + chapter + "-" + level;
    /// <summary>1: balls show their symbol large and high-contrast.</summary>
    public const string LargeSymbols = "LargeSymbols";
}
