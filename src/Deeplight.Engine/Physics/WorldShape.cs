/*
 * Holds a collider's outline in world coordinates and tests two such outlines for contact. One of
 * the Set methods fills the struct, then Overlap chooses the test: centre distances when a circle
 * is involved, otherwise edge crossings followed by a containment check. HasInside separates a
 * filled polygon from an open polyline, which has no closing edge and contains nothing.
 */
using System.Numerics;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Physics;

/// <summary>A collider's shape in world coordinates: a disc, a convex polygon or an open polyline.</summary>
internal struct WorldShape
{
    public bool IsCircle;
    public Vector2 Center;
    public float Radius;
    /// <summary>
    /// Refers to the array handed to the setter, not a copy, so later writes to that array change
    /// the shape. Only the first Count entries belong to it.
    /// </summary>
    public Vector2[] Points;
    public int Count;
    public bool HasInside;

    public void SetCircle(Vector2 center, float radius)
    {
        IsCircle = true;
        Center = center;
        Radius = radius;
        Count = 0;
        HasInside = true;
    }

    public void SetPolygon(Vector2[] corners, int count)
    {
        IsCircle = false;
        Points = corners;
        Count = count;
        HasInside = true;
    }

    public void SetPolyline(Vector2[] points, int count)
    {
        IsCircle = false;
        Points = points;
        Count = count;
        HasInside = false;
    }

    /// <summary>
    /// Four points give four edges as a polygon, the last one closing it, but three as a polyline.
    /// </summary>
    private readonly int SegmentCount => HasInside ? Count : Count - 1;

    private readonly (Vector2 a, Vector2 b) Segment(int i) => (Points[i], Points[(i + 1) % Count]);

    /// <summary>Whether two shapes touch or overlap.</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.IsCircle && b.IsCircle)
        {
            float r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsCircle) return CircleTouches(a, b);
        if (b.IsCircle) return CircleTouches(b, a);
        // Edges alone miss a shape lying wholly within the other, hence the containment test after
        // the loops. One point is enough there, because with no edges meeting, a shape is either
        // entirely inside or entirely outside.
        for (int i = 0; i < a.SegmentCount; i++)
        {
            var (p, q) = a.Segment(i);
            for (int j = 0; j < b.SegmentCount; j++)
            {
                var (r, s) = b.Segment(j);
                if (SegmentsCross(p, q, r, s)) return true;
            }
        }
        return a.HasInside && b.Count > 0 && a.PolygonContains(b.Points[0])
            || b.HasInside && a.Count > 0 && b.PolygonContains(a.Points[0]);
    }

    private static bool CircleTouches(in WorldShape circle, in WorldShape other)
    {
        float r2 = circle.Radius * circle.Radius;
        for (int i = 0; i < other.SegmentCount; i++)
        {
            var (a, b) = other.Segment(i);
            if (DistanceSquaredToSegment(circle.Center, a, b) <= r2) return true;
        }
        // A polyline of one point has no segments, so the loop above never looked at it.
        if (other.Count == 1) return Vector2.DistanceSquared(circle.Center, other.Points[0]) <= r2;
        return other.HasInside && other.PolygonContains(circle.Center);
    }

    /// <summary>Crossing-number test against the closed outline.</summary>
    public readonly bool PolygonContains(Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = Count - 1; i < Count; j = i++)
        {
            var a = Points[i];
            var b = Points[j];
            // Comparing with > on both ends counts a corner level with p for just one of its two
            // edges, and rules out a zero divisor.
            if (a.Y > p.Y != b.Y > p.Y && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    public static float DistanceSquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment: p (5,3) against (0,0)-(4,0) gives
        // 20/16, cut to 1, so the squared distance is 10. A zero-length segment is measured from
        // a.
        float t = len2 > 0f ? MathUtil.Clamp01(Vector2.Dot(p - a, ab) / len2) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    private static bool SegmentsCross(Vector2 p, Vector2 q, Vector2 r, Vector2 s)
    {
        float d1 = MathUtil.Cross(q - p, r - p), d2 = MathUtil.Cross(q - p, s - p);
        float d3 = MathUtil.Cross(s - r, p - r), d4 = MathUtil.Cross(s - r, q - r);
        if ((d1 > 0f && d2 < 0f || d1 < 0f && d2 > 0f) && (d3 > 0f && d4 < 0f || d3 < 0f && d4 > 0f)) return true;
        // A zero means an endpoint lies on the other segment's line; OnSegment is only a
        // bounding-box check and relies on that.
        return d1 == 0f && OnSegment(p, q, r) || d2 == 0f && OnSegment(p, q, s)
            || d3 == 0f && OnSegment(r, s, p) || d4 == 0f && OnSegment(r, s, q);
    }

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p)
        => p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);
}
