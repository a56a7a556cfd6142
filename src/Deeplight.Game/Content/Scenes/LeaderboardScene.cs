/*
 * Builds the high score screen from the palette service, scene switcher, camera and sea that the
 * menu also uses, without the game world's state holder, lens or light.
 */
using Deeplight.Game.Content.UI;

namespace Deeplight.Game.Content.Scenes;

/// <summary>"Leaderboard": the online high scores.</summary>
public static class LeaderboardScene
{
    public const string Name = "Leaderboard";

    public static void Build()
    {
        SceneParts.PaletteService();
        SceneParts.SceneSwitcher();
        SceneParts.MainCamera();
        SceneParts.Backdrop();
        LeaderboardUi.Create();
    }
}
