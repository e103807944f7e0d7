/*
 * Checks level generation in two ways: the shipped seed must reproduce the content folder exactly,
 * and a different seed must give new levels that still pass the verifier. Both tests generate the
 * whole set through the solve cache shared by the test run, so a position solved once is not
 * searched again. The remaining tests pin smaller inputs: the colour and height curves of the
 * chapters, and the output of the seeded random number generator.
 */
namespace TubeSort.Levels.Tests;

public class GeneratorTests
{
    public const int ShippedSeed = 20240611;

    [Fact]
    public void SameSeedGivesTheShippedFilesByteForByte()
    {
        var levels = LevelGenerator.GenerateAll(ShippedSeed, SharedSolves.Cache);
        // Sorted names are compared first, so a missing or extra level shows up as a name
        // difference before any file is read.
        Assert.Equal(Verifier.ExpectedFiles().Select(e => e.FileName).Order(), levels.Select(l => l.FileName).Order());
        string folder = TestBoards.ContentFolder();
        foreach (var l in levels)
            Assert.Equal(File.ReadAllText(Path.Combine(folder, l.FileName)), l.Level.ToJson());
    }

    [Fact]
    public void AnotherSeedGivesOtherLevelsThatStillPassVerification()
    {
        var levels = LevelGenerator.GenerateAll(7, SharedSolves.Cache);
        var shipped = LevelFile.Load(Path.Combine(TestBoards.ContentFolder(), "2-50.json"));
        // Without this check, a generator that ignored its seed would still pass the verification
        // below.
        Assert.NotEqual(shipped.ToJson(), levels.Single(l => l.FileName == "2-50.json").Level.ToJson());

        string dir = Path.Combine(Path.GetTempPath(), $"levels-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            foreach (var l in levels)
                File.WriteAllText(Path.Combine(dir, l.FileName), l.Level.ToJson());
            var report = Verifier.Run(dir, cache: SharedSolves.Cache);
            Assert.Empty(report.Faults);
            Assert.Equal(Verifier.ExpectedCount, report.Levels.Count);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ChapterPlansFollowTheCurves()
    {
        var hero = LevelGenerator.Chapters[2];
        Assert.Equal(8, LevelGenerator.ColoursFor(hero, 0));
        Assert.Equal(11, LevelGenerator.ColoursFor(hero, 99));
        var colours = Enumerable.Range(0, 100).Select(s => LevelGenerator.ColoursFor(hero, s)).ToList();
        // Sorting leaves the list unchanged only if it never falls: 8, 8, 9 passes and 8, 9, 8
        // fails.
        Assert.Equal(colours.Order(), colours);
        Assert.Contains(5, Enumerable.Range(0, 100).Select(s => LevelGenerator.HeightFor(hero, s)));
        Assert.All(Enumerable.Range(0, 100), s => Assert.Equal(4, LevelGenerator.HeightFor(LevelGenerator.Chapters[0], s)));
    }

    [Fact]
    public void SplitMix64IsFixedAcrossRunsAndMachines()
    {
        var r = new SplitMix64(1234567);
        // Reference values of the published SplitMix64 sequence for this seed.
        Assert.Equal(6457827717110365317UL, r.NextUInt64());
        Assert.Equal(3203168211198807973UL, r.NextUInt64());
        var a = new SplitMix64(5);
        // The argument of Next is an exclusive upper limit, so Next(7) may give 0 to 6.
        Assert.All(Enumerable.Range(0, 1000), _ => Assert.InRange(a.Next(7), 0, 6));
    }
}
