using System.Numerics;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Physics;

/// <summary>Ray casts and point tests against the colliders of the running world.</summary>
public static class Physics2D
{
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>
    /// The first collider along the ray by distance (ties: the collider that woke first). The
    /// direction is normalised; a zero direction hits nothing. Infinite distances are allowed.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Runtime.Current.Physics.Raycast(origin, direction, distance, layerMask);

    /// <summary>The first collider, in the order they woke, whose shape contains the point.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers)
        => Runtime.Current.Physics.OverlapPoint(point, layerMask);
}
