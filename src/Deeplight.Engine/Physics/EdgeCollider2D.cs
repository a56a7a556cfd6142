using System.Numerics;

namespace Deeplight.Engine.Physics;

/// <summary>
/// A polyline in its object's local space. Closed when the last point repeats the first.
/// Edges have no inside: a ray hits them from either side.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] points = [Vector2.Zero, new(1, 0)];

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
}
