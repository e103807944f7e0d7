using TubeSort.Game.Screens;
using TubeSort.Platform.Input;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.Flow;

/// <summary>
/// Desktop keys on the board: Ctrl+Z undoes, R restarts the level in play. (Esc backs out of the open
/// panel or screen through its focus scope, see <see cref="Screens.ScreenFocus"/>.)
/// </summary>
public sealed class KeyboardShortcuts : Component
{
    private static bool Shown(GameObject? o) => o is { ActiveInHierarchy: true };

    protected override void Update()
    {
        var ui = UIManager.instance;
        var wiring = SceneWiring.instance;
        if (ui == null || wiring == null) return;
        bool playing = Shown(ui.InGame_Screen) && !AnyPanel(ui);
        if (playing && Input.Ctrl && Input.KeyPressed(Key.Z)) { UiKit.ClickSound(); wiring.Undo(); }
        if (playing && Input.KeyPressed(Key.R) && !Input.Ctrl) { UiKit.ClickSound(); wiring.Restart(); }
    }

    private static bool AnyPanel(UIManager ui) =>
        Shown(ui.InGame_Menu) || Shown(ui.levelClear_Screen) || Shown(ui.SkipModePenel) || Shown(ui.UndoPenel)
        || Shown(ui.Shop_Screen) || Shown(ui.SnowGiftPanel) || Boards.BoardPlay.instance is { IsWaiting: true };
}
