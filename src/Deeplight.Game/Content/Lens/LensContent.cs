using Deeplight.Engine.Physics;
using Deeplight.Game.Scripts.Lens;

namespace Deeplight.Game.Content.Lens;

/// <summary>
/// The lens as the designer set it up: a glassy filled spline with its edge collider on the lens
/// layer, the shape, handle and constraint components, and four axis lines that turn with it.
/// </summary>
public static class LensContent
{
    public const string ObjectName = "Lens";

    /// <summary>How far the axis lines reach from the centre, in lens units.</summary>
    public const float AxisLength = 3.5f;

    private static readonly Color Glass = Palettes.Scenery.lensGlassColor;
    private static readonly Color Rim = Palettes.Scenery.lensRimColor;
    private static readonly Color AxisFade = new(1f, 1f, 1f, 0f);

    public static GameObject Create() => Create(Vector2.Zero);

    public static GameObject Create(Vector2 position)
    {
        var lens = new GameObject(ObjectName) { Tag = Tags.Lens, Layer = Layers.Lens };
        lens.Transform.Position = position;
        lens.AddComponent<SplineShapeRenderer>(r =>
        {
            r.Color = Glass;
            r.OutlineColor = Rim;
            r.OutlineWidth = 0.05f;
            r.SortingOrder = SortingOrders.Lens;
        });
        lens.AddComponent<EdgeCollider2D>();
        // Free drag with the ring shown: the start panel teaches the ring and the A/D keys.
        lens.AddComponent<LensShape>(s => s.enablePointRotationControl = false);
        lens.AddComponent<LensVisualizer>(v => v.handlesSortingOrder = SortingOrders.LensHandles);
        // The area rule holds width × height at the configuration's lens size; the default lens
        // (2 × 2) keeps its shape when that size is 4.
        lens.AddComponent<LensConstraints>(c => c.areaConstraint = true);
        CreateAxis(lens.Transform);
        return lens;
    }

    private static void CreateAxis(Transform lens)
    {
        var axisObject = new GameObject("Axis", lens);
        var up = AxisLine(axisObject.Transform, "UpAxis", new Vector2(0f, AxisLength));
        var down = AxisLine(axisObject.Transform, "DownAxis", new Vector2(0f, -AxisLength));
        var left = AxisLine(axisObject.Transform, "LeftAxis", new Vector2(-AxisLength, 0f));
        var right = AxisLine(axisObject.Transform, "RightAxis", new Vector2(AxisLength, 0f));
        axisObject.AddComponent<Axis>(a =>
        {
            a.upAxis = up;
            a.downAxis = down;
            a.leftAxis = left;
            a.rightAxis = right;
        });
    }

    private static LineRenderer AxisLine(Transform parent, string name, Vector2 end)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<LineRenderer>(l =>
        {
            l.UseWorldSpace = false;
            l.SetPositions([Vector2.Zero, end]);
            l.StartWidth = 0.04f;
            l.EndWidth = 0.015f;
            l.StartColor = Color.White;
            l.EndColor = AxisFade;
            l.SortingOrder = SortingOrders.Lens + 2;
        });
    }
}
