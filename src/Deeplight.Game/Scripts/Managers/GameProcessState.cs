namespace Deeplight.Game.Scripts.Managers;

/// <summary>
/// The game's process-wide state: the event hub, the singletons and the seed of the random
/// generator. A host that runs the game many times in one process (tests, benchmarks) clears it
/// between runs, so each starts as from a fresh boot.
/// </summary>
internal static class GameProcessState
{
    public static void Reset()
    {
        EventBus.ClearAllSubscriptions();
        ColorSetter.ColorPaletteManager.ResetInstance();
        GameManager.ResetInstance();
        AudioManager.ResetInstance();
        GameSceneManagerWrapper.ResetInstance();
        Lens.LensDamageSystem.ResetInstance();
        Leaderboard.KivoLeaderboardService.ResetInstance();
        InternetManager.ResetInstance();
        Rng.Reseed();
    }
}
