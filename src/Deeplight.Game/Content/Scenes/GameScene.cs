using Deeplight.Game.Content.Lens;

namespace Deeplight.Game.Content.Scenes;

/// <summary>"Game": one endless run of timer phases and boss fights.</summary>
public static class GameScene
{
    public const string Name = "Game";

    public static void Build()
    {
        SceneParts.GameState();
        SceneParts.PaletteService();
        SceneParts.MainCamera();
        SceneParts.Backdrop();
        LensContent.Create();
        SceneParts.Caption("SceneName", "Game", new Vector2(0, 5.5f), 0.8f, Color.FromHex("#E8F6FF"));
    }
}
