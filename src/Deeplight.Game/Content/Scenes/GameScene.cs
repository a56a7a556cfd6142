using Deeplight.Game.Content.Lens;
using Deeplight.Game.Content.UI;

namespace Deeplight.Game.Content.Scenes;

/// <summary>"Game": one endless run of timer phases and boss fights.</summary>
public static class GameScene
{
    public const string Name = "Game";

    public static void Build()
    {
        var state = SceneParts.GameState();
        SceneParts.PaletteService();
        SceneParts.SceneSwitcher();
        SceneParts.MainCamera();
        SceneParts.Backdrop();
        LensContent.Create();
        var ui = InGamePanels.Create(state, tutorial: false);
        ScoreSubmitPanel.Create(ui);
    }
}
