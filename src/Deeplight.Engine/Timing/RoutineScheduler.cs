/*
 * Steps coroutine-style iterators, each until its next yield, and decides from the yielded value
 * when to continue. Start runs the first step at once; later steps come from Tick, which asks
 * IsDue and then calls Step. Stopping only sets a flag on the routine, and Tick drops the flagged
 * entries after its pass.
 */
using System.Collections;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Timing;

/// <summary>Runs the timed routines of one runtime, once a frame after the delayed calls.</summary>
internal sealed class RoutineScheduler(FrameClock clock)
{
    private readonly List<Routine> routines = [];
    private readonly ListSnapshot<Routine> snapshot = new();

    /// <summary>
    /// Includes finished routines that Tick has not removed yet.
    /// </summary>
    public int Count => routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        if (owner.destroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.Name}' is inactive.");
            return Routine.Finished();
        }
        var routine = new Routine(owner, body);
        // Added before its first step, so a StopAll called from inside that step finds it.
        routines.Add(routine);
        Step(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (ReferenceEquals(r.owner, owner)) r.Stop();
    }

    public void StopAllOf(GameObject go)
    {
        foreach (var r in routines)
            if (r.owner is not null && ReferenceEquals(r.owner.GameObject, go)) r.Stop();
    }

    public void Tick()
    {
        // A step may start other routines and so grow the list; the loop therefore walks a
        // snapshot.
        int n = snapshot.Take(routines);
        for (int i = 0; i < n; i++)
        {
            var r = snapshot.At(i);
            if (r.IsFinished || !IsDue(r)) continue;
            Step(r);
        }
        routines.RemoveAll(static r => r.IsFinished);
    }

    private bool IsDue(Routine r)
    {
        // One step per frame at most: a routine that yielded in frame 7, even from Start, is not
        // due before frame 8.
        if (clock.Frame <= r.yieldFrame) return false;
        return r.waitKind switch
        {
            Routine.WaitKind.Frame => true,
            Routine.WaitKind.Scaled => clock.TimeScale > 0f && clock.ScaledTime >= r.resumeAt,
            Routine.WaitKind.Unscaled => clock.UnscaledTime >= r.resumeAt,
            Routine.WaitKind.Until => r.until!(),
            Routine.WaitKind.Routine => r.awaited!.IsFinished,
            _ => true,
        };
    }

    private void Step(Routine r)
    {
        bool more;
        try
        {
            more = r.body.MoveNext();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Routine of '{r.owner?.Name}' failed");
            more = false;
        }
        // The body may have stopped itself during MoveNext; what it yielded is then ignored.
        if (!more || r.IsFinished)
        {
            r.IsFinished = true;
            return;
        }
        r.yieldFrame = clock.Frame;
        switch (r.body.Current)
        {
            case WaitSeconds w:
                r.waitKind = Routine.WaitKind.Scaled;
                // At scaled time 10 a wait of 0.5 gives 10.5; the first later frame at or past
                // that resumes it.
                r.resumeAt = clock.ScaledTime + w.Seconds;
                break;
            case WaitUnscaledSeconds w:
                r.waitKind = Routine.WaitKind.Unscaled;
                r.resumeAt = clock.UnscaledTime + w.Seconds;
                break;
            case WaitUntil w:
                r.waitKind = Routine.WaitKind.Until;
                r.until = w.Condition;
                break;
            case Routine other:
                r.waitKind = Routine.WaitKind.Routine;
                r.awaited = other;
                break;
            // Null and any unrecognised value wait one frame.
            default:
                r.waitKind = Routine.WaitKind.Frame;
                break;
        }
    }
}
