namespace Deeplight.Game.Scripts.Lens;

/// <summary>
/// Keeps the four lens points in a valid arrangement: TOP and BOTTOM on the vertical axis, every
/// point within reach of the centre, opposite points apart, and, where switched on, the side
/// points on the horizontal axis, TOP and BOTTOM mirrored, and width × height drawn towards the
/// target area of the run-time configuration. Its late pass is the last writer of the points in
/// each frame.
/// </summary>
[ExecutionOrder(Order)]
public class LensConstraints : Component
{
    /// <summary>Late enough that the late pass comes after every other component's.</summary>
    public const int Order = 1000;

    public const int POINT_COUNT = 4;
    public const int TOP = LensShape.TOP;
    public const int RIGHT = LensShape.RIGHT;
    public const int BOTTOM = LensShape.BOTTOM;
    public const int LEFT = LensShape.LEFT;

    // Axis Constraints
    public bool verticalAxis = true;
    public bool horizontalAxis;

    // Symmetry Mode
    public bool verticalSymmetry;

    // Area Constraint
    public bool areaConstraint;
    public float targetArea = 4f;

    // Distance Constraint
    public bool DistanceConstraint = true;
    public float maxDistanceFromCenter = 4f;
    public float minPointDistance = 0.5f;

    private static readonly Vector2 u = new(0f, 1f);
    private static readonly Vector2 r = new(1f, 0f);

    private LensShape? lensShape;
    private Action? updateConfig;

    private Vector2[] controlPoints => lensShape!.GetControlPoints();
    private Vector2 CurrentSideMidpoint() => (controlPoints[RIGHT] + controlPoints[LEFT]) * 0.5f;

    protected override void Start()
    {
        lensShape = GetComponent<LensShape>();
        UpdateConfig();
        updateConfig = UpdateConfig;
        EventBus.OnProgressSelected += updateConfig;
    }

    protected override void OnDestroy()
    {
        if (updateConfig is not null) EventBus.OnProgressSelected -= updateConfig;
    }

    private void UpdateConfig()
    {
        var manager = GameManager.Instance;
        if (manager == null || manager.config is null)
        {
            Log.Warning("LensConstraints: no run-time configuration; the target area stays " + targetArea.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".");
            return;
        }
        targetArea = manager.config.lensSize;
    }

    protected override void Update()
    {
        if (lensShape == null) return;
        int dragged = lensShape.DraggedPointIndex;
        if (dragged != -1) ApplyConstraints(dragged);
    }

    protected override void LateUpdate()
    {
        if (lensShape == null) return;
        ApplyAllConstraints();
        SettleMovedPairs();
    }

    /// <summary>
    /// The area rule of a later point moves a pair whose own rules already ran in this pass (the
    /// BOTTOM chain moves RIGHT and LEFT after RIGHT's chain, the LEFT chain moves TOP and BOTTOM),
    /// which can leave a point beyond reach, too near the centre, or past its opposite point in
    /// the lens that is drawn. One more round of the order and distance rules (and the mirror)
    /// puts them back; on a valid lens it changes nothing.
    /// </summary>
    private void SettleMovedPairs()
    {
        for (int i = 0; i < POINT_COUNT; i++)
        {
            ApplyPointOrderConstraint(i);
            if (DistanceConstraint) ApplyDistanceConstraint(i);
            if (verticalSymmetry) ApplyVerticalSymmetryConstraint(i);
        }
    }

    public void ApplyAllConstraints()
    {
        for (int i = 0; i < POINT_COUNT; i++) ApplyConstraints(i);
    }

    /// <summary>Applies the enabled rules, in their fixed order, to the stored point.</summary>
    public void ApplyConstraints(int pointIndex)
    {
        if (!HasLens() || pointIndex < 0 || pointIndex >= POINT_COUNT) return;
        if (verticalAxis) ApplyVerticalAxisConstraint(pointIndex);
        if (horizontalAxis) ApplyHorizontalAxisConstraint(pointIndex);
        if (areaConstraint) ApplyAreaConstraint(pointIndex);
        ApplyPointOrderConstraint(pointIndex);
        if (DistanceConstraint) ApplyDistanceConstraint(pointIndex);
        if (verticalSymmetry) ApplyVerticalSymmetryConstraint(pointIndex);
    }

    /// <summary>
    /// The position the free drag moves the point to: the proposal through the distance and order
    /// filters. The stored points get a pass of their own first; the remaining rules reach the new
    /// position only in the next pass.
    /// </summary>
    public Vector2 GetConstrainedPosition(int pointIndex, Vector2 proposedPosition)
    {
        if (!HasLens() || pointIndex < 0 || pointIndex >= POINT_COUNT) return proposedPosition;
        if (DistanceConstraint) proposedPosition = ApplyDistanceConstraintToPosition(pointIndex, proposedPosition);
        proposedPosition = ApplyPointOrderConstraint(pointIndex, proposedPosition);
        ApplyConstraints(pointIndex);
        return proposedPosition;
    }

    /// <summary>The lens shape may call in before this component's start step ran (it starts late, or is off).</summary>
    private bool HasLens()
    {
        if (lensShape == null) lensShape = GetComponent<LensShape>();
        return lensShape != null;
    }

    // ---- rules ----

    private void ApplyVerticalAxisConstraint(int i)
    {
        if (lensShape!.IsHorizontalPoint(i)) return;
        lensShape.SetPoint(i, u * Vector2.Dot(u, controlPoints[i]));
    }

    private void ApplyHorizontalAxisConstraint(int i)
    {
        if (lensShape!.IsVerticalPoint(i)) return;
        lensShape.SetPoint(i, r * Vector2.Dot(r, controlPoints[i]));
    }

    private void ApplyAreaConstraint(int i)
    {
        // A point past its opposite point (the order rule puts it back right after this rule)
        // gives a width or height near zero, and scaling the other pair by the square root of
        // target over that area would throw it far out of reach. Such a point waits for the order rule.
        if (ApplyPointOrderConstraint(i, controlPoints[i]) != controlPoints[i]) return;
        float width = GetHorizontalDistance();
        float height = GetVerticalDistance();
        float area = width * height;
        if (MathF.Abs(area) < 8f * float.Epsilon) return;
        float s = (MathF.Sqrt(targetArea / area) - 1f) * 0.5f;
        if (lensShape!.IsVerticalPoint(i))
        {
            var d = r * (s * width);
            lensShape.MovePoint(RIGHT, d);
            lensShape.MovePoint(LEFT, -d);
        }
        else
        {
            var d = u * (s * height);
            lensShape.MovePoint(TOP, d);
            lensShape.MovePoint(BOTTOM, -d);
        }
    }

    private void ApplyPointOrderConstraint(int i) => lensShape!.SetPoint(i, ApplyPointOrderConstraint(i, controlPoints[i]));

    private void ApplyDistanceConstraint(int i) => lensShape!.SetPoint(i, ApplyDistanceConstraintToPosition(i, controlPoints[i]));

    private void ApplyVerticalSymmetryConstraint(int i)
    {
        if (!lensShape!.IsVerticalPoint(i)) return;
        var p = controlPoints[i];
        lensShape.SetPoint(GetSymmPointIndex(i), new Vector2(p.X, -p.Y));
    }

    private static int GetSymmPointIndex(int i) => (i + 2) % POINT_COUNT;

    // ---- filters ----

    /// <summary>Keeps a point on its own side of its opposite point, at least the minimum distance beyond it.</summary>
    private Vector2 ApplyPointOrderConstraint(int i, Vector2 p)
    {
        var points = controlPoints;
        switch (i)
        {
            case TOP:
                {
                    float bound = minPointDistance + Vector2.Dot(u, points[BOTTOM]);
                    return Vector2.Dot(u, p) < bound ? u * bound : p;
                }
            case RIGHT:
                {
                    float bound = minPointDistance + Vector2.Dot(r, points[LEFT]);
                    return Vector2.Dot(r, p) < bound ? r * bound : p;
                }
            case BOTTOM:
                {
                    float bound = Vector2.Dot(u, points[TOP]) - minPointDistance;
                    return Vector2.Dot(u, p) > bound ? u * bound : p;
                }
            default:
                {
                    float bound = Vector2.Dot(r, points[RIGHT]) - minPointDistance;
                    return Vector2.Dot(r, p) > bound ? r * bound : p;
                }
        }
    }

    private Vector2 ApplyDistanceConstraintToPosition(int i, Vector2 p)
    {
        float a = (p - Transform.LocalPosition).Length();
        if (a > maxDistanceFromCenter) return MathUtil.Normalize(p) * maxDistanceFromCenter;
        if (a < minPointDistance && lensShape!.IsVerticalPoint(i)) return MathUtil.Normalize(p) * minPointDistance;
        // The side of the centre is judged from the midpoint of the side points as they are now:
        // the physics centre of the frame's start may lie beyond the point, which would send
        // RIGHT to the left of LEFT (or LEFT to the right of RIGHT) and turn the lens inside out.
        if (GetHorizontalDistance() < 2f * minPointDistance && lensShape!.IsHorizontalPoint(i))
            return MathUtil.Normalize(p - CurrentSideMidpoint()) * minPointDistance;
        return p;
    }

    // ---- measures ----

    private float GetHorizontalDistance() => (controlPoints[RIGHT] - controlPoints[LEFT]).Length();

    private float GetVerticalDistance() => (controlPoints[TOP] - controlPoints[BOTTOM]).Length();

    /// <summary>Width times height: the product of the two diagonals, not the enclosed area.</summary>
    public float CalculateCurrentArea() => GetHorizontalDistance() * GetVerticalDistance();
}
