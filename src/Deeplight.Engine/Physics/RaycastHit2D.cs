using System.Numerics;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Physics;

/// <summary>What a ray cast found. A miss has no collider and converts to false.</summary>
public readonly struct RaycastHit2D
{
    public RaycastHit2D(Vector2 point, Vector2 normal, float distance, Collider2D collider, int edgeSegment = -1)
    {
        this.Point = point;
        this.Normal = normal;
        this.Distance = distance;
        this.Collider = collider;
        this.EdgeSegment = edgeSegment;
    }

    public Vector2 Point { get; }
    public Vector2 Normal { get; }
    public float Distance { get; }
    public Collider2D? Collider { get; }

    /// <summary>On an edge collider, the segment hit (from point i to point i + 1); otherwise -1.</summary>
    public int EdgeSegment { get; }

    public Transform? Transform => Collider ? Collider!.Transform : null;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider;
}
