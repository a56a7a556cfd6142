using System.Numerics;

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

    public int pointCount => points.Length;

    public ReadOnlySpan<Vector2> Points => points;

    public Vector2[] GetPoints() => (Vector2[])points.Clone();

    public void SetPoints(ReadOnlySpan<Vector2> newPoints)
    {
        if (newPoints.Length < 2) throw new ArgumentException("An edge collider needs at least two points.", nameof(newPoints));
        if (points.Length != newPoints.Length) points = new Vector2[newPoints.Length];
        newPoints.CopyTo(points);
        Version++;
    }

    internal override bool Contains(Vector2 worldPoint) => false;

    internal override bool Cast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = default;
        var m = TransformMatrix.LocalToWorld(transform);
        if (!Matrix3x2.Invert(m, out var inverse)) return false;
        // Intersect in local space: the ray parameter is the same there, so it stays a world distance.
        var o = Vector2.Transform(origin, inverse);
        var d = Vector2.TransformNormal(direction, inverse);
        float best = maxDistance;
        int bestSegment = -1;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var e = points[i + 1] - a;
            float denom = d.X * e.Y - d.Y * e.X;
            if (denom == 0f) continue;
            var ao = a - o;
            float t = (ao.X * e.Y - ao.Y * e.X) / denom;
            if (t < 0f || t > best) continue;
            float u = (ao.X * d.Y - ao.Y * d.X) / denom;
            if (u < 0f || u > 1f) continue;
            if (t == best && bestSegment >= 0) continue;
            best = t;
            bestSegment = i;
        }
        if (bestSegment < 0) return false;
        distance = best;
        normal = TransformMatrix.NormalFacing(Vector2.TransformNormal(points[bestSegment + 1] - points[bestSegment], m), direction);
        return true;
    }

    internal override void FillWorldShape(ref WorldShape shape)
    {
        var m = TransformMatrix.LocalToWorld(transform);
        if (worldPoints.Length < points.Length) worldPoints = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) worldPoints[i] = Vector2.Transform(points[i], m);
        shape.SetPolyline(worldPoints, points.Length);
    }
}
