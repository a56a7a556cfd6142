namespace Deeplight.Engine.Timing;

// The seconds are read when the wait is yielded, so a routine that loops can keep one wait and
// set its seconds before each yield instead of making a new one every step.

/// <summary>Yielded by a routine: resume once this many scaled seconds have passed (never while time stands still).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Yielded by a routine: resume once this many real seconds have passed.</summary>
public sealed class WaitUnscaledSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Yielded by a routine: resume once the condition holds (checked each frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
