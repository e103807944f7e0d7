using System.Text.Json;
using TubeSort.Game.Screens;
using TubeSort.Levels;

namespace TubeSort.Game.Tests.Board;

/// <summary>Small level files built in code.</summary>
public static class Fixtures
{
    public static string Level(int height, int total, int filled, params int[][] tubes)
    {
        var layout = BoardGeometry.Layout(tubes.Length, height);
        var list = tubes.Select((balls, i) => new { name = "Tube" + i, x = layout[i].X, y = layout[i].Y, balls }).ToArray();
        return JsonSerializer.Serialize(new { tubeHeight = height, totalTubes = total, filledTubes = filled, tubes = list });
    }

    /// <summary>Red 1 and blue 2, mixed, with two empty tubes.</summary>
    public static string Mixed => Level(4, 4, 2, new[] { 1, 1, 2, 2 }, new[] { 2, 2, 1, 1 }, new int[0], new int[0]);

    /// <summary>One move from solved: tube 0 lacks its top red, which sits on tube 2.</summary>
    public static string OneMoveLeft => Level(4, 4, 2, new[] { 1, 1, 1 }, new[] { 2, 2, 2, 2 }, new[] { 1 }, new int[0]);

    /// <summary>Tube 0 is full with a red top, tube 1 has a red top and is not full, tube 2 holds one blue.</summary>
    public static string FullTarget => Level(4, 4, 2, new[] { 2, 1, 1, 1 }, new[] { 2, 2, 1 }, new[] { 2 }, new int[0]);

    public static string Named(string name) => name switch
    {
        nameof(Mixed) => Mixed,
        nameof(OneMoveLeft) => OneMoveLeft,
        nameof(FullTarget) => FullTarget,
        _ => throw new ArgumentException(name),
    };
}
