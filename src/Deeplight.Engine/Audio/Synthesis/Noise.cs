namespace Deeplight.Engine.Audio.Synthesis;

/// <summary>White noise from a small deterministic generator, so a sound renders the same every time.</summary>
public struct Noise(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>The next sample, -1 to 1.</summary>
    public float Next() => NextUnit() * 2f - 1f;

    /// <summary>0 (inclusive) to 1 (exclusive).</summary>
    public float NextUnit()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (1f / 16777216f);
    }
}
