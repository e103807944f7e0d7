namespace TubeSort.Levels.Tests;

internal static class TestBoards
{
    /// <summary>Builds a position from text like "1,2|2,1|": tubes split by '|', balls bottom first.</summary>
    public static Puzzle Parse(string text, int height, int? totalTubes = null, int? filled = null)
    {
        var tubes = text.Split('|')
            .Select(t => (IReadOnlyList<int>)(t.Length == 0 ? [] : t.Split(',').Select(int.Parse).ToArray()))
            .ToList();
        int colours = tubes.SelectMany(t => t).Distinct().Count();
        return new Puzzle(height, totalTubes ?? tubes.Count, filled ?? colours, tubes);
    }

    /// <summary>A random deal of full tubes plus empty ones, from a fixed seed.</summary>
    public static Puzzle Deal(ulong seed, int colours, int height, int empties)
    {
        var rng = new SplitMix64(seed);
        var balls = Enumerable.Range(1, colours).SelectMany(c => Enumerable.Repeat(c, height)).ToList();
        rng.Shuffle(balls);
        var tubes = Enumerable.Range(0, colours).Select(t => (IReadOnlyList<int>)balls.GetRange(t * height, height)).ToList();
        for (int e = 0; e < empties; e++)
            tubes.Add([]);
        return new Puzzle(height, tubes.Count, colours, tubes);
    }

    /// <summary>FNV-1a of the exact board (height and every tube's balls in tube order), as 16 hex digits.</summary>
    public static string Identity(Puzzle p)
    {
        string text = p.TubeHeight + ":" + string.Join("|", Enumerable.Range(0, p.TubeCount).Select(t => string.Join(",", p.Balls(t))));
        ulong h = 14695981039346656037UL;
        foreach (char c in text)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h.ToString("x16");
    }

    /// <summary>A new empty folder under the temporary folder; deleted with its contents on dispose.</summary>
    public sealed class TempFolder : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"levels-{Guid.NewGuid():N}");
        public TempFolder() => Directory.CreateDirectory(Path);
        public void Dispose()
        {
            if (Directory.Exists(Path))
                Directory.Delete(Path, true);
        }
    }

    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TubeSort.slnx")))
                return dir.FullName;
        throw new InvalidOperationException("TubeSort.slnx not found above " + AppContext.BaseDirectory);
    }

    public static string ContentFolder() => Path.Combine(RepoRoot(), "content", "Levels");
}
