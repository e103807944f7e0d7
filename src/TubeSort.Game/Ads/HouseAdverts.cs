using TubeSort.Platform.Rendering;
using TubeSort.Services;

namespace TubeSort.Game.Ads;

/// <summary>The game's own promotions, which the local ad network shows on its advert cards and banner.</summary>
public static class HouseAdverts
{
    public static AdCreatives Creatives { get; } = new(
        [
            new AdPromotion("Try Legend mode", "Ten to twelve colours. Are you ready?", "Play now", Color.Hex("#7b2cbf"), 0),
            new AdPromotion("New ball skins in the shop", "Dress up your balls in style", "Open the shop", Color.Hex("#f3722c"), 1),
            new AdPromotion("Hero mode awaits", "Tall tubes, tricky boards, big cheers", "Let's go", Color.Hex("#277da1"), 2),
            new AdPromotion("Stuck on a level?", "Five more undos are one video away", "Keep sorting", Color.Hex("#43aa8b"), 3),
        ],
        [
            "New ball skins in the shop",
            "Try Legend mode: twelve colours!",
            "400 levels to sort. How far can you go?",
        ],
        // balls on the card's three tubes
        [Color.Hex("#e63946"), Color.Hex("#ffb703"), Color.Hex("#2a9d8f"), Color.Hex("#4361ee"), Color.Hex("#f72585"), Color.Hex("#80ed99")])
    {
        // in the banner strip while no advert fills it, instead of an empty bar
        HouseBanner = new AdPromotion("Four modes, 400 levels to sort", "", "", Color.Hex("#5a189a"), 0),
    };
}
