using System.Numerics;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Physics;

/// <summary>
/// Base of the 2D colliders. A collider takes part in ray casts, point tests and trigger
/// contacts only while it is enabled and its object is active. Queries see triggers too.
/// </summary>
public abstract class Collider2D : Component
{
    public bool isTrigger;

    internal bool registered;

    /// <summary>The body that moves this collider: one on its object or on a parent.</summary>
    public Rigidbody2D? attachedRigidbody => GetComponentInParent<Rigidbody2D>();

    /// <summary>Hittable now: enabled, on an active object, not destroyed.</summary>
    internal bool Participates => IsActiveAndEnabled && !destroyed;

    protected internal override void Awake() => gameObject.runtime.Physics.Register(this);

    protected internal override void OnDestroy() => gameObject.runtime.Physics.Unregister(this);

    /// <summary>Whether the world point lies inside the shape (edges have no inside).</summary>
    public bool OverlapPoint(Vector2 point) => Participates && Contains(point);

    internal abstract bool Contains(Vector2 worldPoint);

    /// <summary>
    /// Casts a ray with a unit direction against the shape. A start inside a solid shape hits at
    /// distance 0; the normal faces the ray.
    /// </summary>
    internal abstract bool Cast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal);

    /// <summary>The shape in world coordinates, for contact tests.</summary>
    internal abstract void FillWorldShape(ref WorldShape shape);
}
