using System.Numerics;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Rendering;

/// <summary>
/// An orthographic camera: it sees orthographicSize world units above and below its position,
/// and as much to the sides as the window's aspect allows.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5f;
    public Color backgroundColor = Color.Black;

    /// <summary>The first enabled camera of the scene.</summary>
    public static Camera? main => Runtime.Current.MainCamera;

    public float PixelsPerUnit => Screen.height / (2f * orthographicSize);

    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        float ppu = PixelsPerUnit;
        var c = transform.position;
        return new Vector2(c.X + (screen.X - Screen.width / 2f) / ppu, c.Y - (screen.Y - Screen.height / 2f) / ppu);
    }

    public Vector2 WorldToScreenPoint(Vector2 world)
    {
        float ppu = PixelsPerUnit;
        var c = transform.position;
        return new Vector2(Screen.width / 2f + (world.X - c.X) * ppu, Screen.height / 2f - (world.Y - c.Y) * ppu);
    }

    /// <summary>Half the visible width and height in world units.</summary>
    public Vector2 HalfExtents => new(orthographicSize * Screen.width / MathF.Max(1, Screen.height), orthographicSize);
}
