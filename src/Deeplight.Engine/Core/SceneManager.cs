namespace Deeplight.Engine.Core;

/// <summary>Scenes by name. A load is queued and happens at the start of the next frame.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => Runtime.Current.LoadScene(name);

    public static string ActiveSceneName => Runtime.Current.ActiveSceneName;
}
