using System.Globalization;
using Xunit.Abstractions;

namespace Nightlens.Game.Tests.Soak;

/// <summary>
/// Each chapter played for <see cref="DefaultFrames"/> frames of a careless random player: no fault, no object at a
/// place that is not a number, no player under the floor, no creature stuck with a path. Two runs a chapter, each of
/// a fixed seed, so a pass never depends on luck; NIGHTLENS_SOAK=random picks fresh seeds, NIGHTLENS_SOAK=N replays
/// seed N (a failure names it), NIGHTLENS_SOAK_FRAMES=N plays longer and NIGHTLENS_SOAK_HITCHES=1 with uneven frame
/// times. One class a chapter, so the three run side by side.
/// </summary>
public abstract class ChapterSoakTests(ITestOutputHelper output)
{
    public const int DefaultFrames = 20_000;

    protected abstract string Chapter { get; }
    /// <summary>The seed of the first run; the second takes the next.</summary>
    protected abstract int FirstSeed { get; }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_careless_player_never_breaks_the_chapter(int run)
    {
        var soak = new ChapterSoak(Chapter, Seed(FirstSeed + run), Environment.GetEnvironmentVariable("NIGHTLENS_SOAK_HITCHES") == "1");
        string? problem = soak.Run(Frames());
        output.WriteLine(soak.Summary());
        Assert.True(problem == null, problem + "\n" + soak.Summary());
    }

    private static int Seed(int fixedSeed)
    {
        var chosen = Environment.GetEnvironmentVariable("NIGHTLENS_SOAK");
        if (chosen == "random")
            return Random.Shared.Next();
        return int.TryParse(chosen, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed) ? seed : fixedSeed;
    }

    private static int Frames() =>
        int.TryParse(Environment.GetEnvironmentVariable("NIGHTLENS_SOAK_FRAMES"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : DefaultFrames;
}

public sealed class LightsOutSoakTests(ITestOutputHelper output) : ChapterSoakTests(output)
{
    protected override string Chapter => "Chapter 0_0";
    protected override int FirstSeed => 1700;
}

public sealed class TunnelsSoakTests(ITestOutputHelper output) : ChapterSoakTests(output)
{
    protected override string Chapter => "Chapter 1_0";
    protected override int FirstSeed => 1710;
}

public sealed class KeeperSoakTests(ITestOutputHelper output) : ChapterSoakTests(output)
{
    protected override string Chapter => "Chapter 2_0";
    protected override int FirstSeed => 1720;
}
