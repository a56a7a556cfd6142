using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Deeplight.Engine.Physics;

/// <summary>
/// A polyline in its object's local space. Closed when the last point repeats the first.
/// Edges have no inside: a ray hits them from either side.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] points = [Vector2.Zero, new(1, 0)];
    private Vector2[] worldPoints = [];

    /// <summary>Bumped whenever the points change, so readers can tell a stale copy.</summary>
    public int Version { get; private set; }

    public int PointCount => points.Length;

    public ReadOnlySpan<Vector2> Points => points;

    /// <summary>The segment of this collider's last hit by a cast, for the hit it reports.</summary>
    internal int lastHitSegment = -1;

    public Vector2[] GetPoints() => (Vector2[])points.Clone();

    public void SetPoints(ReadOnlySpan<Vector2> newPoints)
    {
        if (newPoints.Length < 2) throw new ArgumentException("An edge collider needs at least two points.", nameof(newPoints));
        if (points.Length != newPoints.Length) points = new Vector2[newPoints.Length];
        newPoints.CopyTo(points);
        Version++;
        PhysicsWorld.shapeVersion++;
    }

    internal override bool Contains(Vector2 worldPoint) => false;

    internal override (Vector2 center, float radius) WorldBounds()
    {
        Vector2 min = points[0], max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var m = LocalToWorldMatrix;
        return (Vector2.Transform((min + max) * 0.5f, m), Vector2.Distance(min, max) * 0.5f * TransformMatrix.MaxScale(m));
    }

    // The segments' local boxes, one per run of consecutive segments (a polyline's neighbours
    // lie close together), side by side so a cast measures a vector's width of boxes at a time.
    private const int LeafSegments = 4;
    private int leavesVersion = -1;
    private int leafCount;
    private float[] leafMinX = [];
    private float[] leafMinY = [];
    private float[] leafMaxX = [];
    private float[] leafMaxY = [];

    // Each segment's start and its step to the next point, side by side, so a run's four
    // segments are tested at once; the slots past the last segment are never taken.
    private float[] segmentX = [];
    private float[] segmentY = [];
    private float[] stepX = [];
    private float[] stepY = [];

    /// <summary>The local boxes of the segment runs, kept until the points change.</summary>
    private void RefreshLeaves()
    {
        if (leavesVersion == Version) return;
        leavesVersion = Version;
        int segments = points.Length - 1;
        leafCount = (segments + LeafSegments - 1) / LeafSegments;
        // Whole vectors only; the lanes past the last box are never read back.
        int padded = VectorLanes.WholeVectors(leafCount);
        if (leafMinX.Length != padded)
        {
            leafMinX = new float[padded];
            leafMinY = new float[padded];
            leafMaxX = new float[padded];
            leafMaxY = new float[padded];
        }
        if (segmentX.Length != leafCount * LeafSegments)
        {
            segmentX = new float[leafCount * LeafSegments];
            segmentY = new float[leafCount * LeafSegments];
            stepX = new float[leafCount * LeafSegments];
            stepY = new float[leafCount * LeafSegments];
        }
        for (int i = 0; i < segments; i++)
        {
            var e = points[i + 1] - points[i];
            (segmentX[i], segmentY[i], stepX[i], stepY[i]) = (points[i].X, points[i].Y, e.X, e.Y);
        }
        for (int leaf = 0; leaf < leafCount; leaf++)
        {
            int first = leaf * LeafSegments, end = Math.Min(segments, first + LeafSegments);
            Vector2 min = points[first], max = points[first];
            for (int i = first + 1; i <= end; i++)
            {
                min = Vector2.Min(min, points[i]);
                max = Vector2.Max(max, points[i]);
            }
            // A little slack, so rounding never lets a box turn away a ray that meets a segment on its rim.
            var pad = (max - min) * 1e-4f + new Vector2(1e-4f);
            (leafMinX[leaf], leafMinY[leaf]) = (min.X - pad.X, min.Y - pad.Y);
            (leafMaxX[leaf], leafMaxY[leaf]) = (max.X + pad.X, max.Y + pad.Y);
        }
    }

    /// <summary>
    /// Which of eight boxes from the first the ray reaches within the distance, as bits, and
    /// where it enters each. The same slabs as a single box test.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private uint MeasureLeaves(int first, Vector2 o, Vector2 d, Vector2 inverseD, float maxDistance, out Vector256<float> enter)
    {
        enter = Vector256<float>.Zero;
        var exit = Vector256.Create(maxDistance);
        var inside = Vector256<float>.AllBitsSet;
        var ox = Vector256.Create(o.X);
        var oy = Vector256.Create(o.Y);
        // A ray along an axis never crosses that axis's slabs: it is between them or it misses.
        if (d.X == 0f) inside &= Vector256.GreaterThanOrEqual(ox, VectorLanes.Load(leafMinX, first)) & Vector256.LessThanOrEqual(ox, VectorLanes.Load(leafMaxX, first));
        else Narrow((VectorLanes.Load(leafMinX, first) - ox) * inverseD.X, (VectorLanes.Load(leafMaxX, first) - ox) * inverseD.X, ref enter, ref exit);
        if (d.Y == 0f) inside &= Vector256.GreaterThanOrEqual(oy, VectorLanes.Load(leafMinY, first)) & Vector256.LessThanOrEqual(oy, VectorLanes.Load(leafMaxY, first));
        else Narrow((VectorLanes.Load(leafMinY, first) - oy) * inverseD.Y, (VectorLanes.Load(leafMaxY, first) - oy) * inverseD.Y, ref enter, ref exit);
        return (inside & Vector256.LessThanOrEqual(enter, exit)).ExtractMostSignificantBits();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Narrow(Vector256<float> t1, Vector256<float> t2, ref Vector256<float> enter, ref Vector256<float> exit)
    {
        enter = Vector256.Max(enter, Vector256.Min(t1, t2));
        exit = Vector256.Min(exit, Vector256.Max(t1, t2));
    }

    internal override bool Cast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = default;
        if (!TryGetWorldToLocal(out var inverse)) return false;
        // Intersect in local space: the ray parameter is the same there, so it stays a world distance.
        var o = Vector2.Transform(origin, inverse);
        var d = Vector2.TransformNormal(direction, inverse);
        RefreshLeaves();
        var inverseD = Vector2.One / d;
        // Parameters stay as fractions over the cross product of the directions, so a segment
        // costs no division; only a new nearest crossing is divided out. A box entered past the
        // nearest crossing so far is left out (ties are kept: the earlier segment wins them).
        var search = new SegmentSearch { BestT = maxDistance, BestDenom = 1f, BestSegment = -1 };
        int segments = points.Length - 1;
        for (int at = 0; at < leafCount; at += VectorLanes.Width)
        {
            // Lanes past the last box are dropped here.
            uint lanes = leafCount - at >= VectorLanes.Width ? 0xFFu : (1u << (leafCount - at)) - 1u;
            uint reached = MeasureLeaves(at, o, d, inverseD, maxDistance, out var enter) & lanes;
            while (reached != 0)
            {
                // The box entered first, so that a near crossing found early cuts the far boxes.
                int lane = NearestLane(reached, enter);
                int first = (at + lane) * LeafSegments;
                TestSegments(first, Math.Min(segments, first + LeafSegments), o, d, maxDistance, ref search);
                reached &= ~(1u << lane);
                reached &= Vector256.LessThanOrEqual(enter, Vector256.Create(search.BestT)).ExtractMostSignificantBits();
            }
        }
        if (search.BestSegment < 0) return false;
        distance = search.BestT;
        lastHitSegment = search.BestSegment;
        normal = TransformMatrix.FacingAgainst(WorldNormal(search.BestSegment), direction);
        return true;
    }

    // Each segment's unit normal in the world, one way round, kept while the pose and the points stay.
    private Vector2[] worldNormals = [];
    private Matrix3x2 worldNormalsPose;
    private int worldNormalsVersion = -1;

    private Vector2 WorldNormal(int segment)
    {
        var m = LocalToWorldMatrix;
        if (worldNormalsVersion != Version || m != worldNormalsPose)
        {
            if (worldNormals.Length != points.Length - 1) worldNormals = new Vector2[points.Length - 1];
            for (int i = 0; i < worldNormals.Length; i++) worldNormals[i] = TransformMatrix.WorldNormal(Vector2.TransformNormal(points[i + 1] - points[i], m));
            (worldNormalsVersion, worldNormalsPose) = (Version, m);
        }
        return worldNormals[segment];
    }

    /// <summary>Of the lanes in the bits, the one with the least entry (the lowest of equal ones).</summary>
    private static int NearestLane(uint lanes, Vector256<float> enter)
    {
        int nearest = BitOperations.TrailingZeroCount(lanes);
        if ((lanes &= lanes - 1) == 0) return nearest;
        float least = enter.GetElement(nearest);
        for (; lanes != 0; lanes &= lanes - 1)
        {
            int lane = BitOperations.TrailingZeroCount(lanes);
            float e = enter.GetElement(lane);
            if (e < least) (nearest, least) = (lane, e);
        }
        return nearest;
    }

    private struct SegmentSearch
    {
        public float BestT, BestNum, BestDenom;
        public int BestSegment;
    }

    /// <summary>
    /// The segments from first up to end (one run, at most four) against the ray, measured side
    /// by side with each segment's own arithmetic; the ones the ray crosses are then weighed
    /// in order against the nearest so far.
    /// </summary>
    private void TestSegments(int first, int end, Vector2 o, Vector2 d, float maxDistance, ref SegmentSearch search)
    {
        var ex = Load(stepX, first);
        var ey = Load(stepY, first);
        var aoX = Load(segmentX, first) - Vector128.Create(o.X);
        var aoY = Load(segmentY, first) - Vector128.Create(o.Y);
        var denom = Vector128.Create(d.X) * ey - Vector128.Create(d.Y) * ex;
        var tNum = aoX * ey - aoY * ex;
        var uNum = aoX * Vector128.Create(d.Y) - aoY * Vector128.Create(d.X);
        // Facing the same way round, so a crossing lies at 0 <= t and 0 <= u <= denom.
        var flip = Vector128.LessThan(denom, Vector128<float>.Zero);
        denom = Vector128.ConditionalSelect(flip, -denom, denom);
        tNum = Vector128.ConditionalSelect(flip, -tNum, tNum);
        uNum = Vector128.ConditionalSelect(flip, -uNum, uNum);
        var missed = Vector128.Equals(denom, Vector128<float>.Zero) | Vector128.LessThan(tNum, Vector128<float>.Zero)
            | Vector128.LessThan(uNum, Vector128<float>.Zero) | Vector128.GreaterThan(uNum, denom);
        uint crossed = ~missed.ExtractMostSignificantBits() & ((1u << (end - first)) - 1u);
        for (; crossed != 0; crossed &= crossed - 1)
        {
            int lane = BitOperations.TrailingZeroCount(crossed);
            int i = first + lane;
            float laneNum = tNum.GetElement(lane), laneDenom = denom.GetElement(lane);
            // t = tNum / denom must beat the best so far; of equal ones the earlier segment wins,
            // whichever the walk met first.
            if (search.BestSegment < 0)
            {
                if (laneNum > search.BestT * laneDenom) continue;
            }
            else
            {
                float here = laneNum * search.BestDenom, there = search.BestNum * laneDenom;
                if (here > there || here == there && i > search.BestSegment) continue;
            }
            search.BestNum = laneNum;
            search.BestDenom = laneDenom;
            search.BestSegment = i;
            search.BestT = MathF.Min(laneNum / laneDenom, maxDistance);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Load(float[] values, int at)
        => Vector128.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(values), (nuint)at);

    internal override void FillWorldShape(ref WorldShape shape)
    {
        var m = LocalToWorldMatrix;
        if (worldPoints.Length < points.Length) worldPoints = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) worldPoints[i] = Vector2.Transform(points[i], m);
        shape.SetPolyline(worldPoints, points.Length);
    }
}
