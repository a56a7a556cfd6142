using System.Numerics;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Rendering;

/// <summary>
/// An orthographic camera: it sees OrthographicSize world units above and below its position,
/// and as much to the sides as the window's aspect allows. A window narrower than
/// MinimumHalfWidth allows (a tall one) makes it see more above and below instead, so the
/// designed width of the playfield stays in view.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize = 5f;
    public float MinimumHalfWidth;
    public Color BackgroundColor = Color.Black;

    /// <summary>Half the visible height in world units for a screen of this size.</summary>
    public float HalfHeightFor(int screenWidth, int screenHeight)
        => MathF.Max(OrthographicSize, MinimumHalfWidth * MathF.Max(1, screenHeight) / MathF.Max(1, screenWidth));

    /// <summary>The first enabled camera of the scene.</summary>
    public static Camera? Main => Runtime.Current.MainCamera;

    public float PixelsPerUnit => Screen.Height / (2f * HalfHeightFor(Screen.Width, Screen.Height));

    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        float ppu = PixelsPerUnit;
        var c = Transform.Position;
        return new Vector2(c.X + (screen.X - Screen.Width / 2f) / ppu, c.Y - (screen.Y - Screen.Height / 2f) / ppu);
    }

    public Vector2 WorldToScreenPoint(Vector2 world)
    {
        float ppu = PixelsPerUnit;
        var c = Transform.Position;
        return new Vector2(Screen.Width / 2f + (world.X - c.X) * ppu, Screen.Height / 2f - (world.Y - c.Y) * ppu);
    }

    /// <summary>Half the visible width and height in world units.</summary>
    public Vector2 HalfExtents
    {
        get
        {
            float halfHeight = HalfHeightFor(Screen.Width, Screen.Height);
            return new(halfHeight * Screen.Width / MathF.Max(1, Screen.Height), halfHeight);
        }
    }
}
