using System.Numerics;
using Color = Raylib_cs.Color;

namespace Deeplight.Engine.Raylib;

/// <summary>
/// Turns the draw list's shapes into triangles that do not overlap, so a translucent shape is
/// blended once over every pixel it covers. Screen pixels, y down.
/// </summary>
internal static class ShapeMesher
{
    private const float MaxOutlineError = 0.25f;
    private const int MinCircleSides = 12;
    private const int MaxCircleSides = 180;

    /// <summary>Points round the unit circle, one table per number of sides, made when first needed.</summary>
    private static readonly Vector2[]?[] UnitCircles = new Vector2[]?[MaxCircleSides + 1];

    /// <summary>
    /// As many sides as keep a circle's outline within a quarter pixel of round: a small dot
    /// needs far fewer than a large disc, and a software renderer pays for every triangle.
    /// </summary>
    internal static int CircleSides(float radius)
    {
        if (radius <= MaxOutlineError) return MinCircleSides;
        int sides = (int)MathF.Ceiling(MathF.PI / MathF.Acos(1f - MaxOutlineError / radius));
        return Math.Clamp(sides, MinCircleSides, MaxCircleSides);
    }

    /// <summary>Corner points round the unit circle for this many sides; the first is (1, 0).</summary>
    private static Vector2[] UnitCircle(int sides)
    {
        var table = UnitCircles[sides];
        if (table is not null) return table;
        table = new Vector2[sides + 1];
        for (int i = 0; i <= sides; i++)
        {
            float a = i * MathF.Tau / sides;
            table[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        table[sides] = table[0];
        return UnitCircles[sides] = table;
    }

    public static void Circle(VertexBatch batch, Vector2 center, float radius, Color color)
    {
        if (radius <= 0f) return;
        var unit = UnitCircle(CircleSides(radius));
        for (int i = 0; i + 1 < unit.Length; i++)
            batch.Triangle(center, center + unit[i] * radius, center + unit[i + 1] * radius, color);
    }

    public static void Ring(VertexBatch batch, Vector2 center, float inner, float outer, Color color)
    {
        if (outer <= 0f) return;
        if (inner <= 0f)
        {
            Circle(batch, center, outer, color);
            return;
        }
        var unit = UnitCircle(CircleSides(outer));
        for (int i = 0; i + 1 < unit.Length; i++)
            batch.Quad(center + unit[i] * inner, center + unit[i] * outer, center + unit[i + 1] * outer, center + unit[i + 1] * inner, color);
    }

    /// <summary>A filled rectangle whose corners are rounded to the radius (at most half its shorter side).</summary>
    public static void RoundedRectangle(VertexBatch batch, float x, float y, float width, float height, float radius, Color color)
    {
        if (width <= 0f || height <= 0f) return;
        float r = Math.Clamp(radius, 0f, MathF.Min(width, height) / 2f);
        if (r <= 0f)
        {
            batch.Rectangle(x, y, width, height, color);
            return;
        }
        batch.Rectangle(x + r, y, width - 2f * r, height, color);
        batch.Rectangle(x, y + r, r, height - 2f * r, color);
        batch.Rectangle(x + width - r, y + r, r, height - 2f * r, color);
        var corners = Corners(x + r, y + r, x + width - r, y + height - r);
        for (int k = 0; k < 4; k++) CornerArc(batch, corners[k], k, 0f, r, color);
    }

    /// <summary>
    /// An outline of the given thickness inside the rectangle's edge. Its outer corners are
    /// rounded to the radius; where the radius is no more than the thickness they are square.
    /// </summary>
    public static void RoundedOutline(VertexBatch batch, float x, float y, float width, float height, float radius, float thickness, Color color)
    {
        if (width <= 0f || height <= 0f || thickness <= 0f) return;
        float t = MathF.Min(thickness, MathF.Min(width, height) / 2f);
        float ix = x + t, iy = y + t, iw = width - 2f * t, ih = height - 2f * t;
        if (iw <= 0f || ih <= 0f)
        {
            RoundedRectangle(batch, x, y, width, height, radius, color);
            return;
        }
        float r = Math.Clamp(radius - t, 0f, MathF.Min(iw, ih) / 2f);
        if (r <= 0f)
        {
            Outline(batch, x, y, width, height, t, color);
            return;
        }
        batch.Rectangle(ix + r, y, iw - 2f * r, t, color);
        batch.Rectangle(ix + r, iy + ih, iw - 2f * r, t, color);
        batch.Rectangle(x, iy + r, t, ih - 2f * r, color);
        batch.Rectangle(ix + iw, iy + r, t, ih - 2f * r, color);
        var corners = Corners(ix + r, iy + r, ix + iw - r, iy + ih - r);
        for (int k = 0; k < 4; k++) CornerArc(batch, corners[k], k, r, r + t, color);
    }

    /// <summary>A square outline of the given thickness inside the rectangle's edge, in four bars.</summary>
    public static void Outline(VertexBatch batch, float x, float y, float width, float height, float thickness, Color color)
    {
        if (width <= 0f || height <= 0f || thickness <= 0f) return;
        float t = MathF.Min(thickness, MathF.Min(width, height) / 2f);
        batch.Rectangle(x, y, width, t, color);
        batch.Rectangle(x, y + height - t, width, t, color);
        batch.Rectangle(x, y + t, t, height - 2f * t, color);
        batch.Rectangle(x + width - t, y + t, t, height - 2f * t, color);
    }

    /// <summary>A thick line as a quad whose colour runs from the start colour to the end colour.</summary>
    public static void Line(VertexBatch batch, Vector2 a, Vector2 b, float width, Color from, Color to)
    {
        var d = b - a;
        float length = d.Length();
        if (length < 1e-4f || width <= 0f) return;
        var n = new Vector2(-d.Y, d.X) * (width * 0.5f / length);
        batch.Triangle(a + n, a - n, b - n, from, from, to);
        batch.Triangle(a + n, b - n, b + n, from, to, to);
    }

    /// <summary>The centres of the corner arcs, in the order of <see cref="CornerArc"/>'s quarters.</summary>
    private static InlineCorners Corners(float left, float top, float right, float bottom)
    {
        var c = new InlineCorners();
        c[0] = new(right, bottom);
        c[1] = new(left, bottom);
        c[2] = new(left, top);
        c[3] = new(right, top);
        return c;
    }

    [System.Runtime.CompilerServices.InlineArray(4)]
    private struct InlineCorners
    {
        private Vector2 first;
    }

    /// <summary>
    /// A quarter of a ring (a quarter disc when inner is 0) round a corner centre. Quarter 0 runs
    /// from +x to +y (the bottom right on a y-down screen), then on round the circle.
    /// </summary>
    private static void CornerArc(VertexBatch batch, Vector2 center, int quarter, float inner, float outer, Color color)
    {
        int sides = CircleSides(outer);
        sides = (sides + 3) / 4 * 4;
        var unit = UnitCircle(sides);
        int per = sides / 4, from = quarter * per;
        for (int i = from; i < from + per; i++)
        {
            if (inner <= 0f) batch.Triangle(center, center + unit[i] * outer, center + unit[i + 1] * outer, color);
            else batch.Quad(center + unit[i] * inner, center + unit[i] * outer, center + unit[i + 1] * outer, center + unit[i + 1] * inner, color);
        }
    }
}
