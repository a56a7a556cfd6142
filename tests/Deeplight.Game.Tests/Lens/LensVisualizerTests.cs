/*
 * Exercises LensVisualizer: which control point the pointer picks, how the handles, drag areas and
 * rotation ring are built, coloured and placed, and how the keys turn the lens. Tests set the
 * component's fields in the LensScene setup callback, drive pointer, keys and frames, then read
 * its public state or the child objects found by name. Palette colours are read from the current
 * palette rather than written out, so a palette edit does not break them. Several results depend
 * on how many frames have been stepped.
 */
using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Input;
using Deeplight.Engine.Rendering;
using Deeplight.Game.Scripts.Lens;
using Deeplight.Game.Scripts.Managers.ColorSetter;

namespace Deeplight.Game.Tests.Lens;

public class LensVisualizerTests
{
    /// <summary>
    /// With point rotation control off the rotation ring shows and the A and D keys turn the lens;
    /// PointDrag selects the opposite mode.
    /// </summary>
    private static void FreeDrag(GameObject lens) => lens.GetComponent<LensShape>()!.enablePointRotationControl = false;
    private static void PointDrag(GameObject lens) => lens.GetComponent<LensShape>()!.enablePointRotationControl = true;

    /// <summary>
    /// Walks the path one name at a time and also reaches inactive children. A missing name makes
    /// Find return null, so the test stops with a null reference rather than a failed assertion.
    /// </summary>
    private static GameObject Child(GameObject lens, string path)
    {
        var t = lens.Transform;
        foreach (var part in path.Split('/')) t = t.Find(part)!;
        return t.GameObject;
    }

    private static Color ColorOf(GameObject visual) => visual.GetComponent<ShapeRenderer>()!.Color;

    /// <summary>
    /// Distances decide the rows: (1.29, 0) is 0.29 from RIGHT at (1, 0), inside 0.3. The values
    /// 1.25 and 0.25 are exact in binary, so that row really tests equality. (0.5, 0.5) is about
    /// 0.707 from both TOP and RIGHT. (0.625, 0.375) is about 0.53 from RIGHT and 0.88 from TOP,
    /// both under 1, so index order beats nearness.
    /// </summary>
    [Theory]
    [InlineData(1.29f, 0f, 0.3f, LensShape.RIGHT)]
    [InlineData(1.30078125f, 0f, 0.3f, -1)]          // just beyond the radius
    [InlineData(1.25f, 0f, 0.25f, -1)]               // exactly at the radius: not strictly within
    [InlineData(0.5f, 0.5f, 1f, LensShape.TOP)]      // as close to TOP as to RIGHT: the lower index
    [InlineData(0.625f, 0.375f, 1f, LensShape.TOP)]  // nearer RIGHT, but TOP is within reach and comes first
    [InlineData(0f, -0.875f, 0.3f, LensShape.BOTTOM)]
    public void Hover_PicksTheFirstPointStrictlyWithinTheRadius(float x, float y, float radius, int expected)
    {
        using var scene = LensScene.Open(lens => lens.GetComponent<LensVisualizer>()!.controlPointRadius = radius);
        scene.MoveTo(new Vector2(x, y));
        Assert.Equal(expected, scene.Visualizer.HoveredPointIndex);
    }

    [Fact]
    public void WhileDragging_NothingIsHovered_AndTheDraggedPointShowsTheDragColour()
    {
        using var scene = LensScene.Open();
        var palette = ColorPaletteManager.Instance!.CurrentPalette!;
        scene.Press(scene.WorldPoint(LensShape.BOTTOM));
        scene.MoveTo(new Vector2(0, -1.5f));

        Assert.Equal(-1, scene.Visualizer.HoveredPointIndex);
        Assert.Equal(palette.controlPointDragColor, ColorOf(Child(scene.Lens, "ControlPointsVisuals/ControlPoint_2")));
        // TOP and BOTTOM wear the vertical colour, RIGHT and LEFT the horizontal one; the other
        // three keep theirs while BOTTOM is dragged.
        Assert.Equal(palette.verticalControlPointColor, ColorOf(Child(scene.Lens, "ControlPointsVisuals/ControlPoint_0")));
        Assert.Equal(palette.horizontalControlPointColor, ColorOf(Child(scene.Lens, "ControlPointsVisuals/ControlPoint_1")));
        Assert.Equal(palette.horizontalControlPointColor, ColorOf(Child(scene.Lens, "ControlPointsVisuals/ControlPoint_3")));
        // The handles move before the drag step of the frame, so they sit on the point one frame later.
        scene.Host.Step();
        Assert.Equal(scene.WorldPoint(LensShape.BOTTOM), Child(scene.Lens, "ControlPointsVisuals/ControlPoint_2").Transform.Position);
        Assert.Equal(scene.WorldPoint(LensShape.BOTTOM), Child(scene.Lens, "ControlPointsVisuals/DragArea_2").Transform.Position);

        // Released where the point now lies, so the pointer is right on BOTTOM when hovering
        // resumes.
        scene.Release(new Vector2(0, -1.5f));
        scene.Host.Step();   // hover comes back in the frame after the release
        Assert.Equal(LensShape.BOTTOM, scene.Visualizer.HoveredPointIndex);
        Assert.Equal(palette.controlPointHoverColor, ColorOf(Child(scene.Lens, "ControlPointsVisuals/ControlPoint_2")));
    }

    [Fact]
    public void Handles_AreSizedByTheirRadii_AndDragAreasKeepTheirOwnColoursWhateverThePalette()
    {
        using var scene = LensScene.Open();
        var container = Child(scene.Lens, "ControlPointsVisuals");
        Assert.Equal(["DragArea_0", "ControlPoint_0", "DragArea_1", "ControlPoint_1", "DragArea_2", "ControlPoint_2", "DragArea_3", "ControlPoint_3"],
            container.Transform.Children.Select(c => c.GameObject.Name));
        // The scale is a diameter: 0.6 belongs to a radius of 0.3, and 1 to a radius of 0.5.
        Assert.Equal(new Vector2(0.6f, 0.6f), Child(container, "ControlPoint_0").Transform.LocalScale);
        Assert.Equal(Vector2.One, Child(container, "DragArea_0").Transform.LocalScale);
        Assert.Equal(new Color(0, 0, 1, 0.2f), ColorOf(Child(container, "DragArea_0")));
        Assert.Equal(new Color(1, 0, 0, 0.2f), ColorOf(Child(container, "DragArea_1")));
        Assert.Equal(new Color(0, 0, 1, 0.2f), ColorOf(Child(container, "DragArea_2")));
    }

    [Fact]
    public void HiddenHandles_StillPickAndDrag()
    {
        using var scene = LensScene.Open(lens => lens.GetComponent<LensVisualizer>()!.showControlPoints = false);
        // Only the container is switched off. Picking must work from the lens points, not from
        // active handle objects, or the drag below would do nothing.
        Assert.False(Child(scene.Lens, "ControlPointsVisuals").ActiveSelf);
        scene.Press(scene.WorldPoint(LensShape.RIGHT));
        scene.MoveTo(new Vector2(2, 0));
        Assert.Equal(new Vector2(2, 0), scene.Points[LensShape.RIGHT]);
    }

    [Fact]
    public void PointMode_HidesTheRing_AndIgnoresTheKeys()
    {
        using var scene = LensScene.Open(PointDrag);
        Assert.False(Child(scene.Lens, "RotationHandle").ActiveSelf);
        // This spot lies on the ring's middle radius, where free mode would report a hover.
        scene.MoveTo(new Vector2(2.25f, 0));
        Assert.False(scene.Visualizer.IsRotationHandleHovered);
        scene.Host.KeyDown(Key.D);
        scene.Host.Step(30);
        Assert.Equal(0f, scene.Angle);
    }

    [Fact]
    public void FreeMode_ShowsTheRingAtItsMiddleRadius_AndColoursItByHoverAndRotation()
    {
        using var scene = LensScene.Open(FreeDrag);
        var ring = Child(scene.Lens, "RotationHandle");
        var line = ring.GetComponent<LineRenderer>()!;
        var palette = ColorPaletteManager.Instance!.CurrentPalette!;
        Assert.True(ring.ActiveSelf);
        // 32 segments need 33 points, because index 32 repeats index 0 to close the circle.
        Assert.Equal(33, line.PositionCount);
        Assert.All(line.Positions.ToArray(), p => Assert.Equal(2.25f, p.Length(), 4));
        Assert.Equal(line.GetPosition(0).X, line.GetPosition(32).X, 4);
        // Centred on radius 2.25, this width makes the band run from 2.075 to 2.425.
        Assert.Equal(0.35f, line.StartWidth, 5);
        Assert.Equal(palette.rotationHandleDefaultColor, line.MaterialColor);

        scene.MoveTo(new Vector2(0, -2.25f));
        Assert.True(scene.Visualizer.IsRotationHandleHovered);
        Assert.Equal(palette.rotationHandleHoverColor, line.MaterialColor);
        scene.Press(new Vector2(0, -2.25f));
        // The active colour is read one frame after the press, when the rotation is under way.
        scene.Host.Step();
        Assert.Equal(palette.rotationHandleActiveColor, line.MaterialColor);
    }

    [Fact]
    public void Templates_ReplaceTheSpheresAndTheLineRing_AndAreScaledToTheirRadii()
    {
        // Builds a template whose object carries a bare ShapeRenderer, the component ColorOf
        // reads, so a tint applied to the copy can be checked.
        static Template Disc(string name) => new(name, () =>
        {
            var go = new GameObject(name);
            go.AddComponent<ShapeRenderer>();
            return go;
        });
        using var scene = LensScene.Open(lens =>
        {
            FreeDrag(lens);
            var v = lens.GetComponent<LensVisualizer>()!;
            v.controlPointTemplate = Disc("Dot");
            v.dragAreaTemplate = Disc("Halo");
            v.rotationHandleTemplate = Disc("Ring");
        });
        var ring = Child(scene.Lens, "RotationHandle");
        // With a template there is no line to tint, so the ring's colour has to reach its
        // ShapeRenderer instead.
        Assert.Null(ring.GetComponent<LineRenderer>());
        // Twice the middle radius of 2.25, the same diameter rule as for the handles.
        Assert.Equal(new Vector2(4.5f, 4.5f), ring.Transform.LocalScale);
        Assert.Equal(ColorPaletteManager.Instance!.CurrentPalette!.rotationHandleDefaultColor, ColorOf(ring));
        Assert.Equal(new Vector2(0.6f, 0.6f), Child(scene.Lens, "ControlPointsVisuals/ControlPoint_1").Transform.LocalScale);
        Assert.Equal(scene.WorldPoint(LensShape.RIGHT), Child(scene.Lens, "ControlPointsVisuals/DragArea_1").Transform.Position);
    }

    /// <summary>
    /// D turns at 100 degrees a second, so half a second gives 50, and the left Shift triples it to
    /// 150. A turns the other way, and D wins when both are held.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D, Key.LeftShift }, 150f)]
    [InlineData(new[] { Key.D }, 50f)]
    [InlineData(new[] { Key.A }, -50f)]
    [InlineData(new[] { Key.A, Key.D }, 50f)]
    [InlineData(new[] { Key.A, Key.RightShift }, -50f)]   // only the left Shift speeds it up
    public void Keys_TurnTheLensWhileTheRingShows(Key[] keys, float expectedDegrees)
    {
        using var scene = LensScene.Open(FreeDrag);
        foreach (var k in keys) scene.Host.KeyDown(k);
        scene.Host.StepSeconds(0.5f);
        Assert.Equal(expectedDegrees, scene.Angle, 2);
        // TOP has moved in the world with the turn, so this also shows that the handle followed
        // it.
        Assert.Equal(scene.WorldPoint(LensShape.TOP), Child(scene.Lens, "ControlPointsVisuals/ControlPoint_0").Transform.Position);
    }

    [Fact]
    public void WithoutALensShape_ItLogsOnce_AndStaysInert()
    {
        using var scene = LensScene.Open();
        var bare = new GameObject("Bare");
        bare.AddComponent<LensVisualizer>();
        // Several frames, so an error repeated on each update would raise the count above one. The
        // scene's own lens has a LensShape and adds none.
        scene.Host.Step(3);
        Assert.Equal(1, scene.Host.LogCapture.Entries.Count(e => e.Level == LogLevel.Error && e.Message == "LensShape component not found!"));
        Assert.Null(bare.Transform.Find("ControlPointsVisuals"));
    }

    [Fact]
    public void Destroying_TakesTheHandlesAlong()
    {
        using var scene = LensScene.Open(FreeDrag);
        // Only the component is destroyed and the lens stays, so the handles would remain as its
        // children if the visualizer did not remove them itself.
        EngineObject.Destroy(scene.Visualizer);
        scene.Host.Step(2);
        Assert.Null(GameObject.Find("ControlPointsVisuals"));
        Assert.Null(GameObject.Find("RotationHandle"));
    }

    [Fact]
    public void AxisLines_TakeTheirStartColoursFromThePalette()
    {
        using var scene = LensScene.Open();
        var palette = ColorPaletteManager.Instance!.CurrentPalette!;
        var axis = scene.Lens.GetComponentInChildren<Axis>()!;
        // Up and down share the vertical colour, left and right the horizontal one.
        Assert.Equal(palette.lensVerticalAxisColor, axis.upAxis!.StartColor);
        Assert.Equal(palette.lensVerticalAxisColor, axis.downAxis!.StartColor);
        Assert.Equal(palette.lensHorizontalAxisColor, axis.leftAxis!.StartColor);
        Assert.Equal(palette.lensHorizontalAxisColor, axis.rightAxis!.StartColor);
    }
}
