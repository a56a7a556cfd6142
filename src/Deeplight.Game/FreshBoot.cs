using Deeplight.Game.Scripts.Leaderboard;
using Deeplight.Game.Scripts.Lens;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Scripts.Managers.ColorSetter;

namespace Deeplight.Game;

/// <summary>
/// Forgets the process-wide state of the game (event hub, singletons, random generator), so a
/// headless host made afterwards starts as from a fresh boot. For hosts that run many games in one process.
/// </summary>
internal static class FreshBoot
{
    public static void ResetStatics()
    {
        EventBus.ClearAllSubscriptions();
        ColorPaletteManager.ResetInstance();
        GameManager.ResetInstance();
        AudioManager.ResetInstance();
        GameSceneManagerWrapper.ResetInstance();
        LensDamageSystem.ResetInstance();
        KivoLeaderboardService.ResetInstance();
        InternetManager.ResetInstance();
        Deeplight.Engine.Core.Rng.Reseed();
    }
}
