/*
 * Drives one frame through RunFrame, whose order the other methods depend on: starts run before
 * updates, shapes are rebuilt after LateUpdate and before drawing, and queued destroys come last.
 * Component callbacks run over snapshots of the runtime's lists, so they may add or remove
 * components meanwhile. An exception from one component is logged and the loop goes on with the
 * next.
 */
using Deeplight.Engine.Rendering;
using Deeplight.Engine.Timing;

namespace Deeplight.Engine.Core;

public sealed partial class Runtime
{
    private const int MaxFixedStepsPerFrame = 5;

    /// <summary>Runs one frame, in the engine's fixed order of steps.</summary>
    public void RunFrame(float realSeconds)
    {
        // 1. Input snapshot.
        inputEvents.Clear();
        Backend.PollInput(inputEvents);
        InputState.BeginFrame(inputEvents);

        // 2. Time.
        Clock.Advance(realSeconds);

        // 3. A queued scene load.
        if (queuedScene is not null) LoadQueuedScene();

        // 4. Pending start steps.
        RunPendingStarts();

        // 5. Fixed steps.
        RunFixedSteps();

        // 6. Widget events.
        Ui.ProcessEvents();

        // 7. Per-frame steps.
        RunSteps(static c => c.Update(), "Update");

        // 8. Delayed calls, routines, continuations of async work.
        Invokes.Tick();
        Routines.Tick();
        MainThread.RunPending();

        // 9. Animation.
        Animation.Advance();

        // 10. Late per-frame steps.
        RunSteps(static c => c.LateUpdate(), "LateUpdate");

        // 11. Shapes rebuilt from their edited outlines.
        RebuildShapes();

        // 12. Drawing.
        BuildDrawList();
        Backend.Render(DrawList);

        // 13. Destroyed objects go.
        ProcessDestroys();
    }

    private readonly ListSnapshot<IRebuildBeforeDraw> rebuildSnapshot = new();

    private void RebuildShapes()
    {
        int n = rebuildSnapshot.Take(rebuilders);
        for (int i = 0; i < n; i++)
        {
            var r = rebuildSnapshot.At(i);
            var c = (Component)r;
            if (c.destroyed || !c.enabledState) continue;
            try { r.RebuildIfDirty(); }
            catch (Exception e) { Log.Exception(e, $"Rebuilding '{c.Name}' failed"); }
        }
    }

    private readonly ListSnapshot<Component> startSnapshot = new();

    /// <summary>
    /// Repeats because a Start may add components that need their own Start in this frame. A pass
    /// that starts nothing ends the loop: what is left of its snapshot is disabled and stays queued
    /// until enabled.
    /// </summary>
    private void RunPendingStarts()
    {
        for (int pass = 0; pass < 64 && pendingStart.Count > 0; pass++)
        {
            pendingStart.Sort(ExecutionOrders.Comparison);
            int n = startSnapshot.Take(pendingStart);
            bool ranAny = false;
            for (int i = 0; i < n; i++)
            {
                var c = startSnapshot.At(i);
                if (c.destroyed || c.started || c.HasPendingDestroy)
                {
                    pendingStart.Remove(c);
                    continue;
                }
                if (!c.enabledState) continue;
                // Set before the call, so a Start that throws is not tried again.
                c.started = true;
                pendingStart.Remove(c);
                ranAny = true;
                Call(c, static x => x.Start(), "Start");
            }
            if (!ranAny) break;
        }
    }

    /// <summary>
    /// With a step of 0.02 s, 0.05 s accumulated gives two steps and leaves 0.01 for the next
    /// frame. With 0.5 s, five steps use 0.1 and the remaining 0.4 is cut to 0.02, so a long stall
    /// drops time instead of piling up steps.
    /// </summary>
    private void RunFixedSteps()
    {
        int steps = 0;
        while (Clock.fixedAccumulator >= Time.FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            Clock.fixedAccumulator -= Time.FixedDeltaTime;
            Physics.FixedStep(Time.FixedDeltaTime);
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame && Clock.fixedAccumulator > Time.FixedDeltaTime)
            Clock.fixedAccumulator = Time.FixedDeltaTime;
    }

    private void RunSteps(Action<Component> step, string name)
    {
        int n = stepSnapshot.Take(awake);
        for (int i = 0; i < n; i++)
        {
            var c = stepSnapshot.At(i);
            // Checked at each component's turn, so one disabled or queued for destruction by an
            // earlier step in this pass is skipped.
            if (!c.started || !c.enabledState || c.destroyed || c.HasPendingDestroy) continue;
            try { step(c); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{name} on '{c.Name}' failed"); }
        }
    }

    // A Comparison, not an IComparer: sorting with a comparer makes a new delegate every call.
    private static readonly Comparison<Renderer> RenderOrder = static (a, b) =>
    {
        int bySorting = a.SortingOrder.CompareTo(b.SortingOrder);
        // Span sorting is not stable, so equal sorting orders need the id to keep a steady order
        // between frames.
        return bySorting != 0 ? bySorting : a.creationId.CompareTo(b.creationId);
    };

    private void BuildDrawList()
    {
        DrawList.Clear();
        var cam = MainCamera;
        DrawList.Background = cam?.BackgroundColor ?? Color.Black;
        drawContext.Begin(cam, Backend.ScreenWidth, Backend.ScreenHeight);
        int n = 0;
        // Grows to at least double: 65 renderers turn 64 slots into 128, 200 turn them into 200.
        if (renderBuffer.Length < renderers.Count) renderBuffer = new Renderer[Math.Max(renderers.Count, renderBuffer.Length * 2)];
        foreach (var r in renderers)
            if (r.enabledState && !r.destroyed) renderBuffer[n++] = r;
        renderBuffer.AsSpan(0, n).Sort(RenderOrder);
        // Without an enabled camera no renderer draws, but the UI below still does.
        if (cam is not null)
        {
            for (int i = 0; i < n; i++)
            {
                var r = renderBuffer[i];
                drawContext.Owner = r.GameObject;
                try { r.Draw(drawContext); }
                catch (Exception e) { Log.Exception(e, $"Drawing '{r.Name}' failed"); }
            }
        }
        // Drops the references, so the buffer does not keep destroyed renderers in memory.
        Array.Clear(renderBuffer, 0, n);
        drawContext.Owner = null;
        Ui.Draw(drawContext);
    }
}
