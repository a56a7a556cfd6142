using System.Numerics;
using Deeplight.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Deeplight.Engine.Raylib;

/// <summary>Renders a frame's draw list with raylib. Everything in the list is in screen pixels, y down.</summary>
internal sealed class DrawListPainter(TextPainter text)
{
    public void Paint(DrawList list)
    {
        Rl.ClearBackground(RaylibColors.From(list.Background));
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawKind.Triangles: Triangles(list.VerticesOf(c), RaylibColors.From(c.Color)); break;
                case DrawKind.Circle: Circle(c); break;
                case DrawKind.Rect: Rectangle(c); break;
                case DrawKind.Line: Line(c.A, c.B, c.Thickness, RaylibColors.From(c.Color), RaylibColors.From(c.Color2)); break;
                case DrawKind.Text: if (c.Text is not null) text.Draw(c.Text, c.Rect, c.FontSize, c.Color, c.Align); break;
            }
        }
    }

    /// <summary>
    /// Triangles of one colour, one native call each (not one per vertex and colour): raylib
    /// adds them to its batch, so they still reach the GPU in few draws.
    /// </summary>
    private static unsafe void Triangles(ReadOnlySpan<Vector2> v, Raylib_cs.Color color)
    {
        var corners = stackalloc Vector2[3];
        int usable = v.Length - v.Length % 3;
        for (int i = 0; i < usable; i += 3)
        {
            if (!CounterClockwise(v[i], v[i + 1], v[i + 2], out corners[0], out corners[1], out corners[2])) continue;
            // A strip of three points is one triangle, kept in its order.
            Rl.DrawTriangleStrip(corners, 3, color);
        }
    }

    /// <summary>The triangle turned counter-clockwise on a y-down screen; false when it is degenerate.</summary>
    private static bool CounterClockwise(Vector2 p, Vector2 q, Vector2 r, out Vector2 a, out Vector2 b, out Vector2 c)
    {
        float cross = Cross(p, q, r);
        (a, b, c) = cross > 0f ? (p, r, q) : (p, q, r);
        return cross != 0f;
    }

    /// <summary>Negative when a, b, c run counter-clockwise on a y-down screen.</summary>
    internal static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.8f), 24, 180);

    /// <summary>
    /// As many sides as keep a circle's outline within a quarter pixel of round: a small dot
    /// needs far fewer than a large disc, and a software renderer pays for every triangle.
    /// </summary>
    internal static int CircleSegments(float radius)
    {
        if (radius <= MaxOutlineError) return MinCircleSegments;
        int sides = (int)MathF.Ceiling(MathF.PI / MathF.Acos(1f - MaxOutlineError / radius));
        return Math.Clamp(sides, MinCircleSegments, 180);
    }

    private const float MaxOutlineError = 0.25f;
    private const int MinCircleSegments = 12;

    private static void Circle(in DrawCommand c)
    {
        if (c.Radius <= 0f) return;
        var color = RaylibColors.From(c.Color);
        if (c.Thickness > 0f)
            Rl.DrawRing(c.A, MathF.Max(0f, c.Radius - c.Thickness), c.Radius, 0f, 360f, CircleSegments(c.Radius), color);
        else
            Rl.DrawCircleSector(c.A, c.Radius, 0f, 360f, CircleSegments(c.Radius), color);
    }

    /// <summary>
    /// A filled rectangle, or with a thickness an outline drawn inside its edge. An outline in its
    /// own colour (Color2) goes over a fill in Color.
    /// </summary>
    private static void Rectangle(in DrawCommand c)
    {
        var r = c.Rect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        bool outline = c.Thickness > 0f;
        bool fill = !outline || c.Color2.A > 0f;
        if (fill) FillRectangle(rect, c.Radius, RaylibColors.From(c.Color));
        if (outline) OutlineRectangle(rect, c.Radius, c.Thickness, RaylibColors.From(c.Color2.A > 0f ? c.Color2 : c.Color));
    }

    private static float Roundness(Rectangle rect, float radius) => Math.Clamp(2f * radius / MathF.Min(rect.Width, rect.Height), 0f, 1f);

    private static void FillRectangle(Rectangle rect, float radius, Raylib_cs.Color color)
    {
        if (radius > 0f) Rl.DrawRectangleRounded(rect, Roundness(rect, radius), Segments(radius), color);
        else Rl.DrawRectangleRec(rect, color);
    }

    private static void OutlineRectangle(Rectangle rect, float radius, float thickness, Raylib_cs.Color color)
    {
        if (radius <= 0f)
        {
            Rl.DrawRectangleLinesEx(rect, thickness, color);
            return;
        }
        // Raylib draws a rounded outline outside its rectangle: shrink it so the outline stays inside.
        float t = MathF.Min(thickness, MathF.Min(rect.Width, rect.Height) / 2f);
        var inner = new Rectangle(rect.X + t, rect.Y + t, MathF.Max(0f, rect.Width - 2f * t), MathF.Max(0f, rect.Height - 2f * t));
        if (inner.Width <= 0f || inner.Height <= 0f)
        {
            FillRectangle(rect, radius, color);
            return;
        }
        Rl.DrawRectangleRoundedLinesEx(inner, Roundness(inner, MathF.Max(0f, radius - t)), Segments(radius), t, color);
    }

    /// <summary>A thick line as a quad whose colour runs from the start colour to the end colour.</summary>
    private static unsafe void Line(Vector2 a, Vector2 b, float width, Raylib_cs.Color from, Raylib_cs.Color to)
    {
        var d = b - a;
        float length = d.Length();
        if (length < 1e-4f || width <= 0f) return;
        var n = new Vector2(-d.Y, d.X) * (width * 0.5f / length);
        Vector2 a0 = a + n, a1 = a - n, b0 = b + n, b1 = b - n;
        if (from.R == to.R && from.G == to.G && from.B == to.B && from.A == to.A)
        {
            // One colour: the same two triangles (split along a0-b1) as one native call. The strip
            // a1, a0, b1, b0 runs counter-clockwise on screen whatever the line's direction.
            var quad = stackalloc Vector2[4] { a1, a0, b1, b0 };
            Rl.DrawTriangleStrip(quad, 4, from);
            return;
        }
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Begin(DrawMode.Triangles);
        Triangle(a0, a1, b1, from, from, to);
        Triangle(a0, b1, b0, from, to, to);
        Rlgl.End();
    }

    /// <summary>
    /// One triangle inside a Begin/End of triangles. Raylib culls triangles that are not
    /// counter-clockwise on screen, so each one is turned that way; degenerate ones are dropped.
    /// </summary>
    private static void Triangle(Vector2 p, Vector2 q, Vector2 r, Raylib_cs.Color cp, Raylib_cs.Color cq, Raylib_cs.Color cr)
    {
        float cross = Cross(p, q, r);
        if (cross == 0f) return;
        if (cross > 0f)
        {
            (q, r) = (r, q);
            (cq, cr) = (cr, cq);
        }
        Put(p, cp);
        Put(q, cq);
        Put(r, cr);

        static void Put(Vector2 v, Raylib_cs.Color c)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex2f(v.X, v.Y);
        }
    }
}
