using System.Diagnostics;

namespace Deeplight;

/// <summary>Says when a scripted run is over: once every limit it was given is reached (never without one).</summary>
internal sealed class RunLimit(LaunchOptions options)
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private int frames;

    public bool Reached()
    {
        frames++;
        if (options.Seconds is null && options.Frames is null) return false;
        bool timeUp = options.Seconds is not { } s || clock.Elapsed.TotalSeconds >= s;
        bool framesDone = options.Frames is not { } n || frames >= n;
        return timeUp && framesDone;
    }
}
