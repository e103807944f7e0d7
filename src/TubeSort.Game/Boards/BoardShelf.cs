using TubeSort.Game.LevelFiles;
using TubeSort.Levels;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.Boards;

/// <summary>The level source of the "Boards/…" templates: the board put up to play, by its name.</summary>
public sealed class BoardShelf : ILevelSource
{
    private OwnBoard? _board;

    public static BoardShelf For(World world) => world.GetOrAdd(_ => new BoardShelf());

    public void Put(OwnBoard board) => _board = board;

    public LevelFile Load(string levelName) =>
        _board is { } b && b.Name == levelName ? b.Level : throw new LevelFormatException(levelName, "no such board to play");
}
