using TubeSort.Platform.Rendering;

namespace TubeSort.Services;

/// <summary>One advert card: its headline, its line, the call to action, its colour and which art it shows.</summary>
public sealed record AdPromotion(string Headline, string Line, string Action, Color Colour, int Art);

/// <summary>
/// What the advertisers' adverts say and show: the full-screen cards in turn, the banner's lines in turn,
/// and the colours of the cards' little picture. The game hands in its own (house adverts); without them
/// the network shows plain placeholders.
/// </summary>
public sealed record AdCreatives(IReadOnlyList<AdPromotion> Cards, IReadOnlyList<string> BannerLines, IReadOnlyList<Color> ArtColours)
{
    /// <summary>
    /// The game's own banner, shown in the strip while no advert fills it (as a mediation shows the
    /// publisher's house adverts); null: an unfilled strip shows nothing at all.
    /// </summary>
    public AdPromotion? HouseBanner { get; init; }

    public static AdCreatives Plain { get; } = new(
        [new AdPromotion("Advert", "An advertiser's message would be here", "Learn more", Color.Hex("#1d3557"), 0)],
        ["Advert"],
        [Color.Hex("#8d99ae"), Color.Hex("#adb5bd"), Color.Hex("#ced4da")]);
}
