using System.Numerics;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Rendering;

public enum DrawKind { Triangles, Circle, Rect, Line, Text }

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// One thing to draw, in screen pixels (x right, y down). Plain data, so tests can read what
/// would be drawn. Triangles reference <see cref="DrawList.Vertices"/>, three vertices a triangle.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public GameObject? Owner;
    public Color Color;
    /// <summary>End colour of a line; the outline colour of a rectangle with an outline.</summary>
    public Color Color2;
    public int VertexStart;
    public int VertexCount;
    public Vector2 A;
    public Vector2 B;
    /// <summary>Circle radius, or corner radius of a rectangle.</summary>
    public float Radius;
    /// <summary>Line width; for a circle or rectangle with Thickness &gt; 0, only an outline of that width.</summary>
    public float Thickness;
    public Rect Rect;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    /// <summary>True for widgets of the canvas, false for the world seen through the camera.</summary>
    public bool IsUi;
}
