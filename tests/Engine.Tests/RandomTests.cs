/*
 * Checks the ranges and the repeatability of EngineRandom, whose integer ranges leave out the
 * maximum while float ranges may include it.
 */
namespace Engine.Tests;

public class RandomTests : EngineTest
{
    [Theory]
    [InlineData(0, 6)]
    [InlineData(-3, -1)]
    [InlineData(7, 8)]
    public void IntegersStayBelowTheExclusiveMaximum(int min, int max)
    {
        // With at most six possible values, 400 draws miss one with negligible probability, so
        // comparing sets checks both the bounds and that each value turns up: -3 to -1 must give
        // -3 and -2.
        var seen = Enumerable.Range(0, 400).Select(_ => EngineRandom.Range(min, max)).ToHashSet();
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(5, 2)]
    public void AnEmptyOrReversedIntegerRangeGivesTheMinimum(int min, int max) =>
        Assert.Equal(min, EngineRandom.Range(min, max));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(3f, 3f)]
    public void FloatsStayWithinBothEnds(float min, float max)
    {
        for (int i = 0; i < 200; i++)
        {
            float v = EngineRandom.Range(min, max);
            Assert.InRange(v, min, max);
        }
    }

    [Fact]
    public void ASeedRepeatsTheSequence()
    {
        Restart(new RuntimeOptions { Clock = new ManualClock(0.1), PersistentDataPath = TempDir, ContentRoot = TempDir, RandomSeed = 42 });
        var first = Enumerable.Range(0, 10).Select(_ => EngineRandom.Range(0, 1000)).ToArray();
        // Seeding again with the start-up seed rewinds the sequence. Nothing else may draw between
        // the restart and the first ten numbers.
        EngineRandom.Seed(42);
        Assert.Equal(first, Enumerable.Range(0, 10).Select(_ => EngineRandom.Range(0, 1000)));
    }
}
