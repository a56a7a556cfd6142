/*
 * Answers point tests, ray casts and contact queries for a rectangle that may be turned, moved and
 * scaled. Contains and Cast bring the query into local space, where the box is axis-aligned around
 * Offset, while WorldBounds and FillWorldShape carry the box out to world space. The matrices come
 * from Collider2D, which recomputes them after a transform change. Changes to the shape itself are
 * announced through PhysicsWorld.shapeVersion.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Deeplight.Engine.Physics;

/// <summary>A rectangle of a size around an offset, in its object's local space (turned and scaled with it).</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 ownSize = Vector2.One;
    private Vector2 ownOffset;

    public Vector2 Size
    {
        get => ownSize;
        // The version moves only on a real change, so assigning the same size again does not mark
        // shapes as changed.
        set { if (value != ownSize) { ownSize = value; PhysicsWorld.shapeVersion++; } }
    }

    public Vector2 Offset
    {
        get => ownOffset;
        set { if (value != ownOffset) { ownOffset = value; PhysicsWorld.shapeVersion++; } }
    }

    internal override (Vector2 center, float radius) WorldBounds()
    {
        var m = LocalToWorldMatrix;
        // Half the diagonal reaches the corners at any rotation, and the largest scale stretches
        // it: size (3, 4) at scale 2 gives 5 * 0.5 * 2 = 5.
        return (Vector2.Transform(Offset, m), Size.Length() * 0.5f * TransformMatrix.MaxScale(m));
    }

    /// <summary>
    /// Scratch space reused by FillWorldShape to avoid an allocation per call; each call overwrites
    /// it.
    /// </summary>
    private readonly Vector2[] corners = new Vector2[4];

    internal override bool Contains(Vector2 worldPoint)
    {
        if (!TryGetWorldToLocal(out var inverse)) return false;
        var p = Vector2.Transform(worldPoint, inverse) - Offset;
        var h = Size * 0.5f;
        // Points on the edge count as inside, and Abs lets a negative size describe the same box.
        return MathF.Abs(p.X) <= MathF.Abs(h.X) && MathF.Abs(p.Y) <= MathF.Abs(h.Y);
    }

    internal override bool Cast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = default;
        if (!TryGetWorldToLocal(out var inverse)) return false;
        var m = LocalToWorldMatrix;
        // The cast runs in the box's own space; the ray parameter is the same there, so it stays a world distance.
        var o = Vector2.Transform(origin, inverse) - Offset;
        // Left unnormalised on purpose: at scale 2 a step of 1 in the world is 0.5 here, and
        // dividing by 0.5 gives world distances back.
        var d = Vector2.TransformNormal(direction, inverse);
        var h = new Vector2(MathF.Abs(Size.X), MathF.Abs(Size.Y)) * 0.5f;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y)
        {
            normal = -direction;
            return true;
        }

        // The ray's allowed stretch starts as 0 to maxDistance, and each slab narrows it; a box
        // behind the start or out of reach leaves it empty.
        float enter = 0f, exit = maxDistance;
        int enterAxis = -1;
        if (!Slab(o.X, d.X, h.X, 0, ref enter, ref exit, ref enterAxis)) return false;
        if (!Slab(o.Y, d.Y, h.Y, 1, ref enter, ref exit, ref enterAxis)) return false;
        if (enterAxis < 0) return false;
        distance = enter;
        // The face's tangent goes through the matrix instead of its normal, because uneven scale
        // would tilt a transformed normal off the perpendicular.
        var tangent = enterAxis == 0 ? new Vector2(0f, 1f) : new Vector2(1f, 0f);
        normal = TransformMatrix.NormalFacing(Vector2.TransformNormal(tangent, m), direction);
        return true;
    }

    /// <summary>
    /// Clips the stretch to one pair of parallel sides. With o = -3, d = 1 and half = 1 the ray is
    /// between them from 2 to 4.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(float o, float d, float half, int axis, ref float enter, ref float exit, ref int enterAxis)
    {
        // A ray parallel to the sides never crosses them, and dividing by zero would spoil the
        // limits, so only its position decides.
        if (d == 0f) return MathF.Abs(o) <= half;
        float t1 = (-half - o) / d, t2 = (half - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > enter)
        {
            enter = t1;
            enterAxis = axis;
        }
        if (t2 < exit) exit = t2;
        return enter <= exit;
    }

    internal override void FillWorldShape(ref WorldShape shape)
    {
        var m = LocalToWorldMatrix;
        var h = Size * 0.5f;
        // The corners go round the outline in order, so neighbours in the array share an edge.
        corners[0] = Vector2.Transform(Offset + new Vector2(-h.X, -h.Y), m);
        corners[1] = Vector2.Transform(Offset + new Vector2(h.X, -h.Y), m);
        corners[2] = Vector2.Transform(Offset + new Vector2(h.X, h.Y), m);
        corners[3] = Vector2.Transform(Offset + new Vector2(-h.X, h.Y), m);
        shape.SetPolygon(corners, 4);
    }
}
