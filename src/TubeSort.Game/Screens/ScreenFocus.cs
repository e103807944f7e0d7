using TubeSort.Game.Flow;
using TubeSort.Game.Launch;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Screens;

/// <summary>
/// Keys and controller on every screen and panel of the game scene: which one backs out to where,
/// which control is focused first, and the few places where the order by position is not the right
/// one. The board keeps its own keys (the cursor over the tubes); Tab reaches its top bar.
/// </summary>
public static class ScreenFocus
{
    /// <summary>Ring corners of square tiles and cards (the round buttons and pills keep round ends).</summary>
    public const float CardCorner = 0.18f;

    public static void Build(World world, UIManager ui, SceneWiring wiring)
    {
        Scope(ui.Start_Screen, () => QuitPrompt.Ask(world), "PlayButton");
        Later(ui.Start_Screen, "MoreGames"); // the corner link after the screen's own controls
        Later(ui.Start_Screen, "DailyButton"); // and the Daily control, in the other corner, before it

        Scope(Under(world.Find("GDPR"), "GDPRPanel"), () => QuitPrompt.Ask(world), "GDPRPlay");
        // the privacy statement lies over the consent panel: Esc closes it
        var privacy = world.Find("GDPR")?.GetComponent<Launch.GDPR>()?.PrivacyPanel;
        Scope(privacy, () => { if (privacy != null) UiKit.Hide(privacy); }, "PrivacyClose");

        var modes = Scope(ui.GameMode_Screen, wiring.BackToStart, null);
        if (modes != null) modes.Default = () => world.Find("Chapter" + Math.Clamp(world.Prefs.GetInt(Keys.CurrentChapter), 1, 4));
        for (int c = 1; c <= 4; c++) Corner(ui.GameMode_Screen, "Chapter" + c, CardCorner);

        var levels = Scope(ui.LevelView_Screen, wiring.ShowModes, null);
        if (levels != null) levels.Default = () => CurrentTile(world);
        if (Under(ui.LevelView_Screen, "Container") is { } tiles)
            for (int i = 0; i < tiles.Transform.ChildCount; i++)
            {
                var tile = tiles.Transform.GetChild(i).GameObject;
                (tile.GetComponent<Focusable>() ?? tile.AddComponent<Focusable>()).Corner = CardCorner;
            }

        // the board: arrows, Enter, Space and the pad are the cursor's; Tab reaches the bar, Esc opens the menu
        var board = Scope(ui.InGame_Screen, wiring.OpenMenu, null);
        if (board != null) board.ContentKeepsKeys = true;

        var menu = Scope(ui.InGame_Menu, wiring.CloseMenu, "ResumeButton");
        if (menu != null) menu.StartButton = wiring.CloseMenu;

        Scope(ui.levelClear_Screen, () => { if (ui.NextButoon is { ActiveInHierarchy: true }) wiring.Next(); }, "NextButton");
        Scope(ui.UndoMore5, () => DismissUndo(ui, wiring), "MoreWatch");
        Scope(ui.UndoPenel, () => DismissUndo(ui, wiring), "UndoWatch");
        Scope(ui.SkipModePenel, wiring.DeclineOffer, "LetsTry");

        var shop = Scope(ui.Shop_Screen, () => UiKit.Hide(ui.Shop_Screen), null);
        if (shop != null) shop.Default = () => world.Find(Keys.Ch(Math.Clamp(world.Prefs.GetInt(Keys.CurrentCh), 1, 10)));
        for (int n = 1; n <= 10; n++) Corner(ui.Shop_Screen, Keys.Ch(n), CardCorner);

        var gift = Scope(ui.SnowGiftPanel, () => UiKit.Hide(ui.SnowGiftPanel), null);
        if (gift != null) gift.Default = () => world.Find("GiftContinue") ?? world.Find("GiftBox");

        Scope(Under(world.Find("Canvas"), "NoWayOut"), wiring.OpenMenu, "NoWayOutUndo");
    }

    private static FocusScope? Scope(GameObject? screen, Action? back, string? first)
    {
        if (screen == null) return null;
        var scope = screen.GetComponent<FocusScope>() ?? screen.AddComponent<FocusScope>();
        scope.Back = back;
        if (first != null) scope.Default = () => screen.World.Find(first);
        return scope;
    }

    private static void DismissUndo(UIManager ui, SceneWiring wiring)
    {
        ui.FreeUndoDismissed();
        wiring.DismissUndoPanels();
    }

    /// <summary>The first object of that name under <paramref name="root"/>, shown or not.</summary>
    public static GameObject? Under(GameObject? root, string name)
    {
        if (root == null) return null;
        if (root.Name == name) return root;
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++) // by index: no enumerator made at each of the scene's objects
            if (Under(t.GetChild(i).GameObject, name) is { } hit) return hit;
        return null;
    }

    private static Focusable? Mark(GameObject? root, string name)
    {
        var o = Under(root, name);
        if (o == null) return null;
        return o.GetComponent<Focusable>() ?? o.AddComponent<Focusable>();
    }

    private static void Later(GameObject? root, string name) { if (Mark(root, name) is { } f) f.Order = 1; }

    private static void Corner(GameObject? root, string name, float corner) { if (Mark(root, name) is { } f) f.Corner = corner; }

    /// <summary>The tile of the level the list scrolled to (the chapter's current level), else level 1.</summary>
    private static GameObject? CurrentTile(World world)
    {
        int chapter = world.Prefs.GetInt(Keys.CurrentChapter);
        int level = LevelUnlock.instance?.GetCurrentPlaylevel(chapter) ?? 0;
        return world.Find(Math.Clamp(level, 1, 100).ToString());
    }
}
