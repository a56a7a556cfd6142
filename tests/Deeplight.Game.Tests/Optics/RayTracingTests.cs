/*
 * Checks the path of a single LightRay against geometry worked out by hand. Refract is tested on
 * its own first; the other tests trace through simple shapes placed so that every hit point is
 * easy to calculate. A traced path starts 0.1 units from the given origin, gains a point at each
 * surface it meets, and runs 100 units on when nothing stops it. Expected values therefore include
 * these offsets.
 */
using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Game.Content;
using Deeplight.Game.Content.Light;
using Deeplight.Game.Scripts.Light;
using Deeplight.Game.Scripts.Managers;
using static Deeplight.Game.Tests.Optics.OpticsFixture;

namespace Deeplight.Game.Tests.Optics;

public class RayTracingTests
{
    /// <summary>
    /// Sine and cosine of 45 degrees, so (S, -S) is a unit vector pointing down to the right.
    /// </summary>
    private const float S = 0.70710677f;

    /// <summary>
    /// The columns are incoming direction, normal facing against it, the two indices and the
    /// expected direction. Entering at 45 degrees, the sine becomes 0.7071 / 1.5 = 0.4714 and the
    /// cosine sqrt(1 - 0.2222) = 0.8819. A zero vector signals total reflection, when no refracted
    /// ray exists.
    /// </summary>
    [Theory]
    [InlineData(S, -S, 0f, 1f, 1f, 1.5f, 0.47140452f, -0.8819171f)]               // entering
    [InlineData(0.47140452f, -0.8819171f, 0f, 1f, 1.5f, 1f, S, -S)]               // leaving through a parallel face (outward (0,-1), negated)
    [InlineData(0.8660254f, 0.5f, 0f, -1f, 1.5f, 1f, 0f, 0f)]                     // 60 degrees inside n = 1.5: k = 1.6875, total reflection
    [InlineData(1f, 0f, -1f, 0f, 1f, 1.5f, 1f, 0f)]                              // head on: straight through
    [InlineData(3f, -3f, 0f, 2f, 1f, 1.5f, 0.47140452f, -0.8819171f)]             // inputs are normalised first
    public void Refract_FollowsSnellsLaw(float ix, float iy, float nx, float ny, float n1, float n2, float ex, float ey)
        => Near(new Vector2(ex, ey), LightRay.Refract(new Vector2(ix, iy), new Vector2(nx, ny), n1, n2), 1e-4f);

    /// <summary>
    /// Returns a copy of the path, so one ray can be traced several times and earlier results still
    /// be compared.
    /// </summary>
    private static List<Vector2> Trace(LightRay ray, Vector2 from, Vector2 direction)
    {
        ray.Initialize(from, direction);
        return [.. ray.Path];
    }

    [Fact]
    public void AMissGivesTheStartAndAPointAHundredUnitsOn_AndNoCastsGiveOnlyTheStart()
    {
        using var host = Host();
        Boot();
        host.Step();
        var path = Trace(MakeRay(), new Vector2(-3, 2), new Vector2(0, 2));
        // The direction (0, 2) is normalised first: the start moves from y = 2 to 2.1, and the
        // miss adds 100, not 200.
        Assert.Equal([new Vector2(-3, 2.1f), new Vector2(-3, 102.1f)], path);

        // The enemy stands right in the ray's way, so its empty exposure list shows that no cast
        // was made.
        var enemy = MakeEnemy(new Vector2(5, 0));
        host.Step();
        Assert.Equal([new Vector2(0.1f, 0)], Trace(MakeRay(maxBounces: 0), Vector2.Zero, Vector2.UnitX));
        Assert.Empty(enemy.exposures);
    }

    [Fact]
    public void ACrossingOfTheLensRefractsInAndOut()
    {
        using var host = Host();
        Boot();
        // A slab two units thick with level faces at y = 1 and y = -1, so the ray must leave
        // parallel to the way it came in.
        MakeLens(Vector2.Zero, [new(-3, 1), new(3, 1), new(3, -1), new(-3, -1)], smooth: false);
        host.Step();
        var ray = MakeRay();
        // The origin is pulled back by 0.1 along the ray, which puts the first path point at
        // exactly (-2, 3).
        var path = Trace(ray, new Vector2(-2 - 0.1f * S, 3 + 0.1f * S), new Vector2(1, -1));
        Assert.Equal(4, path.Count);
        Near(new Vector2(-2, 3), path[0]);
        Near(new Vector2(0, 1), path[1]);
        // Crossing 2 units of depth shifts the ray sideways by 2 * 0.4714 / 0.8819, about 1.07.
        Near(new Vector2(2f * 0.47140452f / 0.8819171f, -1), path[2]);
        // The trace resumes one step beyond the surface, so the last point lies 100 plus that step
        // from the exit.
        var exit = path[2] + new Vector2(S, -S) * (100f + ray.step);
        Near(exit, path[3], 2e-3f);
        Assert.False(ray.IsInsideLens);
    }

    [Fact]
    public void TotalInternalReflectionKeepsThePathInsideUntilTheNextFace()
    {
        using var host = Host();
        Boot();
        // A right-angled prism with its legs on the axes: up through the bottom leg, mirrored by the
        // long face (45 degrees > 41.8), out through the left leg.
        var pivot = new Vector2(4f / 3f, 4f / 3f);
        // Outline points are local to the lens, so the pivot is subtracted; in the world the
        // corners are (0, 0), (4, 0) and (0, 4).
        MakeLens(pivot, [-pivot, new Vector2(4, 0) - pivot, new Vector2(0, 4) - pivot], smooth: false);
        host.Step();
        var path = Trace(MakeRay(), new Vector2(1, -3.1f), Vector2.UnitY);
        // Start, entry, mirror point, exit and end. At x = 1 the long face x + y = 4 is met at y =
        // 3, and the ray turns left along that height. Both legs are crossed head on, so neither
        // bends it.
        Assert.Equal(5, path.Count);
        Near(new Vector2(1, 0), path[1]);
        Near(new Vector2(1, 3), path[2]);
        Near(new Vector2(0, 3), path[3], 2e-3f);
        Assert.True(path[4].X < -99f);
        Assert.Equal(3f, path[4].Y, 2);
    }

    [Fact]
    public void ARayEndingOnAnEnemyGivesItsIntensityOnce_ObstaclesStop_OtherSurfacesMirror()
    {
        using var host = Host();
        Boot(c => c.rayIntensity = 2f);
        var enemy = MakeEnemy(new Vector2(5, 0));
        MakeBox(new Vector2(0, 5), Vector2.One, Tags.Obstacle);
        MakeBox(new Vector2(0, -5), Vector2.One);
        host.Step();
        var ray = MakeRay();

        var toEnemy = Trace(ray, Vector2.Zero, Vector2.UnitX);
        // The path ends at the enemy's edge, 5 - 0.5 = 4.5, and not at its centre.
        Assert.Equal([new Vector2(0.1f, 0), new Vector2(4.5f, 0)], toEnemy);
        Assert.Equal([2f], enemy.exposures);

        Assert.Equal([new Vector2(0, 0.1f), new Vector2(0, 4.5f)], Trace(ray, Vector2.Zero, Vector2.UnitY));

        // Mirrored by the untagged box below, back up to the obstacle, where it ends.
        var mirrored = Trace(ray, Vector2.Zero, -Vector2.UnitY);
        Assert.Equal(3, mirrored.Count);
        Near(new Vector2(0, -4.5f), mirrored[1]);
        Near(new Vector2(0, 4.5f), mirrored[2]);
        // Still the one exposure from the first trace; the obstacle and mirror traces gave the
        // enemy nothing.
        Assert.Single(enemy.exposures);
    }

    [Fact]
    public void ALensWithoutOptics_OrAnEnemyWithoutTheModel_EndsThePathWithoutLight()
    {
        using var host = Host();
        Boot();
        // Carries the lens tag and layer but no LensPhysics; the box below likewise has the enemy
        // tag without an enemy component.
        var lensLike = MakeBox(new Vector2(3, 0), Vector2.One, Tags.Lens);
        lensLike.Layer = Layers.Lens;
        var plain = MakeBox(new Vector2(0, 3), Vector2.One, Tags.Enemy);
        plain.Layer = Layers.Enemy;
        host.Step();
        Assert.Equal(2, Trace(MakeRay(), Vector2.Zero, Vector2.UnitX).Count);
        Assert.Equal(2, Trace(MakeRay(), Vector2.Zero, Vector2.UnitY).Count);
    }

    [Fact]
    public void AnUpgradeGivesEveryRayTheNewIntensity_PooledOnesToo()
    {
        using var host = Host();
        Boot();
        host.Step();
        var active = MakeRay();
        var pooled = MakeRay();
        // Deactivated before the event, so the new intensity has to reach it while it is idle.
        pooled.GameObject.SetActive(false);
        GameManager.Instance!.config!.rayIntensity = 3f;
        EventBus.TriggerProgressSelected();
        Assert.Equal((3f, 3f), (active.GetCurrentIntensity(), pooled.GetCurrentIntensity()));
    }

    [Fact]
    public void TheLineShowsThePathInThePalettesLightColour()
    {
        using var host = Host();
        Boot();
        new GameObject("Camera").AddComponent<Deeplight.Engine.Rendering.Camera>(c => c.OrthographicSize = 7f);
        host.Step();
        var ray = MakeRay();
        ray.Initialize(Vector2.Zero, Vector2.UnitX);
        var line = ray.GetComponent<Deeplight.Engine.Rendering.LineRenderer>()!;
        // The line is already filled in by Initialize, before another frame runs; only the draw
        // command checked at the end needs a step.
        Assert.Equal(2, line.PositionCount);
        Assert.Equal(new Vector2(100.1f, 0), line.GetPosition(1));
        var colour = Deeplight.Game.Scripts.Managers.ColorSetter.ColorPaletteManager.Instance!.CurrentPalette!.lightRayColor;
        Assert.Equal((colour, ray.lightWidth), (line.StartColor, line.StartWidth));
        host.Step();
        // The drawn alpha is the palette's alpha times LineAlpha, whereas the line's own start
        // colour keeps the palette value.
        Assert.Contains(host.DrawList.Commands.ToArray(), c => c.Owner == ray.GameObject && c.Color == colour.WithAlpha(colour.A * LightContent.LineAlpha));
    }
}
