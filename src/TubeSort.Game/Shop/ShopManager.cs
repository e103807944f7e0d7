using TubeSort.Game.Ads;
using TubeSort.Game.Art;
using TubeSort.Game.Board;
using TubeSort.Game.Flow;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Shop;

/// <summary>
/// The character shop: which of the ten ball skins are unlocked, which one is selected and how many
/// adverts a locked one still needs; draws the state of the shop items, starts the unlock advert, counts
/// a granted reward, and dresses the ball templates in the selected skin when a board starts.
/// </summary>
public sealed class ShopManager : Component
{
    public Sprite?[] CurrentStatus = new Sprite?[3];
    public Sprite?[] Ch1 = Array.Empty<Sprite?>();
    public Sprite?[] Ch2 = Array.Empty<Sprite?>();
    public Sprite?[] Ch3 = Array.Empty<Sprite?>();
    public Sprite?[] Ch4 = Array.Empty<Sprite?>();
    public Sprite?[] Ch5 = Array.Empty<Sprite?>();
    public Sprite?[] Ch6 = Array.Empty<Sprite?>();
    public Sprite?[] Ch7 = Array.Empty<Sprite?>();
    public Sprite?[] Ch8 = Array.Empty<Sprite?>();
    public Sprite?[] Ch9 = Array.Empty<Sprite?>();
    public Sprite?[] Ch10 = Array.Empty<Sprite?>();
    public Text?[] AdsTextCountCharacter = Array.Empty<Text?>();
    public static ShopManager? instance => World.Active?.Instances.Get<ShopManager>();

    /// <summary>A character to show for this run only (a launch option); the stored selection is untouched.</summary>
    public int? CharacterForThisRun;

    public const string NoAdTitle = "Slow/No Internet";
    public const string NoAdMessage = "Please Check your Internet and try again later.";

    protected override void Awake() => Instance.Claim(this);

    protected override void OnDestroy() => Instance.Release(this);

    private IGameAnalytics? Analytics => World.GetService<IGameAnalytics>();

    protected override void Start()
    {
        Prefs.SetInt(Keys.Ch(9), 1);
        Prefs.SetInt(Keys.Ch(10), 1);
        if (Prefs.GetInt(Keys.FirstTimeShop) == 0)
        {
            Prefs.SetInt(Keys.CurrentCh, 1);
            Prefs.SetInt(Keys.Ch(1), 1);
            for (int n = 2; n <= 8; n++) Prefs.SetInt(Keys.Ch(n), 0);
            Prefs.SetInt(Keys.Ch(9), 1);
            Prefs.SetInt(Keys.Ch(10), 1);
            Prefs.SetInt(Keys.FirstTimeShop, 1);
            for (int n = 2; n <= 8; n++) Prefs.SetInt(Keys.AdsCh(n), 1);
        }
        // the next board shows the selected skin: have it painted by then
        if (GetCH() is >= 1 and <= CharacterArt.Count) CharacterArt.Warm(GetCH());
    }

    public void SetCh(int ch) => Prefs.SetInt(Keys.CurrentCh, ch);

    public int GetCH() => CharacterForThisRun ?? Prefs.GetInt(Keys.CurrentCh);

    public void setChStatus(int index) => Prefs.SetInt(Keys.Ch(index), 1);

    public int GetChStatus(int index) => Prefs.GetInt(Keys.Ch(index));

    /// <summary>The shop has just been shown: bring items 1..8 up to date and count the opening.</summary>
    public void ClickhandlerShopButton()
    {
        for (int n = 1; n <= 8; n++)
        {
            var item = World.Find(Keys.Ch(n));
            if (GetChStatus(n) == 1)
            {
                Child(item, 0)?.SetActive(false);
                var status = StatusImage(item);
                SetStatus(item, n == Prefs.GetInt(Keys.CurrentCh) ? 2 : 1);
                Child(status?.GameObject, 0)?.SetActive(false);
            }
            else SetStatus(item, 0);
        }
        Prefs.SetInt(Keys.clic_shop_button, Prefs.GetInt(Keys.clic_shop_button) + 1);
        Analytics?.DesignEvent(Keys.clic_shop_button, Prefs.GetInt(Keys.clic_shop_button));
    }

    /// <summary>A shop item: select an unlocked character, or start the advert that unlocks a locked one.</summary>
    public void ClickHandlerChangeCh(int Index)
    {
        int current = Prefs.GetInt(Keys.CurrentCh);
        if (Index == current) return;
        if (GetChStatus(Index) == 1)
        {
            var item = World.Find(Keys.Ch(Index));
            Child(item, 0)?.SetActive(false);
            SetStatus(item, 2);
            SetStatus(World.Find(Keys.Ch(current)), 1);
            SetCh(Index);
            setChStatus(Index);
            if (Index <= CharacterArt.Count) CharacterArt.Warm(Index);
            return;
        }
        if (Index is >= 2 and <= 8 && Prefs.GetInt(Keys.AdsCh(Index)) != 0)
        {
            Prefs.SetInt(Keys.ClickedChShop, Index);
            ShowRewardForChUnlock();
        }
    }

    private void ShowRewardForChUnlock()
    {
        var ads = AdsManager.instance;
        var mediation = World.GetService<IAdMediation>();
        // no ad network or no advert manager in the scene counts as no advert ready
        bool ready = ads != null && IsAlive(ads) && mediation != null && mediation.IsRewardedAdReady(ads.RewardedAdUnitId);
        if (!ready)
        {
            World.GetService<IMobileToolkit>()?.ShowAlert(NoAdTitle, NoAdMessage);
            return;
        }
        ads!.ShowRewardedAd();
        if (RewardAdManager.instance is { } reward && IsAlive(reward)) reward.rewardAd = RewardAdManager.RewardAd.ChUnlock;
        Prefs.SetInt(Keys.Shop_Rewarded_Shown, Prefs.GetInt(Keys.Shop_Rewarded_Shown) + 1);
        Analytics?.DesignEvent(Keys.Shop_Rewarded_Shown, Prefs.GetInt(Keys.Shop_Rewarded_Shown));
    }

    /// <summary>One granted reward for character <paramref name="Index"/>.</summary>
    public void AdsCounterForChUnlock(int Index)
    {
        Prefs.SetInt(Keys.AdsCh(Index), Prefs.GetInt(Keys.AdsCh(Index)) - 1);
        if (Prefs.GetInt(Keys.AdsCh(Index)) != 0) return;
        AdUnlockCh(Index);
        LogCharacter_UnlockEvent("Character_Number_" + Index);
    }

    private void AdUnlockCh(int Index)
    {
        Log.Write(Index.ToString());
        var item = World.Find(Keys.Ch(Index));
        Child(item, 0)?.SetActive(false);
        SetStatus(item, 2);
        // an owned character asks for no more adverts: its badge goes now, not at the next opening
        Child(StatusImage(item)?.GameObject, 0)?.SetActive(false);
        SetStatus(World.Find(Keys.Ch(Prefs.GetInt(Keys.CurrentCh))), 1);
        SetCh(Index);
        setChStatus(Index);
        if (Index is >= 1 and <= CharacterArt.Count) CharacterArt.Warm(Index);
    }

    /// <summary>
    /// Dresses the ball templates in character <paramref name="Index"/>: the twelve of the shipped levels and
    /// colours 13 and 14 alike, each where both its template and its sprite exist. Balls made afterwards show it.
    /// </summary>
    public void UpdateSprite(int Index)
    {
        if (Index is < 1 or > 10) return;
        var sprites = Index switch
        {
            1 => Ch1, 2 => Ch2, 3 => Ch3, 4 => Ch4, 5 => Ch5,
            6 => Ch6, 7 => Ch7, 8 => Ch8, 9 => Ch9, _ => Ch10,
        };
        for (int k = 1; k <= BallColours.All.Count; k++)
        {
            var template = World.Templates.LoadPrototype("Characters/Ch" + k);
            var renderer = template?.GetComponent<SpriteRenderer>();
            if (renderer == null || k - 1 >= sprites.Length) continue;
            renderer.Sprite = sprites[k - 1];
        }
    }

    public void LogCharacter_UnlockEvent(string Ch_Number) =>
        World.GetService<ISocialSdk>()?.LogAppEvent("Character_Unlock", null, new Dictionary<string, string> { ["Ch_Unlock"] = Ch_Number });

    private static GameObject? Child(GameObject? o, int index) =>
        o != null && o.Transform.ChildCount > index ? o.Transform.GetChild(index).GameObject : null;

    private static Image? StatusImage(GameObject? item) => Child(item, 1)?.GetComponent<Image>();

    private void SetStatus(GameObject? item, int status)
    {
        if (StatusImage(item) is { } image && status < CurrentStatus.Length) image.Sprite = CurrentStatus[status];
    }
}
