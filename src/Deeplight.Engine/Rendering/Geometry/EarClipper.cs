using System.Numerics;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Rendering.Geometry;

/// <summary>
/// Triangulates a closed outline by ear clipping. Concave outlines, crescents, repeated points,
/// collinear runs, spikes and outlines that touch themselves all come out as a fill without holes.
/// An outline that crosses itself is first cut at its crossings into loops that do not, and each
/// loop is filled (so a twisted outline is filled wherever it winds). Buffers are kept between
/// calls, so triangulating outlines of a steady size allocates nothing.
/// </summary>
public sealed class EarClipper
{
    /// <summary>Crossings cut before the remaining loops are clipped as they are.</summary>
    private const int MaxCuts = 32;

    private Vector2[] vertices = new Vector2[96];
    private int vertexCount;
    private int[] loops = new int[256];
    private int[] loopStart = new int[MaxCuts + 2];
    private int[] loopLength = new int[MaxCuts + 2];
    private int[] halves = new int[96];
    private int[] prev = new int[96];
    private int[] next = new int[96];
    private int[] triangles = new int[288];
    private float samePointSq;
    private float flatArea;

    /// <summary>The outline's points followed by the crossing points it was cut at.</summary>
    public ReadOnlySpan<Vector2> Vertices => vertices.AsSpan(0, vertexCount);

    /// <summary>Triangle corner indices into <see cref="Vertices"/>, three a triangle, counter-clockwise (y up).</summary>
    public ReadOnlySpan<int> Triangles => triangles.AsSpan(0, TriangleCount * 3);

    public int TriangleCount { get; private set; }

    /// <summary>Triangulates the outline (its last point joins its first) and returns the number of triangles.</summary>
    public int Triangulate(ReadOnlySpan<Vector2> outline)
    {
        TriangleCount = 0;
        vertexCount = 0;
        int n = outline.Length;
        if (n < 3) return 0;
        float scale = Extent(outline);
        if (!(scale > 0f) || !float.IsFinite(scale)) return 0;
        float samePoint = scale * 1e-6f;
        samePointSq = samePoint * samePoint;
        flatArea = scale * scale * 1e-7f;

        Ensure(ref vertices, n + MaxCuts);
        outline.CopyTo(vertices);
        vertexCount = n;
        Ensure(ref loops, n + 2 * MaxCuts + 2);
        Ensure(ref prev, n + 2 * MaxCuts + 2);
        Ensure(ref next, n + 2 * MaxCuts + 2);

        // The first loop: the outline without points that repeat their predecessor.
        int m = 0;
        for (int i = 0; i < n; i++)
            if (m == 0 || !Same(i, loops[m - 1])) loops[m++] = i;
        while (m > 1 && Same(loops[m - 1], loops[0])) m--;
        if (m < 3) return 0;

        int cuts = 0;
        loopStart[0] = 0;
        loopLength[0] = m;
        int depth = 1;
        while (depth > 0)
        {
            depth--;
            int start = loopStart[depth], length = loopLength[depth];
            if (cuts < MaxCuts && TryCut(start, length, out int childLength))
            {
                cuts++;
                loopStart[depth] = start;
                loopLength[depth] = childLength;
                loopStart[depth + 1] = start + childLength;
                loopLength[depth + 1] = length + 2 - childLength;
                depth += 2;
                continue;
            }
            ClipLoop(loops.AsSpan(start, length));
        }
        return TriangleCount;
    }

    /// <summary>
    /// Finds the first pair of edges of the loop that cross and replaces the loop, in place, by its
    /// two halves, each starting at the crossing point: [x, a+1 .. b] and [x, b+1 .. a].
    /// </summary>
    private bool TryCut(int start, int length, out int firstLength)
    {
        firstLength = 0;
        var loop = loops.AsSpan(start, length);
        for (int a = 0; a < length; a++)
        {
            Vector2 p = vertices[loop[a]], q = vertices[loop[(a + 1) % length]];
            for (int b = a + 2; b < length; b++)
            {
                if (a == 0 && b == length - 1) continue;
                Vector2 r = vertices[loop[b]], s = vertices[loop[(b + 1) % length]];
                if (!Cross(p, q, r, s, out var x)) continue;

                Ensure(ref loops, start + length + 2);
                loop = loops.AsSpan(start, length + 2);
                int crossing = vertexCount++;
                vertices[crossing] = x;
                Ensure(ref halves, length + 2);
                int k = 0;
                halves[k++] = crossing;
                for (int i = a + 1; i <= b; i++) halves[k++] = loop[i];
                firstLength = k;
                halves[k++] = crossing;
                for (int i = b + 1; i < length; i++) halves[k++] = loop[i];
                for (int i = 0; i <= a; i++) halves[k++] = loop[i];
                halves.AsSpan(0, length + 2).CopyTo(loop);
                return true;
            }
        }
        return false;
    }

    /// <summary>True when the open segments p–q and r–s cross at a single point x.</summary>
    private static bool Cross(Vector2 p, Vector2 q, Vector2 r, Vector2 s, out Vector2 x)
    {
        x = default;
        var d1 = q - p;
        var d2 = s - r;
        float denom = MathUtil.Cross(d1, d2);
        if (denom == 0f) return false;
        float sr1 = MathUtil.Cross(d1, r - p), sr2 = MathUtil.Cross(d1, s - p);
        float sp1 = MathUtil.Cross(d2, p - r), sp2 = MathUtil.Cross(d2, q - r);
        if (!(sr1 * sr2 < 0f && sp1 * sp2 < 0f)) return false;
        float t = MathUtil.Cross(r - p, d2) / denom;
        x = p + d1 * t;
        return true;
    }

    /// <summary>Ear clipping of one loop that does not cross itself (it may touch itself).</summary>
    private void ClipLoop(ReadOnlySpan<int> loop)
    {
        int count = loop.Length;
        if (count < 3) return;
        for (int k = 0; k < count; k++)
        {
            next[k] = (k + 1) % count;
            prev[k] = (k - 1 + count) % count;
        }
        float area = 0f;
        for (int k = 0; k < count; k++)
            area += MathUtil.Cross(vertices[loop[k]], vertices[loop[(k + 1) % count]]);
        if (MathF.Abs(area) <= flatArea) return;
        float orientation = area >= 0f ? 1f : -1f;

        int v = 0, sinceLastClip = 0;
        while (count > 3)
        {
            int a = prev[v], c = next[v];
            float turn = Turn(loop, a, v, c, orientation);
            if (MathF.Abs(turn) <= flatArea)
            {
                // A collinear point or a spike: dropping it removes no area.
                v = Remove(a, c, ref count);
                sinceLastClip = 0;
                continue;
            }
            if (turn > 0f && IsEar(loop, a, v, c, count, strict: false))
            {
                Emit(loop, a, v, c, orientation);
                v = Remove(a, c, ref count);
                sinceLastClip = 0;
                continue;
            }
            v = c;
            if (++sinceLastClip >= count)
            {
                v = ClipBestCandidate(loop, v, ref count, orientation);
                sinceLastClip = 0;
            }
        }
        if (Turn(loop, prev[v], v, next[v], orientation) > flatArea) Emit(loop, prev[v], v, next[v], orientation);
    }

    /// <summary>
    /// No clean ear in a whole round (an outline that touches itself, or rounding): clip the first
    /// convex corner with nothing strictly inside, else the sharpest convex one, else drop the flattest.
    /// </summary>
    private int ClipBestCandidate(ReadOnlySpan<int> loop, int start, ref int count, float orientation)
    {
        int best = -1, flattest = start;
        float bestTurn = 0f, flattestTurn = float.MaxValue;
        int v = start;
        for (int k = 0; k < count; k++, v = next[v])
        {
            int a = prev[v], c = next[v];
            float turn = Turn(loop, a, v, c, orientation);
            if (MathF.Abs(turn) < flattestTurn) { flattestTurn = MathF.Abs(turn); flattest = v; }
            if (turn <= flatArea) continue;
            if (IsEar(loop, a, v, c, count, strict: true))
            {
                Emit(loop, a, v, c, orientation);
                return Remove(a, c, ref count);
            }
            if (turn > bestTurn) { bestTurn = turn; best = v; }
        }
        if (best >= 0)
        {
            Emit(loop, prev[best], best, next[best], orientation);
            return Remove(prev[best], next[best], ref count);
        }
        return Remove(prev[flattest], next[flattest], ref count);
    }

    private float Turn(ReadOnlySpan<int> loop, int a, int b, int c, float orientation)
    {
        Vector2 pa = vertices[loop[a]], pb = vertices[loop[b]], pc = vertices[loop[c]];
        return orientation * MathUtil.Cross(pb - pa, pc - pb);
    }

    private bool IsEar(ReadOnlySpan<int> loop, int a, int b, int c, int count, bool strict)
    {
        Vector2 pa = vertices[loop[a]], pb = vertices[loop[b]], pc = vertices[loop[c]];
        int p = next[c];
        for (int k = 0; k < count - 3; k++, p = next[p])
        {
            var q = vertices[loop[p]];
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

    private void Emit(ReadOnlySpan<int> loop, int a, int b, int c, float orientation)
    {
        int t = TriangleCount * 3;
        if (t + 3 > triangles.Length) Array.Resize(ref triangles, triangles.Length * 2);
        triangles[t] = loop[a];
        triangles[t + 1] = orientation > 0f ? loop[b] : loop[c];
        triangles[t + 2] = orientation > 0f ? loop[c] : loop[b];
        TriangleCount++;
    }

    private bool Same(int i, int j) => Vector2.DistanceSquared(vertices[i], vertices[j]) <= samePointSq;

    private static void Ensure<T>(ref T[] buffer, int size)
    {
        if (buffer.Length < size) Array.Resize(ref buffer, Math.Max(size, buffer.Length * 2));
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
