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

    public static float deltaTime => Clock.deltaTime;

    public static float unscaledDeltaTime => Clock.unscaledDeltaTime;

    /// <summary>Scaled seconds since the runtime started.</summary>
    public static float time => (float)Clock.scaledTime;

    public static float unscaledTime => (float)Clock.unscaledTime;

    public static int frameCount => Clock.frame;

    public static float timeScale
    {
        get => Clock.timeScale;
        set => Clock.timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }
}

/// <summary>The clock state of one runtime. The clocks run in double so long sessions keep frame-exact waits.</summary>
public sealed class FrameClock
{
    public float timeScale = 1f;
    public float deltaTime;
    public float unscaledDeltaTime;
    public double scaledTime;
    public double unscaledTime;
    public int frame;
    internal double fixedAccumulator;

    internal void Advance(float realSeconds)
    {
        frame++;
        if (float.IsNaN(realSeconds) || realSeconds < 0f) realSeconds = 0f;
        unscaledDeltaTime = MathF.Min(realSeconds, Time.MaxFrameSeconds);
        deltaTime = unscaledDeltaTime * timeScale;
        scaledTime += deltaTime;
        unscaledTime += unscaledDeltaTime;
        fixedAccumulator += deltaTime;
    }
}
