using System.Numerics;
using System.Runtime.InteropServices;

namespace Deeplight.Engine.Raylib;

/// <summary>A screen point with its colour: 12 bytes, as the triangle shader reads them.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct ColoredVertex(Vector2 position, Raylib_cs.Color color)
{
    public Vector2 Position = position;
    public Raylib_cs.Color Color = color;
}
