using System.Numerics;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Rendering.Geometry;

/// <summary>
/// Triangulates a closed outline by ear clipping. Concave outlines, crescents, repeated points,
/// collinear runs, spikes and outlines that touch themselves at a vertex all come out as a fill
/// without holes; outlines that cross themselves still end in a bounded set of triangles.
/// Buffers are kept between calls, so triangulating outlines of a steady size allocates nothing.
/// </summary>
public sealed class EarClipper
{
    private int[] prev = new int[64];
    private int[] next = new int[64];
    private int[] triangles = new int[192];

    /// <summary>Triangle corner indices into the last outline, three a triangle, counter-clockwise (y up).</summary>
    public ReadOnlySpan<int> Triangles => triangles.AsSpan(0, TriangleCount * 3);

    public int TriangleCount { get; private set; }

    /// <summary>Twice the signed area of an outline: positive when it runs counter-clockwise (y up).</summary>
    public static float SignedDoubleArea(ReadOnlySpan<Vector2> outline)
    {
        float sum = 0f;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
            sum += outline[j].X * outline[i].Y - outline[i].X * outline[j].Y;
        return sum;
    }

    /// <summary>Triangulates the outline (its last point joins its first) and returns the number of triangles.</summary>
    public int Triangulate(ReadOnlySpan<Vector2> outline)
    {
        TriangleCount = 0;
        int n = outline.Length;
        if (n < 3) return 0;
        EnsureCapacity(n);

        float scale = Extent(outline);
        if (!(scale > 0f) || !float.IsFinite(scale)) return 0;
        float samePoint = scale * 1e-6f;
        float samePointSq = samePoint * samePoint;
        float flatArea = scale * scale * 1e-7f;

        // Link the outline, dropping points that repeat their predecessor.
        int first = 0, last = 0, count = 1;
        for (int i = 1; i < n; i++)
        {
            if (Vector2.DistanceSquared(outline[i], outline[last]) <= samePointSq) continue;
            next[last] = i;
            prev[i] = last;
            last = i;
            count++;
        }
        while (count > 1 && Vector2.DistanceSquared(outline[last], outline[first]) <= samePointSq)
        {
            last = prev[last];
            count--;
        }
        if (count < 3) return 0;
        next[last] = first;
        prev[first] = last;

        float orientation = SignedDoubleArea(outline) >= 0f ? 1f : -1f;
        int v = first;
        int sinceLastClip = 0;
        while (count > 3)
        {
            int a = prev[v], c = next[v];
            float turn = orientation * MathUtil.Cross(outline[v] - outline[a], outline[c] - outline[v]);
            if (MathF.Abs(turn) <= flatArea)
            {
                // A collinear point or a spike: dropping it removes no area.
                v = Remove(a, c, ref count);
                sinceLastClip = 0;
                continue;
            }
            if (turn > 0f && IsEar(outline, a, v, c, count, samePointSq, strict: false))
            {
                Emit(a, v, c, orientation);
                v = Remove(a, c, ref count);
                sinceLastClip = 0;
                continue;
            }
            v = c;
            if (++sinceLastClip >= count)
            {
                v = ClipBestCandidate(outline, v, ref count, orientation, samePointSq, flatArea);
                sinceLastClip = 0;
            }
        }
        {
            int a = prev[v], c = next[v];
            float turn = orientation * MathUtil.Cross(outline[v] - outline[a], outline[c] - outline[v]);
            if (turn > flatArea) Emit(a, v, c, orientation);
        }
        return TriangleCount;
    }

    /// <summary>
    /// No clean ear in a whole round (an outline that touches or crosses itself): clip the first
    /// convex corner with nothing strictly inside, else the sharpest convex one, else drop the flattest.
    /// </summary>
    private int ClipBestCandidate(ReadOnlySpan<Vector2> outline, int start, ref int count, float orientation, float samePointSq, float flatArea)
    {
        int best = -1, flattest = start;
        float bestTurn = 0f, flattestTurn = float.MaxValue;
        int v = start;
        for (int k = 0; k < count; k++, v = next[v])
        {
            int a = prev[v], c = next[v];
            float turn = orientation * MathUtil.Cross(outline[v] - outline[a], outline[c] - outline[v]);
            if (MathF.Abs(turn) < flattestTurn) { flattestTurn = MathF.Abs(turn); flattest = v; }
            if (turn <= flatArea) continue;
            if (IsEar(outline, a, v, c, count, samePointSq, strict: true))
            {
                Emit(a, v, c, orientation);
                return Remove(a, c, ref count);
            }
            if (turn > bestTurn) { bestTurn = turn; best = v; }
        }
        if (best >= 0)
        {
            Emit(prev[best], best, next[best], orientation);
            return Remove(prev[best], next[best], ref count);
        }
        return Remove(prev[flattest], next[flattest], ref count);
    }

    private bool IsEar(ReadOnlySpan<Vector2> outline, int a, int b, int c, int count, float samePointSq, bool strict)
    {
        Vector2 pa = outline[a], pb = outline[b], pc = outline[c];
        int p = next[c];
        for (int k = 0; k < count - 3; k++, p = next[p])
        {
            var q = outline[p];
            // A point where the outline touches itself at a corner of the candidate does not block it.
            if (Vector2.DistanceSquared(q, pa) <= samePointSq || Vector2.DistanceSquared(q, pb) <= samePointSq || Vector2.DistanceSquared(q, pc) <= samePointSq)
                continue;
            if (InTriangle(pa, pb, pc, q, strict)) return false;
        }
        return true;
    }

    private static bool InTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 p, bool strict)
    {
        float area = MathUtil.Cross(b - a, c - a);
        float s = area >= 0f ? 1f : -1f;
        float d1 = s * MathUtil.Cross(b - a, p - a);
        float d2 = s * MathUtil.Cross(c - b, p - b);
        float d3 = s * MathUtil.Cross(a - c, p - c);
        return strict ? d1 > 0f && d2 > 0f && d3 > 0f : d1 >= 0f && d2 >= 0f && d3 >= 0f;
    }

    private int Remove(int a, int c, ref int count)
    {
        next[a] = c;
        prev[c] = a;
        count--;
        return a;
    }

    private void Emit(int a, int b, int c, float orientation)
    {
        int t = TriangleCount * 3;
        if (t + 3 > triangles.Length) Array.Resize(ref triangles, triangles.Length * 2);
        triangles[t] = a;
        triangles[t + 1] = orientation > 0f ? b : c;
        triangles[t + 2] = orientation > 0f ? c : b;
        TriangleCount++;
    }

    private void EnsureCapacity(int n)
    {
        if (prev.Length < n)
        {
            prev = new int[n];
            next = new int[n];
        }
        if (triangles.Length < n * 3) triangles = new int[n * 3];
    }

    private static float Extent(ReadOnlySpan<Vector2> outline)
    {
        Vector2 min = outline[0], max = outline[0];
        foreach (var p in outline)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return MathF.Max(max.X - min.X, max.Y - min.Y);
    }
}
