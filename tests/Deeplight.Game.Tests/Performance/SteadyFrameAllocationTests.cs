using Deeplight.Engine.Core;
using Deeplight.Game.Content.Measuring;
using Deeplight.Game.Scripts.Enemy;
using Deeplight.Game.Scripts.Managers;

namespace Deeplight.Game.Tests.Performance;

public sealed class SteadyFrameAllocationTests
{
    /// <summary>
    /// The full game scene in play (the fan, 50 walkers at the lens, the HUD with its timer
    /// counting down) makes no garbage from frame to frame once nothing is spawned or dies, so the
    /// collector never interrupts play.
    /// </summary>
    [Fact]
    public void A_steady_frame_of_the_game_scene_with_50_walkers_allocates_nothing()
    {
        using var host = GameTestHost.Create();
        host.LoadScene("Game");
        EnemyCrowd.Create(50);
        host.RunUntil(() => GameManager.Instance != null && GameManager.Instance.IsActive, 1000);
        var walkers = GameObject.Find("LeechSpawner")!.GetComponent<EnemySpawner>()!;
        // Jellyfish rise through the field and leave it: those spawns and deaths are not steady frames.
        GameObject.Find("MeduseSpawner")!.GetComponent<EnemySpawner>()!.ClearAll();
        host.RunUntil(() => walkers.activeObjects.Count == 50, 3000);
        host.StepSeconds(15f);   // they walk in to the lens and settle there

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(50, walkers.activeObjects.Count);
        Assert.Equal(0, allocated);
    }
}
