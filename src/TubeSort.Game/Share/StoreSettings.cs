namespace TubeSort.Game.Share;

/// <summary>The game's store page: the end of the share message, the review button and the toolkit's "Rate now".</summary>
public static class StoreSettings
{
    public const string StoreUrl = "https://play.google.com/store/apps/details?id=com.tubesort.game";
}
