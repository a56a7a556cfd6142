using System.Numerics;

namespace Deeplight.Engine.Raylib;

/// <summary>
/// A frame's triangles, three coloured vertices each, gathered in one array so they reach the
/// GPU in one upload. The array is kept from frame to frame.
/// </summary>
internal sealed class VertexBatch
{
    private ColoredVertex[] vertices = new ColoredVertex[8192];

    public int Count { get; private set; }

    public ReadOnlySpan<ColoredVertex> Vertices => vertices.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color) => Triangle(a, b, c, color, color, color);

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color ca, Raylib_cs.Color cb, Raylib_cs.Color cc)
    {
        if (Count + 3 > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[Count++] = new ColoredVertex(a, ca);
        vertices[Count++] = new ColoredVertex(b, cb);
        vertices[Count++] = new ColoredVertex(c, cc);
    }

    /// <summary>The quad a, b, c, d (in order round its edge) as the triangles a-b-c and a-c-d.</summary>
    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Raylib_cs.Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    public void Rectangle(float x, float y, float width, float height, Raylib_cs.Color color)
    {
        if (width <= 0f || height <= 0f) return;
        Quad(new(x, y), new(x + width, y), new(x + width, y + height), new(x, y + height), color);
    }
}
