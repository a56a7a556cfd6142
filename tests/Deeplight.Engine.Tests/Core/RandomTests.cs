using Deeplight.Engine.Core;

namespace Deeplight.Engine.Tests.Core;

public class RandomTests
{
    [Fact]
    public void IntegerRangesExcludeTheMaximum_FloatRangesIncludeBothEnds_AndASeedRepeats()
    {
        Rng.Seed(42);
        var ints = Enumerable.Range(0, 2000).Select(_ => Rng.Range(0, 3)).ToHashSet();
        Assert.Equal([0, 1, 2], ints.Order());
        Assert.Equal(5, Rng.Range(5, 5));
        var floats = Enumerable.Range(0, 2000).Select(_ => Rng.Range(-1f, 1f)).ToList();
        Assert.All(floats, f => Assert.InRange(f, -1f, 1f));

        Rng.Seed(7);
        var first = Enumerable.Range(0, 10).Select(_ => Rng.Range(0, 1000)).ToList();
        Rng.Seed(7);
        Assert.Equal(first, Enumerable.Range(0, 10).Select(_ => Rng.Range(0, 1000)));
        Rng.Reseed();
    }
}
