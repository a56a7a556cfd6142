namespace Deeplight.Engine.Core;

/// <summary>
/// The running game's random generator. The game never seeds it; a test host does, to make a run repeatable.
/// </summary>
public static class Rng
{
    private static Random Generator => Runtime.Current.Random;

    public static void Seed(int seed) => Runtime.Current.SeedRandom(seed);

    /// <summary>An integer in [minInclusive, maxExclusive); min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : Generator.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        float t = Generator.Next(0, 16777217) / 16777216f;
        return min + (max - min) * t;
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
