/*
 * Checks what callers may rely on in the seeded generator: integer ranges leave out the maximum,
 * float ranges include it, Value spreads evenly from 0 to 1, and the seed alone decides the
 * sequence. Each test builds its own GameRandom from a fixed seed, so the statistical checks see
 * the same draws on every run.
 */
using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class GameRandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    [InlineData(int.MinValue, int.MinValue + 4)]
    [InlineData(int.MaxValue - 3, int.MaxValue)]
    public void IntegerDrawsExcludeTheMaximum_AndReachEveryOtherValue(int min, int max)
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            int v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // All draws lie between min and max - 1, so a set as large as the range proves that each
        // value came up: -2 to 2 must give -2, -1, 0 and 1, which is 4.
        Assert.Equal((long)max - min, seen.Count);
    }

    /// <summary>
    /// A reversed range counts as empty too: 5 to 2 gives 5, not 2.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    public void AnEmptyIntegerRangeGivesItsMinimum(int min, int max) =>
        Assert.Equal(min, new GameRandom(1).Range(min, max));

    [Fact]
    public void FloatDrawsIncludeBothEnds()
    {
        // The draw has 24 bits, so each end comes up about once in 16.7 million draws.
        const int Cap = 1 << 28;
        var random = new GameRandom(3);
        bool sawMin = false, sawMax = false;
        // Stops once both ends are seen; the cap, about 16 times the expected wait, makes a
        // missing end fail instead of looping forever.
        for (int i = 0; i < Cap && !(sawMin && sawMax); i++)
        {
            float v = random.Range(2f, 5f);
            if (v < 2f || v > 5f) Assert.Fail($"draw {v} outside [2, 5]");
            sawMin |= v == 2f;
            sawMax |= v == 5f;
        }
        Assert.True(sawMin && sawMax);
    }

    [Fact]
    public void ValueStaysInTheUnitRange_AndSpreadsOverIt()
    {
        var random = new GameRandom(11);
        var buckets = new int[10];
        for (int i = 0; i < 100_000; i++)
        {
            float v = random.Value;
            Assert.InRange(v, 0f, 1f);
            // Value can be exactly 1, which would give index 10, so it is put in the last bucket.
            buckets[Math.Min(9, (int)(v * 10))]++;
        }
        // An even spread puts 10,000 draws in each bucket; 10 percent either way is allowed.
        Assert.All(buckets, n => Assert.InRange(n, 9_000, 11_000));
    }

    [Fact]
    public void TheSameSeedGivesTheSameDraws_AnotherSeedOthers()
    {
        static int[] Draws(int seed)
        {
            var r = new GameRandom(seed);
            return Enumerable.Range(0, 20).Select(_ => r.Range(0, 1000)).ToArray();
        }
        Assert.Equal(Draws(42), Draws(42));
        Assert.NotEqual(Draws(42), Draws(43));

        // Starts from another seed, so the match shows that Reseed replaces the earlier state.
        var reseeded = new GameRandom(1);
        reseeded.Reseed(42);
        Assert.Equal(Draws(42), Enumerable.Range(0, 20).Select(_ => reseeded.Range(0, 1000)).ToArray());
    }
}
