using System.Collections;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Timing;

/// <summary>
/// A running timed routine. Yield null to wait one frame, a <see cref="WaitSeconds"/> for scaled
/// seconds, a <see cref="WaitUnscaledSeconds"/> for real seconds, or another routine to wait for its end.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { Frame, Scaled, Unscaled, Until, Routine }

    internal readonly Component? owner;
    internal readonly IEnumerator body;
    internal WaitKind waitKind;
    internal double resumeAt;
    internal int yieldFrame;
    internal Func<bool>? until;
    internal Routine? awaited;

    internal Routine(Component? owner, IEnumerator body)
    {
        this.owner = owner;
        this.body = body;
    }

    public bool IsFinished { get; internal set; }

    public bool IsRunning => !IsFinished;

    /// <summary>Stops the routine. Safe on a finished routine and from inside its own step.</summary>
    public void Stop() => IsFinished = true;

    internal static Routine Finished() => new(null, Array.Empty<object>().GetEnumerator()) { IsFinished = true };
}
