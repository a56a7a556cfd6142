using System.Numerics;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Physics;

/// <summary>
/// Base of the 2D colliders. A collider takes part in ray casts, point tests and trigger
/// contacts only while it is enabled and its object is active. Queries see triggers too.
/// </summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger;

    internal bool registered;

    /// <summary>This collider's row and column in the physics world's table of touching pairs.</summary>
    internal int contactSlot = -1;

    /// <summary>The body that moves this collider: one on its object or on a parent.</summary>
    public Rigidbody2D? AttachedRigidbody => GetComponentInParent<Rigidbody2D>();

    /// <summary>Hittable now: enabled, on an active object, not destroyed.</summary>
    internal bool Participates => IsActiveAndEnabled && !destroyed;

    private int poseStamp = -1;
    private Matrix3x2 localToWorld;
    private Matrix3x2 worldToLocal;
    private bool invertible;

    /// <summary>The collider's local-to-world matrix, recomputed only after some transform changed.</summary>
    public Matrix3x2 LocalToWorldMatrix
    {
        get
        {
            RefreshPose();
            return localToWorld;
        }
    }

    /// <summary>The world-to-local matrix; false when the object is scaled flat.</summary>
    internal bool TryGetWorldToLocal(out Matrix3x2 inverse)
    {
        RefreshPose();
        inverse = worldToLocal;
        return invertible;
    }

    private protected void RefreshPose()
    {
        if (poseStamp == Transform.changeCount) return;
        poseStamp = Transform.changeCount;
        localToWorld = TransformMatrix.LocalToWorld(Transform);
        invertible = Matrix3x2.Invert(localToWorld, out worldToLocal);
        OnPoseChanged(localToWorld);
    }

    /// <summary>Lets a shape cache what it derives from its world pose.</summary>
    private protected virtual void OnPoseChanged(in Matrix3x2 world) { }

    protected internal override void Awake() => GameObject.runtime.Physics.Register(this);

    protected internal override void OnDestroy() => GameObject.runtime.Physics.Unregister(this);

    /// <summary>Whether the world point lies inside the shape (edges have no inside).</summary>
    public bool OverlapPoint(Vector2 point) => Participates && Contains(point);

    internal abstract bool Contains(Vector2 worldPoint);

    /// <summary>A world disc that holds the whole shape, for the ray casts' coarse test.</summary>
    internal abstract (Vector2 center, float radius) WorldBounds();

    /// <summary>
    /// Casts a ray with a unit direction against the shape. A start inside a solid shape hits at
    /// distance 0; the normal faces the ray.
    /// </summary>
    internal abstract bool Cast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal);

    /// <summary>The shape in world coordinates, for contact tests.</summary>
    internal abstract void FillWorldShape(ref WorldShape shape);
}
