/*
 * Answers point tests, ray casts and contact queries for a disc that stays round under any scale.
 * Collider2D calls OnPoseChanged when it refreshes its matrix, and the centre and scale cached
 * there serve World and Cast. Both must therefore refresh the pose before reading the cache.
 * CastCircle is static and works from plain numbers, so it needs no collider.
 */
using System.Numerics;

namespace Deeplight.Engine.Physics;

/// <summary>A disc of a radius around an offset from its object; the object's largest scale widens it.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float ownRadius = 0.5f;
    private Vector2 ownOffset;

    public float Radius
    {
        get => ownRadius;
        set { if (value != ownRadius) { ownRadius = value; PhysicsWorld.shapeVersion++; } }
    }

    public Vector2 Offset
    {
        get => ownOffset;
        set { if (value != ownOffset) { ownOffset = value; PhysicsWorld.shapeVersion++; } }
    }

    private Vector2 poseCenter;
    private float poseScale;

    private protected override void OnPoseChanged(in Matrix3x2 world)
    {
        poseCenter = world.Translation;
        poseScale = TransformMatrix.MaxScale(world);
    }

    internal (Vector2 center, float radius) World()
    {
        // Reading the matrix also refreshes poseCenter and poseScale, so this must come before
        // they are used.
        var m = LocalToWorldMatrix;
        // Without an offset the centre is simply the matrix's translation, which saves a
        // transform.
        var center = Offset == Vector2.Zero ? poseCenter : Vector2.Transform(Offset, m);
        return (center, Radius * poseScale);
    }

    internal override (Vector2 center, float radius) WorldBounds() => World();

    internal override bool Contains(Vector2 worldPoint)
    {
        var (c, r) = World();
        return Vector2.DistanceSquared(worldPoint, c) <= r * r;
    }

    internal override bool Cast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        // Needed here because with a zero offset nothing else in this method would refresh the
        // cached pose.
        RefreshPose();
        var c = Offset == Vector2.Zero ? poseCenter : Vector2.Transform(Offset, LocalToWorldMatrix);
        return CastCircle(c, Radius * poseScale, origin, direction, maxDistance, out distance, out normal);
    }

    /// <summary>A ray against a disc of centre <paramref name="c"/> and radius <paramref name="r"/>.</summary>
    internal static bool CastCircle(Vector2 c, float r, Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        var m = origin - c;
        float cc = m.LengthSquared() - r * r;
        float b = Vector2.Dot(m, direction);
        // Solves t² + 2bt + cc = 0, which holds for a unit direction only. From (0, 0) along x to
        // a disc of radius 2 at (5, 0): cc = 21, b = -5, disc = 4, so t = 5 - 2 = 3. A start
        // outside with b above 0 is moving away, and a negative disc passes beside the disc.
        float disc = b * b - cc;
        distance = 0f;
        normal = default;
        // Most rays miss most circles: one well-predicted test instead of several.
        if (!(cc <= 0f | (b <= 0f & disc >= 0f))) return false;
        // A start inside or on the rim hits at distance 0, with the normal turned back along the
        // ray.
        if (cc <= 0f)
        {
            normal = -direction;
            return true;
        }
        float t = -b - MathF.Sqrt(disc);
        // Rounding can push a start very near the rim slightly below zero.
        if (t < 0f) t = 0f;
        if (t > maxDistance) return false;
        distance = t;
        var n = origin + direction * t - c;
        // With radius 0 the hit point can be the centre itself, and normalising a zero vector
        // would give NaN.
        normal = n.LengthSquared() > 0f ? Vector2.Normalize(n) : -direction;
        return true;
    }

    internal override void FillWorldShape(ref WorldShape shape)
    {
        var (c, r) = World();
        shape.SetCircle(c, r);
    }
}
