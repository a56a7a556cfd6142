using System.Numerics;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Physics;

/// <summary>What a ray cast found. A miss has no collider and converts to false.</summary>
public readonly struct RaycastHit2D
{
    public RaycastHit2D(Vector2 point, Vector2 normal, float distance, Collider2D collider)
    {
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.collider = collider;
    }

    public Vector2 point { get; }
    public Vector2 normal { get; }
    public float distance { get; }
    public Collider2D? collider { get; }

    public Transform? transform => collider ? collider!.transform : null;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider;
}
