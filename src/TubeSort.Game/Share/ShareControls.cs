/*
 * Puts one ShareLike component in the world and hangs its share and review handlers on up to four
 * round buttons, two in the in-game menu and two on the clear screen. Build looks up its panels by
 * name, so both screens must exist before it runs; a panel that is not found gets no buttons. The
 * component is returned either way.
 */
using System.Numerics;
using TubeSort.Game.Art;
using TubeSort.Game.Flow;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;
using static TubeSort.Game.Screens.UiKit;

namespace TubeSort.Game.Share;

/// <summary>The share and rate buttons: the second row of the in-game menu, and either side of the clear screen's face.</summary>
public static class ShareControls
{
    public const float MenuRowY = 40f, ClearSize = 140f, ClearX = 300f, ClearY = 90f;

    public static ShareLike Build(World world, UIManager ui)
    {
        var share = world.CreateObject("ShareLike").AddComponent<ShareLike>();

        if (ui.InGame_Menu?.Transform.Find("MenuPanel")?.GameObject.Rect() is { } menu)
        {
            Round(menu, "ShareButton", UiArt.IconShare, UiArt.ChapterColors[1], Middle, 170, new Vector2(-130, MenuRowY), share.ShareButton);
            Round(menu, "ReviewButton", UiArt.IconRate, UiArt.ChapterColors[1], Middle, 170, new Vector2(130, MenuRowY), share.ReviewButton);
            // Each caption sits 125 units lower than its button, at y = 40 - 125 = -85, and shares
            // its x so that the pairs stay in line.
            Label(menu, "ShareLabel", "Share", 44, UiArt.Ink, anchor: Middle, boxSize: new Vector2(240, 70), position: new Vector2(-130, MenuRowY - 125));
            Label(menu, "ReviewLabel", "Rate us", 44, UiArt.Ink, anchor: Middle, boxSize: new Vector2(240, 70), position: new Vector2(130, MenuRowY - 125));
        }

        if (ui.levelClear_Screen?.Transform.Find("ClearPanel")?.GameObject.Rect() is { } clear)
        {
            Round(clear, "ClearShareButton", UiArt.IconShare, UiArt.ChapterColors[1], Middle, ClearSize, new Vector2(-ClearX, ClearY), share.ShareButton);
            Round(clear, "ClearReviewButton", UiArt.IconRate, UiArt.ChapterColors[1], Middle, ClearSize, new Vector2(ClearX, ClearY), share.ReviewButton);
        }
        return share;
    }
}
