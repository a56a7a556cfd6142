/*
 * Checks the normals, refraction index and inside test that a lens offers to the light rays, on
 * outlines built with MakeLens. Smoothed normals are stored for each outline point and refreshed
 * as frames run, so tests step the host after making or reshaping a lens; the test for stale
 * normals leaves that step out. The facet search is compared with EveryFacet, a plain loop over
 * the whole outline. Lookups take world points, while the stored normals are in the lens's own
 * space.
 */
using System.Numerics;
using Deeplight.Engine.Physics;
using Deeplight.Game.Scripts.Lens;
using Deeplight.Game.Scripts.Managers;
using static Deeplight.Game.Tests.Optics.OpticsFixture;

namespace Deeplight.Game.Tests.Optics;

public class LensNormalTests
{
    /// <summary>
    /// Each component of a unit vector at 45 degrees, which is the direction of a square's corner
    /// normal.
    /// </summary>
    private const float S = 0.70710677f;
    /// <summary>
    /// Counter-clockwise from the top right, so facet 0 is the top, 1 the left, 2 the bottom and 3
    /// the right. MakeLens closes the outline by repeating the first point.
    /// </summary>
    private static readonly Vector2[] Square = [new(1, 1), new(-1, 1), new(-1, -1), new(1, -1)];

    /// <summary>
    /// For (0.5, 1), t along the top facet is 0.25 and smoothstep gives 0.25² × (3 - 0.5) =
    /// 0.15625. Mixing the corner normals (S, S) and (-S, S) by that gives (0.6875 S, S), or
    /// (0.5665, 0.8240) once normalised. In facet mode (1, 1) touches facets 0 and 3, and the lower
    /// index answers with (0, 1).
    /// </summary>
    [Theory]
    // smooth mode: a corner takes its own normal, a facet's middle the facet normal, a quarter way the smoothstep mix
    [InlineData(true, 1f, 1f, S, S)]
    [InlineData(true, 0f, 1f, 0f, 1f)]
    [InlineData(true, 0.5f, 1f, 0.5665288f, 0.8240419f)]
    [InlineData(true, -1f, -1.2f, -S, -S)]
    // facet mode: the nearest facet's normal, the first facet at a shared corner
    [InlineData(false, 1f, 1f, 0f, 1f)]
    [InlineData(false, 0.5f, 1.3f, 0f, 1f)]
    [InlineData(false, 1.2f, -0.4f, 1f, 0f)]
    public void NormalsOfASquareOutline(bool smooth, float x, float y, float nx, float ny)
    {
        using var host = Host();
        Boot();
        var lens = MakeLens(Vector2.Zero, Square, smooth);
        host.Step();
        Near(new Vector2(nx, ny), lens.GetNormalAtPoint(new Vector2(x, y)), 1e-4f);
    }

    /// <summary>
    /// The boxed facet search finds the facet that testing every facet finds (nearest, ties to
    /// the lowest index) for points on the outline, at its corners and around it, on turned
    /// and scaled lenses of many uneven facets.
    /// </summary>
    [Theory]
    [InlineData(1, 64)]
    [InlineData(2, 128)]
    [InlineData(3, 37)]
    public void TheFacetSearchMatchesTestingEveryFacet(int seed, int facets)
    {
        using var host = Host();
        Boot();
        // A fixed seed makes a failing case repeatable.
        var rng = new Random(seed);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var outline = new Vector2[facets];
        for (int i = 0; i < facets; i++)
        {
            float a = MathF.Tau * i / facets;
            // A tall ellipse with every point jittered on its own, which makes the facets uneven.
            // The angle only grows, so the outline keeps its counter-clockwise order.
            outline[i] = new Vector2(MathF.Cos(a) * R(0.8f, 1.1f), MathF.Sin(a) * R(2f, 2.3f));
        }
        var lens = MakeLens(new Vector2(R(-3, 3), R(-2, 2)), outline, rotation: R(0, 360));
        lens.Transform.LocalScale = new Vector2(R(0.7f, 1.5f), R(0.7f, 1.5f));
        host.Step();
        var collider = lens.GetComponent<EdgeCollider2D>()!;
        // The points include the repeated closing one, so the last facet made by wrapping round
        // has no length, and EveryFacet skips it.
        var world = collider.Points.ToArray().Select(p => Vector2.Transform(p, collider.LocalToWorldMatrix)).ToArray();

        for (int k = 0; k < 4000; k++)
        {
            int f = rng.Next(world.Length);
            var a = world[f];
            var b = world[(f + 1) % world.Length];
            var point = (k % 4) switch
            {
                0 => a,                                                       // a corner
                1 => a + (b - a) * R(0, 1),                                   // on a facet, as a ray's hit
                2 => a + (b - a) * R(0, 1) + new Vector2(R(-0.05f, 0.05f), R(-0.05f, 0.05f)),
                _ => new Vector2(R(-8, 8), R(-8, 8)),
            };
            // A facet believed near (the one the point came from, a neighbour, any) changes nothing.
            var expected = EveryFacet(world, point);
            // The guess -1 names no facet. The tuples are compared exactly, including t, so a
            // guess may not change even the last bit.
            foreach (int near in (ReadOnlySpan<int>)[-1, f, (f + 1) % world.Length, rng.Next(world.Length)])
                Assert.Equal(expected, (lens.NearestFacet(point, near, out float t, out _, out _), t));
        }

        // At rays' hits, the normal found from the segment the ray met is the plain lookup's, bit for bit.
        int hits = 0;
        for (int k = 0; k < 2000; k++)
        {
            // Every fifth ray uses facet mode, so both ways of finding a normal are compared.
            lens.useSmoothNormals = k % 5 != 0;
            float angle = R(0, MathF.Tau);
            // Starts up to 6 units from the centre, so some rays begin inside the lens, and aims
            // near the centre so that many of them hit.
            var origin = lens.Transform.Position + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * R(0, 6);
            var hit = Physics2D.Raycast(origin, lens.Transform.Position + new Vector2(R(-1, 1), R(-1, 1)) - origin);
            if (hit.Collider != collider) continue;
            hits++;
            Assert.Equal(lens.GetNormalAtPoint(hit.Point), lens.GetNormalAtHit(hit));
        }
        // Guards against a test that passes because hardly any ray met the lens.
        Assert.InRange(hits, 1000, 2000);
    }

    /// <summary>The nearest facet and where along it the point lies.</summary>
    private static (int facet, float t) EveryFacet(Vector2[] world, Vector2 point)
    {
        // Stays -1 if no facet has any length.
        int best = -1;
        float bestDistance = float.MaxValue, bestT = 0f;
        for (int i = 0; i < world.Length; i++)
        {
            var a = world[i];
            var ab = world[(i + 1) % world.Length] - a;
            float lengthSquared = ab.LengthSquared();
            // Written as a negation so that NaN is skipped along with zero.
            if (!(lengthSquared > 0f)) continue;
            // Multiplies by the reciprocal instead of dividing: the two can round differently, and
            // the caller compares t exactly.
            float t = Math.Clamp(Vector2.Dot(point - a, ab) * (1f / lengthSquared), 0f, 1f);
            float d = Vector2.DistanceSquared(point, a + ab * t);
            // The strict comparison keeps the lowest index when two facets are equally near, as at
            // a shared corner.
            if (d < bestDistance) (best, bestDistance, bestT) = (i, d, t);
        }
        return (best, bestT);
    }

    [Fact]
    public void SmoothedNormalsPointAwayFromTheCentre_AndTheRepeatedClosingPointSharesTheFirstOnes()
    {
        using var host = Host();
        Boot();
        var lens = MakeLens(Vector2.Zero, Square);
        host.Step();
        var normals = lens.SmoothedNormals.ToArray();
        // Four corners and the repeated closing point, whose normal must equal the first or the
        // shading would jump at the seam.
        Assert.Equal(5, normals.Length);
        Near(new Vector2(S, S), normals[0], 1e-5f);
        Near(new Vector2(-S, S), normals[1], 1e-5f);
        Near(normals[0], normals[4], 1e-5f);
    }

    [Fact]
    public void NormalsTurnWithTheLensAndFollowItsEdits_WithTheSamePointCount()
    {
        using var host = Host();
        Boot();
        var lens = MakeLens(new Vector2(2, 0), Square, rotation: 90f);
        host.Step();
        Near(new Vector2(-1, 0), lens.GetNormalAtPoint(new Vector2(1, 0)), 1e-4f);   // the local top faces left

        var collider = lens.GetComponent<EdgeCollider2D>()!;
        // Five points, as before, so a refresh that watched only the count would miss this edit.
        Vector2[] wider = [new(1, 3), new(-1, 3), new(-1, -3), new(1, -3), new(1, 3)];
        collider.SetPoints(wider);
        lens.Transform.Rotation = 0f;
        host.Step();
        // The two facet normals count equally, although the facets are 2 and 6 long.
        var expected = Vector2.Normalize(Vector2.Normalize(new Vector2(0, 1)) + Vector2.Normalize(new Vector2(1, 0)));
        Near(expected, lens.SmoothedNormals[0], 1e-5f);
        Near(new Vector2(1, 0), lens.GetNormalAtPoint(new Vector2(3, 0)), 1e-4f);
        Near(new Vector2(0, 1), lens.GetNormalAtPoint(new Vector2(2, 3.2f)), 1e-4f);

        // No step follows: stored normals are local, so a move alone does not make them stale. The
        // bottom now lies at y = 7, just above the point asked for.
        lens.Transform.Position = new Vector2(2, 10);   // moved, not reshaped
        Near(new Vector2(0, -1), lens.GetNormalAtPoint(new Vector2(2, 6.8f)), 1e-4f);
    }

    [Fact]
    public void ALookupBeyondStaleNormalsIsLogged_AndAnswersWithTheFacetNormal()
    {
        using var host = Host();
        Boot();
        var lens = MakeLens(Vector2.Zero, Square);
        host.Step();
        lens.GetComponent<EdgeCollider2D>()!.SetPoints([new(1, 1), new(-1, 1), new(-1, -1), new(1, -1), new(2, 0), new(1.5f, 1), new(1, 1)]);
        // The point is midway between (2, 0) and (1.5, 1). That facet ends at index 5, past the
        // five stored normals, so its own perpendicular (1, 0.5) is used, normalised.
        var n = lens.GetNormalAtPoint(new Vector2(1.75f, 0.5f));   // the new facet 5, before the next refresh
        Assert.True(host.LogCapture.Contains(Deeplight.Engine.Core.LogLevel.Error, LensPhysics.NormalsOutOfDateMessage));
        Near(Vector2.Normalize(new Vector2(1, 0.5f)), n, 1e-4f);
    }

    [Fact]
    public void FewPointsOrDegenerateFacetsFallBack()
    {
        using var host = Host();
        Boot();
        var flat = MakeLens(Vector2.Zero, [new(-1, 0)]);                        // two points: (-1,0) and (-1,0) again
        var line = MakeLens(new Vector2(5, 0), [new(-1, 0), new(1, 0)], withShape: true);
        line.GetComponent<EdgeCollider2D>()!.SetPoints([new(-1, 0), new(1, 0)]);
        host.Step();
        // Two points are too few for smoothed normals, so the lookup below uses the facet itself.
        Assert.Equal(0, line.SmoothedNormals.Length);
        Near(new Vector2(0, -1), line.GetNormalAtPoint(new Vector2(5, -0.5f)), 1e-4f);   // facet mode, oriented by the pivot
        // The only facet has no length and thus no direction, and the answer is the fixed normal
        // (0, 1).
        Assert.Equal(new Vector2(0, 1), flat.GetNormalAtPoint(new Vector2(3, 3)));
    }

    [Theory]
    [InlineData(0.8f, 1f)]
    [InlineData(3.4f, 3f)]
    [InlineData(1.7f, 1.7f)]
    public void TheIndexComesFromTheConfigurationHeldWithinOneToThree(float configured, float expected)
    {
        using var host = Host();
        Boot();
        var lens = MakeLens(Vector2.Zero, Square);
        host.Step();
        Assert.Equal(1.5f, lens.refractionIndex);
        GameManager.Instance!.config!.lensRefractionIndex = configured;
        // The event makes the lens read the configuration again; 0.8 is raised to 1, 3.4 lowered
        // to 3, and 1.7 passes unchanged.
        EventBus.TriggerProgressSelected();
        Assert.Equal(expected, lens.GetRefractionIndex());
    }

    [Fact]
    public void WithoutItsOutlineTheLensLogs_KeepsItsIndex_AndIgnoresUpgrades()
    {
        using var host = Host();
        Boot(c => c.lensRefractionIndex = 2f);
        var lens = MakeLens(Vector2.Zero, Square, withShape: false);
        host.Step();
        Assert.Contains(host.LogCapture.Messages(Deeplight.Engine.Core.LogLevel.Error), m => m.Contains("missing on the lens"));
        EventBus.TriggerProgressSelected();
        // The configured 2 differs from the lens's own 1.5, so this shows that neither the start
        // nor the event applied it.
        Assert.Equal(1.5f, lens.refractionIndex);
        Assert.True(lens.SmoothedNormals.Length > 0);   // the per-frame refresh still computes them, around the local origin
    }

    [Fact]
    public void InsideTest()
    {
        using var host = Host();
        Boot();
        var lens = MakeLens(new Vector2(10, 0), Square);
        host.Step();
        // World coordinates: this square covers x from 9 to 11, so 10 is inside and 12 is not.
        Assert.True(lens.IsPointInsideLens(new Vector2(10, 0)));
        Assert.False(lens.IsPointInsideLens(new Vector2(12, 0)));
    }
}
