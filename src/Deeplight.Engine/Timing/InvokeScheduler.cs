/*
 * Runs parameterless component methods, found by name through reflection, once scaled time reaches
 * their due time. Schedule binds the method to a delegate and stores an entry; Tick walks a
 * snapshot of the entries and runs those that are due. Cancellation is a flag on the shared entry,
 * so it also takes effect on a snapshot being walked, and flagged entries are swept from the list
 * afterwards.
 */
using System.Reflection;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Timing;

/// <summary>
/// Delayed and repeating calls of a component's named operation, on scaled time. A repeating
/// call runs at most once a frame on a drift-free schedule (next = previous + interval); nothing
/// runs while time stands still, and calls due while their owner is inactive are skipped.
/// </summary>
internal sealed class InvokeScheduler(FrameClock clock)
{
    private sealed class Entry
    {
        public required Component Owner;
        public required string Operation;
        public required Action Call;
        public double Due;
        /// <summary>
        /// Zero or less means the call runs once.
        /// </summary>
        public float Interval;
        public bool Cancelled;
    }

    private readonly List<Entry> entries = [];
    private Entry[] buffer = new Entry[32];

    public void Schedule(Component owner, string operation, float delay, float interval)
    {
        var method = FindOperation(owner.GetType(), operation);
        if (method is null)
        {
            Log.Error($"'{owner.GetType().Name}' has no operation named '{operation}' to call.");
            return;
        }
        var call = (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
        entries.Add(new Entry
        {
            Owner = owner,
            Operation = operation,
            Call = call,
            Due = clock.ScaledTime + Math.Max(0f, delay),
            Interval = interval,
        });
    }

    public void Cancel(Component owner, string? operation)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.Owner, owner) && (operation is null || e.Operation == operation)) e.Cancelled = true;
        entries.RemoveAll(static e => e.Cancelled);
    }

    public bool IsScheduled(Component owner, string operation)
    {
        foreach (var e in entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && e.Operation == operation) return true;
        return false;
    }

    public void Tick()
    {
        if (clock.TimeScale <= 0f) return;
        int n = entries.Count;
        if (buffer.Length < n) buffer = new Entry[Math.Max(n, buffer.Length * 2)];
        // Calls may schedule or cancel while the loop runs, so it walks a copy; entries added
        // meanwhile wait for the next Tick.
        entries.CopyTo(buffer);
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            var e = buffer[i];
            // Drops the reference so the buffer does not keep finished entries and their owners
            // alive.
            buffer[i] = null!;
            if (e.Cancelled) { anyDone = true; continue; }
            if (e.Owner.destroyed) { e.Cancelled = true; anyDone = true; continue; }
            if (clock.ScaledTime < e.Due) continue;
            // The schedule moves on before the call, so a throwing or skipped call still uses up
            // its turn. With Due 1.0 and Interval 0.1, a frame at 1.35 runs once and sets Due to
            // 1.1; later frames catch up one call each.
            if (e.Interval > 0f) e.Due += e.Interval;
            else { e.Cancelled = true; anyDone = true; }
            if (!e.Owner.GameObject.ActiveInHierarchy || e.Owner.HasPendingDestroy) continue;
            try { e.Call(); }
            catch (Exception ex) { Log.Exception(ex, $"{e.Owner.GetType().Name}.{e.Operation} failed"); }
        }
        if (anyDone) entries.RemoveAll(static e => e.Cancelled);
    }

    public void RemoveOwner(Component owner)
    {
        // Only flags the entries, leaving the list intact; the next Tick that runs removes them.
        foreach (var e in entries)
            if (ReferenceEquals(e.Owner, owner)) e.Cancelled = true;
    }

    private static MethodInfo? FindOperation(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            // Private methods of a base class are not found through a derived type, so each level
            // is searched for its own declarations, the most derived first.
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    }
}
