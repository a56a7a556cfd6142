namespace Deeplight.Game.Scripts.Lens;

/// <summary>
/// The lens outline: four control points in the lens object's local space (TOP, RIGHT, BOTTOM,
/// LEFT), written with their tangents into the spline of the spline-shape renderer on the same
/// object, and edited with the primary pointer: a press on a hovered point drags it, a press on
/// the ring around the centre turns the whole lens.
/// </summary>
/// <remarks>
/// Runs its per-frame step after <see cref="LensVisualizer"/>, so that a press picks the point
/// the handles found under the pointer in that same frame.
/// </remarks>
[ExecutionOrder(Order)]
public class LensShape : Component
{
    public const int Order = LensVisualizer.Order + 10;

    public const int POINT_COUNT = 4;
    public const int TOP = 0;
    public const int RIGHT = 1;
    public const int BOTTOM = 2;
    public const int LEFT = 3;

    public Vector2 physicsCenter;

    // Rotation Settings
    public float rotationHandleRadius = 2f;
    public float rotationHandleWidth = 0.5f;
    public bool enablePointRotationControl = true;
    public float rotationTreshold = 0.1f;
    public float rotationSensitivity = 4f;

    // Tangent Settings
    public float tangentBaseStrength = 1f;
    public float tangentDistanceCoef = 1f;

    private static readonly Vector2 LocalRight = new(1f, 0f);
    private static readonly Vector2 LocalUp = new(0f, 1f);

    private Spline? spline;
    private LensConstraints? constraints;
    private readonly Vector2[] controlPoints = new Vector2[POINT_COUNT];
    private bool isDragging;
    private bool isRotating;
    private int draggedPointIndex = -1;
    private Vector2 dragOffset;
    private Vector2 rotationStartMousePos;
    private float rotationStartAngle;

    public bool IsDragging => isDragging;
    public int DraggedPointIndex => draggedPointIndex;
    public bool IsRotating => isRotating;

    protected override void Start()
    {
        var renderer = GetComponent<SplineShapeRenderer>() ?? GameObject.AddComponent<SplineShapeRenderer>();
        spline = renderer.Spline;
        constraints = GetComponent<LensConstraints>();
        InitializeLens();
        // The glass's collider is otherwise made at the end of the frame, after the light has
        // traced its first fan straight through where the lens will be.
        renderer.RebuildIfDirty();
    }

    public void InitializeLens()
    {
        if (spline is null) return;
        spline.Clear();
        controlPoints[TOP] = new Vector2(0f, 1f);
        controlPoints[RIGHT] = new Vector2(1f, 0f);
        controlPoints[BOTTOM] = new Vector2(0f, -1f);
        controlPoints[LEFT] = new Vector2(-1f, 0f);
        for (int i = 0; i < POINT_COUNT; i++)
        {
            spline.InsertPointAt(i, controlPoints[i]);
            if (IsHorizontalPoint(i)) spline.SetTangentMode(i, ShapeTangentMode.Continuous);
        }
        ReadPointsFromSpline();
        UpdateTangents();
    }

    protected override void Update()
    {
        HandleInput();
        physicsCenter = (controlPoints[RIGHT] + controlPoints[LEFT]) * 0.5f;
    }

    // ---- points ----

    public void SetPoint(int idx, Vector2 position)
    {
        if (idx >= POINT_COUNT || idx < 0)
        {
            Log.Error("Wrong idx in SetPoint()");
            return;
        }
        // The spline is written first: a position it refuses leaves the array as it was too.
        if (spline is not null && !spline.SetPosition(idx, position)) return;
        controlPoints[idx] = position;
    }

    public void MovePoint(int idx, Vector2 deltaPosition)
    {
        if (idx >= POINT_COUNT || idx < 0)
        {
            Log.Error("Wrong idx in SetPoint()");
            return;
        }
        SetPoint(idx, controlPoints[idx] + deltaPosition);
    }

    /// <summary>The live point array: every write shows in it at once.</summary>
    public Vector2[] GetControlPoints() => controlPoints;

    public Vector2 GetPhysicsCenter() => physicsCenter;

    public bool IsVerticalPoint(int index) => index == TOP || index == BOTTOM;

    public bool IsHorizontalPoint(int index) => index == RIGHT || index == LEFT;

    private void ReadPointsFromSpline()
    {
        if (spline is null) return;
        for (int i = 0; i < POINT_COUNT && i < spline.Count; i++) controlPoints[i] = spline.GetPosition(i);
    }

    // ---- input ----

    /// <summary>The pointer on the world plane, through the main camera; false when there is no camera.</summary>
    internal static bool TryGetPointerWorldPosition(out Vector2 world)
    {
        var cam = Camera.Main;
        if (cam == null)
        {
            world = default;
            return false;
        }
        world = cam.ScreenToWorldPoint(Input.PointerPosition);
        return true;
    }

    private void HandleInput()
    {
        if (Input.GetPointerDown())
        {
            if (!TryGetPointerWorldPosition(out var p)) return;
            if (TryStartRotation(p)) isRotating = true;
            if (TryStartDrag(p)) isDragging = true;
        }
        else if (Input.GetPointerUp())
        {
            if (constraints != null)
                for (int i = 0; i < POINT_COUNT; i++) constraints.ApplyConstraints(i);
            isDragging = false;
            isRotating = false;
            draggedPointIndex = -1;
        }
        else if (Input.GetPointer())
        {
            if (isRotating) ContinueRotation();
            if (isDragging) ContinueDrag();
        }
    }

    private bool TryStartRotation(Vector2 p)
    {
        float d = Vector2.Distance(p, Transform.Position);
        if (d < rotationHandleRadius || d > rotationHandleRadius + rotationHandleWidth) return false;
        rotationStartMousePos = p;
        rotationStartAngle = Transform.LocalRotation;
        return true;
    }

    private bool TryStartDrag(Vector2 p)
    {
        var visualizer = GetComponent<LensVisualizer>();
        if (visualizer == null) return false;
        int k = visualizer.HoveredPointIndex;
        if (k == -1) return false;
        var w = Transform.TransformPoint(controlPoints[k]);
        draggedPointIndex = k;
        dragOffset = p - w;
        if (enablePointRotationControl)
        {
            rotationStartMousePos = p;
            rotationStartAngle = Transform.LocalRotation;
        }
        return true;
    }

    private void ContinueRotation()
    {
        if (!TryGetPointerWorldPosition(out var p)) return;
        var c = Transform.Position;
        var a0 = MathUtil.Normalize(rotationStartMousePos - c);
        var a1 = MathUtil.Normalize(p - c);
        Transform.LocalRotation = rotationStartAngle + (MathF.Atan2(a1.Y, a1.X) - MathF.Atan2(a0.Y, a0.X)) * 57.29578f;
    }

    private void ContinueDrag()
    {
        if (draggedPointIndex == -1) return;
        if (!TryGetPointerWorldPosition(out var p)) return;
        if (enablePointRotationControl)
        {
            HandlePointBasedRotationAndMovement(p);
        }
        else
        {
            var q = Transform.InverseTransformPoint(p - dragOffset);
            if (constraints != null && constraints.Enabled) q = constraints.GetConstrainedPosition(draggedPointIndex, q);
            SetPoint(draggedPointIndex, q);
        }
        ReadPointsFromSpline();
        UpdateTangents();
    }

    /// <summary>
    /// The dragged point slides along its own axis to the pointer's projection, and the lens
    /// turns so that the point swings towards the pointer when it is off that axis.
    /// </summary>
    private void HandlePointBasedRotationAndMovement(Vector2 p)
    {
        int k = draggedPointIndex;
        var worldRight = Transform.Right;
        var worldUp = Transform.Up;
        var w = Transform.TransformPoint(controlPoints[k]);
        var delta = p - w;

        bool vertical = IsVerticalPoint(k);
        var slideAxis = vertical ? LocalUp : LocalRight;
        var slideWorldAxis = vertical ? worldUp : worldRight;
        var turnAxis = vertical ? worldRight : worldUp;
        float h = k == TOP || k == LEFT ? -1f : 1f;

        float t = Vector2.Dot(delta, slideWorldAxis);
        SetPoint(k, controlPoints[k] + slideAxis * t);

        float s = Vector2.Dot(delta, turnAxis);
        if (MathF.Abs(s) > rotationTreshold)
            Transform.LocalRotation = Transform.LocalRotation + h * s * rotationSensitivity;
    }

    // ---- tangents ----

    private void UpdateTangents()
    {
        UpdateArcTangents(TOP, RIGHT, BOTTOM);
        UpdateArcTangents(TOP, LEFT, BOTTOM);
    }

    private void UpdateArcTangents(int top, int side, int bottom)
    {
        if (FindCircleThroughThreePoints(controlPoints[top], controlPoints[side], controlPoints[bottom], out _, out float radius))
            SetSideTangents(side, radius * tangentBaseStrength);
        else
            SetFallbackTangents(side);
    }

    /// <summary>
    /// Meets the line through the midpoint of T–S along T→S with the line through the midpoint of
    /// S–B along S→B. Both are chord lines through S, so the "radius" is the distance from T to S:
    /// that length is what gives the lens its shape.
    /// </summary>
    internal static bool FindCircleThroughThreePoints(Vector2 t, Vector2 s, Vector2 b, out Vector2 center, out float radius)
    {
        center = default;
        radius = 0f;
        if (MathF.Abs(MathUtil.Cross(t - s, b - s)) < 1e-4f) return false;
        var d1 = MathUtil.Normalize(s - t);
        var d2 = MathUtil.Normalize(b - s);
        float c = MathUtil.Cross(d1, d2);
        if (MathF.Abs(c) < 1e-4f) return false;
        var m1 = (t + s) / 2f;
        var m2 = (s + b) / 2f;
        float k1 = MathUtil.Cross(d1, m1);
        float k2 = MathUtil.Cross(d2, m2);
        center = new Vector2((k1 * d2.X - d1.X * k2) / c, (k1 * d2.Y - d1.Y * k2) / c);
        radius = (center - t).Length();
        return true;
    }

    private void SetFallbackTangents(int side)
    {
        if (!IsHorizontalPoint(side)) return;
        float length = tangentBaseStrength * (controlPoints[side] - Transform.LocalPosition).Length() * tangentDistanceCoef;
        SetSideTangents(side, length);
    }

    /// <summary>Side tangents are vertical: towards TOP on the way in, towards BOTTOM on the way out.</summary>
    private void SetSideTangents(int side, float length)
    {
        if (spline is null) return;
        var towardsTop = new Vector2(0f, length);
        var towardsBottom = new Vector2(0f, -length);
        spline.SetLeftTangent(side, side == RIGHT ? towardsTop : towardsBottom);
        spline.SetRightTangent(side, side == RIGHT ? towardsBottom : towardsTop);
    }
}
