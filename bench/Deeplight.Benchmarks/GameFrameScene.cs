using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Game.Content;
using Deeplight.Game.Content.Measuring;
using Deeplight.Game.Scripts.Enemy;
using Deeplight.Game.Scripts.Managers;

namespace Deeplight.Benchmarks;

/// <summary>
/// The full Game scene headless at 60 frames a second, in play, with a crowd of walkers settled
/// at the lens and a fan of the given ray count: the frame a player sees in a busy round.
/// </summary>
public static class GameFrameScene
{
    public static TestHost Start(int enemies, int rays)
    {
        var host = new TestHost(GameContent.Register);
        host.LoadScene("Game");
        EnemyCrowd.Create(enemies, rays);
        host.RunUntil(() => GameManager.Instance != null && GameManager.Instance.IsActive, 1000);
        var walkers = GameObject.Find("LeechSpawner")!.GetComponent<EnemySpawner>()!;
        host.RunUntil(() => walkers.activeObjects.Count >= enemies, 60 * 120);
        host.StepSeconds(15f);   // they walk in to the lens and settle there
        return host;
    }

    public static void Stop(TestHost host) => host.Dispose();
}
