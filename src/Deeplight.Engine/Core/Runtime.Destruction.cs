/*
 * Takes objects and components out of the world in two stages: QueueDestroy marks and lists a
 * target, and ProcessDestroys, run at the end of the frame, makes the OnDisable and OnDestroy
 * calls and cuts the links. Whole objects go through Detach and DestroyTrees, single components
 * through DestroyComponent. A scene load calls DestroyTrees directly on the old roots. Destroyed
 * components stay in the runtime's lists until Purge, which both paths run after the callbacks.
 */
namespace Deeplight.Engine.Core;

public sealed partial class Runtime
{
    internal void QueueDestroy(EngineObject target)
    {
        if (target.destroyPending) return;
        // Detach and the tree walks reach an object through its transform, so it must last as long
        // as the object.
        if (target is Transform t)
        {
            Log.Error($"A transform cannot be destroyed on its own; destroy '{t.GameObject.Name}' instead.");
            return;
        }
        target.destroyPending = true;
        pendingDestroy.Add(target);
    }

    private void ProcessDestroys()
    {
        // OnDisable or OnDestroy may queue more targets, which the next pass takes; after 16
        // passes the rest wait for the next frame.
        for (int guard = 0; pendingDestroy.Count > 0 && guard < 16; guard++)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var target in batch)
            {
                // Already gone with a parent earlier in the batch, or with its scene.
                if (target.destroyed) continue;
                if (target is GameObject go)
                {
                    Detach(go);
                    DestroyTrees([go]);
                }
                else if (target is Component c)
                {
                    DestroyComponent(c);
                }
            }
        }
        Purge();
    }

    private void Detach(GameObject go)
    {
        var t = go.Transform;
        if (t.parentTransform is not null) t.parentTransform.childList.Remove(t);
        else if (!sceneRoots.Remove(go)) persistentRoots.Remove(go);
        t.parentTransform = null;
    }

    /// <summary>Runs the disable step of every enabled component and then the destruction step of every woken one.</summary>
    private void DestroyTrees(IReadOnlyList<GameObject> roots)
    {
        var all = new List<GameObject>();
        foreach (var root in roots) Collect(root, all);
        // The whole tree is disabled before any OnDestroy runs, so no OnDisable meets a sibling
        // already marked destroyed by this call.
        foreach (var go in all)
        {
            foreach (var c in go.components.ToArray())
            {
                if (!c.enabledState) continue;
                c.enabledState = false;
                Call(c, static x => x.OnDisable(), "OnDisable");
            }
        }
        foreach (var go in all)
        {
            Routines.StopAllOf(go);
            foreach (var c in go.components.ToArray())
            {
                // A component that never woke gets no OnDestroy, yet is still marked destroyed.
                if (c.awoken && c is not Transform) Call(c, static x => x.OnDestroy(), "OnDestroy");
                Invokes.RemoveOwner(c);
                c.destroyed = true;
            }
            go.destroyed = true;
        }

        static void Collect(GameObject go, List<GameObject> into)
        {
            if (go.destroyed) return;
            into.Add(go);
            foreach (var child in go.Transform.childList) Collect(child.GameObject, into);
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c.enabledState)
        {
            c.enabledState = false;
            Call(c, static x => x.OnDisable(), "OnDisable");
        }
        StopRoutinesOf(c);
        if (c.awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
        Invokes.RemoveOwner(c);
        c.destroyed = true;
        c.GameObject.components.Remove(c);
    }

    private void StopRoutinesOf(Component c) => Routines.StopAll(c);

    private void Purge()
    {
        awake.RemoveAll(static c => c.destroyed);
        pendingStart.RemoveAll(static c => c.destroyed);
        renderers.RemoveAll(static c => c.destroyed);
        cameras.RemoveAll(static c => c.destroyed);
        rebuilders.RemoveAll(static c => ((Component)c).destroyed);
    }
}
