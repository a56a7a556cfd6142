using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Engine.Physics;

namespace Deeplight.Engine.Tests.Physics;

public sealed class RaycastSearchTests
{
    /// <summary>
    /// The candidate search (nearest first, cut at the nearest hit, circles from the cache, an
    /// edge's segments through its box tree) finds exactly what testing every collider in wake
    /// order and every segment of an edge in turn finds: same collider, point, normal and
    /// distance, ties to the earlier collider, on crowded random scenes of every shape.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_candidate_search_matches_a_brute_force_search_on_random_scenes(int seed)
    {
        using var host = new TestHost();
        var rng = new Random(seed);
        var colliders = new List<Collider2D>();
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        for (int i = 0; i < 120; i++)
        {
            var go = new GameObject($"c{i}") { Layer = rng.Next(4) };
            go.Transform.Position = new Vector2(R(-10, 10), R(-6, 6));
            go.Transform.Rotation = R(0, 360);
            go.Transform.LocalScale = new Vector2(R(0.5f, 2f), R(0.5f, 2f));
            Collider2D c = rng.Next(3) switch
            {
                0 => go.AddComponent<CircleCollider2D>(x => { x.Radius = R(0.1f, 1f); if (rng.Next(4) == 0) x.Offset = new Vector2(R(-1, 1), R(-1, 1)); }),
                1 => go.AddComponent<BoxCollider2D>(x => x.Size = new Vector2(R(0.2f, 2f), R(0.2f, 2f))),
                _ => go.AddComponent<EdgeCollider2D>(x => x.SetPoints([new(R(-1, 1), R(-1, 1)), new(R(-1, 1), R(-1, 1)), new(R(-1, 1), R(-1, 1))])),
            };
            c.IsTrigger = rng.Next(2) == 0;
            if (rng.Next(8) == 0) c.Enabled = false;
            colliders.Add(c);
        }
        // Long wavy lines and closed loops of many segments, as a lens is.
        for (int i = 0; i < 12; i++)
        {
            var go = new GameObject($"long{i}") { Layer = rng.Next(4) };
            go.Transform.Position = new Vector2(R(-10, 10), R(-6, 6));
            go.Transform.Rotation = R(0, 360);
            int n = rng.Next(5, 140);
            bool closed = i % 2 == 0;
            var points = new Vector2[closed ? n + 1 : n];
            for (int k = 0; k < n; k++)
            {
                float a = MathF.Tau * k / n;
                points[k] = closed ? new Vector2(MathF.Cos(a) * R(0.8f, 1.2f), MathF.Sin(a) * R(1.5f, 2.5f)) : new Vector2(k * 0.08f - 3f, MathF.Sin(a * 3f) * R(0.5f, 1f));
            }
            if (closed) points[n] = points[0];
            colliders.Add(go.AddComponent<EdgeCollider2D>(x => x.SetPoints(points)));
        }
        // Long unturned walls round the scene, on one layer: rays start inside their discs, and
        // some run along them.
        foreach (var (position, size) in new[] { (new Vector2(0, 7.5f), new Vector2(30, 1)), (new Vector2(0, -7.5f), new Vector2(30, 1)), (new Vector2(-13.5f, 0), new Vector2(1, 16)), (new Vector2(13.5f, 0), new Vector2(1, 16)) })
        {
            var wall = new GameObject("wall") { Layer = 3 };
            wall.Transform.Position = position;
            colliders.Add(wall.AddComponent<BoxCollider2D>(x => x.Size = size));
        }
        // Two colliders in the very same place: a tie.
        for (int i = 0; i < 2; i++)
        {
            var twin = new GameObject($"twin{i}");
            twin.Transform.Position = new Vector2(0, 30);
            colliders.Add(twin.AddComponent<CircleCollider2D>(x => x.Radius = 0.5f));
        }
        host.Step();

        int hits = 0;
        for (int k = 0; k < 3000; k++)
        {
            var origin = k == 0 ? new Vector2(-9, 30) : new Vector2(R(-12, 12), R(-8, 8));
            var direction = k == 0 ? Vector2.UnitX : k % 7 == 0 ? Axes[k / 7 % 4] : new Vector2(R(-1, 1), R(-1, 1));
            if (k % 11 == 1) origin = new Vector2(origin.X, 7f);   // along the top wall's face
            float distance = k % 3 == 0 ? float.PositiveInfinity : R(0, 15);
            int mask = k % 5 == 0 ? ~0 : 1 << rng.Next(4) | 1 << rng.Next(4);

            var fast = Physics2D.Raycast(origin, direction, distance, mask);
            var slow = BruteForce(colliders, origin, direction, distance, mask);
            Assert.True(ReferenceEquals(fast.Collider, slow.Collider), $"ray {k}: {fast.Collider?.Name} against {slow.Collider?.Name}");
            Assert.Equal((slow.Point, slow.Normal, slow.Distance, slow.EdgeSegment), (fast.Point, fast.Normal, fast.Distance, fast.EdgeSegment));
            if (fast) hits++;
            if (k == 0) Assert.Equal("twin0", fast.Collider!.Name);
        }
        Assert.InRange(hits, 300, 2900);   // the scenes are neither empty nor walls
    }

    /// <summary>
    /// A circle and a box whose faces the ray meets at exactly 4.5: the one that woke first
    /// wins, whichever kind it is; a nearer circle that is switched off is passed over, and a
    /// cast that ends at 4.5 still finds them.
    /// </summary>
    [Theory]
    [InlineData(true, false, float.PositiveInfinity)]
    [InlineData(false, false, float.PositiveInfinity)]
    [InlineData(true, true, float.PositiveInfinity)]
    [InlineData(false, true, 4.5f)]
    public void Of_a_circle_and_a_box_at_the_same_distance_the_one_that_woke_first_wins(bool circleFirst, bool nearerCircleOff, float distance)
    {
        using var host = new TestHost();
        void Circle(string name, float x, float radius) => new GameObject(name) { Transform = { Position = new Vector2(x, 0) } }.AddComponent<CircleCollider2D>(c => c.Radius = radius);
        void Box(string name) => new GameObject(name) { Transform = { Position = new Vector2(5, 0) } }.AddComponent<BoxCollider2D>();
        if (nearerCircleOff) Circle("off", 2, 0.5f);
        if (circleFirst)
        {
            Circle("first", 5, 0.5f);
            Box("second");
        }
        else
        {
            Box("first");
            Circle("second", 5, 0.5f);
        }
        if (nearerCircleOff) GameObject.Find("off")!.GetComponent<CircleCollider2D>()!.Enabled = false;
        host.Step();

        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, distance);
        Assert.Equal("first", hit.Collider?.Name);
        Assert.Equal((new Vector2(4.5f, 0), new Vector2(-1, 0), 4.5f), (hit.Point, hit.Normal, hit.Distance));
    }

    private static readonly Vector2[] Axes = [Vector2.UnitX, Vector2.UnitY, -Vector2.UnitX, -Vector2.UnitY];

    private static RaycastHit2D BruteForce(List<Collider2D> colliders, Vector2 origin, Vector2 direction, float distance, int mask)
    {
        var d = MathUtil.Normalize(direction);
        Collider2D? best = null;
        float bestDistance = distance;
        Vector2 bestNormal = default;
        int bestSegment = -1;
        foreach (var c in colliders)
        {
            if (!c.Participates || (mask & (1 << c.GameObject.Layer)) == 0) continue;
            int segment = -1;
            bool hit = c is EdgeCollider2D edge ? EverySegment(edge, origin, d, bestDistance, out float t, out var n, out segment) : c.Cast(origin, d, bestDistance, out t, out n);
            if (!hit) continue;
            if (best is not null && t >= bestDistance) continue;
            (best, bestDistance, bestNormal, bestSegment) = (c, t, n, segment);
        }
        return best is null ? default : new RaycastHit2D(origin + d * bestDistance, bestNormal, bestDistance, best, bestSegment);
    }

    /// <summary>The edge's segments one after another in local space, the nearest kept (ties: the earlier segment).</summary>
    private static bool EverySegment(EdgeCollider2D edge, Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal, out int segment)
    {
        distance = 0f;
        normal = default;
        segment = -1;
        if (!edge.TryGetWorldToLocal(out var inverse)) return false;
        var o = Vector2.Transform(origin, inverse);
        var d = Vector2.TransformNormal(direction, inverse);
        var points = edge.Points;
        float bestT = maxDistance, bestNum = 0f, bestDenom = 1f;
        int bestSegment = -1;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var e = points[i + 1] - a;
            float denom = d.X * e.Y - d.Y * e.X;
            if (denom == 0f) continue;
            var ao = a - o;
            float tNum = ao.X * e.Y - ao.Y * e.X;
            float uNum = ao.X * d.Y - ao.Y * d.X;
            if (denom < 0f) (denom, tNum, uNum) = (-denom, -tNum, -uNum);
            if (tNum < 0f || uNum < 0f || uNum > denom) continue;
            if (bestSegment < 0 ? tNum > bestT * denom : tNum * bestDenom >= bestNum * denom) continue;
            (bestNum, bestDenom, bestSegment) = (tNum, denom, i);
            bestT = MathF.Min(bestNum / bestDenom, maxDistance);
        }
        if (bestSegment < 0) return false;
        distance = bestT;
        segment = bestSegment;
        normal = TransformMatrix.NormalFacing(Vector2.TransformNormal(points[bestSegment + 1] - points[bestSegment], edge.LocalToWorldMatrix), direction);
        return true;
    }
}
