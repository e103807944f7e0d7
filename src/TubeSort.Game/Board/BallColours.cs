using TubeSort.Platform.Rendering;

namespace TubeSort.Game.Board;

/// <summary>The symbol printed on a ball so colours stay apart for colour-blind players.</summary>
public enum BallSymbol { Dot, Ring, Square, Diamond, Triangle, Star, Plus, Cross, Bars, Hexagon, Chevron, Crescent, Heart, Bolt }

/// <summary>One of the fourteen ball colours: its tag, its look and its symbol.</summary>
public sealed record BallColour(int Number, string Tag, Color Color, BallSymbol Symbol, bool DarkSymbol = false)
{
    /// <summary>Resource name of the ball template of this colour.</summary>
    public string TemplateName => "Characters/Ch" + Number;
}

public static class BallColours
{
    /// <summary>
    /// Colours 1..14 (index = number - 1). Fourteen distinct tags, fourteen distinct symbols. The shipped
    /// levels use 1..12; 13 and 14 sit where the twelve leave room in every skin (vivid magenta, a dark
    /// forest green), each at least as far from the others as the closest two of the twelve.
    /// </summary>
    public static readonly IReadOnlyList<BallColour> All = new[]
    {
        new BallColour(1, "Red", Color.Hex("#e8413c"), BallSymbol.Dot),
        new BallColour(2, "Blue", Color.Hex("#2f6fe4"), BallSymbol.Ring),
        new BallColour(3, "Green", Color.Hex("#2eb44a"), BallSymbol.Square),
        new BallColour(4, "Yellow", Color.Hex("#f7d038"), BallSymbol.Diamond, DarkSymbol: true),
        new BallColour(5, "Purple", Color.Hex("#8e44c9"), BallSymbol.Triangle),
        new BallColour(6, "Orange", Color.Hex("#f5891f"), BallSymbol.Star),
        new BallColour(7, "Cyan", Color.Hex("#27c6d9"), BallSymbol.Plus, DarkSymbol: true),
        new BallColour(8, "Pink", Color.Hex("#f06bb3"), BallSymbol.Cross),
        new BallColour(9, "Brown", Color.Hex("#8b5a2b"), BallSymbol.Bars),
        new BallColour(10, "Lime", Color.Hex("#a8e03a"), BallSymbol.Hexagon, DarkSymbol: true),
        new BallColour(11, "Navy", Color.Hex("#141b4d"), BallSymbol.Chevron),
        new BallColour(12, "Grey", Color.Hex("#a3abb5"), BallSymbol.Crescent, DarkSymbol: true),
        new BallColour(13, "Magenta", Color.Hex("#f000f0"), BallSymbol.Heart),
        new BallColour(14, "Forest", Color.Hex("#0a4f2e"), BallSymbol.Bolt),
    };

    public static BallColour Of(int number) => All[number - 1];
}
