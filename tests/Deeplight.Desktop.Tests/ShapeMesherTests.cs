using System.Numerics;
using Deeplight.Engine.Raylib;

namespace Deeplight.Desktop.Tests;

/// <summary>
/// The painter's shapes as triangles: every pixel well inside a shape is covered exactly once
/// (a translucent shape blends once, with no seams), and nothing well outside it is covered.
/// </summary>
public sealed class ShapeMesherTests
{
    private static readonly Raylib_cs.Color Ink = new(10, 20, 30, 128);

    public static TheoryData<string> Shapes => [.. Cases.Keys];

    /// <summary>Each shape with its signed distance in pixels: negative inside.</summary>
    private static readonly Dictionary<string, (Action<VertexBatch> Mesh, Func<Vector2, float> Distance)> Cases = new()
    {
        ["disc"] = (b => ShapeMesher.Circle(b, new(60, 50), 40, Ink), p => Vector2.Distance(p, new(60, 50)) - 40),
        ["ring"] = (b => ShapeMesher.Ring(b, new(60, 50), 30, 40, Ink),
            p => MathF.Max(Vector2.Distance(p, new(60, 50)) - 40, 30 - Vector2.Distance(p, new(60, 50)))),
        ["rounded rectangle"] = (b => ShapeMesher.RoundedRectangle(b, 10, 20, 200, 80, 16, Ink), p => RoundedBox(p, 10, 20, 200, 80, 16)),
        ["pill: radius past half the height"] = (b => ShapeMesher.RoundedRectangle(b, 10, 20, 200, 30, 40, Ink), p => RoundedBox(p, 10, 20, 200, 30, 15)),
        ["rounded outline"] = (b => ShapeMesher.RoundedOutline(b, 10, 20, 200, 80, 16, 4, Ink),
            p => MathF.Max(RoundedBox(p, 10, 20, 200, 80, 16), -RoundedBox(p, 14, 24, 192, 72, 12))),
        ["outline thicker than its radius: square corners"] = (b => ShapeMesher.RoundedOutline(b, 10, 20, 200, 80, 3, 6, Ink),
            p => MathF.Max(RoundedBox(p, 10, 20, 200, 80, 0), -RoundedBox(p, 16, 26, 188, 68, 0))),
        ["outline that fills its rectangle"] = (b => ShapeMesher.RoundedOutline(b, 10, 20, 10, 8, 2, 6, Ink), p => RoundedBox(p, 10, 20, 10, 8, 2)),
        ["square outline"] = (b => ShapeMesher.Outline(b, 10, 20, 100, 60, 5, Ink),
            p => MathF.Max(RoundedBox(p, 10, 20, 100, 60, 0), -RoundedBox(p, 15, 25, 90, 50, 0))),
        ["thick line"] = (b => ShapeMesher.Line(b, new(20, 30), new(180, 120), 9, Ink, Ink), p => Band(p, new(20, 30), new(180, 120), 9)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Covers_every_pixel_of_the_shape_once_and_nothing_outside(string shape)
    {
        var (mesh, distance) = Cases[shape];
        var batch = new VertexBatch();
        mesh(batch);
        var v = batch.Vertices;
        Assert.True(v.Length > 0 && v.Length % 3 == 0, $"{v.Length} vertices");

        int inside = 0;
        // Sample points off the pixel grid, so none falls exactly on a shared triangle edge.
        for (float y = -5.37f; y < 220f; y += 0.5f)
            for (float x = -5.29f; x < 230f; x += 0.5f)
            {
                var p = new Vector2(x, y);
                int covered = 0;
                for (int i = 0; i < v.Length; i += 3)
                    if (Contains(v[i].Position, v[i + 1].Position, v[i + 2].Position, p)) covered++;
                float d = distance(p);
                Assert.True(covered <= 1, $"({x}, {y}) is covered {covered} times");
                // Round edges are polygons within a quarter pixel of the true outline.
                if (d < -0.5f) Assert.True(covered == 1, $"({x}, {y}) inside the {shape} is not covered");
                if (d > 0.5f) Assert.True(covered == 0, $"({x}, {y}) outside the {shape} is covered");
                if (d < -0.5f) inside++;
            }
        Assert.True(inside > 20, "the shape was sampled");
    }

    [Fact]
    public void A_line_runs_from_its_start_colour_to_its_end_colour()
    {
        var from = new Raylib_cs.Color(255, 0, 0, 255);
        var to = new Raylib_cs.Color(0, 0, 255, 64);
        var batch = new VertexBatch();
        ShapeMesher.Line(batch, new(0, 0), new(100, 0), 4, from, to);
        foreach (var vertex in batch.Vertices)
            Assert.Equal(vertex.Position.X == 0 ? from : to, vertex.Color);
    }

    /// <summary>
    /// Whether the triangle covers the point, in doubles so that two triangles sharing an edge
    /// agree on its side. A point exactly on an edge belongs to one of the two triangles that
    /// share it, as a rasteriser's fill rule gives it to one.
    /// </summary>
    private static bool Contains(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        double area = Cross(a, b, c);
        if (area == 0) return false;
        if (area < 0) (b, c) = (c, b);
        return Inside(a, b, p) && Inside(b, c, p) && Inside(c, a, p);

        static bool Inside(Vector2 from, Vector2 to, Vector2 p)
        {
            double w = Cross(from, to, p);
            return w > 0 || w == 0 && (to.Y < from.Y || to.Y == from.Y && to.X > from.X);
        }
    }

    private static double Cross(Vector2 a, Vector2 b, Vector2 p) => ((double)b.X - a.X) * ((double)p.Y - a.Y) - ((double)b.Y - a.Y) * ((double)p.X - a.X);

    private static float RoundedBox(Vector2 p, float x, float y, float w, float h, float r)
    {
        var half = new Vector2(w, h) / 2f;
        var q = Vector2.Abs(p - new Vector2(x, y) - half) - (half - new Vector2(r));
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>Distance to a band of the given width along a to b, cut square at both ends.</summary>
    private static float Band(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        var along = Vector2.Normalize(b - a);
        float t = Vector2.Dot(p - a, along), length = Vector2.Distance(a, b);
        float across = MathF.Abs(Vector2.Dot(p - a, new Vector2(-along.Y, along.X)));
        return MathF.Max(across - width / 2f, MathF.Max(-t, t - length));
    }
}
