using System.Numerics;
using System.Runtime.CompilerServices;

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

    // The segments' boxes as a tree over runs of consecutive segments (a polyline's neighbours
    // lie close together), kept in pre-order with, for each node, the index just past its
    // subtree (a leaf's is the next node; an inner node's right child is its left child's).
    private const int LeafSegments = 4;
    private int treeVersion = -1;
    private int nodeCount;
    private Vector2[] nodeMin = [];
    private Vector2[] nodeMax = [];
    private int[] nodeFirst = [];
    private int[] nodeEnd = [];
    private int[] nodeSkip = [];

    // The boxes a cast has still to look into, farther ones below: a tree of any size is far shallower.
    private readonly int[] pendingNode = new int[64];
    private readonly float[] pendingEnter = new float[64];

    /// <summary>The local box tree of the segments, kept until the points change.</summary>
    private void RefreshTree()
    {
        if (treeVersion == Version) return;
        treeVersion = Version;
        int segments = points.Length - 1;
        int leaves = (segments + LeafSegments - 1) / LeafSegments;
        int capacity = Math.Max(1, 2 * leaves);
        if (nodeMin.Length < capacity)
        {
            nodeMin = new Vector2[capacity];
            nodeMax = new Vector2[capacity];
            nodeFirst = new int[capacity];
            nodeEnd = new int[capacity];
            nodeSkip = new int[capacity];
        }
        nodeCount = 0;
        AddNode(0, segments);
    }

    private void AddNode(int first, int end)
    {
        int node = nodeCount++;
        Vector2 min = points[first], max = points[first];
        for (int i = first + 1; i <= end; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }
        // A little slack, so rounding never lets a box turn away a ray that meets a segment on its rim.
        var pad = (max - min) * 1e-4f + new Vector2(1e-4f);
        nodeMin[node] = min - pad;
        nodeMax[node] = max + pad;
        nodeFirst[node] = first;
        nodeEnd[node] = end;
        if (end - first > LeafSegments)
        {
            // Split on a whole number of leaves, so every leaf but the last is full.
            int leaves = (end - first + LeafSegments - 1) / LeafSegments;
            int middle = first + (leaves + 1) / 2 * LeafSegments;
            AddNode(first, middle);
            AddNode(middle, end);
        }
        nodeSkip[node] = nodeCount;
    }

    /// <summary>Where the ray (with the reciprocals of its direction) enters the box, if it does within the distance.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool ReachesBox(Vector2 o, Vector2 d, Vector2 inverseD, Vector2 min, Vector2 max, float maxDistance, out float enter)
    {
        enter = 0f;
        float exit = maxDistance;
        return Slab(o.X, d.X, inverseD.X, min.X, max.X, ref enter, ref exit) && Slab(o.Y, d.Y, inverseD.Y, min.Y, max.Y, ref enter, ref exit);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(float o, float d, float inverseD, float min, float max, ref float enter, ref float exit)
    {
        if (d == 0f) return o >= min && o <= max;
        float t1 = (min - o) * inverseD, t2 = (max - o) * inverseD;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > enter) enter = t1;
        if (t2 < exit) exit = t2;
        return enter <= exit;
    }

    internal override bool Cast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = default;
        if (!TryGetWorldToLocal(out var inverse)) return false;
        // Intersect in local space: the ray parameter is the same there, so it stays a world distance.
        var o = Vector2.Transform(origin, inverse);
        var d = Vector2.TransformNormal(direction, inverse);
        var inverseD = Vector2.One / d;
        RefreshTree();
        if (!ReachesBox(o, d, inverseD, nodeMin[0], nodeMax[0], maxDistance, out _)) return false;
        // Parameters stay as fractions over the cross product of the directions, so a segment
        // costs no division; only a new nearest crossing is divided out. The tree is walked
        // nearer box first, and a box entered past the nearest crossing so far is left out.
        var search = new SegmentSearch { BestT = maxDistance, BestDenom = 1f, BestSegment = -1 };
        int pending = 0;
        int node = 0;
        while (true)
        {
            if (nodeSkip[node] == node + 1)
            {
                TestSegments(nodeFirst[node], nodeEnd[node], o, d, maxDistance, ref search);
            }
            else
            {
                int left = node + 1, right = nodeSkip[left];
                bool reachesLeft = ReachesBox(o, d, inverseD, nodeMin[left], nodeMax[left], search.BestT, out float enterLeft);
                bool reachesRight = ReachesBox(o, d, inverseD, nodeMin[right], nodeMax[right], search.BestT, out float enterRight);
                if (reachesLeft && reachesRight)
                {
                    bool leftFirst = enterLeft <= enterRight;
                    pendingNode[pending] = leftFirst ? right : left;
                    pendingEnter[pending++] = leftFirst ? enterRight : enterLeft;
                    node = leftFirst ? left : right;
                    continue;
                }
                if (reachesLeft || reachesRight)
                {
                    node = reachesLeft ? left : right;
                    continue;
                }
            }
            // The next box still waiting that the ray enters before the nearest crossing so far.
            while (pending > 0 && pendingEnter[pending - 1] > search.BestT) pending--;
            if (pending == 0) break;
            node = pendingNode[--pending];
        }
        if (search.BestSegment < 0) return false;
        distance = search.BestT;
        normal = TransformMatrix.NormalFacing(Vector2.TransformNormal(points[search.BestSegment + 1] - points[search.BestSegment], LocalToWorldMatrix), direction);
        return true;
    }

    private struct SegmentSearch
    {
        public float BestT, BestNum, BestDenom;
        public int BestSegment;
    }

    private void TestSegments(int first, int end, Vector2 o, Vector2 d, float maxDistance, ref SegmentSearch search)
    {
        for (int i = first; i < end; i++)
        {
            var a = points[i];
            var e = points[i + 1] - a;
            float denom = d.X * e.Y - d.Y * e.X;
            if (denom == 0f) continue;
            var ao = a - o;
            float tNum = ao.X * e.Y - ao.Y * e.X;
            float uNum = ao.X * d.Y - ao.Y * d.X;
            if (denom < 0f)
            {
                denom = -denom;
                tNum = -tNum;
                uNum = -uNum;
            }
            if (tNum < 0f || uNum < 0f || uNum > denom) continue;
            // t = tNum / denom must beat the best so far; of equal ones the earlier segment wins,
            // whichever the walk met first.
            if (search.BestSegment < 0)
            {
                if (tNum > search.BestT * denom) continue;
            }
            else
            {
                float here = tNum * search.BestDenom, there = search.BestNum * denom;
                if (here > there || here == there && i > search.BestSegment) continue;
            }
            search.BestNum = tNum;
            search.BestDenom = denom;
            search.BestSegment = i;
            search.BestT = MathF.Min(tNum / denom, maxDistance);
        }
    }

    internal override void FillWorldShape(ref WorldShape shape)
    {
        var m = LocalToWorldMatrix;
        if (worldPoints.Length < points.Length) worldPoints = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) worldPoints[i] = Vector2.Transform(points[i], m);
        shape.SetPolyline(worldPoints, points.Length);
    }
}
