namespace Deeplight.Engine.Core;

public sealed partial class Runtime
{
    public void RegisterScene(string name, Action build) => scenes[name] = build;

    /// <summary>Whether a scene of this name is registered (a launch option may name one).</summary>
    public bool HasScene(string name) => scenes.ContainsKey(name);

    /// <summary>Queues a scene load for the start of the next frame; the last request of a frame wins.</summary>
    public void LoadScene(string name)
    {
        if (!scenes.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered.");
            return;
        }
        queuedScene = name;
    }

    private void LoadQueuedScene()
    {
        var name = queuedScene!;
        queuedScene = null;
        var old = sceneRoots.ToArray();
        sceneRoots.Clear();
        DestroyTrees(old);
        Purge();

        ActiveSceneName = name;
        wakeSuspended++;
        try { scenes[name](); }
        catch (Exception e) { Log.Exception(e, $"Building scene '{name}' failed"); }
        finally { wakeSuspended--; }
        foreach (var root in sceneRoots.ToArray())
            if (!root.destroyed) ActivateTree(root);
    }
}
