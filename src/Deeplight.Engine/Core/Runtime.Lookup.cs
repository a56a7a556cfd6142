/*
 * Finds live objects by name or tag, components by type, and the camera to draw with. Name and tag
 * searches walk the object trees from the roots, while the other lookups scan the runtime's flat
 * lists.
 */
using Deeplight.Engine.Rendering;

namespace Deeplight.Engine.Core;

public sealed partial class Runtime
{
    internal GameObject? FindActiveByName(string name) => FindActive(go => go.Name == name);

    internal GameObject? FindActiveByTag(string tag) => FindActive(go => go.Tag == tag);

    /// <summary>
    /// Depth first, scene roots before persistent ones: with roots A (child X) and X, a search for
    /// X returns A's child.
    /// </summary>
    private GameObject? FindActive(Func<GameObject, bool> match)
    {
        foreach (var root in sceneRoots)
        {
            var found = Search(root, match);
            if (found is not null) return found;
        }
        foreach (var root in persistentRoots)
        {
            var found = Search(root, match);
            if (found is not null) return found;
        }
        return null;

        static GameObject? Search(GameObject go, Func<GameObject, bool> match)
        {
            // Stopping here hides the whole subtree, so a match has only active ancestors.
            if (go.destroyed || !go.ownActive) return null;
            if (match(go)) return go;
            foreach (var child in go.Transform.childList)
            {
                var found = Search(child.GameObject, match);
                if (found is not null) return found;
            }
            return null;
        }
    }

    internal T? FindFirstComponent<T>() where T : class
    {
        foreach (var c in awake)
            if (c is T t && !c.destroyed && c.GameObject.ActiveInHierarchy) return t;
        return null;
    }

    internal void CollectComponents<T>(List<T> into) where T : class
    {
        foreach (var c in awake)
            if (c is T t && !c.destroyed && c.GameObject.ActiveInHierarchy) into.Add(t);
    }

    /// <summary>
    /// The first enabled camera with the tag wins, even over earlier untagged ones; else the first
    /// enabled one, or null.
    /// </summary>
    internal Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var cam in cameras)
            {
                if (!cam.enabledState) continue;
                if (cam.GameObject.Tag == "MainCamera") return cam;
                first ??= cam;
            }
            return first;
        }
    }
}
