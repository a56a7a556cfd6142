using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Deeplight.Engine.Physics;

namespace Deeplight.Game.Scripts.Lens;

/// <summary>
/// The optical side of the lens: its refraction index and the outward surface normal where a
/// ray meets its edge collider, smoothed per collider point so the rays see a curved surface.
/// </summary>
public sealed class LensPhysics : Component
{
    public const string NormalsOutOfDateMessage = "smoothedNormals count will be the same length as edgeCollider.points";

    private static readonly Vector2 Up = new(0f, 1f);

    public float refractionIndex = 1.5f;
    public bool useSmoothNormals = true;
    public float normalSmoothing = 0.5f;
    private EdgeCollider2D? edgeCollider;
    private LensShape? lensShape;
    private Vector2[] smoothedNormals = [];
    private Vector2[]? edgeColliderPoints;
    public bool isControlled = true;

    // The collider's change counter when the normals were last computed.
    private int normalsVersion;
    private Vector2[] worldPoints = [];

    public EdgeCollider2D? LensCollider => edgeCollider;

    internal ReadOnlySpan<Vector2> SmoothedNormals => smoothedNormals;

    public float GetRefractionIndex() => refractionIndex;

    public void SetRefractionIndex(float newIndex) => refractionIndex = MathUtil.Clamp(newIndex, 1f, 3f);

    protected override void Start()
    {
        edgeCollider = GetComponent<EdgeCollider2D>();
        lensShape = GetComponent<LensShape>();
        if (isControlled)
        {
            if (edgeCollider == null || lensShape == null)
            {
                Log.Error("EdgeCollider2D or LensShape is missing on the lens!");
                return;
            }
            UpdateSmoothedNormals();
        }
        UpdateConfig();
        EventBus.OnProgressSelected += UpdateConfig;
    }

    protected override void Update()
    {
        if (!isControlled || edgeCollider == null) return;
        if (edgeColliderPoints is null || edgeCollider.Version != normalsVersion) UpdateSmoothedNormals();
    }

    protected override void OnDestroy() => EventBus.OnProgressSelected -= UpdateConfig;

    private void UpdateConfig() => refractionIndex = MathUtil.Clamp(GameManager.Instance!.config!.lensRefractionIndex, 1f, 3f);

    public void OnLensShapeChanged() => UpdateSmoothedNormals();

    private void UpdateSmoothedNormals()
    {
        if (edgeCollider == null) return;
        var p = edgeCollider.Points;
        if (edgeColliderPoints is null || edgeColliderPoints.Length != p.Length) edgeColliderPoints = new Vector2[p.Length];
        p.CopyTo(edgeColliderPoints);
        normalsVersion = edgeCollider.Version;
        int n = p.Length;
        if (n < 3)
        {
            smoothedNormals = [];
            return;
        }
        if (smoothedNormals.Length != n) smoothedNormals = new Vector2[n];
        var center = lensShape != null ? lensShape.physicsCenter : Vector2.Zero;
        float w = MathUtil.Clamp01(normalSmoothing);
        for (int i = 0; i < n; i++)
        {
            // A closed outline repeats its first point at the end; its zero-length closing facet
            // would leave the seam unsmoothed, so each point looks past coincident neighbours.
            var previous = p[Neighbour(p, i, -1)];
            var next = p[Neighbour(p, i, +1)];
            var n1 = MathUtil.Normalize(Perp(MathUtil.Normalize(p[i] - previous)));
            var n2 = MathUtil.Normalize(Perp(MathUtil.Normalize(next - p[i])));
            var v = MathUtil.Normalize(n1 + (n2 - n1) * w);
            if (Vector2.Dot(v, MathUtil.Normalize(p[i] - center)) < 0f) v = -v;
            smoothedNormals[i] = v;
        }
    }

    /// <summary>The nearest point index in a direction whose position differs from point i (or the plain neighbour).</summary>
    private static int Neighbour(ReadOnlySpan<Vector2> p, int i, int step)
    {
        int n = p.Length;
        for (int k = 1; k < n; k++)
        {
            int j = ((i + step * k) % n + n) % n;
            if (p[j] != p[i]) return j;
        }
        return ((i + step) % n + n) % n;
    }

    private static Vector2 Perp(Vector2 v) => new(-v.Y, v.X);

    /// <summary>The outward unit normal, in world coordinates, of the lens surface nearest the hit point.</summary>
    public Vector2 GetNormalAtPoint(Vector2 hitPoint) => GetNormalAt(hitPoint, -1);

    /// <summary>
    /// The same normal as <see cref="GetNormalAtPoint"/> at a ray's hit on the lens; the segment
    /// the ray met only tells where the search starts.
    /// </summary>
    public Vector2 GetNormalAtHit(RaycastHit2D hit)
        => GetNormalAt(hit.Point, hit.Collider == edgeCollider ? hit.EdgeSegment : -1);

    private Vector2 GetNormalAt(Vector2 hitPoint, int nearFacet)
    {
        if (edgeCollider == null || edgeCollider.PointCount < 2) return Up;
        return useSmoothNormals && smoothedNormals.Length > 0 ? GetSmoothNormalAtPoint(hitPoint, nearFacet) : GetSegmentNormalAtPoint(hitPoint, nearFacet);
    }

    private Vector2 GetSmoothNormalAtPoint(Vector2 hitPoint, int nearFacet)
    {
        int i = NearestFacet(hitPoint, nearFacet, out float t, out _, out _);
        if (i < 0) return Up;
        int j = (i + 1) % edgeCollider!.PointCount;
        if (i >= smoothedNormals.Length || j >= smoothedNormals.Length)
        {
            Log.Error(NormalsOutOfDateMessage);
            return GetSegmentNormalAtPoint(hitPoint, nearFacet);
        }
        // Both normals turn by the lens's rotation, its cosine and sine kept until it turns.
        float rotation = Transform.Rotation;
        if (!(rotation == turnRotation))
        {
            float radians = rotation * MathUtil.Deg2Rad;
            (turnCos, turnSin, turnRotation) = (MathF.Cos(radians), MathF.Sin(radians), rotation);
        }
        var na = Turn(smoothedNormals[i], turnCos, turnSin);
        var nb = Turn(smoothedNormals[j], turnCos, turnSin);
        float s = MathUtil.Clamp01(SmoothStep(t));
        return MathUtil.Normalize(na + (nb - na) * s);
    }

    private float turnRotation = float.NaN, turnCos, turnSin;

    private static Vector2 Turn(Vector2 v, float c, float s) => new(v.X * c - v.Y * s, v.X * s + v.Y * c);

    private Vector2 GetSegmentNormalAtPoint(Vector2 hitPoint, int nearFacet)
    {
        if (NearestFacet(hitPoint, nearFacet, out _, out var a, out var b) < 0) return Up;
        var nf = MathUtil.Normalize(Perp(MathUtil.Normalize(b - a)));
        var r = MathUtil.Normalize(hitPoint - Transform.Position);
        return Vector2.Dot(nf, r) < 0f ? -nf : nf;
    }

    /// <summary>
    /// The facet (point i to point i+1, wrapping) nearest the world point; ties keep the lowest
    /// index and zero-length facets are never chosen. -1 when there is none. A facet believed
    /// near the point (or -1) only shortens the search: the answer is the same without it.
    /// </summary>
    internal int NearestFacet(Vector2 point, int nearFacet, out float bestT, out Vector2 bestA, out Vector2 bestB)
    {
        int n = edgeCollider!.PointCount;
        RefreshWorldPoints();
        var search = new FacetSearch { Best = -1, Distance = float.MaxValue };
        int nearRun = (uint)nearFacet < (uint)n ? nearFacet / FacetRun : -1;
        if (nearRun >= 0) SearchRun(nearRun, n, point, ref search);

        // Facets come in runs with world boxes. With a near facet in hand, only the runs whose
        // box is as near as it are searched; otherwise the run nearest the point first, then
        // every run whose box could still hold a facet as near. Within a run facets go in
        // order and ties keep the lowest index, so the order runs are searched in never matters.
        if (search.Best >= 0) SearchRunsWithin(point, n, nearRun, ref search);
        else SearchNearestRunFirst(point, n, ref search);

        bestT = search.T;
        bestA = search.A;
        bestB = search.B;
        return search.Best;
    }

    private void SearchNearestRunFirst(Vector2 point, int n, ref FacetSearch search)
    {
        int runs = runCount;
        MeasureRunDistances(point);
        int first = 0;
        float firstDistance = float.MaxValue;
        for (int r = 0; r < runs; r++)
        {
            float d = runDistances[r];
            if (!(d < firstDistance)) continue;
            firstDistance = d;
            first = r;
            if (d == 0f) break;   // none can be nearer, and ties keep the first
        }
        if (runs > 0) SearchRun(first, n, point, ref search);
        for (int r = 0; r < runs; r++)
            if (r != first && !(runDistances[r] > search.Distance)) SearchRun(r, n, point, ref search);
    }

    /// <summary>Every other run whose box is no farther from the point than the nearest facet so far, eight boxes measured at a time.</summary>
    private void SearchRunsWithin(Vector2 point, int n, int searched, ref FacetSearch search)
    {
        var px = Vector256.Create(point.X);
        var py = Vector256.Create(point.Y);
        for (int at = 0; at < runCount; at += BoxLanes)
        {
            var distances = BoxDistances(px, py, at);
            uint lanes = runCount - at >= BoxLanes ? 0xFFu : (1u << (runCount - at)) - 1u;
            uint near = Vector256.LessThanOrEqual(distances, Vector256.Create(search.Distance)).ExtractMostSignificantBits() & lanes;
            for (; near != 0; near &= near - 1)
            {
                int lane = BitOperations.TrailingZeroCount(near);
                if (at + lane == searched || distances.GetElement(lane) > search.Distance) continue;
                SearchRun(at + lane, n, point, ref search);
            }
        }
    }

    private struct FacetSearch
    {
        public int Best;
        public float Distance, T;
        public Vector2 A, B;
    }

    private const int FacetRun = 4;

    /// <summary>
    /// The run's facets measured side by side, each with its own arithmetic: where along it the
    /// point lies (clamped to its ends) and how far away; the near ones are then weighed in order.
    /// </summary>
    private void SearchRun(int run, int n, Vector2 point, ref FacetSearch search)
    {
        int first = run * FacetRun;
        var px = Vector128.Create(point.X);
        var py = Vector128.Create(point.Y);
        var ax = LoadFacets(facetX, first);
        var ay = LoadFacets(facetY, first);
        var abx = LoadFacets(facetStepX, first);
        var aby = LoadFacets(facetStepY, first);
        var t = ((px - ax) * abx + (py - ay) * aby) * LoadFacets(inverseFacetLengths, first);
        t = Vector128.ConditionalSelect(Vector128.LessThan(t, Vector128<float>.Zero), Vector128<float>.Zero,
            Vector128.ConditionalSelect(Vector128.GreaterThan(t, Vector128<float>.One), Vector128<float>.One, t));
        var dx = px - (ax + abx * t);
        var dy = py - (ay + aby * t);
        var d = dx * dx + dy * dy;
        uint near = Vector128.LessThanOrEqual(d, Vector128.Create(search.Distance)).ExtractMostSignificantBits() & ((1u << (Math.Min(n, first + FacetRun) - first)) - 1u);
        for (; near != 0; near &= near - 1)
        {
            int lane = BitOperations.TrailingZeroCount(near);
            int i = first + lane;
            float distance = d.GetElement(lane);
            if (!(distance < search.Distance || distance == search.Distance && i < search.Best)) continue;
            search.Best = i;
            search.Distance = distance;
            search.T = t.GetElement(lane);
            search.A = worldPoints[i];
            search.B = worldPoints[i + 1 == n ? 0 : i + 1];
        }
    }

    /// <summary>The squared distance from the point to each run's box, eight boxes at a time.</summary>
    private void MeasureRunDistances(Vector2 point)
    {
        var px = Vector256.Create(point.X);
        var py = Vector256.Create(point.Y);
        // The box arrays hold whole vectors (RefreshWorldPoints pads them), so the loads stay inside them.
        for (int r = 0; r < runCount; r += BoxLanes)
            BoxDistances(px, py, r).StoreUnsafe(ref MemoryMarshal.GetArrayDataReference(runDistances), (nuint)r);
    }

    private Vector256<float> BoxDistances(Vector256<float> px, Vector256<float> py, int at)
    {
        var dx = px - Vector256.Min(Vector256.Max(px, Load(runMinX, at)), Load(runMaxX, at));
        var dy = py - Vector256.Min(Vector256.Max(py, Load(runMinY, at)), Load(runMaxY, at));
        return dx * dx + dy * dy;
    }

    private static Vector256<float> Load(float[] values, int at) => Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(values), (nuint)at);

    private static Vector128<float> LoadFacets(float[] values, int at) => Vector128.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(values), (nuint)at);

    // The collider's points in world coordinates, kept until the lens moves or is reshaped.
    private Matrix3x2 worldPointsPose;
    // Per facet, in runs of whole vectors: its start, its step to the next point, and one over
    // its squared length (NaN for none, which never compares as nearer).
    private float[] facetX = [];
    private float[] facetY = [];
    private float[] facetStepX = [];
    private float[] facetStepY = [];
    private float[] inverseFacetLengths = [];
    private const int BoxLanes = 8;
    private int runCount;
    private float[] runMinX = [];
    private float[] runMinY = [];
    private float[] runMaxX = [];
    private float[] runMaxY = [];
    private float[] runDistances = [];
    private int worldPointsVersion = -1;

    private void RefreshWorldPoints()
    {
        var m = edgeCollider!.LocalToWorldMatrix;
        var p = edgeCollider.Points;
        if (worldPointsVersion == edgeCollider.Version && m == worldPointsPose && worldPoints.Length == p.Length) return;
        if (worldPoints.Length != p.Length) worldPoints = new Vector2[p.Length];
        for (int k = 0; k < p.Length; k++) worldPoints[k] = Vector2.Transform(p[k], m);
        int runs = (p.Length + FacetRun - 1) / FacetRun;
        if (facetX.Length != runs * FacetRun)
        {
            facetX = new float[runs * FacetRun];
            facetY = new float[runs * FacetRun];
            facetStepX = new float[runs * FacetRun];
            facetStepY = new float[runs * FacetRun];
            inverseFacetLengths = new float[runs * FacetRun];
            Array.Fill(inverseFacetLengths, float.NaN);
        }
        int padded = (runs + BoxLanes - 1) / BoxLanes * BoxLanes;
        if (runMinX.Length != padded)
        {
            runMinX = new float[padded];
            runMinY = new float[padded];
            runMaxX = new float[padded];
            runMaxY = new float[padded];
            runDistances = new float[padded];
        }
        runCount = runs;
        for (int r = 0; r < runs; r++)
        {
            int last = Math.Min(p.Length, (r + 1) * FacetRun);
            Vector2 min = worldPoints[r * FacetRun], max = min;
            for (int k = r * FacetRun; k < last; k++)
            {
                var b = worldPoints[k + 1 == p.Length ? 0 : k + 1];
                min = Vector2.Min(min, Vector2.Min(worldPoints[k], b));
                max = Vector2.Max(max, Vector2.Max(worldPoints[k], b));
            }
            // A little slack, so rounding never lets a box turn away the facet nearest a point on its rim.
            var pad = (max - min) * 1e-4f + new Vector2(1e-4f);
            (runMinX[r], runMinY[r]) = (min.X - pad.X, min.Y - pad.Y);
            (runMaxX[r], runMaxY[r]) = (max.X + pad.X, max.Y + pad.Y);
        }
        for (int k = 0; k < p.Length; k++)
        {
            var step = worldPoints[k + 1 == p.Length ? 0 : k + 1] - worldPoints[k];
            (facetX[k], facetY[k], facetStepX[k], facetStepY[k]) = (worldPoints[k].X, worldPoints[k].Y, step.X, step.Y);
            float lengthSquared = step.LengthSquared();
            inverseFacetLengths[k] = lengthSquared > 0f ? 1f / lengthSquared : float.NaN;
        }
        worldPointsPose = m;
        worldPointsVersion = edgeCollider.Version;
    }

    private static float SmoothStep(float t) => t * t * (3f - 2f * t);

    /// <summary>Whether a world point lies inside the collider's closed outline (winding number).</summary>
    public bool IsPointInsideLens(Vector2 worldPoint)
    {
        if (edgeCollider == null) return false;
        var q = Transform.InverseTransformPoint(worldPoint);
        var p = edgeCollider.Points;
        int n = p.Length;
        if (n == 0) return false;
        int w = 0;
        for (int i = 0; i < n; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % n];
            if (a.Y <= q.Y)
            {
                if (b.Y > q.Y && IsLeft(a, b, q) > 0f) w++;
            }
            else if (b.Y <= q.Y && IsLeft(a, b, q) < 0f) w--;
        }
        return w != 0;
    }

    private static float IsLeft(Vector2 a, Vector2 b, Vector2 point) => (b.X - a.X) * (point.Y - a.Y) - (point.X - a.X) * (b.Y - a.Y);
}
