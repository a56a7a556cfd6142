namespace Deeplight.Engine.Core;

/// <summary>The running application: quit, focus and platform facts.</summary>
public static class Application
{
    public static void Quit() => Runtime.Current.RequestQuit();

    public static bool IsMobilePlatform => Runtime.Current.Options.IsMobile;

    public static bool IsFocused => Runtime.Current.IsFocused;

    /// <summary>The folder for the game's own data files.</summary>
    public static string DataPath => Runtime.Current.Options.DataDirectory;
}
