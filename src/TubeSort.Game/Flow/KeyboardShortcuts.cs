using TubeSort.Game.Screens;
using TubeSort.Platform.Input;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.Flow;

/// <summary>
/// Desktop keys: Esc backs out of the open panel or screen (on the start screen it asks whether to quit),
/// Ctrl+Z undoes, R restarts the level in play.
/// </summary>
public sealed class KeyboardShortcuts : Component
{
    private static bool Shown(GameObject? o) => o is { ActiveInHierarchy: true };

    protected override void Update()
    {
        var ui = UIManager.instance;
        var wiring = SceneWiring.instance;
        if (ui == null || wiring == null) return;
        if (Input.KeyPressed(Key.Escape)) Back(ui, wiring, World);
        bool playing = Shown(ui.InGame_Screen) && !AnyPanel(ui);
        if (playing && Input.Ctrl && Input.KeyPressed(Key.Z)) { UiKit.ClickSound(); wiring.Undo(); }
        if (playing && Input.KeyPressed(Key.R) && !Input.Ctrl) { UiKit.ClickSound(); wiring.Restart(); }
    }

    private static bool AnyPanel(UIManager ui) =>
        Shown(ui.InGame_Menu) || Shown(ui.levelClear_Screen) || Shown(ui.SkipModePenel) || Shown(ui.UndoPenel)
        || Shown(ui.Shop_Screen) || Shown(ui.SnowGiftPanel) || Boards.BoardPlay.instance is { IsWaiting: true };

    private static void Back(UIManager ui, SceneWiring wiring, World world)
    {
        // the shop and the gift panel lie over every other screen
        if (Shown(ui.SnowGiftPanel)) UiKit.Hide(ui.SnowGiftPanel);
        else if (Shown(ui.Shop_Screen)) UiKit.Hide(ui.Shop_Screen);
        else if (Shown(ui.InGame_Menu)) wiring.CloseMenu();
        else if (Shown(ui.UndoPenel) || Shown(ui.UndoMore5)) { ui.FreeUndoDismissed(); wiring.DismissUndoPanels(); }
        else if (Shown(ui.SkipModePenel)) wiring.DeclineOffer();
        else if (Shown(ui.levelClear_Screen)) { if (Shown(ui.NextButoon)) wiring.Next(); }
        else if (Shown(ui.InGame_Screen)) wiring.OpenMenu();
        else if (Shown(ui.LevelView_Screen)) wiring.ShowModes();
        else if (Shown(ui.GameMode_Screen)) wiring.BackToStart();
        else if (Shown(ui.Start_Screen)) QuitPrompt.Ask(world);
    }
}
