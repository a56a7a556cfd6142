namespace Deeplight.Engine.Core;

/// <summary>The running application: quit, focus and platform facts.</summary>
public static class Application
{
    public static void Quit() => Runtime.Current.RequestQuit();

    public static bool isMobilePlatform => Runtime.Current.Options.IsMobile;

    public static bool isFocused => Runtime.Current.IsFocused;

    /// <summary>The folder for the game's own data files.</summary>
    public static string dataPath => Runtime.Current.Options.DataDirectory;
}
