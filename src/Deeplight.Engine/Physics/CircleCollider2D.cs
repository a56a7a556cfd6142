using System.Numerics;

namespace Deeplight.Engine.Physics;

/// <summary>A disc of a radius around an offset from its object; the object's largest scale widens it.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;
    public Vector2 offset;

    internal (Vector2 center, float radius) World()
    {
        var m = TransformMatrix.LocalToWorld(transform);
        return (Vector2.Transform(offset, m), radius * TransformMatrix.MaxScale(m));
    }

    internal override bool Contains(Vector2 worldPoint)
    {
        var (c, r) = World();
        return Vector2.DistanceSquared(worldPoint, c) <= r * r;
    }

    internal override bool Cast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        var (c, r) = World();
        var m = origin - c;
        float cc = m.LengthSquared() - r * r;
        if (cc <= 0f)
        {
            distance = 0f;
            normal = -direction;
            return true;
        }
        float b = Vector2.Dot(m, direction);
        float disc = b * b - cc;
        distance = 0f;
        normal = default;
        if (b > 0f || disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        if (t > maxDistance) return false;
        distance = t;
        var n = origin + direction * t - c;
        normal = n.LengthSquared() > 0f ? Vector2.Normalize(n) : -direction;
        return true;
    }

    internal override void FillWorldShape(ref WorldShape shape)
    {
        var (c, r) = World();
        shape.SetCircle(c, r);
    }
}
