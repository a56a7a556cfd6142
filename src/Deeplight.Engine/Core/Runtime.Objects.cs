/*
 * Puts objects and components into the world, and moves, activates and persists them. The methods
 * share wakeSuspended: while it is above zero, new or changed objects only record their state, and
 * the code that brings it back to zero wakes the finished tree with ActivateTree.
 */
using System.Numerics;
using Deeplight.Engine.Rendering;

namespace Deeplight.Engine.Core;

public sealed partial class Runtime
{
    internal void RegisterNewObject(GameObject go, Transform? parent)
    {
        go.Transform.awoken = true;
        if (parent is not null)
        {
            go.Transform.parentTransform = parent;
            parent.childList.Add(go.Transform);
        }
        else sceneRoots.Add(go);
    }

    internal void OnComponentAdded(Component c)
    {
        // Listed when added, not when woken, so the users of these lists check enabledState
        // themselves.
        if (c is Renderer r) renderers.Add(r);
        if (c is Camera cam) cameras.Add(cam);
        if (c is IRebuildBeforeDraw rb) rebuilders.Add(rb);
        if (wakeSuspended == 0 && c.GameObject.ActiveInHierarchy) Wake(c);
    }

    public GameObject Instantiate(Template template, Vector2? position, float rotation, Transform? parent)
    {
        GameObject root;
        // A counter, not a flag: a template built inside another or inside a scene build leaves
        // waking to the outermost call.
        wakeSuspended++;
        try
        {
            root = template.Build();
            if (parent is not null) Reparent(root, parent, worldPositionStays: false);
            // Done after parenting, as Position converts world to local through the parent.
            // Without a position the rotation argument is ignored.
            if (position is { } p)
            {
                root.Transform.Position = p;
                root.Transform.Rotation = rotation;
            }
        }
        finally { wakeSuspended--; }
        if (wakeSuspended == 0 && root.ActiveInHierarchy) ActivateTree(root);
        return root;
    }

    internal void SetActive(GameObject go, bool value)
    {
        if (wakeSuspended > 0)
        {
            go.ownActive = value;
            return;
        }
        if (value)
        {
            go.ownActive = true;
            if (go.ActiveInHierarchy) ActivateTree(go);
        }
        else
        {
            // Read before the flag is cleared: under an inactive parent the object was already
            // inactive and needs no second deactivation.
            bool was = go.ActiveInHierarchy;
            go.ownActive = false;
            if (was) DeactivateTree(go);
        }
    }

    internal void Reparent(GameObject go, Transform? newParent, bool worldPositionStays)
    {
        var t = go.Transform;
        if (ReferenceEquals(t.parentTransform, newParent)) return;
        if (newParent is not null && newParent.IsChildOf(t)) throw new InvalidOperationException("An object cannot be parented to its own child.");
        // Taken before the links change, since activity, position and rotation all depend on the
        // parent chain.
        bool wasActive = go.ActiveInHierarchy;
        var worldPos = t.Position;
        var worldRot = t.Rotation;
        if (t.parentTransform is not null) t.parentTransform.childList.Remove(t);
        else if (!sceneRoots.Remove(go)) persistentRoots.Remove(go);
        t.parentTransform = newParent;
        // The world pose can change here while the local values stay the same, which their setters
        // would not count.
        Transform.changeCount++;
        if (newParent is not null) newParent.childList.Add(t);
        else sceneRoots.Add(go);
        if (worldPositionStays)
        {
            t.Position = worldPos;
            t.Rotation = worldRot;
        }
        if (wakeSuspended > 0) return;
        bool isActive = go.ActiveInHierarchy;
        if (wasActive && !isActive) DeactivateTree(go);
        else if (!wasActive && isActive) ActivateTree(go);
    }

    /// <summary>
    /// Moves the whole tree by its root, out of reach of a scene load, which destroys the trees in
    /// sceneRoots alone.
    /// </summary>
    internal void MakePersistent(GameObject go)
    {
        var root = go.Transform;
        while (root.parentTransform is not null) root = root.parentTransform;
        var rootObject = root.GameObject;
        if (rootObject.persistent) return;
        sceneRoots.Remove(rootObject);
        persistentRoots.Add(rootObject);
        rootObject.persistent = true;
    }

    public GameObject CreatePrimitiveSphere(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<ShapeRenderer>(s => { s.Shape = ShapeKind.Circle; s.Size = Vector2.One; });
        return go;
    }
}
