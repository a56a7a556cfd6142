using Deeplight.Engine.Core;

namespace Deeplight.Engine.Timing;

/// <summary>The frame clock. Scaled time stands still at a time scale of 0; unscaled time never does.</summary>
public static class Time
{
    /// <summary>The fixed step of the physics, in scaled seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>The longest real frame the clocks accept.</summary>
    public const float MaxFrameSeconds = 0.1f;

    private static FrameClock Clock => Runtime.Current.Clock;

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Scaled seconds since the runtime started.</summary>
    public static float ScaledTime => (float)Clock.ScaledTime;

    public static float UnscaledTime => (float)Clock.UnscaledTime;

    public static int FrameCount => Clock.Frame;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }
}

/// <summary>The clock state of one runtime. The clocks run in double so long sessions keep frame-exact waits.</summary>
public sealed class FrameClock
{
    public float TimeScale = 1f;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public double ScaledTime;
    public double UnscaledTime;
    public int Frame;
    internal double fixedAccumulator;

    internal void Advance(float realSeconds)
    {
        Frame++;
        if (float.IsNaN(realSeconds) || realSeconds < 0f) realSeconds = 0f;
        UnscaledDeltaTime = MathF.Min(realSeconds, Time.MaxFrameSeconds);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        ScaledTime += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        fixedAccumulator += DeltaTime;
    }
}
