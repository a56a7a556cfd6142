using Deeplight.Game.Content.Lens;

namespace Deeplight.Game.Content.Scenes;

/// <summary>"Tutorial": the game with stationary targets and hints that follow the points scored.</summary>
public static class TutorialScene
{
    public const string Name = "Tutorial";

    public static void Build()
    {
        SceneParts.GameState();
        SceneParts.PaletteService();
        SceneParts.MainCamera();
        SceneParts.Backdrop();
        LensContent.Create();
        SceneParts.Caption("SceneName", "Tutorial", new Vector2(0, 5.5f), 0.8f, Color.FromHex("#E8F6FF"));
    }
}
