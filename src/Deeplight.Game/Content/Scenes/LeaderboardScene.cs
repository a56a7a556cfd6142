namespace Deeplight.Game.Content.Scenes;

/// <summary>"Leaderboard": the online high scores.</summary>
public static class LeaderboardScene
{
    public const string Name = "Leaderboard";

    public static void Build()
    {
        SceneParts.PaletteService();
        SceneParts.MainCamera();
        SceneParts.Backdrop();
        SceneParts.Caption("SceneName", "Leaderboard", new Vector2(0, 5.5f), 0.8f, Color.FromHex("#E8F6FF"));
    }
}
