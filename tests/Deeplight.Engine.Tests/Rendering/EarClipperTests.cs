using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Rendering;
using Deeplight.Engine.Rendering.Geometry;

namespace Deeplight.Engine.Tests.Rendering;

public class EarClipperTests
{
    public static TheoryData<string, Vector2[]> Outlines()
    {
        var crescent = new List<Vector2>();
        for (int i = 0; i <= 24; i++) crescent.Add(MathUtil.FromAngle(-90f + i * 7.5f) * 2f);               // outer arc, counter-clockwise
        for (int i = 24; i >= 0; i--) crescent.Add(MathUtil.FromAngle(-90f + i * 7.5f) * new Vector2(1.2f, 2f));   // inner arc back: horns meet at a point
        var star = new List<Vector2>();
        for (int i = 0; i < 10; i++) star.Add(MathUtil.FromAngle(i * 36f) * (i % 2 == 0 ? 2f : 0.6f));
        return new TheoryData<string, Vector2[]>
        {
            { "square", [new(0, 0), new(1, 0), new(1, 1), new(0, 1)] },
            { "concave L, clockwise", [new(0, 0), new(0, 2), new(1, 2), new(1, 1), new(2, 1), new(2, 0)] },
            { "star", star.ToArray() },
            { "crescent", crescent.ToArray() },
            // Two squares that touch at (1, 1): the outline passes that point twice.
            { "self-touching", [new(0, 0), new(1, 0), new(1, 1), new(2, 1), new(2, 2), new(1, 2), new(1, 1), new(0, 1)] },
            { "deep notch", [new(0, 0), new(4, 0), new(4, 4), new(2, 4), new(2, 1), new(1, 4), new(0, 4)] },
            // A notch whose tip touches the bottom edge: two lobes joined at (2, 0).
            { "vertex on an edge", [new(0, 0), new(4, 0), new(4, 4), new(3, 4), new(2, 0), new(1, 4), new(0, 4)] },
            { "repeated and collinear points", [new(0, 0), new(0, 0), new(1, 0), new(2, 0), new(2, 0), new(2, 2), new(1, 2), new(0, 2), new(0, 0)] },
            { "spike", [new(0, 0), new(2, 0), new(3, 0), new(2, 0), new(2, 2), new(0, 2)] },
        };
    }

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Fill_CoversTheOutlineExactly_WithoutHolesOrStrayTriangles(string name, Vector2[] outline)
    {
        var clipper = new EarClipper();
        clipper.Triangulate(outline);
        var tris = clipper.Triangles;

        float polygonArea = MathF.Abs(EarClipper.SignedDoubleArea(outline)) / 2f;
        float sum = 0f;
        for (int t = 0; t < tris.Length; t += 3)
        {
            Vector2 a = outline[tris[t]], b = outline[tris[t + 1]], c = outline[tris[t + 2]];
            float doubled = MathUtil.Cross(b - a, c - a);
            Assert.True(doubled > 0f, $"{name}: triangle {t / 3} is not counter-clockwise");
            sum += doubled / 2f;
            Assert.True(Inside(outline, (a + b + c) / 3f), $"{name}: triangle {t / 3} lies outside the outline");
        }
        Assert.Equal(polygonArea, sum, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void DegenerateOutlines_GiveNoTriangles(int points)
    {
        // Every point on one line (or too few points): nothing to fill, and no failure.
        var line = Enumerable.Range(0, points).Select(i => new Vector2(i, i * 2)).ToArray();
        var clipper = new EarClipper();
        Assert.Equal(0, clipper.Triangulate(line));
        Assert.Equal(0, clipper.Triangulate([new(1, 1), new(1, 1), new(1, 1), new(1, 1)]));
    }

    [Fact]
    public void SelfCrossingOutline_EndsWithABoundedFill()
    {
        // A figure eight crosses itself; no exact fill exists, but the clipper must finish.
        Vector2[] bowtie = [new(0, 0), new(2, 2), new(2, 0), new(0, 2)];
        var clipper = new EarClipper();
        int n = clipper.Triangulate(bowtie);
        Assert.InRange(n, 0, 2);
    }

    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            Vector2 a = polygon[i], b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
