using System.Numerics;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Physics;

/// <summary>
/// The local-to-world matrix of a transform (row vectors: world = local × matrix), so a shape
/// of many points is carried to the world with one walk up the parents instead of one per point.
/// </summary>
public static class TransformMatrix
{
    public static Matrix3x2 LocalToWorld(Transform transform)
    {
        var m = Local(transform);
        for (var p = transform.Parent; p is not null; p = p.Parent) m *= Local(p);
        return m;
    }

    private static Matrix3x2 Local(Transform t)
    {
        float c = 1f, s = 0f;
        float degrees = t.LocalRotation;
        if (degrees != 0f) (s, c) = MathF.SinCos(degrees * MathUtil.Deg2Rad);
        var scale = t.LocalScale;
        var p = t.LocalPosition;
        return new Matrix3x2(scale.X * c, scale.X * s, -scale.Y * s, scale.Y * c, p.X, p.Y);
    }

    /// <summary>The larger of the two axis scales of a matrix (how far a unit radius reaches).</summary>
    public static float MaxScale(in Matrix3x2 m)
        => MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    /// <summary>The unit normal of a world segment direction, turned to face against a ray.</summary>
    internal static Vector2 NormalFacing(Vector2 worldTangent, Vector2 rayDirection)
        => FacingAgainst(WorldNormal(worldTangent), rayDirection);

    /// <summary>A unit normal, turned round if need be to face against a ray.</summary>
    internal static Vector2 FacingAgainst(Vector2 normal, Vector2 rayDirection)
        => Vector2.Dot(normal, rayDirection) > 0f ? -normal : normal;

    /// <summary>The unit normal of a world segment direction, a quarter turn anticlockwise from it.</summary>
    internal static Vector2 WorldNormal(Vector2 worldTangent) => MathUtil.Normalize(new Vector2(-worldTangent.Y, worldTangent.X));
}
