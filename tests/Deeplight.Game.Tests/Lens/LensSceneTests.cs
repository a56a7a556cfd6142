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

        Assert.Equal(Vector2.Zero, lens.transform.position);
        Assert.Equal(Layers.Lens, lens.Layer);
        Assert.NotNull(lens.GetComponent<LensShape>());
        Assert.NotNull(lens.GetComponent<LensVisualizer>());
        Assert.NotNull(lens.GetComponent<LensConstraints>());
        Assert.NotNull(lens.GetComponentInChildren<Axis>());
        var renderers = lens.GetComponentsInChildren<Renderer>(includeInactive: true);
        Assert.True(renderers.Count >= 1 + 4 + 8 + 1);
        Assert.All(renderers, r => Assert.InRange(r.sortingOrder, SortingOrders.Lens, SortingOrders.LensHandles));
        Assert.True(SortingOrders.Playfield < SortingOrders.Lens && SortingOrders.LensHandles < SortingOrders.Light);

        // The default lens keeps its shape under the area rule with the configuration's lens size.
        host.Step(120);
        Assert.True(lens.GetComponent<LensConstraints>()!.areaConstraint);
        Assert.Equal([new(0, 1), new(1, 0), new(0, -1), new(-1, 0)], lens.GetComponent<LensShape>()!.GetControlPoints());
        Assert.Contains(host.DrawList.Commands.ToArray(), c => c.Owner == lens && c.Kind == DrawKind.Triangles);
    }

    [Fact]
    public void ThroughARandomDragSession_TheLensStaysFilled_Valid_AndItsColliderIsItsOutline()
    {
        using var host = GameTestHost.Create();
        host.LoadScene("Game");
        var lens = GameObject.FindWithTag(Tags.Lens)!;
        var shape = lens.GetComponent<LensShape>()!;
        var renderer = lens.GetComponent<SplineShapeRenderer>()!;
        var collider = lens.GetComponent<EdgeCollider2D>()!;
        var random = new Random(7);
        Vector2 RandomPoint(float reach) => new((float)(random.NextDouble() * 2 - 1) * reach, (float)(random.NextDouble() * 2 - 1) * reach);

        for (int gesture = 0; gesture < 60; gesture++)
        {
            var points = shape.GetControlPoints();
            var start = random.Next(5) == 0 ? RandomPoint(1f) * 0.2f + new Vector2(2.25f, 0) : lens.transform.TransformPoint(points[random.Next(4)]);
            host.PointerDownWorld(start);
            host.Step();
            var pointer = start;
            for (int frame = 0; frame < 12; frame++)
            {
                pointer = Vector2.Clamp(pointer + RandomPoint(0.8f), new Vector2(-6), new Vector2(6));
                host.PointerMoveWorld(pointer);
                host.Step();
                AssertValid($"gesture {gesture}, frame {frame}");
            }
            host.PointerUpWorld(pointer);
            host.Step();
            AssertValid($"gesture {gesture}, release");
        }

        void AssertValid(string when)
        {
            var p = shape.GetControlPoints();
            Assert.True(MathF.Abs(p[LensShape.TOP].X) < 1e-5f && MathF.Abs(p[LensShape.BOTTOM].X) < 1e-5f, $"{when}: TOP/BOTTOM off the axis");
            Assert.All(p, q => Assert.True(q.Length() <= 4f + 1e-4f, $"{when}: {q} beyond reach"));
            Assert.True(p[LensShape.RIGHT].X - p[LensShape.LEFT].X >= 0.5f - 1e-4f, $"{when}: RIGHT and LEFT crossed");
            Assert.True(p[LensShape.TOP].Y - p[LensShape.BOTTOM].Y >= 0.5f - 1e-4f, $"{when}: TOP and BOTTOM too close");

            var outline = renderer.Outline.ToArray();
            Assert.Equal([.. outline, outline[0]], collider.Points.ToArray());
            var tris = renderer.FillTriangles;
            float fill = 0f;
            for (int t = 0; t < tris.Length; t += 3)
                fill += MathUtil.Cross(outline[tris[t + 1]] - outline[tris[t]], outline[tris[t + 2]] - outline[tris[t]]) / 2f;
            float area = MathF.Abs(EarClipper.SignedDoubleArea(outline)) / 2f;
            Assert.True(area > 0.1f, $"{when}: the lens has collapsed");
            // A side point dragged across the axis can make the two arcs at TOP or BOTTOM cross in a
            // small loop; the fill then covers that loop too, a little more than the signed area.
            if (IsSimple(outline))
                Assert.True(MathF.Abs(fill - area) < 1e-3f * MathF.Max(1f, area), $"{when}: fill {fill} but outline area {area}");
            else
                Assert.InRange(fill, area * 0.999f, area * 1.1f);
        }
    }

    private static bool IsSimple(Vector2[] polygon)
    {
        int n = polygon.Length;
        for (int i = 0; i < n; i++)
            for (int j = i + 2; j < n; j++)
            {
                if (i == 0 && j == n - 1) continue;
                if (SegmentsCross(polygon[i], polygon[(i + 1) % n], polygon[j], polygon[(j + 1) % n])) return false;
            }
        return true;
    }

    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = MathUtil.Cross(b - a, c - a), d2 = MathUtil.Cross(b - a, d - a);
        float d3 = MathUtil.Cross(d - c, a - c), d4 = MathUtil.Cross(d - c, b - c);
        return d1 * d2 < 0f && d3 * d4 < 0f;
    }
}
