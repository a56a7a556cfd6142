using System.Numerics;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Rendering.Geometry;

/// <summary>Measures of a closed outline (its last point joins its first).</summary>
public static class Polygon
{
    /// <summary>Twice the signed area: positive when the outline runs counter-clockwise (y up).</summary>
    public static float SignedDoubleArea(ReadOnlySpan<Vector2> outline)
    {
        float sum = 0f;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
            sum += outline[j].X * outline[i].Y - outline[i].X * outline[j].Y;
        return sum;
    }

    /// <summary>How many times the outline winds counter-clockwise around the point; 0 outside.</summary>
    public static int WindingNumber(ReadOnlySpan<Vector2> outline, Vector2 point)
    {
        int winding = 0;
        for (int i = 0; i < outline.Length; i++)
        {
            Vector2 a = outline[i], b = outline[(i + 1) % outline.Length];
            float side = MathUtil.Cross(b - a, point - a);
            if (a.Y <= point.Y && b.Y > point.Y && side > 0f) winding++;
            else if (a.Y > point.Y && b.Y <= point.Y && side < 0f) winding--;
        }
        return winding;
    }
}
