using System.Numerics;
using Deeplight.Engine.Rendering;

namespace Deeplight.Engine.Core;

public sealed partial class Runtime
{
    internal void RegisterNewObject(GameObject go, Transform? parent)
    {
        go.transform.awoken = true;
        if (parent is not null)
        {
            go.transform.parent = parent;
            parent.children.Add(go.transform);
        }
        else sceneRoots.Add(go);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Renderer r) renderers.Add(r);
        if (c is Camera cam) cameras.Add(cam);
        if (c is IRebuildBeforeDraw rb) rebuilders.Add(rb);
        if (wakeSuspended == 0 && c.gameObject.ActiveInHierarchy) Wake(c);
    }

    public GameObject Instantiate(Template template, Vector2? position, float rotation, Transform? parent)
    {
        GameObject root;
        wakeSuspended++;
        try
        {
            root = template.Build();
            if (parent is not null) Reparent(root, parent, worldPositionStays: false);
            if (position is { } p)
            {
                root.transform.position = p;
                root.transform.rotation = rotation;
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
            go.activeSelf = value;
            return;
        }
        if (value)
        {
            go.activeSelf = true;
            if (go.ActiveInHierarchy) ActivateTree(go);
        }
        else
        {
            bool was = go.ActiveInHierarchy;
            go.activeSelf = false;
            if (was) DeactivateTree(go);
        }
    }

    internal void Reparent(GameObject go, Transform? newParent, bool worldPositionStays)
    {
        var t = go.transform;
        if (ReferenceEquals(t.parent, newParent)) return;
        if (newParent is not null && newParent.IsChildOf(t)) throw new InvalidOperationException("An object cannot be parented to its own child.");
        bool wasActive = go.ActiveInHierarchy;
        var worldPos = t.position;
        var worldRot = t.rotation;
        if (t.parent is not null) t.parent.children.Remove(t);
        else if (!sceneRoots.Remove(go)) persistentRoots.Remove(go);
        t.parent = newParent;
        Transform.changeCount++;
        if (newParent is not null) newParent.children.Add(t);
        else sceneRoots.Add(go);
        if (worldPositionStays)
        {
            t.position = worldPos;
            t.rotation = worldRot;
        }
        if (wakeSuspended > 0) return;
        bool isActive = go.ActiveInHierarchy;
        if (wasActive && !isActive) DeactivateTree(go);
        else if (!wasActive && isActive) ActivateTree(go);
    }

    internal void MakePersistent(GameObject go)
    {
        var root = go.transform;
        while (root.parent is not null) root = root.parent;
        var rootObject = root.gameObject;
        if (rootObject.persistent) return;
        sceneRoots.Remove(rootObject);
        persistentRoots.Add(rootObject);
        rootObject.persistent = true;
    }

    public GameObject CreatePrimitiveSphere(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<ShapeRenderer>(s => { s.shape = ShapeKind.Circle; s.size = Vector2.One; });
        return go;
    }
}
