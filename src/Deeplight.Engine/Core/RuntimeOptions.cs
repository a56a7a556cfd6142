namespace Deeplight.Engine.Core;

public sealed class RuntimeOptions
{
    /// <summary>Where preferences, the log and local data live.</summary>
    public required string DataDirectory { get; init; }
    public bool IsMobile { get; init; }
    /// <summary>Seeds the random generator so a run repeats; null lets the system seed it.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>Where synthesized sound is kept between runs; none (always made anew) when null.</summary>
    public string? SoundCacheDirectory { get; init; }
}
