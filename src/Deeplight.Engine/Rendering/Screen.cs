using Deeplight.Engine.Core;

namespace Deeplight.Engine.Rendering;

/// <summary>The size of the window's drawing area in pixels.</summary>
public static class Screen
{
    public static int Width => Runtime.Current.Backend.ScreenWidth;
    public static int Height => Runtime.Current.Backend.ScreenHeight;
}
