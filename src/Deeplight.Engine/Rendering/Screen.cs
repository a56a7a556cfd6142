using Deeplight.Engine.Core;

namespace Deeplight.Engine.Rendering;

/// <summary>The size of the window's drawing area in pixels.</summary>
public static class Screen
{
    public static int width => Runtime.Current.Backend.ScreenWidth;
    public static int height => Runtime.Current.Backend.ScreenHeight;
}
