/*
 * Builds the shop screen, the winter gift panel and the shop buttons, and adds the components that
 * run them. Build adds ShopManager and SnowEdition first because the click handlers made later are
 * bound to them; it then makes the two shop buttons, whose gift markers BuildGift passes to
 * SnowEdition.Bind. Both screens start hidden and are shown through SnowEdition.ShopClicked.
 * ShopManager later finds the cards by object name and their parts by child index, so names and
 * creation order in BuildShop must match what it expects. PreviewPainter prepares the ball
 * previews off the calling thread when the shop is enabled.
 */
using System.Numerics;
using TubeSort.Game.Art;
using TubeSort.Game.Board;
using TubeSort.Game.Flow;
using TubeSort.Game.Launch;
using TubeSort.Platform.Animation;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Storage;
using TubeSort.Platform.Tweens;
using TubeSort.Platform.UI;
using static TubeSort.Game.Screens.UiKit;

namespace TubeSort.Game.Shop;

/// <summary>
/// The character shop screen, the winter gift panel, and the shop buttons of the start and clear
/// screens with their gift markers; the shop manager and the gift controller that drive them.
/// </summary>
public static class ShopScreens
{
    /// <summary>Ball colours shown on each shop item (red, blue, yellow).</summary>
    public static readonly int[] PreviewColours = { 1, 2, 4 };
    /// <summary>
    /// The pitch leaves 308 - 296 = 12 units between rows, so a taller card needs a larger
    /// RowPitch.
    /// </summary>
    public const float ItemWidth = 480f, ItemHeight = 296f, RowPitch = 308f;
    /// <summary>The first row's distance from the top; the last row ends above the banner strip.</summary>
    public const float FirstRowTop = 235f;

    public static void Build(RectTransform root, UIManager ui, GameObject managers, GameLaunch start)
    {
        var shop = managers.AddComponent<ShopManager>();
        var snow = managers.AddComponent<SnowEdition>();
        // ShopManager indexes this array by state: 0 is locked, 1 is unlocked and 2 is selected.
        // Reordering the art would show the wrong mark on every card.
        shop.CurrentStatus = ShopArt.Status.Select(s => (Sprite?)s).ToArray();
        // Characters count from 1 and the array from 0. The assignments below read sets[0] to
        // sets[9], so CharacterArt.Count must be at least 10.
        var sets = new Sprite?[CharacterArt.Count][];
        for (int n = 1; n <= CharacterArt.Count; n++) sets[n - 1] = CharacterArt.Set(n).Select(s => (Sprite?)s).ToArray();
        (shop.Ch1, shop.Ch2, shop.Ch3, shop.Ch4, shop.Ch5) = (sets[0], sets[1], sets[2], sets[3], sets[4]);
        (shop.Ch6, shop.Ch7, shop.Ch8, shop.Ch9, shop.Ch10) = (sets[5], sets[6], sets[7], sets[8], sets[9]);
        // GetCH prefers this value to the stored selection, while the marks on the shop cards
        // still follow the stored one.
        if (start.Skin is { } skin) shop.CharacterForThisRun = skin;

        var startShop = BuildStartButton(ui, snow);
        var clearShop = BuildClearButton(ui, snow);
        BuildShop(root, ui, shop, managers.World.Prefs);
        BuildGift(root, ui, snow, startShop, clearShop);
    }

    /// <summary>The start screen's shop button; returns its gift marker.</summary>
    private static GameObject BuildStartButton(UIManager ui, SnowEdition snow)
    {
        // The start screen must already be built, as a null Start_Screen throws here.
        var screen = ui.Start_Screen!.Rect();
        var button = Pill(screen, "ShopButtonStart", "Ball shop", UiArt.ChapterColors[3], Middle, new Vector2(460, 150), new Vector2(0, -360), snow.ShopClicked);
        return GiftMarker(button.GameObject.Rect(), "StartScreen_Shop", 110f, new Vector2(44, 34));
    }

    /// <summary>The clear screen's shop button, switched on; returns its gift marker.</summary>
    private static GameObject BuildClearButton(UIManager ui, SnowEdition snow)
    {
        // This button was made with the clear screen, so it only gains a handler here;
        // ui.ShopButton must be set and carry a Button.
        var button = ui.ShopButton!.GetComponent<Button>()!;
        button.Interactable = true;
        button.OnClick.Add(snow.ShopClicked);
        return GiftMarker(ui.ShopButton.Rect(), "LevelClear_Shop", 86f, new Vector2(18, 22));
    }

    /// <summary>A small gift box on a shop button's corner, shown until the winter gift is opened.</summary>
    private static GameObject GiftMarker(RectTransform button, string name, float size, Vector2 offset)
    {
        var marker = Placed(button, name, TopRight, new Vector2(size, size), offset);
        // The marker overlaps the button, so it ignores the pointer and lets presses reach the
        // button beneath.
        Img(marker, ShopArt.GiftBox, Color.White, raycast: false).PreserveAspect = true;
        var pop = marker.Add<TweenAnimation>();
        pop.Id = "Gift_Marker"; pop.Effect = TweenEffect.ScalePop; pop.FromScale = 0.4f; pop.Duration = 0.5f; pop.Ease = Ease.OutBack;
        return marker.GameObject;
    }

    private static void BuildShop(RectTransform root, UIManager ui, ShopManager shop, PrefStore prefs)
    {
        var screen = Node(root, "Shop_Screen");
        ui.Shop_Screen = screen.GameObject;
        Img(screen, UiArt.Backdrop, Color.White); // opaque, and takes every press meant for the screens below
        var column = Placed(screen, "ShopColumn", Middle, new Vector2(1080, 1920));
        Round(column, "ShopBack", UiArt.IconBack, UiArt.Ink.WithAlpha(0.55f), TopLeft, 130, new Vector2(40, -50), () => screen.GameObject.SetActive(false));
        var title = Label(column, "ShopTitle", "Ball shop", 96, Color.White, anchor: Top, boxSize: new Vector2(700, 140), position: new Vector2(0, -45), shadow: true);
        var titlePop = title.RectTransform.Add<TweenAnimation>();
        titlePop.Id = "Shop_Enter"; titlePop.Effect = TweenEffect.ScalePop; titlePop.Duration = 0.35f; titlePop.Ease = Ease.OutBack;
        Label(column, "ShopHint", "Pick the balls you play with", 44, new Color(1, 1, 1, 0.85f), anchor: Top, boxSize: new Vector2(900, 70), position: new Vector2(0, -165));

        // Seven slots for characters 2 to 8, the ones unlocked by adverts; character n uses slot n
        // - 2.
        var labels = new Text?[7];
        // Used only for cards 9 and 10 below; cards 1 to 8 get their state from
        // ClickhandlerShopButton at each opening.
        int selected = prefs.GetInt(Keys.CurrentCh);
        for (int n = 1; n <= CharacterArt.Count; n++)
        {
            // The copy in index matters: the click lambda would otherwise capture the shared loop
            // variable, and every card would pass the value the loop ended on. Cards fill two
            // columns row by row, so n = 5 gives col 0 and row 2.
            int index = n, col = (n - 1) % 2, row = (n - 1) / 2;
            // ShopManager looks the card up by this name. For n = 5 the position is x = -255, y =
            // -235 - 2 * 308 = -851. The columns are 510 units apart and the cards 480 wide, which
            // leaves a gap of 30.
            var item = Placed(column, Keys.Ch(n), Top, new Vector2(ItemWidth, ItemHeight), new Vector2(col == 0 ? -255 : 255, -FirstRowTop - row * RowPitch));
            var card = Img(item, UiArt.Panel, UiArt.Paper);
            card.Sliced = true;
            var b = item.Add<Button>();
            // The card image is the only part of the item that takes the pointer; the lock,
            // status, badge, balls and labels all have raycasts off, so a press anywhere on the
            // card reaches this button.
            b.TargetGraphic = card;
            b.OnClick.Add(ClickSound);
            b.OnClick.Add(() => shop.ClickHandlerChangeCh(index));

            // child 0: the lock
            var lockChip = Placed(item, "Lock", TopLeft, new Vector2(84, 84), new Vector2(16, -16));
            // ShopManager hides the lock through child index 0 and finds the status through index
            // 1, so nothing may be created under the item before these two.
            Img(lockChip, ShopArt.LockChip, Color.White, raycast: false);
            // child 1: the status, with the advert badge as its child 0
            var status = Placed(item, "Status", Bottom, new Vector2(180, 90), new Vector2(0, 14));
            var statusImage = Img(status, ShopArt.Status[0], Color.White, raycast: false);
            var badge = Placed(status, "AdBadge", Right, new Vector2(150, 60), new Vector2(140, 0));
            Img(badge, ShopArt.AdBadge, Color.White, raycast: false);
            var count = Label(badge, "AdsCount", "1 ad", 40, Color.White, anchor: Right, boxSize: new Vector2(100, 56), position: new Vector2(-6, 2), shadow: true);
            count.RectTransform.Pivot = new Vector2(1, 0.5f);
            // Every card gets a badge and a label, but only those of the advert characters are
            // handed to ShopManager.
            if (n is >= 2 and <= 8) labels[n - 2] = count;
            // the three-ball preview and the name
            var preview = Placed(item, "Preview", Middle, new Vector2(330, 100), new Vector2(0, 10));
            for (int k = 0; k < PreviewColours.Length; k++)
            {
                // Offsets are -108, 0 and 108; with balls 96 wide this leaves 12 units between
                // neighbours.
                var ball = Placed(preview, "Ball" + k, Middle, new Vector2(96, 96), new Vector2((k - 1) * 108, 0));
                // Preview colours count from 1 and the sprite set from 0, so colours 1, 2 and 4
                // read entries 0, 1 and 3.
                Img(ball, CharacterArt.Set(n)[PreviewColours[k] - 1], Color.White, raycast: false).PreserveAspect = true;
            }
            Label(item, "Name", CharacterArt.Names[n - 1], 44, UiArt.Ink, anchor: Top, boxSize: new Vector2(300, 60), position: new Vector2(0, -10));

            if (n >= 9)
            {
                // always unlocked, never refreshed on opening: start in the stored state
                lockChip.GameObject.SetActive(false);
                badge.GameObject.SetActive(false);
                // Later changes to this mark come from ShopManager, which swaps the sprites of the
                // old and new card when a selection changes.
                statusImage.Sprite = ShopArt.Status[selected == n ? 2 : 1];
            }

            var enter = item.Add<TweenAnimation>();
            // Shares its Id with the title's pop, so the single Restart("Shop_Enter") in
            // ShopClicked covers the title and all cards. Each column slides in from its own side,
            // and each row waits 0.05 s longer: the fifth row starts at 0.2 s and ends at 0.55 s.
            enter.Id = "Shop_Enter";
            enter.Effect = TweenEffect.SlideIn;
            enter.From = new Vector2(col == 0 ? -700 : 700, 0);
            enter.Delay = row * 0.05f;
            enter.Duration = 0.35f;
        }
        shop.AdsTextCountCharacter = labels;
        // Placed on the screen object itself so that its OnEnable follows the shop being shown.
        screen.Add<PreviewPainter>();
        screen.GameObject.SetActive(false);
    }

    private static void BuildGift(RectTransform root, UIManager ui, SnowEdition snow, GameObject startShop, GameObject clearShop)
    {
        var modal = Modal(root, "SnowGiftPanel", 0.6f);
        ui.SnowGiftPanel = modal.GameObject;
        var panel = Panel(modal, "GiftPanel", new Vector2(900, 1150));
        Label(panel, "GiftTitle", "A winter gift!", 92, UiArt.Ink, anchor: Top, boxSize: new Vector2(800, 140), position: new Vector2(0, -60));
        Label(panel, "GiftText", "Two snowy ball sets are inside.", 48, UiArt.Ink.WithAlpha(0.75f), anchor: Top, boxSize: new Vector2(800, 80), position: new Vector2(0, -190));
        // Closing only hides the panel and stores nothing, so a gift left untapped is offered
        // again at the next press of a shop button.
        Round(panel, "GiftClose", UiArt.IconClose, UiArt.ChapterColors[3], TopRight, 110, new Vector2(-25, -25), () => modal.GameObject.SetActive(false));

        var box = Placed(panel, "GiftBox", Middle, new Vector2(420, 420), new Vector2(0, 20));
        Img(box, ShopArt.GiftBox, Color.White).PreserveAspect = true;
        var boxButton = box.Add<Button>();
        boxButton.DisabledColor = Color.White; // once tapped it takes no more taps, and still looks like itself
        boxButton.OnClick.Add(snow.PlayGiftAnimation);
        boxButton.OnClick.Add(() => boxButton.Interactable = false); // one opening, however fast the taps come
        var tap = Label(panel, "TapToOpen", "Tap to open", 64, UiArt.Accent, anchor: Middle, boxSize: new Vector2(700, 100), position: new Vector2(0, -280), shadow: true);
        var pulse = tap.RectTransform.Add<TweenAnimation>();
        pulse.Id = "Gift_Enter"; pulse.Effect = TweenEffect.ScalePop; pulse.FromScale = 0.7f; pulse.Duration = 0.6f; pulse.Ease = Ease.OutBack;

        // Characters 9 and 10 are the gift's contents, but opening the box does not unlock them:
        // ShopManager.Start marks both as unlocked on each run.
        var gift1 = GiftBall(panel, "Gift1", 9, "Snowballs", new Vector2(-190, -30));
        var gift2 = GiftBall(panel, "Gift2", 10, "Baubles", new Vector2(190, -30));
        // The handlers run in this order: hide the gift, then ShopClicked. The box tap has already
        // stored the gift as opened, so ShopClicked goes to the shop instead of showing this panel
        // again.
        var cont = Pill(panel, "GiftContinue", "Continue", UiArt.Accent, Bottom, new Vector2(480, 160), new Vector2(0, 70),
            () => modal.GameObject.SetActive(false), snow.ShopClicked);
        cont.GameObject.SetActive(false);

        // The confetti hangs on the modal and not on the box, because the box is switched off just
        // before the burst plays.
        var burst = modal.CreateUi("GiftConfetti").Add<UiConfetti>();
        burst.FlakeSprite = UiArt.Flake;

        // Gifts, confetti, prompt and Continue button are all passed in one call; the opening
        // routine switches them on and off.
        snow.Bind(startShop, clearShop, box.Transform, burst, tap.GameObject, cont.GameObject, gift1, gift2);
        modal.GameObject.SetActive(false);
    }

    private static GameObject GiftBall(RectTransform panel, string name, int character, string label, Vector2 position)
    {
        var gift = Placed(panel, name, Middle, new Vector2(320, 360), position);
        var ball = Placed(gift, "Ball", Top, new Vector2(260, 260), new Vector2(0, 0));
        // Character 9 is shown in its second colour and the other gift in its first.
        Img(ball, CharacterArt.Set(character)[character == 9 ? 1 : 0], Color.White, raycast: false).PreserveAspect = true;
        Label(gift, "Name", label, 56, UiArt.Ink, anchor: Bottom, boxSize: new Vector2(300, 80), position: new Vector2(0, 0));
        var pop = gift.Add<TweenAnimation>();
        pop.Id = "Gift_Open"; pop.Effect = TweenEffect.ScalePop; pop.FromScale = 0.2f; pop.Duration = 0.45f; pop.Ease = Ease.OutBack;
        // Stays hidden until the opening routine reveals it.
        gift.GameObject.SetActive(false);
        return gift.GameObject;
    }
}

/// <summary>Paints the previews of every shop item on worker threads as soon as the shop is shown.</summary>
public sealed class PreviewPainter : Component
{
    /// <summary>
    /// Gathers three sprites per character here, 30 for ten characters, then returns without
    /// waiting for the painting. It runs again each time the screen is enabled.
    /// </summary>
    protected override void OnEnable()
    {
        var images = new List<Sprite>();
        for (int n = 1; n <= CharacterArt.Count; n++)
            foreach (int k in ShopScreens.PreviewColours) images.Add(CharacterArt.Set(n)[k - 1]);
        // Image is read only for the work that reading it sets off; the result is discarded.
        // Task.Run keeps Parallel.ForEach, which blocks until done, off the calling thread.
        Task.Run(() => Parallel.ForEach(images, s => _ = s.Image));
    }
}
