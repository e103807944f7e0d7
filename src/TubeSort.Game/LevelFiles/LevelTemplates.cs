using System.Numerics;
using TubeSort.Game.Art;
using TubeSort.Game.Board;
using TubeSort.Levels;
using TubeSort.Platform.Audio;
using TubeSort.Platform.Picking;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Storage;
using TubeSort.Platform.UI;

namespace TubeSort.Game.LevelFiles;

/// <summary>Where level files come from: the content folder, or memory in tests.</summary>
public interface ILevelSource
{
    /// <summary>The level named "1-7" or "tuto"; throws <see cref="LevelFormatException"/> naming the file and the fault.</summary>
    LevelFile Load(string levelName);
}

public sealed class LevelDirectory(string directory) : ILevelSource
{
    public string Directory { get; } = directory;

    /// <summary>The levels shipped with the game (see <see cref="ShippedContent"/>).</summary>
    public static LevelDirectory Shipped => new(Path.Combine(ShippedContent.Folder, "Levels"));

    public LevelFile Load(string levelName)
    {
        if (levelName.Contains('/') || levelName.Contains('\\') || levelName.Contains(".."))
            throw new LevelFormatException(levelName + ".json", "not a level name");
        var path = Path.Combine(Directory, levelName + ".json");
        if (!File.Exists(path)) throw new LevelFormatException(levelName + ".json", "no such level file in " + Directory);
        return LevelFile.Load(path);
    }
}

public sealed class InMemoryLevels : ILevelSource
{
    private readonly Dictionary<string, string> _json = new();
    public InMemoryLevels Add(string name, string json) { _json[name] = json; return this; }
    public LevelFile Load(string levelName) =>
        _json.TryGetValue(levelName, out var j) ? LevelFile.Parse(j, levelName + ".json") : throw new LevelFormatException(levelName + ".json", "no such level");
}

/// <summary>
/// Builds the "Levels/…" templates from level files: one object with the board, the flight, the drag
/// controller and an audio source; one object per tube (tag "Tube", a 2D collider, slots 0..h-1 bottom
/// up, the hover point as child h, the Top anchor after it); a "BackGround" area around the tubes and a
/// "MainBackGround" area behind everything, layered so tube colliders win under the pointer.
/// </summary>
public static class LevelTemplates
{
    public const string Prefix = "Levels/";
    /// <summary>Templates of boards that are not shipped levels (daily, endless, codes, files), by board name.</summary>
    public const string OwnPrefix = "Boards/";
    public const int TubeSortOrder = 2;

    public static void Register(World world, ILevelSource source, ILevelSource? ownBoards = null)
    {
        BallTemplates.Register(world);
        world.Templates.RegisterFamily(Prefix, (w, name) => Build(w, source, name[Prefix.Length..]));
        if (ownBoards != null) world.Templates.RegisterFamily(OwnPrefix, (w, name) => Build(w, ownBoards, name[OwnPrefix.Length..]));
    }

    /// <summary>The first colour of the file that has no ball template in this world, as the builder refuses it; null when every colour has one.</summary>
    public static string? ColourFault(World world, LevelFile file) =>
        ColourFault(file, c => world.Templates.LoadPrototype("Characters/Ch" + c) != null);

    /// <summary>The same, with the test of which colours have ball art given (before there is a world).</summary>
    public static string? ColourFault(LevelFile file, Func<int, bool> hasTemplate)
    {
        foreach (int c in file.Tubes.SelectMany(t => t.Balls).Distinct().Order())
            if (!hasTemplate(c)) return $"colour {c} has no ball template (Characters/Ch{c})";
        return null;
    }

    private static GameObject Build(World world, ILevelSource source, string levelName)
    {
        LevelFile file;
        try { file = source.Load(levelName); }
        catch (LevelFormatException e) { throw new TemplateException($"level template {levelName}: {e.Message}", e); }

        // check everything before creating anything, so a bad file never leaves half a board
        var ballTemplates = new GameObject?[LevelFile.MaxColour + 1];
        for (int c = 1; c <= 12; c++)
            ballTemplates[c] = world.Templates.LoadPrototype("Characters/Ch" + c)
                ?? throw new TemplateException($"level template {levelName}: ball template Characters/Ch{c} is missing");
        // level files may use colours beyond the twelve; such a board needs their ball templates too
        if (ColourFault(world, file) is { } missing) throw new TemplateException($"level template {levelName}: {levelName}.json: {missing}");
        foreach (int c in file.Tubes.SelectMany(t => t.Balls).Where(c => c > 12).Distinct())
            ballTemplates[c] = world.Templates.LoadPrototype("Characters/Ch" + c)!;

        int h = file.TubeHeight;
        var root = world.CreateObject("Level " + levelName);
        var board = root.AddComponent<StackController>();
        root.AddComponent<PathClass>();
        root.AddComponent<TouchControll>();
        root.AddComponent<AudioSource>();
        board.TubeHeight = h;
        board.TotalTubes = file.TotalTubes;
        board.FilledTubes = file.FilledTubes;

        var main = world.CreateObject("MainBackGround", root.Transform);
        main.Tag = "MainBackGround";
        var mc = main.AddComponent<BoxCollider2D>();
        mc.Size = new Vector2(200f, 200f);
        mc.SortOrder = -2;

        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        float colliderTop = BoardGeometry.TopAnchorY(h) + BoardGeometry.BallDiameter / 2f + 0.05f;
        float colliderWidth = BoardGeometry.TubeWidth + 0.15f;
        var tubes = new List<StackController.StackClass>();
        foreach (var tubeFile in file.Tubes)
        {
            var tube = world.CreateObject(tubeFile.Name, root.Transform);
            tube.Tag = "Tube";
            tube.Transform.LocalPosition = new Vector3(tubeFile.X, tubeFile.Y, 0f);
            var col = tube.AddComponent<BoxCollider2D>();
            col.Size = new Vector2(colliderWidth, colliderTop + 0.1f);
            col.Offset = new Vector2(0f, colliderTop / 2f - 0.05f);
            col.SortOrder = TubeSortOrder;
            var glass = tube.AddComponent<SpriteRenderer>();
            glass.Sprite = BoardArt.Tube(h);
            glass.SortOrder = 1;
            for (int k = 0; k < h; k++)
                world.CreateObject("Slot" + k, tube.Transform).Transform.LocalPosition = new Vector3(0f, BoardGeometry.SlotY(k), 0f);
            world.CreateObject("Hover", tube.Transform).Transform.LocalPosition = new Vector3(0f, BoardGeometry.HoverPointY(h), 0f);
            var top = world.CreateObject("Top", tube.Transform);
            top.Transform.LocalPosition = new Vector3(0f, BoardGeometry.TopAnchorY(h), 0f);

            var balls = new GameObject?[Math.Max(h, tubeFile.Balls.Length)];
            for (int k = 0; k < tubeFile.Balls.Length; k++) balls[k] = ballTemplates[tubeFile.Balls[k]];
            tubes.Add(new StackController.StackClass { Stack = tube, Top = top, Balls = balls });

            minX = MathF.Min(minX, tubeFile.X - colliderWidth / 2f); maxX = MathF.Max(maxX, tubeFile.X + colliderWidth / 2f);
            minY = MathF.Min(minY, tubeFile.Y); maxY = MathF.Max(maxY, tubeFile.Y + colliderTop);
        }
        board.stackClass = tubes.ToArray();

        var area = world.CreateObject("BackGround", root.Transform);
        area.Tag = "BackGround";
        const float margin = 0.6f;
        area.Transform.LocalPosition = new Vector3((minX + maxX) / 2f, (minY + maxY) / 2f, 0f);
        var ac = area.AddComponent<BoxCollider2D>();
        ac.Size = new Vector2(maxX - minX + 2 * margin, maxY - minY + 2 * margin);
        ac.SortOrder = -1;
        return root;
    }
}
