using System.Text.RegularExpressions;
using TubeSort.Game.Board;
using TubeSort.Game.PlayAids;
using TubeSort.Game.ScreenFit;
using TubeSort.Platform.Storage;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Flow;

/// <summary>
/// Every key of the preference store, in one place. All values are integers; a key never written
/// reads 0; no key is ever deleted. Keys built from numbers use plain decimal (3-7, Clear-3-7, Ch10).
/// </summary>
public static partial class Keys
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
    /// <summary>The interface's text size: 0 = 100 %, 1 = 125 %, 2 = 150 %.</summary>
    public const string TextSize = "TextSize";

    // Daily boards: the days cleared, one bit a day in a key per month, and the streak
    /// <summary>Bit d - 1 set: the board of day d of that month has been cleared (Daily-202703 for March 2027).</summary>
    public static string DailyMonth(int year, int month) => "Daily-" + year + (month < 10 ? "0" : "") + month;
    /// <summary>Days in a row whose board was cleared on its own day, ending at <see cref="DailyLast"/>.</summary>
    public const string DailyStreak = "DailyStreak";
    /// <summary>The day (days since 1 January of year 1) of the last board that counted for the streak; 0: none.</summary>
    public const string DailyLast = "DailyLast";
    /// <summary>The latest local date the game has seen (same count); a clock set back before it gains no streak.</summary>
    public const string DailySeen = "DailySeen";

    // Endless boards: the number of the next board of each difficulty (0 reads as 1)
    public static string EndlessNext(string difficulty) => "Endless-" + difficulty;

    // ---- the game's own keys and their valid values -------------------------------------------
    // A stored file keeps only these keys; a value outside its range is repaired (clamped unless a
    // fallback is given) and named in the log. Add a new key here, or let it match a pattern below.

    private const int Count = int.MaxValue; // lifetime counters and running totals: 0 and up
    private static readonly int DayCount = DateOnly.MaxValue.DayNumber; // a date as days since 1 January of year 1
    private static readonly PrefRule Flag = new(0, 1);

    /// <summary>Keys with a fixed name.</summary>
    public static readonly IReadOnlyDictionary<string, PrefRule> Fixed = new Dictionary<string, PrefRule>(StringComparer.Ordinal)
    {
        // any other value than 0 already reads as "set up", so a bad one stays set up (never a reset)
        [FirstTime] = new(0, 1, Fallback: 1),
        [CurrentChapter] = new(0, 4),
        [CurrentLevel] = new(0, 101),
        [LevelPlayed] = new(0, Count),
        [Tutorial] = Flag,
        [UndoAvailable] = new(0, 5),
        [Notification] = Flag,
        [click_button_restart_level] = new(0, Count),
        [Undo_Button_Used] = new(0, Count),
        [Interstitial_Shown] = new(0, Count),
        [Banner_Shown] = new(0, Count),
        [Skip_Level_Rewarded_Shown] = new(0, Count),
        [clic_shop_button] = new(0, Count),
        [Shop_Rewarded_Shown] = new(0, Count),
        [FirstTimeShop] = Flag,
        [CurrentCh] = new(0, 10),
        [ClickedChShop] = new(0, 8),
        [SnowGift] = Flag,
        [isMusic] = Flag,
        [MusicButtonFirstTime] = Flag,
        [isSound] = Flag,
        [SoundButtonFirstTime] = Flag,
        [GDPR_Status] = Flag,
        [LargeSymbols] = Flag,
        [DailyStreak] = new(0, Count),
        [DailyLast] = new(0, DayCount),
        [DailySeen] = new(0, DayCount),
        [EndlessNext("Easy")] = new(0, Count),
        [EndlessNext("Normal")] = new(0, Count),
        [EndlessNext("Hero")] = new(0, Count),
        [EndlessNext("Legend")] = new(0, Count),
        [EndlessNext("Master")] = new(0, Count),
        [TextSize] = new(0, 2),
    };

    /// <summary>Keys built from numbers: chapter c 1..4, level L 1..101 (101: past the last level), skin n.</summary>
    public static readonly IReadOnlyList<(Regex Pattern, PrefRule Rule)> Patterns = new (Regex, PrefRule)[]
    {
        (UnlockedKey(), Flag),
        (ClearedKey(), Flag),
        (ResumeLevelKey(), new(0, 101)),
        (SkinOwnedKey(), Flag),
        (SkinAdvertsKey(), new(-1, 1)), // adverts still to watch for a skin (a second reward for one skin counts on to -1)
        (BestKey(), new(0, Count)),
        (DailyMonthKey(), new(0, int.MaxValue)), // 31 days: bits 0..30
    };

    /// <summary>The rules the preference store is filtered and repaired with.</summary>
    public static IPrefRules Rules { get; } = new KeyRules();

    // whole-key patterns, built with the game (no matcher code is generated at start-up)
    [GeneratedRegex(@"\A[1-4]-(?<L>[1-9][0-9]{0,2})\z", RegexOptions.CultureInvariant)]
    private static partial Regex UnlockedKey();
    [GeneratedRegex(@"\AClear-[1-4]-(?<L>[1-9][0-9]{0,2})\z", RegexOptions.CultureInvariant)]
    private static partial Regex ClearedKey();
    [GeneratedRegex(@"\AChapter[1-4]_level\z", RegexOptions.CultureInvariant)]
    private static partial Regex ResumeLevelKey();
    [GeneratedRegex(@"\ACh(?:[1-9]|10)\z", RegexOptions.CultureInvariant)]
    private static partial Regex SkinOwnedKey();
    [GeneratedRegex(@"\AAdsCh[2-8]\z", RegexOptions.CultureInvariant)]
    private static partial Regex SkinAdvertsKey();
    [GeneratedRegex(@"\ABest-[1-4]-(?<L>[1-9][0-9]{0,2})\z", RegexOptions.CultureInvariant)]
    private static partial Regex BestKey();
    [GeneratedRegex(@"\ADaily-[1-9][0-9]{3}(?:0[1-9]|1[0-2])\z", RegexOptions.CultureInvariant)]
    private static partial Regex DailyMonthKey();

    private sealed class KeyRules : IPrefRules
    {
        public PrefRule? RuleFor(string key)
        {
            if (Fixed.TryGetValue(key, out var rule)) return rule;
            foreach (var (pattern, r) in Patterns)
            {
                var m = pattern.Match(key);
                if (!m.Success) continue;
                if (m.Groups["L"] is { Success: true } l && int.Parse(l.Value, System.Globalization.CultureInfo.InvariantCulture) > 101) return null;
                return r;
            }
            return null;
        }
    }
}
