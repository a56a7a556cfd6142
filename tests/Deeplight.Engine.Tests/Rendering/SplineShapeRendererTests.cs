/*
 * Checks that a SplineShapeRenderer keeps three things in step: its sampled outline, the triangles
 * drawn for it, and the points of the EdgeCollider2D on the same object. Scene loads a four-point
 * closed shape that is moved and turned, so local and screen coordinates cannot be mistaken for
 * each other. One test compares the three results after loading, the other counts rebuilds as
 * frames pass and the spline is edited.
 */
using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Engine.Physics;
using Deeplight.Engine.Rendering;
using Deeplight.Engine.Timing;

namespace Deeplight.Engine.Tests.Rendering;

public class SplineShapeRendererTests
{
    /// <summary>
    /// The host is returned still open, since disposing of it here would end the scene; the caller
    /// takes it over with a using declaration.
    /// </summary>
    private static (TestHost host, GameObject shape) Scene()
    {
        GameObject? shape = null;
        var host = new TestHost(rt => rt.RegisterScene("S", () =>
        {
            new GameObject("Camera").AddComponent<Camera>();
            shape = new GameObject("Lens");
            shape.Transform.LocalPosition = new Vector2(1, -0.5f);
            shape.Transform.LocalRotation = 30f;
            // No points are set here, so the outline the tests later read from the collider must
            // have come from the renderer.
            shape.AddComponent<EdgeCollider2D>();
            var r = shape.AddComponent<SplineShapeRenderer>(r => r.Color = Color.Red);
            Vector2[] points = [new(0, 1), new(1, 0), new(0, -1), new(-1, 0)];
            for (int i = 0; i < 4; i++) r.Spline.InsertPointAt(i, points[i]);
            r.Spline.SetTangentMode(1, ShapeTangentMode.Continuous);
            r.Spline.SetLeftTangent(1, new Vector2(0, 0.6f));
            r.Spline.SetRightTangent(1, new Vector2(0, -0.6f));
        }));
        host.LoadScene("S");
        return (host, shape!);
    }

    [Fact]
    public void ColliderOutline_IsTheDrawnOutline_ClosedInLocalSpace()
    {
        var (host, shape) = Scene();
        using var _ = host;
        var renderer = shape.GetComponent<SplineShapeRenderer>()!;
        var collider = shape.GetComponent<EdgeCollider2D>()!;

        var outline = renderer.Outline.ToArray();
        Assert.Equal(4 * SplineShapeRenderer.SamplesPerSegment, outline.Length);
        // The collider has one point more than the outline: an edge chain closes only if its first
        // point is repeated at the end.
        Assert.Equal([.. outline, outline[0]], collider.Points.ToArray());
        // Spline point i sits at index i × SamplesPerSegment, so point 1 opens the second run of
        // samples.
        Assert.Equal(new Vector2(1, 0), outline[SplineShapeRenderer.SamplesPerSegment]);   // the outline passes through each point

        // The fill drawn on screen is made of exactly these outline points, placed by the transform.
        var command = host.DrawList.Commands.ToArray().Single(c => c.Owner == shape && c.Kind == DrawKind.Triangles);
        var drawn = host.DrawList.VerticesOf(command).ToArray();
        var tris = renderer.FillTriangles.ToArray();
        var corners = renderer.FillVertices.ToArray();
        Assert.Equal(outline, corners[..outline.Length]);
        Assert.Equal(tris.Length, drawn.Length);
        var cam = Camera.Main!;
        for (int i = 0; i < drawn.Length; i++)
        {
            // The drawn vertices are not indexed: entry i is corner tris[i], taken from local
            // space to world space and then to the screen.
            var expected = cam.WorldToScreenPoint(shape.Transform.TransformPoint(corners[tris[i]]));
            Assert.True(Vector2.Distance(expected, drawn[i]) < 1e-3f, $"vertex {i}");
        }
        Assert.Equal(Color.Red, command.Color);
    }

    [Fact]
    public void RebuildsOnceAFrameWhenChanged_AlsoAtTimeScaleZero()
    {
        var (host, shape) = Scene();
        using var _ = host;
        var renderer = shape.GetComponent<SplineShapeRenderer>()!;
        var collider = shape.GetComponent<EdgeCollider2D>()!;
        // Loading has already built the shape, so both counters are compared with their values
        // from here on and not with zero.
        int builds = renderer.RebuildCount, version = collider.Version;

        host.Step(3);
        Assert.Equal(builds, renderer.RebuildCount);

        Time.TimeScale = 0f;
        // Two edits before one Step must cost a single rebuild and a single collider update, and a
        // time scale of 0 must not hold them back.
        renderer.Spline.SetPosition(0, new Vector2(0, 2));
        renderer.Spline.SetPosition(2, new Vector2(0, -2));
        host.Step();
        Assert.Equal(builds + 1, renderer.RebuildCount);
        Assert.Equal(version + 1, collider.Version);
        Assert.Equal(new Vector2(0, 2), collider.Points[0]);
    }
}
