using Deeplight.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Deeplight.Engine.Raylib;

/// <summary>
/// Renders a frame's draw list with raylib. Everything in the list is in screen pixels, y down.
/// All shapes become triangles in one batch, uploaded once; they are drawn in runs between the
/// texts, so the list's order holds and a frame takes a handful of draw calls.
/// </summary>
internal sealed class DrawListPainter : IDisposable
{
    private readonly TextPainter text;
    private readonly VertexBatch batch = new();
    private readonly TriangleRenderer triangles = new();
    /// <summary>Where each run of shapes ends in the batch, and the text command drawn after it (-1: none).</summary>
    private readonly List<(int End, int Text)> runs = new(64);
    /// <summary>Where the shapes that open the list, all of them opaque, end in the batch.</summary>
    private int opaqueEnd;

    public DrawListPainter(TextPainter text)
    {
        this.text = text;
        // Shapes come in either winding; there is no back to cull in 2D.
        Rlgl.DisableBackfaceCulling();
    }

    public void Paint(DrawList list)
    {
        Rl.ClearBackground(RaylibColors.From(list.Background));
        Tessellate(list);
        triangles.Upload(batch);
        // The opening opaque shapes (the backdrop) need no blending: the renderer skips reading
        // what lies beneath them.
        triangles.Draw(0, opaqueEnd, blend: false);
        int start = opaqueEnd;
        foreach (var (end, textIndex) in runs)
        {
            triangles.Draw(start, end - start, blend: true);
            start = end;
            if (textIndex < 0) continue;
            ref readonly var c = ref list[textIndex];
            text.Draw(c.Text!, c.Rect, c.FontSize, c.Color, c.Align);
        }
    }

    private void Tessellate(DrawList list)
    {
        batch.Clear();
        runs.Clear();
        opaqueEnd = 0;
        bool opaque = true;
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawKind.Triangles: Triangles(list.VerticesOf(c), RaylibColors.From(c.Color)); break;
                case DrawKind.Circle: Circle(c); break;
                case DrawKind.Rect: Rectangle(c); break;
                case DrawKind.Line: ShapeMesher.Line(batch, c.A, c.B, c.Thickness, RaylibColors.From(c.Color), RaylibColors.From(c.Color2)); break;
                case DrawKind.Text: if (c.Text is not null) runs.Add((batch.Count, i)); break;
            }
            opaque = opaque && IsOpaque(c);
            if (opaque) opaqueEnd = batch.Count;
        }
        runs.Add((batch.Count, -1));
    }

    private static bool IsOpaque(in DrawCommand c) => c.Kind switch
    {
        DrawKind.Text => false,
        DrawKind.Line => c.Color.A >= 1f && c.Color2.A >= 1f,
        // A rectangle's outline takes Color2 when it has one.
        DrawKind.Rect => c.Color.A >= 1f && (c.Thickness <= 0f || c.Color2.A <= 0f || c.Color2.A >= 1f),
        _ => c.Color.A >= 1f,
    };

    private void Triangles(ReadOnlySpan<System.Numerics.Vector2> v, Raylib_cs.Color color)
    {
        for (int i = 0; i + 2 < v.Length; i += 3) batch.Triangle(v[i], v[i + 1], v[i + 2], color);
    }

    private void Circle(in DrawCommand c)
    {
        var color = RaylibColors.From(c.Color);
        if (c.Thickness > 0f) ShapeMesher.Ring(batch, c.A, MathF.Max(0f, c.Radius - c.Thickness), c.Radius, color);
        else ShapeMesher.Circle(batch, c.A, c.Radius, color);
    }

    /// <summary>
    /// A filled rectangle, or with a thickness an outline drawn inside its edge. An outline in its
    /// own colour (Color2) goes over a fill in Color.
    /// </summary>
    private void Rectangle(in DrawCommand c)
    {
        var r = c.Rect;
        bool outline = c.Thickness > 0f;
        if (!outline || c.Color2.A > 0f)
            ShapeMesher.RoundedRectangle(batch, r.X, r.Y, r.Width, r.Height, c.Radius, RaylibColors.From(c.Color));
        if (outline)
            ShapeMesher.RoundedOutline(batch, r.X, r.Y, r.Width, r.Height, c.Radius, c.Thickness, RaylibColors.From(c.Color2.A > 0f ? c.Color2 : c.Color));
    }

    public void Dispose() => triangles.Dispose();
}
