/*
 * Checks how a LightSource builds, times and pools its fan of rays. Each test creates a host
 * first, boots the managers with tuned settings, adds a source and steps frames, because the fan
 * appears only once frames run. Results are read from the source's active rays and from the
 * children of the LightRays object that holds the pool. Later retuning goes through the config of
 * the GameManager instance and takes effect at once when the progress event is triggered.
 */
using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Timing;
using Deeplight.Game.Content.Light;
using Deeplight.Game.Scripts.Light;
using Deeplight.Game.Scripts.Managers;
using static Deeplight.Game.Tests.Optics.OpticsFixture;

namespace Deeplight.Game.Tests.Optics;

public class LightFanTests
{
    /// <summary>
    /// The interval of 0.1 s is two of the host's 0.05 s frames, which the frame counts in the
    /// tests rely on. Source and pool get the same template, so a faulty one reaches both.
    /// </summary>
    private static LightSource Source(int poolSize = 100, float rotation = 0f, Template? template = null)
    {
        var go = new GameObject("LightSource");
        go.Transform.Rotation = rotation;
        go.AddComponent<LightSource>(s => { s.lightRayTemplate = template ?? LightContent.RayTemplate; s.updateInterval = 0.1f; });
        go.AddComponent<LightRayPool>(p => { p.lightRayTemplate = template ?? LightContent.RayTemplate; p.poolSize = poolSize; });
        return go.GetComponent<LightSource>()!;
    }

    /// <summary>
    /// Looked up afresh on each use and only valid after a step has created the object; before that
    /// the lookup has nothing to return.
    /// </summary>
    private static Transform Rays => GameObject.Find("LightRays")!.Transform;

    /// <summary>
    /// The expected angles run from rotation - spread/2 in steps of spread/(count - 1): 5 rays over
    /// 20 degrees at rotation 90 start at 80 and step by 5. A single ray has no step and takes the
    /// centre.
    /// </summary>
    [Theory]
    [InlineData(1, 30f, 0f, new[] { 0f })]
    [InlineData(1, 90f, 45f, new[] { 45f })]
    [InlineData(2, 30f, 0f, new[] { -15f, 15f })]
    [InlineData(3, 30f, 0f, new[] { -15f, 0f, 15f })]
    [InlineData(5, 20f, 90f, new[] { 80f, 85f, 90f, 95f, 100f })]
    public void TheFanSpreadsEvenlyAroundTheSourcesRightAxis(int rayCount, float spread, float rotation, float[] angles)
    {
        using var host = Host();
        Boot(c => { c.rayCount = rayCount; c.raySpreadAngle = spread; });
        var source = Source(rotation: rotation);
        host.Step();
        Assert.Equal(angles.Length, source.ActiveRays.Count);
        for (int i = 0; i < angles.Length; i++)
        {
            Near(MathUtil.FromAngle(angles[i]), source.ActiveRays[i].Direction, 1e-5f);
            // A path starts 0.1 units out from the source along its ray, not at the source itself.
            Near(source.Transform.Position + source.ActiveRays[i].Direction * 0.1f, source.ActiveRays[i].Path[0], 1e-5f);
        }
    }

    [Fact]
    public void TheFanIsRebuiltEveryIntervalOfScaledTime_AndAtOnceOnAnUpgrade()
    {
        using var host = Host();
        Boot(c => c.rayCount = 1);
        var enemy = MakeEnemy(new Vector2(5, 0), health: 1000f);
        Source();
        host.Step();
        Assert.Single(enemy.exposures);
        host.Step(2);
        Assert.Equal(2, enemy.exposures.Count);
        // Twenty frames of 0.05 s make one second, so ten rebuilds of 0.1 s: 2 + 10 = 12 exposures
        // from the one ray.
        host.Step(20);
        Assert.Equal(12, enemy.exposures.Count);

        // With time stopped the interval never elapses, so the exposures that follow can come only
        // from the event.
        Time.TimeScale = 0f;
        host.Step(10);
        Assert.Equal(12, enemy.exposures.Count);
        GameManager.Instance!.config!.rayCount = 3;
        // Two degrees put the outer rays 1 degree off the axis, about 0.09 units at distance 5,
        // well within the enemy's radius of 0.5.
        GameManager.Instance.config.raySpreadAngle = 2f;
        EventBus.TriggerProgressSelected();
        Assert.Equal(15, enemy.exposures.Count);   // three rays now, all on the enemy
    }

    [Fact]
    public void AFanOfTheSameSizeIsTracedInPlace_ANewSizeTakesIdleRaysFirstInFirstOut()
    {
        using var host = Host();
        Boot(c => c.rayCount = 3);
        var source = Source(poolSize: 5);
        host.Step();
        // Children are taken in index order, so the slices below name pool objects by their place
        // in the queue.
        var pool = Enumerable.Range(0, 5).Select(i => Rays.GetChild(i).GameObject).ToArray();
        Assert.Equal(pool[..3], source.ActiveRays.Select(r => r.GameObject));
        host.Step(2);
        Assert.Equal(pool[..3], source.ActiveRays.Select(r => r.GameObject));
        Assert.Equal([0, 1, 2], source.ActiveRays.Select(r => r.FanIndex));

        // Objects 3 and 4 are still idle at the head of the queue; 0, 1 and 2 go in behind them,
        // so a fan of two gets 3 and 4.
        GameManager.Instance!.config!.rayCount = 2;
        EventBus.TriggerProgressSelected();
        Assert.Equal([pool[3], pool[4]], source.ActiveRays.Select(r => r.GameObject));
        Assert.Equal([false, false, false, true, true], pool.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void APoolTooSmallGrowsToTheLargestFan_AndThenMakesNoMore()
    {
        using var host = Host();
        Boot(c => c.rayCount = 120);
        var source = Source();
        host.Step();
        Assert.Equal(120, Rays.ChildCount);
        // Five more intervals pass; rays not reused would show up as extra children.
        host.Step(10);
        Assert.Equal(120, Rays.ChildCount);
        Assert.Equal(120, source.ActiveRays.Count);

        GameManager.Instance!.config!.rayCount = 0;
        EventBus.TriggerProgressSelected();
        Assert.Empty(source.ActiveRays);
        Assert.Equal(120, source.Pool!.AvailableCount);
    }

    [Fact]
    public void ATemplateWithoutARayIsReported_AndItsObjectsGoBackToThePool()
    {
        using var host = Host();
        Boot(c => c.rayCount = 3);
        var broken = new Template("Broken", () => new GameObject("Broken"));
        var source = Source(poolSize: 2, template: broken);
        // Eleven frames span several rebuild attempts, so an object kept back by a failed one
        // would leave fewer than two available or make the pool grow.
        host.Step(11);
        Assert.Equal(2, Rays.ChildCount);
        Assert.Empty(source.ActiveRays);
        Assert.Equal(2, source.Pool!.AvailableCount);
        Assert.Contains(host.LogCapture.Messages(LogLevel.Error), m => m.Contains("LightRay component is missing"));
    }

    [Fact]
    public void WithoutAPoolOnItsObjectTheSourceMakesOne()
    {
        using var host = Host();
        Boot(c => c.rayCount = 4);
        var go = new GameObject("LightSource");
        var source = go.AddComponent<LightSource>(s => s.lightRayTemplate = LightContent.RayTemplate);
        host.Step(3);
        Assert.NotNull(GameObject.Find("LightRayPool"));
        Assert.Equal(4, source.ActiveRays.Count);
        Assert.Equal(100, Rays.ChildCount);   // the new pool started within the same frame, before the first rebuild
    }
}
