using System.Numerics;
using Deeplight.Game.Content.Light;
using Deeplight.Game.Scripts.Light;
using static Deeplight.Game.Tests.Optics.OpticsFixture;

namespace Deeplight.Game.Tests.Optics;

public class FanAllocationTests
{
    /// <summary>Once the pool and the rays' point lists are warm, rebuilding the fan makes no garbage.</summary>
    [Fact]
    public void AWarmRebuildAllocatesNothing()
    {
        using var host = Host();
        Boot(c => c.rayCount = 100);
        MakeLens(Vector2.Zero, [new(1, 2), new(-1, 2), new(-1, -2), new(1, -2)]);
        // The test enemies record every exposure: room for them up front, so only the fan is measured.
        for (int i = 0; i < 10; i++) MakeEnemy(new Vector2(5, i - 5f), health: 1e9f).exposures.Capacity = 10_000;
        var source = LightContent.CreateLightSource().GetComponent<LightSource>()!;
        source.Transform.Position = new Vector2(-9, 0);
        host.Step(5);
        // Enough warm rebuilds that the runtime has finished compiling the tracing code too.
        for (int i = 0; i < 40; i++) source.UpdateLightRays();

        long before = GC.GetAllocatedBytesForCurrentThread();
        source.UpdateLightRays();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains(source.ActiveRays, r => r.Path.Count > 2);   // some rays did cross the lens
        Assert.Equal(0, allocated);
    }
}
