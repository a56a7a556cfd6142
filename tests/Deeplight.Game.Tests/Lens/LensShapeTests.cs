/*
 * Checks that LensShape keeps its four outline points and the renderer's spline in step, at
 * start-up, during a drag and when an edit is refused. Each test opens a LensScene, acts through
 * pointer input or SetPoint, then compares scene.Points with the spline's positions and tangents.
 * AssertTangents compares within 1e-5, since the lengths come out of square roots.
 */
using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Rendering;
using Deeplight.Game.Scripts.Lens;

namespace Deeplight.Game.Tests.Lens;

public class LensShapeTests
{
    /// <summary>
    /// Distance between neighbouring default points, such as (0, 1) and (1, 0): the root of 1 + 1.
    /// </summary>
    private const float Sqrt2 = 1.4142135f;

    [Fact]
    public void Initialisation_GivesTheDefaultLens_WithVerticalSideTangentsOfTheChordLength()
    {
        using var scene = LensScene.Open();
        var spline = scene.Renderer.Spline;

        Assert.Equal([new(0, 1), new(1, 0), new(0, -1), new(-1, 0)], scene.Points);
        for (int i = 0; i < 4; i++) Assert.Equal(scene.Points[i], spline.GetPosition(i));
        Assert.Equal([ShapeTangentMode.Linear, ShapeTangentMode.Continuous, ShapeTangentMode.Linear, ShapeTangentMode.Continuous],
            Enumerable.Range(0, 4).Select(spline.GetTangentMode));
        // The outline runs TOP, RIGHT, BOTTOM, LEFT, so the left tangent of RIGHT points up, back
        // to TOP, and that of LEFT points down, back to BOTTOM.
        AssertTangents(spline, LensShape.RIGHT, left: new(0, Sqrt2), right: new(0, -Sqrt2));
        AssertTangents(spline, LensShape.LEFT, left: new(0, -Sqrt2), right: new(0, Sqrt2));
        Assert.Equal(Vector2.Zero, scene.Shape.physicsCenter);
    }

    /// <summary>
    /// For (2, 0) the distance to TOP at (0, 1) is the root of 4 + 1. A point with x = 0 lies on
    /// the TOP-BOTTOM line, where the length is taken from the lens position instead.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, float> TangentCases() => new()
    {
        // lens position, where RIGHT is dragged to, expected side-tangent length
        { "off the line: distance from TOP", Vector2.Zero, new(2, 0), MathF.Sqrt(5f) },
        { "on the TOP-BOTTOM line: distance from the lens's own position", Vector2.Zero, new(0, 0.4f), 0.4f },
        { "on the centre: zero tangents", Vector2.Zero, new(0, 0), 0f },
        { "fallback measured from the lens's position in its parent", new(0.5f, 0), new(0, 0.4f), MathF.Sqrt(0.25f + 0.16f) },
    };

    [Theory]
    [MemberData(nameof(TangentCases))]
    public void DragStep_RecomputesTheSideTangents(string name, Vector2 lensPosition, Vector2 rightTo, float expected)
    {
        _ = name;
        using var scene = LensScene.Open(lens =>
        {
            // Point control and constraints are both off, so RIGHT can land exactly where the row
            // puts it, even off its axis.
            lens.GetComponent<LensShape>()!.enablePointRotationControl = false;
            lens.GetComponent<LensConstraints>()!.Enabled = false;
        }, lensPosition);
        scene.Press(scene.WorldPoint(LensShape.RIGHT));
        // The row gives lens coordinates but the pointer moves in the world: with the lens at
        // (0.5, 0), (0, 0.4) becomes (0.5, 0.4).
        scene.MoveTo(scene.Lens.Transform.TransformPoint(rightTo));

        Assert.True(Vector2.Distance(rightTo, scene.Points[LensShape.RIGHT]) < 1e-5f);
        AssertTangents(scene.Renderer.Spline, LensShape.RIGHT, left: new(0, expected), right: new(0, -expected));
        AssertTangents(scene.Renderer.Spline, LensShape.LEFT, left: new(0, -Sqrt2), right: new(0, Sqrt2));
    }

    [Fact]
    public void SetPoint_RejectsABadIndex_AndAPositionTheSplineRefuses_LeavingBothUnchanged()
    {
        using var scene = LensScene.Open();
        // One past the last index and one before the first; each call logs its own error, hence
        // the count of two.
        scene.Shape.SetPoint(4, new Vector2(3, 3));
        scene.Shape.SetPoint(-1, new Vector2(3, 3));
        Assert.Equal(2, scene.Host.LogCapture.Entries.Count(e => e.Level == LogLevel.Error && e.Message == "Wrong idx in SetPoint()"));

        scene.Shape.SetPoint(LensShape.TOP, new Vector2(0.995f, 0));   // on top of RIGHT
        Assert.Equal(new Vector2(0, 1), scene.Points[LensShape.TOP]);
        Assert.Equal(new Vector2(0, 1), scene.Renderer.Spline.GetPosition(LensShape.TOP));
        Assert.Equal([new(0, 1), new(1, 0), new(0, -1), new(-1, 0)], scene.Points);
    }

    private static void AssertTangents(Spline spline, int index, Vector2 left, Vector2 right)
    {
        Assert.True(Vector2.Distance(left, spline.GetLeftTangent(index)) < 1e-5f, $"left tangent of {index}: {spline.GetLeftTangent(index)}");
        Assert.True(Vector2.Distance(right, spline.GetRightTangent(index)) < 1e-5f, $"right tangent of {index}: {spline.GetRightTangent(index)}");
    }
}
