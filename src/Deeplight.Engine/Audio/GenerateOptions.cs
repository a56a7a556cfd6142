namespace Deeplight.Engine.Audio;

/// <summary>How a clip is generated in the background: from a cache under a key, after another task.</summary>
public readonly record struct GenerateOptions
{
    /// <summary>Where made samples are kept between runs; none when null.</summary>
    public ClipCache? Cache { get; init; }

    /// <summary>What the samples are made from, as <see cref="ClipCache.KeyOf"/> gives it.</summary>
    public string? CacheKey { get; init; }

    /// <summary>Making the samples waits for this (a cache hit does not).</summary>
    public Task? After { get; init; }
}
