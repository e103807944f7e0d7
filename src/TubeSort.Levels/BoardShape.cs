namespace TubeSort.Levels;

/// <summary>The shape of a dealt board: how many colours (each fills one tube), the tube height and the empty tubes.</summary>
public sealed record BoardShape(int Colours, int Height, int Empty)
{
    public const int MinColours = 2;
    public const int MinHeight = 2;
    /// <summary>The tallest tubes the board layout shows at a finger-friendly size.</summary>
    public const int MaxHeight = 6;

    public int Tubes => Colours + Empty;

    /// <summary>Why the game cannot deal this shape, or null when it can.</summary>
    public string? Fault()
    {
        if (Colours < MinColours || Colours > LevelFile.MaxColour)
            return $"colours must be {MinColours} to {LevelFile.MaxColour}, not {Colours}";
        if (Height < MinHeight || Height > MaxHeight)
            return $"height must be {MinHeight} to {MaxHeight}, not {Height}";
        if (Empty < 1)
            return $"empty tubes must be 1 or more, not {Empty}";
        if (Tubes > BoardGeometry.MaxTubes)
            return $"colours and empty tubes make {Tubes} tubes, at most {BoardGeometry.MaxTubes} fit the board";
        return null;
    }

    public override string ToString() => $"{Colours} colours, height {Height}, {Empty} empty";
}
