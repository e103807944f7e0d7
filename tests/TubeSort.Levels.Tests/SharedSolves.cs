namespace TubeSort.Levels.Tests;

/// <summary>
/// One solution per position for the whole test run: the shipped folder is verified by several
/// tests (and its copies with one edit), and a generated set is verified after it was generated,
/// so each position is searched once and the others read the result.
/// </summary>
internal static class SharedSolves
{
    public static readonly SolveCache Cache = new();
}
