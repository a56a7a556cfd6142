namespace Deeplight.Engine.Animation;

/// <summary>Where a layer of an animator stands: its state, progress and length.</summary>
public readonly struct AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
{
    /// <summary>Runs of the state so far: 0 at its start, 1 at its end, growing on past 1.</summary>
    public float NormalizedTime { get; } = normalizedTime;

    /// <summary>Seconds of one run of the state.</summary>
    public float Length { get; } = length;

    public bool Loop { get; } = loop;

    public string Name { get; } = name;

    public bool IsName(string stateName) => Name == stateName;
}
