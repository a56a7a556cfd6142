/*
 * Carries out the wake, enable and disable steps when objects or components are switched on or
 * off. ActivateTree and DeactivateTree handle an object's own components first and then recurse
 * into its active children. Both walk rented copies, because a callback may change the lists.
 * State flags are written before each callback, so a nested call sees the new state and does not
 * repeat the step.
 */
using System.Buffers;

namespace Deeplight.Engine.Core;

public sealed partial class Runtime
{
    private void Wake(Component c)
    {
        var go = c.GameObject;
        if (!c.awoken)
        {
            c.awoken = true;
            InsertAwake(c);
            pendingStart.Add(c);
            Call(c, static x => x.Awake(), "Awake");
            // Awake may have deactivated or destroyed its own object, and then OnEnable must not
            // follow. A later activation skips the Awake block and goes on from the enable check.
            if (!go.ActiveInHierarchy || c.destroyed) return;
        }
        if (c.Enabled && !c.enabledState)
        {
            c.enabledState = true;
            Call(c, static x => x.OnEnable(), "OnEnable");
        }
    }

    // Pooled objects are activated and deactivated many times a second, so the snapshots
    // these walks take of components and children are rented, not allocated.
    private void ActivateTree(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        // The count is kept apart because a rented array can be longer than the list.
        int n = go.components.Count;
        var components = Rent(go.components);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = components[i];
                if (c.destroyed || c is Transform) continue;
                Wake(c);
                // A callback may have switched the object off; returning leaves its other
                // components and its children alone, and the finally block still gives the array
                // back.
                if (!go.ActiveInHierarchy) return;
            }
        }
        finally { ArrayPool<Component>.Shared.Return(components, clearArray: true); }
        WalkActiveChildren(go, activate: true);
    }

    private void DeactivateTree(GameObject go)
    {
        int n = go.components.Count;
        var components = Rent(go.components);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = components[i];
                if (!c.enabledState) continue;
                c.enabledState = false;
                Call(c, static x => x.OnDisable(), "OnDisable");
            }
        }
        finally { ArrayPool<Component>.Shared.Return(components, clearArray: true); }
        // Comes after the OnDisable calls, so routines those callbacks start on this object are
        // stopped too.
        Routines.StopAllOf(go);
        WalkActiveChildren(go, activate: false);
    }

    private void WalkActiveChildren(GameObject go, bool activate)
    {
        int n = go.Transform.childList.Count;
        var children = Rent(go.Transform.childList);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var child = children[i].GameObject;
                if (!child.ownActive) continue;
                if (activate) ActivateTree(child);
                else DeactivateTree(child);
            }
        }
        finally { ArrayPool<Transform>.Shared.Return(children, clearArray: true); }
    }

    private static T[] Rent<T>(List<T> list)
    {
        var array = ArrayPool<T>.Shared.Rent(list.Count);
        list.CopyTo(array);
        return array;
    }

    internal void OnEnabledChanged(Component c)
    {
        // Components that have not woken are left to Wake, which reads Enabled itself.
        if (!c.awoken || wakeSuspended > 0) return;
        if (c.Enabled && !c.enabledState && c.GameObject.ActiveInHierarchy)
        {
            c.enabledState = true;
            Call(c, static x => x.OnEnable(), "OnEnable");
        }
        else if (!c.Enabled && c.enabledState)
        {
            c.enabledState = false;
            Call(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    private void InsertAwake(Component c)
    {
        // Relies on awake staying sorted by this comparer. A miss returns the complement of the
        // insertion place: with order 0 and ids 1 and 4 present, id 3 gives ~1 and goes in at
        // index 1.
        int index = awake.BinarySearch(c, ExecutionOrders.Comparer);
        awake.Insert(index < 0 ? ~index : index, c);
    }
}
