/*
 * Converts drawing calls into DrawCommand entries on a DrawList, working in screen pixels. Begin
 * captures the camera's position and scale for the frame, and the world-space methods then map
 * points through ToScreen and multiply lengths by the same scale. It must therefore run before
 * them, and again when the camera or the screen size changes. The Screen methods skip that mapping
 * and mark their commands as UI unless told otherwise.
 */
using System.Numerics;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Rendering;

/// <summary>
/// Adds commands to a frame's draw list. World-space calls go through the camera; the screen
/// calls take pixels as they are.
/// </summary>
public sealed class DrawContext
{
    private Camera? camera;
    private float ppu = 1f;
    private Vector2 origin;
    private Vector2 half;

    internal DrawContext(DrawList list) => List = list;

    public DrawList List { get; }

    /// <summary>The object the next commands belong to (for tests that look for an object's drawing).</summary>
    public GameObject? Owner { get; set; }

    /// <summary>World units to pixels.</summary>
    public float PixelsPerUnit => ppu;

    /// <summary>
    /// Takes a snapshot: moving the camera afterwards does not affect commands until the next call.
    /// The draw list is not cleared here, while Owner is reset so that a previous frame's object is
    /// not credited with new commands.
    /// </summary>
    internal void Begin(Camera? cam, int screenWidth, int screenHeight)
    {
        camera = cam;
        half = new Vector2(screenWidth / 2f, screenHeight / 2f);
        // Without a camera one world unit is one pixel and the world origin sits at the screen
        // centre. With a half height of 5 on a 600-pixel-high screen, the scale is 600 / 10 = 60.
        ppu = cam is null ? 1f : screenHeight / (2f * cam.HalfHeightFor(screenWidth, screenHeight));
        origin = cam is null ? Vector2.Zero : cam.Transform.Position;
        Owner = null;
    }

    /// <summary>
    /// Y is subtracted because world y points up and screen y down. On an 800 by 600 screen at
    /// scale 60 with the camera at the origin, (1, 2) becomes (460, 180).
    /// </summary>
    public Vector2 ToScreen(Vector2 world) => new(half.X + (world.X - origin.X) * ppu, half.Y - (world.Y - origin.Y) * ppu);

    public bool HasCamera => camera is not null;

    // World space.

    public void Circle(Vector2 center, float radius, Color color, float outline = 0f)
        => ScreenCircle(ToScreen(center), radius * ppu, color, outline * ppu, false);

    public void Line(Vector2 a, Vector2 b, float width, Color color) => Line(a, b, width, color, color);

    /// <summary>
    /// The width is held to at least one pixel, so a thin line does not fade out when zoomed far
    /// out: 0.01 units at scale 60 would be 0.6 and becomes 1.
    /// </summary>
    public void Line(Vector2 a, Vector2 b, float width, Color startColor, Color endColor)
        => List.Add(new DrawCommand { Kind = DrawKind.Line, Owner = Owner, A = ToScreen(a), B = ToScreen(b), Thickness = MathF.Max(1f, width * ppu), Color = startColor, Color2 = endColor });

    /// <summary>A convex polygon (drawn as a fan).</summary>
    public void ConvexPolygon(ReadOnlySpan<Vector2> world, Color color)
    {
        if (world.Length < 3) return;
        // Five corners make three triangles and nine vertices: (0,1,2), (0,2,3), (0,3,4). All
        // share corner 0, which is why the outline has to be convex.
        int triangles = world.Length - 2;
        int start = List.ReserveVertices(triangles * 3);
        // Taken after reserving, since reserving may replace the vertex array and leave an earlier
        // span on the old one.
        var dst = List.VertexSpan(start, triangles * 3);
        var first = ToScreen(world[0]);
        for (int i = 0; i < triangles; i++)
        {
            dst[i * 3] = first;
            dst[i * 3 + 1] = ToScreen(world[i + 1]);
            dst[i * 3 + 2] = ToScreen(world[i + 2]);
        }
        List.Add(new DrawCommand { Kind = DrawKind.Triangles, Owner = Owner, VertexStart = start, VertexCount = triangles * 3, Color = color });
    }

    /// <summary>A list of triangles, three world points each.</summary>
    public void Triangles(ReadOnlySpan<Vector2> world, Color color)
    {
        // Leftover points that do not complete a triangle are dropped, so 7 points draw as 6.
        int n = world.Length - world.Length % 3;
        if (n == 0) return;
        int start = List.ReserveVertices(n);
        var dst = List.VertexSpan(start, n);
        for (int i = 0; i < n; i++) dst[i] = ToScreen(world[i]);
        List.Add(new DrawCommand { Kind = DrawKind.Triangles, Owner = Owner, VertexStart = start, VertexCount = n, Color = color });
    }

    /// <summary>Text centred on a world point; size in world units.</summary>
    public void Text(string text, Vector2 center, float size, Color color)
    {
        var p = ToScreen(center);
        float px = size * ppu;
        // Centre alignment places the text by the middle of its box, which is p. The box is 8000
        // pixels wide to leave ample room around the text, and twice the font size high.
        List.Add(new DrawCommand { Kind = DrawKind.Text, Owner = Owner, Text = text, FontSize = px, Color = color, Align = TextAlign.Center, Rect = new Rect(p.X - 4000, p.Y - px, 8000, px * 2) });
    }

    // Screen space (pixels).

    public void ScreenCircle(Vector2 center, float radius, Color color, float outline = 0f, bool ui = true)
        => List.Add(new DrawCommand { Kind = DrawKind.Circle, Owner = Owner, A = center, Radius = radius, Color = color, Thickness = outline, IsUi = ui });

    public void ScreenRect(Rect rect, Color color, float cornerRadius = 0f, float outline = 0f, bool ui = true)
        => List.Add(new DrawCommand { Kind = DrawKind.Rect, Owner = Owner, Rect = rect, Color = color, Radius = cornerRadius, Thickness = outline, IsUi = ui });

    /// <summary>
    /// The width is used as given, without the one-pixel minimum of the world-space Line. Both end
    /// colours are set, since a line reads Color2 at its far end.
    /// </summary>
    public void ScreenLine(Vector2 a, Vector2 b, float width, Color color, bool ui = true)
        => List.Add(new DrawCommand { Kind = DrawKind.Line, Owner = Owner, A = a, B = b, Thickness = width, Color = color, Color2 = color, IsUi = ui });

    public void ScreenText(string text, Rect box, float fontSize, Color color, TextAlign align, bool ui = true)
        => List.Add(new DrawCommand { Kind = DrawKind.Text, Owner = Owner, Text = text, Rect = box, FontSize = fontSize, Color = color, Align = align, IsUi = ui });

    public void ScreenTriangles(ReadOnlySpan<Vector2> screen, Color color, bool ui = true)
    {
        int n = screen.Length - screen.Length % 3;
        if (n == 0) return;
        // The points are already pixels, so they are copied straight into the list; the caller's
        // span is not needed afterwards.
        int start = List.AddVertices(screen[..n]);
        List.Add(new DrawCommand { Kind = DrawKind.Triangles, Owner = Owner, VertexStart = start, VertexCount = n, Color = color, IsUi = ui });
    }
}
