/*
 * Checks the bounds of Rng and that its draws can be repeated. Rng is static, so its state is
 * shared, and creating a TestHost seeds it anew.
 */
using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;

namespace Deeplight.Engine.Tests.Core;

public class RandomTests
{
    private static List<int> Draws(int count) => Enumerable.Range(0, count).Select(_ => Rng.Range(0, 1000)).ToList();

    [Fact]
    public void IntegerRangesExcludeTheMaximum_FloatRangesIncludeBothEnds()
    {
        using var host = new TestHost();
        var ints = Enumerable.Range(0, 2000).Select(_ => Rng.Range(0, 3)).ToHashSet();
        // With 2000 draws over three values, missing one is practically impossible, so the set
        // shows both that 2 occurs and that 3 does not.
        Assert.Equal([0, 1, 2], ints.Order());
        // An empty range returns its minimum instead of throwing.
        Assert.Equal(5, Rng.Range(5, 5));
        var floats = Enumerable.Range(0, 2000).Select(_ => Rng.Range(-1f, 1f)).ToList();
        Assert.All(floats, f => Assert.InRange(f, -1f, 1f));
    }

    [Fact]
    public void HostsMadeAlikeDrawAlike_AnotherSeedOrAReseedChangesTheDraws()
    {
        List<int> Run(int? seed = null, int? reseed = null)
        {
            using var host = seed is { } s ? new TestHost(randomSeed: s) : new TestHost();
            Draws(5); // what an earlier host drew must not leak into the next one
            if (reseed is { } r) Rng.Seed(r);
            return Draws(10);
        }

        var first = Run();
        Assert.Equal(first, Run());
        Assert.Equal(first, Run(TestHost.DefaultRandomSeed));
        Assert.NotEqual(first, Run(7));
        // A reseed discards the host's seed and the five draws already made, so the default seed
        // and 99 lead to the same numbers.
        Assert.Equal(Run(reseed: 3), Run(seed: 99, reseed: 3));
    }
}
