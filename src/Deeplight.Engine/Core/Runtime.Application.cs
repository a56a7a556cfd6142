namespace Deeplight.Engine.Core;

public sealed partial class Runtime
{
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Tells every active component that the application lost or regained focus.</summary>
    public void SetFocused(bool isFocused)
    {
        if (focused == isFocused) return;
        focused = isFocused;
        foreach (var c in awake.ToArray())
            if (c.enabledState) Call(c, x => x.OnApplicationPause(!isFocused), "OnApplicationPause");
    }

    public bool IsFocused => focused;

    /// <summary>Quit notices to every woken component, then the preferences are saved and the runtime ends.</summary>
    public void Shutdown()
    {
        if (current != this) return;
        foreach (var c in awake.ToArray())
            if (!c.destroyed) Call(c, static x => x.OnApplicationQuit(), "OnApplicationQuit");
        Preferences.Save();
        current = null;
        ProcessState.ResetAll();
        if (SynchronizationContext.Current == MainThread) SynchronizationContext.SetSynchronizationContext(null);
    }

    /// <summary>Ends whatever runtime is still current, without its quit notices (for test hosts).</summary>
    internal static void AbandonCurrent()
    {
        current = null;
        ProcessState.ResetAll();
    }

    internal static void Call(Component c, Action<Component> step, string stepName)
    {
        try { step(c); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{stepName} on '{c.Name}' failed"); }
    }
}
