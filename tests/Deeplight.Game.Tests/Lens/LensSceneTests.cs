/*
 * Checks the lens as the real game scenes build it, with the area rule on. One test looks at
 * placement, components, sorting and a stable default shape; the other drags the lens about at
 * random and, after each frame, compares its control points, outline, fill triangles and collider.
 * For a simple outline the fill is compared by area, and for one that crosses itself by sampling
 * points on a grid. The geometry helpers at the end serve that second comparison.
 */
using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Physics;
using Deeplight.Engine.Rendering;
using Deeplight.Engine.Rendering.Geometry;
using Deeplight.Game.Content;
using Deeplight.Game.Scripts.Lens;

namespace Deeplight.Game.Tests.Lens;

public class LensSceneTests
{
    [Theory]
    [InlineData("Game")]
    [InlineData("Tutorial")]
    public void GameScenes_HoldTheLensAtTheOrigin_OnItsLayer_BetweenPlayfieldAndLight(string sceneName)
    {
        using var host = GameTestHost.Create();
        host.LoadScene(sceneName);
        var lens = GameObject.FindWithTag(Tags.Lens)!;

        Assert.Equal(Vector2.Zero, lens.Transform.Position);
        Assert.Equal(Layers.Lens, lens.Layer);
        Assert.NotNull(lens.GetComponent<LensShape>());
        Assert.NotNull(lens.GetComponent<LensVisualizer>());
        Assert.NotNull(lens.GetComponent<LensConstraints>());
        Assert.NotNull(lens.GetComponentInChildren<Axis>());
        var renderers = lens.GetComponentsInChildren<Renderer>(includeInactive: true);
        Assert.True(renderers.Count >= 1 + 4 + 8 + 1);
        // Inactive renderers count too, so a handle that is hidden now cannot turn up outside the
        // lens's sorting band later.
        Assert.All(renderers, r => Assert.InRange(r.SortingOrder, SortingOrders.Lens, SortingOrders.LensHandles));
        Assert.True(SortingOrders.Playfield < SortingOrders.Lens && SortingOrders.LensHandles < SortingOrders.Light);

        // The default lens keeps its shape under the area rule with the configuration's lens size.
        host.Step(120);
        Assert.True(lens.GetComponent<LensConstraints>()!.areaConstraint);
        // The comparison is exact: with the area already at its target, 120 frames of constraint
        // passes must not make the points drift at all.
        Assert.Equal([new(0, 1), new(1, 0), new(0, -1), new(-1, 0)], lens.GetComponent<LensShape>()!.GetControlPoints());
        Assert.Contains(host.DrawList.Commands.ToArray(), c => c.Owner == lens && c.Kind == DrawKind.Triangles);
    }

    [Theory]
    [InlineData(6)]    // once turned RIGHT past LEFT
    [InlineData(7)]    // once threw TOP out to 12 through the area rule
    [InlineData(10)]   // loops at TOP or BOTTOM with both side points on one side of the axis
    public void ThroughARandomDragSession_TheLensStaysFilled_Valid_AndItsColliderIsItsOutline(int seed)
    {
        using var host = GameTestHost.Create();
        host.LoadScene("Game");
        var lens = GameObject.FindWithTag(Tags.Lens)!;
        var shape = lens.GetComponent<LensShape>()!;
        var renderer = lens.GetComponent<SplineShapeRenderer>()!;
        var collider = lens.GetComponent<EdgeCollider2D>()!;
        // A fixed seed replays the same session. Adding, removing or reordering calls to random
        // changes every later gesture, and the seeds above would no longer reach the situations
        // noted beside them.
        var random = new Random(seed);
        Vector2 RandomPoint(float reach) => new((float)(random.NextDouble() * 2 - 1) * reach, (float)(random.NextDouble() * 2 - 1) * reach);

        for (int gesture = 0; gesture < 60; gesture++)
        {
            var points = shape.GetControlPoints();
            // About one gesture in five starts within 0.2 of (2.25, 0) on each axis, which lies in
            // the ring band from 2 to 2.5 and so turns the lens. The others press on a control
            // point, converted to world space because earlier gestures may have turned the lens.
            var start = random.Next(5) == 0 ? RandomPoint(1f) * 0.2f + new Vector2(2.25f, 0) : lens.Transform.TransformPoint(points[random.Next(4)]);
            host.PointerDownWorld(start);
            host.Step();
            var pointer = start;
            for (int frame = 0; frame < 12; frame++)
            {
                // The pointer wanders by up to 0.8 on each axis per frame. Its bounds of ±6 lie
                // past the reach of 4, so the distance rule is put to work as well.
                pointer = Vector2.Clamp(pointer + RandomPoint(0.8f), new Vector2(-6), new Vector2(6));
                host.PointerMoveWorld(pointer);
                host.Step();
                AssertValid($"gesture {gesture}, frame {frame}");
            }
            host.PointerUpWorld(pointer);
            host.Step();
            AssertValid($"gesture {gesture}, release");
        }

        // Runs after a stepped frame, when the constraint passes are done. Limits are checked in
        // the lens's local space, so its rotation does not matter, and carry a small allowance for
        // rounding.
        void AssertValid(string when)
        {
            var p = shape.GetControlPoints();
            Assert.True(MathF.Abs(p[LensShape.TOP].X) < 1e-5f && MathF.Abs(p[LensShape.BOTTOM].X) < 1e-5f, $"{when}: TOP/BOTTOM off the axis");
            Assert.All(p, q => Assert.True(q.Length() <= 4f + 1e-4f, $"{when}: {q} beyond reach"));
            Assert.True(p[LensShape.RIGHT].X - p[LensShape.LEFT].X >= 0.5f - 1e-4f, $"{when}: RIGHT and LEFT crossed {string.Join(" ", p)} pc {shape.physicsCenter}");
            Assert.True(p[LensShape.TOP].Y - p[LensShape.BOTTOM].Y >= 0.5f - 1e-4f, $"{when}: TOP and BOTTOM too close");

            var outline = renderer.Outline.ToArray();
            // An edge collider is an open chain, so the first outline point has to be repeated at
            // the end to close it.
            Assert.Equal([.. outline, outline[0]], collider.Points.ToArray());
            var tris = renderer.FillTriangles;
            var corners = renderer.FillVertices.ToArray();
            // The sum is signed and its sign is kept: a clockwise triangle subtracts, and
            // overlapping ones add twice. Either makes the fill differ from the outline area,
            // whose own direction is removed by Abs.
            float fill = 0f;
            for (int t = 0; t < tris.Length; t += 3)
                fill += MathUtil.Cross(corners[tris[t + 1]] - corners[tris[t]], corners[tris[t + 2]] - corners[tris[t]]) / 2f;
            float area = MathF.Abs(Polygon.SignedDoubleArea(outline)) / 2f;
            Assert.True(area > 0.1f, $"{when}: the lens has collapsed");
            // With both side points on one side of the axis the two arcs through TOP or BOTTOM
            // cross in a loop; the signed area then undercounts, so compare what is covered.
            if (IsSimple(outline))
                Assert.True(MathF.Abs(fill - area) < 1e-3f * MathF.Max(1f, area), $"{when}: fill {fill} but outline area {area}");
            else
                Assert.True(CoverageMismatch(outline, corners, tris) < 0.01f, $"{when}: the fill of a looped outline misses or overshoots by {CoverageMismatch(outline, corners, tris)}");
        }
    }

    /// <summary>Share of the points inside the outline (nonzero winding) or the fill, on a grid, where the two disagree.</summary>
    private static float CoverageMismatch(Vector2[] outline, Vector2[] corners, ReadOnlySpan<int> tris)
    {
        // Samples are the centres of a 50 by 50 grid over the outline's bounding box, the first
        // lying 1% in from each side. With 1000 samples covered by either shape and 9 of them in
        // dispute, the result is 0.009, just under the test's limit of 0.01.
        Vector2 min = outline[0], max = outline[0];
        foreach (var q in outline) { min = Vector2.Min(min, q); max = Vector2.Max(max, q); }
        int inside = 0, mismatch = 0;
        const int n = 50;
        for (int gx = 0; gx < n; gx++)
            for (int gy = 0; gy < n; gy++)
            {
                var q = min + (max - min) * new Vector2((gx + 0.5f) / n, (gy + 0.5f) / n);
                // Any nonzero winding counts as inside, so a loop that runs the opposite way still
                // has to be filled.
                bool inOutline = Polygon.WindingNumber(outline, q) != 0;
                bool inFill = false;
                for (int t = 0; t < tris.Length && !inFill; t += 3)
                    inFill = InTriangle(corners[tris[t]], corners[tris[t + 1]], corners[tris[t + 2]], q);
                if (inOutline || inFill) inside++;
                if (inOutline != inFill) mismatch++;
            }
        // With no covered sample the division would give NaN, so this case returns 0.
        return inside == 0 ? 0f : mismatch / (float)inside;
    }

    /// <summary>
    /// Expects counter-clockwise corners and includes the edges. For a clockwise triangle the three
    /// products add up to a negative number, so no point passes and its area shows up as unfilled.
    /// </summary>
    private static bool InTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 q)
        => MathUtil.Cross(b - a, q - a) >= 0f && MathUtil.Cross(c - b, q - b) >= 0f && MathUtil.Cross(a - c, q - c) >= 0f;

    private static bool IsSimple(Vector2[] polygon)
    {
        int n = polygon.Length;
        for (int i = 0; i < n; i++)
            for (int j = i + 2; j < n; j++)
            {
                // Neighbouring edges share a corner and are left out by starting at i + 2. The
                // first and last edges are neighbours too, across the wrap, and need this separate
                // test.
                if (i == 0 && j == n - 1) continue;
                if (SegmentsCross(polygon[i], polygon[(i + 1) % n], polygon[j], polygon[(j + 1) % n])) return false;
            }
        return true;
    }

    /// <summary>
    /// Two segments cross when each one's ends lie strictly on opposite sides of the other. For
    /// (0,0)-(2,2) and (0,2)-(2,0) both products are -16, so they cross. Touching or collinear
    /// segments give a zero product and do not count.
    /// </summary>
    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = MathUtil.Cross(b - a, c - a), d2 = MathUtil.Cross(b - a, d - a);
        float d3 = MathUtil.Cross(d - c, a - c), d4 = MathUtil.Cross(d - c, b - c);
        return d1 * d2 < 0f && d3 * d4 < 0f;
    }
}
