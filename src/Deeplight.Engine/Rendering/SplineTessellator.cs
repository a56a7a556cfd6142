using System.Numerics;

namespace Deeplight.Engine.Rendering;

/// <summary>Samples a closed spline into an outline: a fixed number of points on each cubic Bézier segment.</summary>
public static class SplineTessellator
{
    /// <summary>How many outline points a spline of this many points gives.</summary>
    public static int OutlineLength(int splinePoints, int samplesPerSegment)
        => splinePoints < 2 ? 0 : splinePoints * samplesPerSegment;

    /// <summary>
    /// Writes the outline into <paramref name="into"/>: segment i contributes its points at
    /// t = k / samplesPerSegment for k = 0 .. samplesPerSegment - 1, so point i of the spline is
    /// outline point i × samplesPerSegment and the outline closes back to its first point.
    /// </summary>
    public static int Sample(Spline spline, int samplesPerSegment, Span<Vector2> into)
    {
        int length = OutlineLength(spline.Count, samplesPerSegment);
        if (into.Length < length) throw new ArgumentException("The outline buffer is too small.", nameof(into));
        int o = 0;
        float step = 1f / samplesPerSegment;
        for (int i = 0; i < length / samplesPerSegment; i++)
        {
            spline.GetSegment(i, out var p0, out var p1, out var p2, out var p3);
            into[o++] = p0;
            for (int k = 1; k < samplesPerSegment; k++)
                into[o++] = Bezier(p0, p1, p2, p3, k * step);
        }
        return length;
    }

    public static Vector2 Bezier(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }
}
