using System.Numerics;
using System.Runtime.CompilerServices;

namespace Deeplight.Engine.Physics;

/// <summary>A ray against an axis-aligned box, by slabs, with the reciprocals of its direction taken once per ray.</summary>
internal static class RayBox
{
    /// <summary>Where the ray enters the box, if it does within the distance (0 when it starts inside).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Reaches(Vector2 o, Vector2 d, Vector2 inverseD, Vector2 min, Vector2 max, float maxDistance, out float enter)
    {
        enter = 0f;
        float exit = maxDistance;
        return Slab(o.X, d.X, inverseD.X, min.X, max.X, ref enter, ref exit) && Slab(o.Y, d.Y, inverseD.Y, min.Y, max.Y, ref enter, ref exit);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(float o, float d, float inverseD, float min, float max, ref float enter, ref float exit)
    {
        if (d == 0f) return o >= min && o <= max;
        float t1 = (min - o) * inverseD, t2 = (max - o) * inverseD;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > enter) enter = t1;
        if (t2 < exit) exit = t2;
        return enter <= exit;
    }
}
