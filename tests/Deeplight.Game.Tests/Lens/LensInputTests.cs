using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Input;
using Deeplight.Engine.Timing;
using Deeplight.Game.Scripts.Lens;

namespace Deeplight.Game.Tests.Lens;

public class LensInputTests
{
    private static void FreeDrag(GameObject lens) => lens.GetComponent<LensShape>()!.enablePointRotationControl = false;
    private static void PointDrag(GameObject lens) => lens.GetComponent<LensShape>()!.enablePointRotationControl = true;

    [Theory]
    [InlineData(LensShape.TOP, 0.5f, 0f, -2f)]       // pointer right of TOP: clockwise
    [InlineData(LensShape.TOP, -0.5f, 0f, 2f)]
    [InlineData(LensShape.TOP, 0.0625f, 0f, 0f)]      // inside the dead zone
    [InlineData(LensShape.RIGHT, 0f, 0.5f, 2f)]      // pointer above RIGHT: counter-clockwise
    [InlineData(LensShape.BOTTOM, 0.5f, 0f, 2f)]
    [InlineData(LensShape.LEFT, 0f, 0.5f, -2f)]
    public void PointDrag_TurnsTheLensTowardsThePointer_WithoutMovingThePointAcrossItsAxis(int point, float dx, float dy, float expectedTurn)
    {
        using var scene = LensScene.Open(PointDrag);
        var start = scene.WorldPoint(point);
        scene.Press(start);
        Assert.True(scene.Shape.IsDragging);
        Assert.Equal(point, scene.Shape.DraggedPointIndex);
        Assert.Equal(0f, scene.Angle);   // the press frame turns nothing

        var before = scene.Points[point];
        scene.MoveTo(start + new Vector2(dx, dy));
        Assert.Equal(expectedTurn, scene.Angle, 4);
        Assert.True(Vector2.Distance(before, scene.Points[point]) < 1e-5f);
    }

    [Fact]
    public void PointDrag_SlidesThePointAlongItsOwnAxis()
    {
        using var scene = LensScene.Open();
        scene.Lens.Transform.LocalRotation = 90f;   // TOP now points to world -x
        scene.Host.Step();
        scene.Press(scene.WorldPoint(LensShape.TOP));
        scene.MoveTo(new Vector2(-2.5f, 0));

        Assert.True(Vector2.Distance(new Vector2(0, 2.5f), scene.Points[LensShape.TOP]) < 1e-4f, $"{scene.Points[LensShape.TOP]}");
        Assert.Equal(90f, scene.Angle, 4);
    }

    [Fact]
    public void FreeDrag_FollowsThePointerWithItsGrabOffset_ThroughTheConstraintFilter()
    {
        using var scene = LensScene.Open(FreeDrag);
        scene.Press(new Vector2(1.125f, 0.125f));            // within reach of RIGHT, a little off it
        Assert.Equal(LensShape.RIGHT, scene.Shape.DraggedPointIndex);

        scene.MoveTo(new Vector2(2.125f, 0.625f));
        Assert.Equal(new Vector2(2f, 0.5f), scene.Points[LensShape.RIGHT]);

        scene.MoveTo(new Vector2(9.125f, 0.125f));            // beyond the reach of the distance rule
        Assert.Equal(new Vector2(4f, 0f), scene.Points[LensShape.RIGHT]);

        // Past LEFT: the filter stops it 0.5 beyond LEFT; the late pass then finds the lens too
        // narrow and puts RIGHT 0.5 from the centre, on the side away from the physics centre.
        scene.MoveTo(new Vector2(-3f, 0.125f));
        Assert.Equal(new Vector2(0.5f, 0f), scene.Points[LensShape.RIGHT]);
        Assert.Equal(0f, scene.Angle);
    }

    [Fact]
    public void Ring_TurnsTheLensByThePointersAngleAboutTheCentre_FromThePress()
    {
        using var scene = LensScene.Open();
        scene.Lens.Transform.LocalRotation = 30f;
        scene.Press(new Vector2(2.25f, 0));
        Assert.True(scene.Shape.IsRotating);
        Assert.False(scene.Shape.IsDragging);

        scene.MoveTo(new Vector2(0, 2.25f));
        Assert.Equal(120f, scene.Angle, 3);
        scene.MoveTo(new Vector2(0, 4f));                     // off the ring still turns: the angle is what counts
        Assert.Equal(120f, scene.Angle, 3);
        scene.MoveTo(new Vector2(1f, 0f));
        Assert.Equal(30f, scene.Angle, 3);
        scene.MoveTo(Vector2.Zero);                           // on the centre: angle 0 of the pointer, no failure
        Assert.Equal(30f, scene.Angle, 3);

        scene.Release(Vector2.Zero);
        Assert.False(scene.Shape.IsRotating);
        scene.MoveTo(new Vector2(0, 2.25f));
        Assert.Equal(30f, scene.Angle, 3);
    }

    [Theory]
    [InlineData(1.984375f, false)]
    [InlineData(2f, true)]
    [InlineData(2.5f, true)]
    [InlineData(2.515625f, false)]
    public void RingBand_IncludesBothBounds(float distance, bool rotates)
    {
        using var scene = LensScene.Open();
        scene.Press(new Vector2(0, -distance));
        Assert.Equal(rotates, scene.Shape.IsRotating);
    }

    [Fact]
    public void PressOnAPointInsideTheRingBand_StartsBoth_RotationFirstThenDrag()
    {
        using var scene = LensScene.Open();
        scene.Shape.SetPoint(LensShape.TOP, new Vector2(0, 2.25f));
        scene.Host.Step();
        scene.Press(new Vector2(0, 2.25f));
        Assert.True(scene.Shape.IsRotating && scene.Shape.IsDragging);

        // The ring first turns TOP's axis onto the pointer, so the drag then slides TOP out to the
        // pointer's full distance (the other order would slide it only to the pointer's height).
        var pointer = new Vector2(-0.25f, 3f);
        scene.MoveTo(pointer);
        Assert.Equal(MathF.Atan2(3f, -0.25f) * 57.29578f - 90f, scene.Angle, 3);
        Assert.Equal(pointer.Length(), scene.Points[LensShape.TOP].Y, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // off from the start: its own start step never ran
    public void Release_AppliesTheConstraints_EvenWhenTheirComponentIsOff(bool offFromTheStart)
    {
        using var scene = LensScene.Open(lens =>
        {
            FreeDrag(lens);
            if (offFromTheStart) lens.GetComponent<LensConstraints>()!.Enabled = false;
        });
        scene.Constraints.Enabled = false;
        scene.Press(scene.WorldPoint(LensShape.TOP));
        scene.MoveTo(new Vector2(0.25f, 5f));
        Assert.Equal(new Vector2(0.25f, 5f), scene.Points[LensShape.TOP]);   // unfiltered while the component is off

        scene.Release(new Vector2(0.25f, 5f));
        Assert.Equal(new Vector2(0, 4f), scene.Points[LensShape.TOP]);
        Assert.False(scene.Shape.IsDragging);
        Assert.Equal(-1, scene.Shape.DraggedPointIndex);
    }

    [Fact]
    public void AReleaseWithNothingInHand_StillRunsTheConstraintPass()
    {
        using var scene = LensScene.Open();
        scene.Constraints.Enabled = false;
        scene.Shape.SetPoint(LensShape.TOP, new Vector2(0.25f, 5f));
        scene.Host.Click(scene.Host.WorldToScreen(new Vector2(5f, -5f)));
        scene.Host.Step(2);
        Assert.Equal(new Vector2(0, 4f), scene.Points[LensShape.TOP]);
    }

    [Theory]
    [InlineData(0f, 1f)]        // on TOP
    [InlineData(2.25f, 0f)]     // on the ring
    public void PressAndReleaseInOneFrame_LeaveNoDragOrRotationBehind(float x, float y)
    {
        using var scene = LensScene.Open();
        scene.Host.Click(scene.Host.WorldToScreen(new Vector2(x, y)));
        scene.Host.Step(2);
        Assert.False(scene.Shape.IsDragging);
        Assert.False(scene.Shape.IsRotating);
        Assert.Equal(-1, scene.Shape.DraggedPointIndex);

        scene.MoveTo(new Vector2(x + 1.5f, y + 1.5f));
        Assert.Equal(0f, scene.Angle);
        Assert.Equal([new(0, 1), new(1, 0), new(0, -1), new(-1, 0)], scene.Points);
    }

    [Fact]
    public void DragAndRing_KeepWorkingAtTimeScaleZero_WhileTheKeysDoNot()
    {
        using var scene = LensScene.Open(FreeDrag);
        Time.TimeScale = 0f;
        scene.Host.KeyDown(Key.D);
        scene.Host.Step(10);
        Assert.Equal(0f, scene.Angle);

        scene.Press(scene.WorldPoint(LensShape.TOP));
        scene.MoveTo(new Vector2(0.25f, 5f));
        // The filter caps the distance at 4; the late pass then puts the point on the axis.
        float capped = 4f * 5f / new Vector2(0.25f, 5f).Length();
        Assert.True(Vector2.Distance(new Vector2(0, capped), scene.Points[LensShape.TOP]) < 1e-5f);
        scene.Release(new Vector2(0.25f, 5f));

        scene.Press(new Vector2(2.25f, 0));
        scene.MoveTo(new Vector2(0, 2.25f));
        Assert.Equal(90f, scene.Angle, 3);
    }
}
