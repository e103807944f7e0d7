using BenchmarkDotNet.Attributes;
using TubeSort.Game.Art;
using TubeSort.Game.Board;
using TubeSort.Platform.Rendering;

namespace TubeSort.Benchmarks.Art;

/// <summary>
/// Painting the ball skins: one ball of each style, and a whole set (one ball per colour) on worker
/// threads (what the shop starts when a skin is chosen, ahead of the next board).
/// </summary>
[MemoryDiagnoser]
public class CharacterArtBenchmark
{
    [Params(1, 3, 5, 9, 10)]
    public int Character;

    [Benchmark]
    public PixelImage OneBall() => CharacterArt.Paint(Character, BallColours.Of(6));

    [Benchmark]
    public PixelImage[] WholeSetInParallel()
    {
        var images = new PixelImage[BallColours.All.Count];
        Parallel.For(0, images.Length, k => images[k] = CharacterArt.Paint(Character, BallColours.All[k]));
        return images;
    }
}
