using System.Numerics;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Rendering;

/// <summary>
/// Draws a polyline in world space or in its object's local space, with a width and a colour
/// that run from the start to the end along its length, optionally closed into a loop. A single
/// point or repeated points draw nothing for their empty segments; segments reaching far out of
/// view are cut to the view so that huge coordinates never reach the screen. A line of one
/// colour that lies in view is drawn as one mitred strip, so a thick or translucent line shows no
/// seams at its corners.
/// </summary>
public sealed class LineRenderer : Renderer
{
    public bool UseWorldSpace = true;
    public bool Loop;
    public float StartWidth = 0.1f;
    public float EndWidth = 0.1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    /// <summary>The line's own material colour; it tints both line colours.</summary>
    public Color MaterialColor = Color.White;

    private Vector2[] positions = [];
    private int count;
    private Vector2[] scratch = [];
    private Vector2[] offsets = [];
    private float[] distances = [];
    private Vector2[] strip = [];

    public int PositionCount
    {
        get => count;
        set
        {
            if (value < 0) value = 0;
            if (value > positions.Length) Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            for (int i = count; i < value; i++) positions[i] = Vector2.Zero;
            count = value;
        }
    }

    public Vector2 GetPosition(int index) => positions[CheckIndex(index)];

    public void SetPosition(int index, Vector2 position) => positions[CheckIndex(index)] = position;

    /// <summary>Sets the point count and every point at once.</summary>
    public void SetPositions(ReadOnlySpan<Vector2> newPositions)
    {
        PositionCount = newPositions.Length;
        newPositions.CopyTo(positions);
    }

    public ReadOnlySpan<Vector2> Positions => positions.AsSpan(0, count);

    protected internal override void Draw(DrawContext context)
    {
        if (count < 2) return;
        if (scratch.Length < count) scratch = new Vector2[positions.Length];
        var t = Transform;
        for (int i = 0; i < count; i++) scratch[i] = UseWorldSpace ? positions[i] : t.TransformPoint(positions[i]);

        int segments = Loop ? count : count - 1;
        float total = 0f;
        for (int i = 0; i < segments; i++) total += SegmentLength(i);
        if (!(total > 0f) || !float.IsFinite(total)) return;

        var cam = Camera.Main;
        Vector2 viewMin = new(float.MinValue), viewMax = new(float.MaxValue);
        if (cam is not null)
        {
            var margin = cam.HalfExtents + new Vector2(MathF.Max(StartWidth, EndWidth) + 1f);
            viewMin = cam.Transform.Position - margin;
            viewMax = cam.Transform.Position + margin;
        }

        var start = StartColor * MaterialColor;
        var end = EndColor * MaterialColor;
        if (start == end && InView(viewMin, viewMax))
        {
            DrawStrip(context, start);
            return;
        }
        float along = 0f;
        for (int i = 0; i < segments; i++)
        {
            float length = SegmentLength(i);
            if (!(length > 0f)) continue;
            float f0 = along / total;
            along += length;
            float f1 = along / total;
            var a = scratch[i];
            var b = scratch[(i + 1) % count];
            if (!ClipToView(a, b, viewMin, viewMax, out float c0, out float c1)) continue;
            float g0 = f0 + (f1 - f0) * c0, g1 = f0 + (f1 - f0) * c1;
            float width = MathUtil.Lerp(StartWidth, EndWidth, (g0 + g1) * 0.5f);
            context.Line(a + (b - a) * c0, a + (b - a) * c1, width, Color.Lerp(start, end, g0), Color.Lerp(start, end, g1));
        }
    }

    private bool InView(Vector2 min, Vector2 max)
    {
        for (int i = 0; i < count; i++)
        {
            var p = scratch[i];
            if (!(p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y)) return false;
        }
        return true;
    }

    /// <summary>
    /// One strip of quads whose corners are shared between neighbouring segments (mitred joins,
    /// the miter held to twice the width at sharp turns), drawn as a single list of triangles.
    /// </summary>
    private void DrawStrip(DrawContext context, Color color)
    {
        // Points that repeat their predecessor (or, in a loop, the first point) make no segment.
        if (offsets.Length < count) { offsets = new Vector2[scratch.Length]; distances = new float[scratch.Length]; }
        int m = 0;
        for (int i = 0; i < count; i++)
            if (m == 0 || Vector2.DistanceSquared(scratch[i], scratch[m - 1]) > 1e-12f) scratch[m++] = scratch[i];
        if (Loop && m > 2 && Vector2.DistanceSquared(scratch[m - 1], scratch[0]) <= 1e-12f) m--;
        if (m < 2) return;
        int segments = Loop ? m : m - 1;

        distances[0] = 0f;
        for (int i = 1; i < m; i++) distances[i] = distances[i - 1] + Vector2.Distance(scratch[i - 1], scratch[i]);
        float total = distances[m - 1] + (Loop ? Vector2.Distance(scratch[m - 1], scratch[0]) : 0f);

        for (int i = 0; i < m; i++)
        {
            bool hasPrev = Loop || i > 0, hasNext = Loop || i < m - 1;
            var dirIn = hasPrev ? MathUtil.Normalize(scratch[i] - scratch[(i - 1 + m) % m]) : Vector2.Zero;
            var dirOut = hasNext ? MathUtil.Normalize(scratch[(i + 1) % m] - scratch[i]) : Vector2.Zero;
            var nIn = new Vector2(-dirIn.Y, dirIn.X);
            var nOut = new Vector2(-dirOut.Y, dirOut.X);
            float half = MathUtil.Lerp(StartWidth, EndWidth, distances[i] / total) * 0.5f;
            var miter = MathUtil.Normalize(nIn + nOut);
            if (!hasPrev) miter = nOut;
            else if (!hasNext) miter = nIn;
            float cos = Vector2.Dot(miter, hasNext ? nOut : nIn);
            float length = cos > 0.25f ? half / cos : half * 4f;
            offsets[i] = miter == Vector2.Zero ? (hasNext ? nOut : nIn) * half : miter * length;
        }

        int n = segments * 6;
        if (strip.Length < n) strip = new Vector2[n];
        for (int s = 0; s < segments; s++)
        {
            int a = s, b = (s + 1) % m;
            Vector2 a0 = scratch[a] + offsets[a], a1 = scratch[a] - offsets[a];
            Vector2 b0 = scratch[b] + offsets[b], b1 = scratch[b] - offsets[b];
            int t = s * 6;
            strip[t] = a0; strip[t + 1] = a1; strip[t + 2] = b1;
            strip[t + 3] = a0; strip[t + 4] = b1; strip[t + 5] = b0;
        }
        context.Triangles(strip.AsSpan(0, n), color);
    }

    private float SegmentLength(int i)
    {
        // Scaled so that very long segments do not overflow in the square.
        var d = Vector2.Abs(scratch[(i + 1) % count] - scratch[i]);
        float big = MathF.Max(d.X, d.Y), small = MathF.Min(d.X, d.Y);
        if (!(big > 0f) || !float.IsFinite(big)) return 0f;
        float ratio = small / big;
        return big * MathF.Sqrt(1f + ratio * ratio);
    }

    /// <summary>The part of a→b inside the box, as parameters along it (Liang–Barsky).</summary>
    private static bool ClipToView(Vector2 a, Vector2 b, Vector2 min, Vector2 max, out float t0, out float t1)
    {
        t0 = 0f;
        t1 = 1f;
        var d = b - a;
        return Clip(-d.X, a.X - min.X, ref t0, ref t1) && Clip(d.X, max.X - a.X, ref t0, ref t1)
            && Clip(-d.Y, a.Y - min.Y, ref t0, ref t1) && Clip(d.Y, max.Y - a.Y, ref t0, ref t1);

        static bool Clip(float p, float q, ref float t0, ref float t1)
        {
            if (p == 0f) return q >= 0f;
            float r = q / p;
            if (p < 0f)
            {
                if (r > t1) return false;
                if (r > t0) t0 = r;
            }
            else
            {
                if (r < t0) return false;
                if (r < t1) t1 = r;
            }
            return true;
        }
    }

    private int CheckIndex(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"Line point index {index} is out of range 0..{count - 1}.");
        return index;
    }
}
