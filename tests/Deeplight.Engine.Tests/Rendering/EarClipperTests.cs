using System.Numerics;
using Deeplight.Engine.Core;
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
        var corners = clipper.Vertices;
        Assert.Equal(outline, corners.ToArray());   // a simple outline needs no new corners

        float polygonArea = MathF.Abs(Polygon.SignedDoubleArea(outline)) / 2f;
        float sum = 0f;
        for (int t = 0; t < tris.Length; t += 3)
        {
            Vector2 a = corners[tris[t]], b = corners[tris[t + 1]], c = corners[tris[t + 2]];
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

    public static TheoryData<string, Vector2[], float> CrossingOutlines() => new()
    {
        // A bow tie: two triangles of area 1 meeting where the outline crosses itself.
        { "bow tie", [new(0, 0), new(2, 2), new(2, 0), new(0, 2)], 2f },
        // A square whose closing edge is pulled across its first edge at x = 2/3: it loses the
        // triangle (0,0)-(0,2)-(2/3,0) and gains the loop (0,0)-(2/3,0)-(1,-1) below.
        { "tail loop", [new(0, 0), new(2, 0), new(2, 2), new(0, 2), new(1, -1)], 4f - 2f / 3f + 1f / 3f },
        // Two crossings: a figure of three lobes.
        { "two crossings", [new(0, 0), new(2, 1), new(4, 0), new(4, 1), new(2, 0), new(0, 1)], 0f },
    };

    [Theory]
    [MemberData(nameof(CrossingOutlines))]
    public void SelfCrossingOutline_IsCutIntoLoops_AndEveryLoopIsFilled(string name, Vector2[] outline, float expectedArea)
    {
        var clipper = new EarClipper();
        clipper.Triangulate(outline);
        var corners = clipper.Vertices;
        var tris = clipper.Triangles;
        Assert.True(corners.Length > outline.Length, $"{name}: no crossing found");

        float sum = 0f;
        for (int t = 0; t < tris.Length; t += 3)
            sum += MathUtil.Cross(corners[tris[t + 1]] - corners[tris[t]], corners[tris[t + 2]] - corners[tris[t]]) / 2f;
        if (expectedArea > 0f) Assert.Equal(expectedArea, sum, 3);

        // What is filled is what the outline winds around, no more and no less.
        for (float x = 0.05f; x < 4f; x += 0.1f)
            for (float y = -0.95f; y < 2f; y += 0.1f)
            {
                var q = new Vector2(x, y);
                bool filled = false;
                for (int t = 0; t < tris.Length && !filled; t += 3)
                    filled = InClosedTriangle(corners[tris[t]], corners[tris[t + 1]], corners[tris[t + 2]], q);
                Assert.True(filled == (Polygon.WindingNumber(outline, q) != 0), $"{name}: {q} filled {filled}");
            }
    }

    private static bool InClosedTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 q)
        => MathUtil.Cross(b - a, q - a) >= 0f && MathUtil.Cross(c - b, q - b) >= 0f && MathUtil.Cross(a - c, q - c) >= 0f;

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
