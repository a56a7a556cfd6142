/*
 * Keeps the lens handles in step with a LensShape found on the same object; without one, Update
 * does nothing. Start takes the control points, builds the handles and the ring, and then reads
 * the palette. Update first works out what the pointer is over, then places and colours the
 * handles from that result, and last applies the keyboard turn. Control points are held in the
 * lens's local space and converted to world space when used. LensShape's drag and rotate states
 * suppress hovering and choose the active colours.
 */
using ColorPalette = Deeplight.Game.Scripts.Managers.ColorSetter.ColorPaletteManager.ColorPalette;

namespace Deeplight.Game.Scripts.Lens;

/// <summary>
/// The lens's on-screen handles: a circle on each control point with a translucent drag area
/// behind it, and the rotation ring (shown only in the free drag mode). It also picks the
/// control point under the pointer for <see cref="LensShape"/>, and turns the lens with A and D
/// while the ring shows.
/// </summary>
[ExecutionOrder(Order)]
public class LensVisualizer : Component
{
    public const int Order = -20;
    /// <summary>
    /// Loops run to this count over controlPoints, so an array passed in needs at least this many
    /// entries.
    /// </summary>
    public const int POINT_COUNT = 4;
    public const int ROTATION_SEGMENTS = 32;

    // Control Points Visualization
    public bool showControlPoints = true;
    /// <summary>
    /// Hover distance in world units. The handle is scaled to twice this, so 0.3 gives a plain
    /// circle 0.6 across.
    /// </summary>
    public float controlPointRadius = 0.3f;
    /// <summary>
    /// Used directly as the scale, so 1 gives a plain circle one unit across.
    /// </summary>
    public float dragAreaRadius = 1f;

    public Template? controlPointTemplate;
    public Template? dragAreaTemplate;

    // Colors
    public Color dragAreaHoverColor = new(1f, 1f, 1f, 0.2f);
    public Color controlPointHoverColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color controlPointDragColor = new(0f, 0f, 0f, 1f);
    public Color verticalControlPointColor = new(0f, 0f, 1f, 1f);
    public Color verticalDragAreaColor = new(0f, 0f, 1f, 0.2f);
    public Color horizontalControlPointColor = new(1f, 0f, 0f, 1f);
    public Color horizontalDragAreaColor = new(1f, 0f, 0f, 0.2f);
    public Color rotationHandleColor = new(0f, 0.8f, 1f, 0.3f);
    public Color rotationHandleHoverColor = new(0f, 1f, 1f, 0.5f);
    public Color rotationHandleActiveColor = new(1f, 0.5f, 0f, 0.7f);

    public bool showRotationHandle = true;
    public Template? rotationHandleTemplate;
    /// <summary>
    /// Turn per second given to Transform.Rotate while A or D is held; left Shift triples it.
    /// </summary>
    public float rotationSpeed = 100f;

    /// <summary>Drawing order of the control-point handles it makes; drag areas and the ring draw one below.</summary>
    public int handlesSortingOrder;

    /// <summary>
    /// Local to the lens. Start and OnControlPointsUpdated replace the whole array.
    /// </summary>
    private Vector2[] controlPoints = new Vector2[POINT_COUNT];
    private readonly GameObject?[] controlPointVisuals = new GameObject?[POINT_COUNT];
    private readonly GameObject?[] dragAreaVisuals = new GameObject?[POINT_COUNT];
    private GameObject? controlPointsContainer;
    private GameObject? rotationHandleVisual;
    /// <summary>
    /// Set only when the ring is built as a line. Null with a ring present means it came from the
    /// template, and UpdateRotationHandleVisual chooses its method by that.
    /// </summary>
    private LineRenderer? rotationHandleRenderer;
    private LensShape? lensShape;
    /// <summary>
    /// -1 when no control point is under the pointer.
    /// </summary>
    private int hoveredPointIndex = -1;
    private bool isRotationHandleHovered;
    /// <summary>
    /// One entry more than the segments, so the last point comes back to the first. The array is
    /// refilled rather than allocated on each update.
    /// </summary>
    private readonly Vector2[] ringPoints = new Vector2[ROTATION_SEGMENTS + 1];

    public int HoveredPointIndex => hoveredPointIndex;

    /// <summary>Whether the pointer is on the ring band (only while the ring shows).</summary>
    public bool IsRotationHandleHovered => isRotationHandleHovered;

    protected override void Start()
    {
        // Stays null when the component is missing, which is what makes Update return at once.
        lensShape = GetComponent<LensShape>();
        if (lensShape == null)
        {
            Log.Error("LensShape component not found!");
            return;
        }
        controlPoints = lensShape.GetControlPoints();
        CreateControlPointVisuals();
        CreateRotationHandleVisual();
        // The ring and point rotation control exclude each other here: the ring starts visible
        // only when the lens has that control off.
        showRotationHandle = !lensShape.enablePointRotationControl;
        // With no palette manager or no current palette, the colours set on the fields stay in
        // use.
        var palette = ColorPaletteManager.Instance != null ? ColorPaletteManager.Instance.CurrentPalette : null;
        if (palette is not null) SetColors(palette);
    }

    /// <summary>
    /// Copies the palette over the colour fields. The control points and the ring were already
    /// created with the earlier values, but they are recoloured from these fields during Update.
    /// </summary>
    private void SetColors(ColorPalette palette)
    {
        dragAreaHoverColor = palette.dragAreaHoverColor;
        controlPointHoverColor = palette.controlPointHoverColor;
        controlPointDragColor = palette.controlPointDragColor;
        verticalControlPointColor = palette.verticalControlPointColor;
        verticalDragAreaColor = palette.verticalDragAreaColor;
        horizontalControlPointColor = palette.horizontalControlPointColor;
        horizontalDragAreaColor = palette.horizontalDragAreaColor;
        rotationHandleColor = palette.rotationHandleDefaultColor;
        rotationHandleHoverColor = palette.rotationHandleHoverColor;
        rotationHandleActiveColor = palette.rotationHandleActiveColor;
    }

    protected override void Update()
    {
        if (lensShape == null) return;
        // Must come before the visual updates, which read the hover results to choose colours.
        UpdateHoverState();
        UpdateControlPointVisuals();
        UpdateRotationHandleVisual();
        UpdateRotationHandleColor();
        HandleKeyboardRotation();
    }

    protected override void OnDestroy()
    {
        // The point handles and drag areas are parented to this container, so only it and the ring
        // are destroyed by name here.
        if (controlPointsContainer != null) Destroy(controlPointsContainer);
        if (rotationHandleVisual != null) Destroy(rotationHandleVisual);
    }

    /// <summary>
    /// Keeps the given array itself, not a copy, so later changes the caller makes to it show up
    /// here too. The handles are moved at once instead of waiting for the next Update.
    /// </summary>
    public void OnControlPointsUpdated(Vector2[] newControlPoints)
    {
        controlPoints = newControlPoints;
        UpdateControlPointVisuals();
    }

    /// <summary>
    /// Turning the lens leaves the local points unchanged but moves their world positions, so the
    /// handles are placed again.
    /// </summary>
    public void OnLensRotated() => UpdateControlPointVisuals();

    // ---- hover ----

    private void UpdateHoverState()
    {
        // Cleared before the early returns, so no hover is left over while dragging, while
        // rotating or when the pointer has no world position.
        hoveredPointIndex = -1;
        isRotationHandleHovered = false;
        if (lensShape!.IsDragging || lensShape.IsRotating) return;
        if (!LensShape.TryGetPointerWorldPosition(out var p)) return;
        // The first point within reach wins, so where two overlap the lower index is taken.
        // Returning here leaves the ring flag false: a point takes precedence over the ring.
        for (int i = 0; i < POINT_COUNT; i++)
        {
            if (Vector2.Distance(p, Transform.TransformPoint(controlPoints[i])) < controlPointRadius)
            {
                hoveredPointIndex = i;
                return;
            }
        }
        if (showRotationHandle)
        {
            // The band is measured from the lens centre and includes both edges. With radius 2 and
            // width 0.5, distances from 2 to 2.5 count as on the ring.
            float d = Vector2.Distance(p, Transform.Position);
            isRotationHandleHovered = lensShape.rotationHandleRadius <= d && d <= lensShape.rotationHandleRadius + lensShape.rotationHandleWidth;
        }
    }

    // ---- point handles ----

    private void CreateControlPointVisuals()
    {
        // The container is made once and reused if the handles are built again.
        if (controlPointsContainer == null)
        {
            controlPointsContainer = new GameObject("ControlPointsVisuals");
            controlPointsContainer.Transform.SetParent(Transform, worldPositionStays: true);
            controlPointsContainer.Transform.LocalPosition = Vector2.Zero;
        }
        for (int i = 0; i < POINT_COUNT; i++)
        {
            CreateDragAreaVisual(i);
            CreateControlPointVisual(i);
        }
    }

    private void CreateDragAreaVisual(int i)
    {
        // Removes the earlier visual for this index, so building again does not leave a duplicate
        // behind.
        if (dragAreaVisuals[i] != null) Destroy(dragAreaVisuals[i]);
        var visual = CreateVisualObject(dragAreaTemplate, string.Format(System.Globalization.CultureInfo.InvariantCulture, "DragArea_{0}", i), dragAreaRadius, handlesSortingOrder - 1);
        dragAreaVisuals[i] = visual;
        SetupTransparentMaterial(visual);
        ApplyColorToVisual(visual, lensShape!.IsHorizontalPoint(i) ? horizontalDragAreaColor : verticalDragAreaColor);
    }

    private void CreateControlPointVisual(int i)
    {
        if (controlPointVisuals[i] != null) Destroy(controlPointVisuals[i]);
        // The plain circle is one unit across, so its scale is the diameter, twice the hover
        // radius.
        var visual = CreateVisualObject(controlPointTemplate, string.Format(System.Globalization.CultureInfo.InvariantCulture, "ControlPoint_{0}", i), 2f * controlPointRadius, handlesSortingOrder);
        controlPointVisuals[i] = visual;
        ApplyColorToVisual(visual, GetTargetColor(i));
    }

    /// <summary>A copy of the template, or a flat circle one unit across when there is none.</summary>
    private GameObject CreateVisualObject(Template? template, string name, float scale, int sortingOrder)
    {
        GameObject visual;
        if (template is not null)
        {
            visual = Instantiate(template);
        }
        else
        {
            visual = GameObject.CreatePrimitiveSphere(name);
            // Only the plain circle gets the sorting order; a template's copy keeps its own.
            visual.GetComponent<ShapeRenderer>()!.SortingOrder = sortingOrder;
        }
        visual.Name = name;
        // Parented before scaling, so the scale is relative to the container. The position is left
        // for UpdateControlPointVisuals to set.
        visual.Transform.SetParent(controlPointsContainer!.Transform, worldPositionStays: true);
        visual.Transform.LocalScale = new Vector2(scale, scale);
        return visual;
    }

    private void SetupTransparentMaterial(GameObject visual) => ApplyColorToVisual(visual, dragAreaHoverColor);

    /// <summary>
    /// Checked in order of precedence: the dragged point, then the hovered one, then the colour of
    /// the point's axis.
    /// </summary>
    private Color GetTargetColor(int i)
    {
        if (lensShape!.IsDragging && lensShape.DraggedPointIndex == i) return controlPointDragColor;
        if (i == hoveredPointIndex) return controlPointHoverColor;
        return lensShape.IsHorizontalPoint(i) ? horizontalControlPointColor : verticalControlPointColor;
    }

    private void UpdateControlPointVisuals()
    {
        // OnControlPointsUpdated and OnLensRotated can be called before Start has built the
        // handles; there is then nothing to move.
        if (controlPointsContainer == null) return;
        // Hiding the container stands for hiding the handles, so the rest is skipped while they
        // are off.
        controlPointsContainer.SetActive(showControlPoints);
        if (!showControlPoints) return;
        for (int i = 0; i < POINT_COUNT; i++)
        {
            var w = Transform.TransformPoint(controlPoints[i]);
            var point = controlPointVisuals[i];
            if (point != null)
            {
                point.Transform.Position = w;
                ApplyColorToVisual(point, GetTargetColor(i));
            }
            var area = dragAreaVisuals[i];
            if (area != null)
            {
                area.Transform.Position = w;
                area.SetActive(true);
            }
        }
    }

    /// <summary>Colours a handle through its own renderer: a shape's colour or a line's material colour.</summary>
    private static void ApplyColorToVisual(GameObject? visual, Color color)
    {
        if (visual == null) return;
        // Both renderer kinds are tried because a template may carry either; a visual with neither
        // keeps its look.
        var shape = visual.GetComponent<ShapeRenderer>();
        if (shape != null) shape.Color = color;
        var line = visual.GetComponent<LineRenderer>();
        if (line != null) line.MaterialColor = color;
    }

    // ---- ring ----

    private float RingScale => 2f * (lensShape!.rotationHandleRadius + lensShape.rotationHandleWidth * 0.5f);

    /// <summary>
    /// Builds the ring in one of two ways: a template copy sized by its scale, or a line whose
    /// points UpdateRotationHandleVisual fills in later.
    /// </summary>
    private void CreateRotationHandleVisual()
    {
        if (rotationHandleVisual != null) Destroy(rotationHandleVisual);
        if (rotationHandleTemplate is not null)
        {
            rotationHandleVisual = Instantiate(rotationHandleTemplate);
            rotationHandleVisual.Name = "RotationHandle";
            PlaceOnLens(rotationHandleVisual);
            // RingScale is the diameter of the band's middle line: radius 2 and width 0.5 give 2 *
            // 2.25 = 4.5.
            rotationHandleVisual.Transform.LocalScale = new Vector2(RingScale, RingScale);
            ApplyColorToVisual(rotationHandleVisual, rotationHandleColor);
            return;
        }
        rotationHandleVisual = new GameObject("RotationHandle");
        PlaceOnLens(rotationHandleVisual);
        // The line is thinner than the band that reacts to the pointer: a band of 0.5 is drawn
        // 0.35 wide, centred in it.
        float width = lensShape!.rotationHandleWidth * 0.7f;
        var color = rotationHandleColor;
        rotationHandleRenderer = rotationHandleVisual.AddComponent<LineRenderer>(l =>
        {
            // Points are relative to the lens, so the ring is computed around the origin and
            // follows the lens as it moves.
            l.UseWorldSpace = false;
            l.StartWidth = width;
            l.EndWidth = width;
            l.MaterialColor = color;
            l.StartColor = color;
            l.EndColor = color;
            l.Loop = true;
            l.SortingOrder = handlesSortingOrder - 1;
        });
    }

    private void PlaceOnLens(GameObject visual)
    {
        visual.Transform.SetParent(Transform, worldPositionStays: true);
        visual.Transform.LocalPosition = Vector2.Zero;
        visual.Transform.LocalRotation = 0f;
    }

    private void UpdateRotationHandleVisual()
    {
        if (rotationHandleVisual == null) return;
        rotationHandleVisual.SetActive(showRotationHandle);
        if (!showRotationHandle) return;
        // No line means a template ring. Its size is refreshed through the scale, so changes to
        // the lens's radius or width take effect.
        if (rotationHandleRenderer == null)
        {
            rotationHandleVisual.Transform.LocalScale = new Vector2(RingScale, RingScale);
            return;
        }
        float radius = lensShape!.rotationHandleRadius + lensShape.rotationHandleWidth * 0.5f;
        for (int i = 0; i <= ROTATION_SEGMENTS; i++)
        {
            // Even steps around the full circle: i = 8 gives a quarter turn, the point (0,
            // radius), and i = 32 lands back on the start.
            float angle = i * 2f * MathF.PI / ROTATION_SEGMENTS;
            ringPoints[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        rotationHandleRenderer.SetPositions(ringPoints);
    }

    private void UpdateRotationHandleColor()
    {
        if (rotationHandleVisual == null) return;
        // Rotating comes first, since UpdateHoverState clears the hover flag during a rotation.
        var color = lensShape!.IsRotating ? rotationHandleActiveColor
            : isRotationHandleHovered ? rotationHandleHoverColor
            : rotationHandleColor;
        ApplyColorToVisual(rotationHandleVisual, color);
    }

    // ---- keyboard ----

    private void HandleKeyboardRotation()
    {
        if (!showRotationHandle || lensShape == null) return;
        float direction;
        // D is tested first, so it wins when both keys are held.
        if (Input.GetKey(Key.D)) direction = 1f;
        else if (Input.GetKey(Key.A)) direction = -1f;
        else return;
        float factor = Input.GetKey(Key.LeftShift) ? 3f : 1f;
        // Scaled by frame time so the speed does not depend on frame rate. At speed 100 and a 0.02
        // second frame, D turns by 2, or by 6 with Shift.
        Transform.Rotate(factor * direction * rotationSpeed * Time.DeltaTime);
        // The handles were placed earlier in this Update, before the turn, so they are placed
        // again from the new rotation.
        UpdateControlPointVisuals();
        UpdateRotationHandleVisual();
    }
}
